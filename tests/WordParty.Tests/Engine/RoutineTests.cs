/*
 * Checks how scene routines, written as iterators, are started, resumed, stopped and failed. A
 * test boots a one-scene headless game whose start callback calls Run, then steps frames by hand
 * and compares a log, a counter or a frame number. Booting already runs the start callback, so a
 * routine's first step has happened before the test's first Frame call, and expected values count
 * that step. Errors come out of the frame call unless RethrowErrors is false, in which case they
 * are looked for in the recorded log.
 */
using System.Collections;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;

namespace WordParty.Tests.Engine;

public class RoutineTests
{
    private static HeadlessGame Boot(Action<LambdaScene> start, HeadlessOptions? options = null) =>
        HeadlessGame.Boot("R", s => s.Add("R", () => new LambdaScene(start: start)), options);

    /// <summary>
    /// Both yield forms, null and Wait.NextFrame, must cost exactly one frame. The first step sees
    /// clock frame 0 because Run executes it during boot, not on the first Frame call.
    /// </summary>
    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_the_next_one_a_frame_later()
    {
        var frames = new List<long>();
        using var h = Boot(c => c.Run(Steps(c, frames)));

        Assert.Equal([0L], frames);
        h.Frame();
        Assert.Equal([0L, 1L], frames);
        h.Frame();
        Assert.Equal([0L, 1L, 2L], frames);

        static IEnumerator Steps(LambdaScene c, List<long> frames)
        {
            frames.Add(c.G.Clock.Frame);
            yield return null;
            frames.Add(c.G.Clock.Frame);
            yield return Wait.NextFrame;
            frames.Add(c.G.Clock.Frame);
        }
    }

    /// <summary>
    /// The wait starts during boot at time 0, so frames of 0.4 s reach 0.4, 0.8 and 1.2, and a 1.0
    /// s wait ends on frame 3. A wait of zero still gives up one frame. The 0.1 s case passes only
    /// if the due-time comparison tolerates rounding error.
    /// </summary>
    [Theory]
    [InlineData(1.0, 3.0, 3)]
    [InlineData(0.1, 3.0, 30)]   // the sum of thirty 0.1 s frames falls a hair short of 3
    [InlineData(0.4, 1.0, 3)]
    [InlineData(0.3, 0.3, 1)]
    [InlineData(1.0, 0.0, 1)]
    public void A_wait_resumes_on_the_first_frame_at_or_past_its_due_time(double frame, double wait, int expectedFrame)
    {
        // Frame numbers start at 0, so -1 can only mean the routine has not resumed.
        long resumedAt = -1;
        using var h = Boot(c => c.Run(WaitThenMark(c, wait, v => resumedAt = v)));

        // Stops one frame short to prove the wait does not end early. With an expected frame of 1
        // this runs no frames at all.
        h.Frames(expectedFrame - 1, frame);
        Assert.Equal(-1, resumedAt);
        h.Frame(frame);
        Assert.Equal(expectedFrame, resumedAt);

        static IEnumerator WaitThenMark(LambdaScene c, double s, Action<long> mark)
        {
            yield return Wait.Seconds(s);
            mark(c.G.Clock.Frame);
        }
    }

    /// <summary>
    /// The boot logs a and b, the first frame logs both again, and after the stop the last frame
    /// adds only b. Within a frame the routines run in the order they were started.
    /// </summary>
    [Fact]
    public void Several_routines_run_side_by_side_and_one_can_be_stopped()
    {
        var log = new List<string>();
        RoutineHandle? a = null;
        using var h = Boot(c =>
        {
            a = c.Run(Tick("a", log));
            c.Run(Tick("b", log));
        });

        h.Frame();
        a!.Stop();
        h.Frame();

        Assert.Equal(["a", "b", "a", "b", "b"], log);
        Assert.False(a.IsRunning);

        static IEnumerator Tick(string name, List<string> log)
        {
            while (true)
            {
                log.Add(name);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Outer waits on three things in turn: a bare IEnumerator, which is run as a nested routine, a
    /// handle of a routine already running, and a predicate. Each must finish before the next line
    /// of Outer runs.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_for_a_nested_routine_another_routine_or_a_condition()
    {
        var log = new List<string>();
        var open = false;
        using var h = Boot(c =>
        {
            var inner = c.Run(Inner(log));
            // The lambda captures the variable, not its value, so setting open later in the test
            // is seen by the waiting routine.
            c.Run(Outer(log, inner, () => open));
        });

        // Four frames of 0.25 s: nested ends on the first, Inner on the second at 0.5 s, and the
        // two left over show that Outer stays at the closed condition.
        h.Advance(1, 0.25);
        Assert.Equal(["inner start", "nested", "inner end", "after handle"], log);
        open = true;
        h.Frame();
        Assert.Equal("after condition", log[^1]);

        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner start");
            yield return Wait.Seconds(0.5);
            log.Add("inner end");
        }

        static IEnumerator Nested(List<string> log)
        {
            yield return null;
            log.Add("nested");
        }

        static IEnumerator Outer(List<string> log, RoutineHandle inner, Func<bool> open)
        {
            yield return Nested(log);
            yield return inner;
            log.Add("after handle");
            yield return Wait.Until(open);
            log.Add("after condition");
        }
    }

    [Fact]
    public void An_unknown_yield_value_is_an_error_not_a_frame()
    {
        RoutineHandle? handle = null;
        using var h = Boot(c => handle = c.Run(Bad()));

        var e = Assert.Throws<UnknownYieldException>(() => h.Frame());
        Assert.Contains("Int32", e.Message);
        Assert.False(handle!.IsRunning);

        static IEnumerator Bad()
        {
            // This valid yield moves the failure past boot, so it is raised by the Frame call that
            // the test wraps.
            yield return null;
            yield return 5; // "wait five seconds" is Wait.Seconds(5)
        }
    }

    /// <summary>
    /// Good ticks once at boot and once in each of three frames, giving 4, so the failure on the
    /// first frame costs it nothing. The single log entry shows that the failed routine is not
    /// resumed and does not report again.
    /// </summary>
    [Fact]
    public void In_play_an_unknown_yield_is_logged_and_only_that_routine_ends()
    {
        var ticks = 0;
        using var h = Boot(c =>
        {
            c.Run(Bad());
            c.Run(Good(() => ticks++));
        }, new HeadlessOptions { RethrowErrors = false });

        h.Frames(3);

        Assert.Equal(4, ticks);
        Assert.Single(h.Logs.Lines, l => l.Exception is UnknownYieldException);

        static IEnumerator Bad()
        {
            yield return null;
            yield return "soon";
        }

        static IEnumerator Good(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
    }

    /// <summary>
    /// The routines end inside Run, so each has finished before the next starts. A recycled handle
    /// would show up here as a duplicate.
    /// </summary>
    [Fact]
    public void Handles_are_never_reused()
    {
        var handles = new List<RoutineHandle>();
        using var h = Boot(c =>
        {
            for (var i = 0; i < 3; i++) handles.Add(c.Run(Empty()));
        });

        Assert.Equal(3, handles.Distinct().Count());
        Assert.All(handles, x => Assert.False(x.IsRunning));

        static IEnumerator Empty() { yield break; }
    }
}
