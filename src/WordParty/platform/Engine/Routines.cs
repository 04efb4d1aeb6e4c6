using System.Collections;

namespace WordParty.Platform.Engine;

/// <summary>
/// What a routine may yield. A routine is an <see cref="IEnumerator"/>; each value it yields says when it goes on:
/// <c>null</c> or <see cref="NextFrame"/> in the next frame, <see cref="Seconds"/> once the game clock reaches the due time,
/// <see cref="Until"/> in the first frame where the condition holds, another routine's <see cref="RoutineHandle"/> or a
/// nested <see cref="IEnumerator"/> once that one has ended. Anything else is an <see cref="UnknownYieldException"/>.
/// </summary>
public static class Wait
{
    /// <summary>Goes on in the next frame.</summary>
    public static readonly object NextFrame = new NextFrameMarker();

    /// <summary>Goes on in the first frame whose clock time is at or past now + <paramref name="seconds"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative or non-finite wait.</exception>
    public static WaitSeconds Seconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait lasts zero or more seconds.");
        return new WaitSeconds(seconds);
    }

    /// <summary>Goes on in the first later frame in which <paramref name="condition"/> is true (checked once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));

    private sealed class NextFrameMarker
    {
        public override string ToString() => "Wait.NextFrame";
    }
}

/// <summary>A wait of a number of seconds of game time, measured from the moment it is yielded.</summary>
public sealed record WaitSeconds(double Duration);

/// <summary>A wait for a condition, checked once per frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>A routine yielded a value that is not one of those <see cref="Wait"/> lists.</summary>
public sealed class UnknownYieldException(string message) : InvalidOperationException(message);

/// <summary>
/// One running routine. Every start gives a new handle (handles are never reused), so a kept handle
/// always speaks of the routine it was given for.
/// </summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(RoutineRunner owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    internal RoutineRunner Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal long ResumeFrame;
    internal double ResumeTime = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen;
    internal RoutineHandle? ResumeAfter;

    /// <summary>A name for the log, the routine's type by default.</summary>
    public string Name { get; }

    /// <summary>True until the routine has ended, was stopped, or its scene ended.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it runs no further step. Stopping an ended routine does nothing.</summary>
    public void Stop() => Owner.Stop(this);

    public override string ToString() => $"routine {Name}{(IsRunning ? "" : " (ended)")}";
}

/// <summary>
/// Runs the routines of one scene. The first step of a routine runs at once inside <see cref="Start"/>, the later ones
/// in the routine phase of later frames, in the order the routines were started.
/// </summary>
public sealed class RoutineRunner
{
    // Floating-point sums of frame times land a hair below the due time (0.1 × 30 ≠ 3); this keeps "wait 3 s" on its frame.
    private const double TimeTolerance = 1e-9;
    private readonly GameClock _clock;
    private readonly List<RoutineHandle> _running = [];

    public RoutineRunner(GameClock clock) => _clock = clock;

    /// <summary>
    /// Decides what a failing step does: return true when the error was dealt with (logged); false or no handler
    /// throws it out of the frame. The failing routine is stopped either way.
    /// </summary>
    public Func<Exception, RoutineHandle, bool>? ErrorHandler { get; set; }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine: its first step runs now, up to its first yield.</summary>
    /// <exception cref="UnknownYieldException">The first step yielded something <see cref="Wait"/> does not list.</exception>
    public RoutineHandle Start(IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine, name ?? routine.GetType().Name);
        _running.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Stops one routine of this runner.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        _running.Remove(handle);
    }

    /// <summary>Stops every routine (the scene ends).</summary>
    public void StopAll()
    {
        foreach (var h in _running) h.IsRunning = false;
        _running.Clear();
    }

    /// <summary>The routine phase of a frame: every routine whose wait is over goes on by one step.</summary>
    internal void Tick()
    {
        if (_running.Count == 0) return;
        foreach (var handle in _running.ToArray())
        {
            if (!handle.IsRunning || !IsDue(handle)) continue;
            try
            {
                Step(handle);
            }
            catch (Exception e) when (ErrorHandler is { } handler && handler(e, handle))
            {
            }
        }
    }

    private bool IsDue(RoutineHandle h)
    {
        if (_clock.Frame < h.ResumeFrame) return false;
        if (_clock.Time + TimeTolerance < h.ResumeTime) return false;
        if (h.ResumeAfter is { IsRunning: true }) return false;
        if (h.ResumeWhen is { } when && !when()) return false;
        return true;
    }

    private void Step(RoutineHandle h)
    {
        h.ResumeFrame = 0;
        h.ResumeTime = double.NegativeInfinity;
        h.ResumeWhen = null;
        h.ResumeAfter = null;
        while (h.IsRunning)
        {
            var top = h.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                Stop(h);
                throw;
            }
            if (!more)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { Stop(h); return; }
                continue; // the enclosing routine goes on in this same step
            }
            switch (top.Current)
            {
                case null:
                    h.ResumeFrame = _clock.Frame + 1;
                    return;
                case var marker when ReferenceEquals(marker, Wait.NextFrame):
                    h.ResumeFrame = _clock.Frame + 1;
                    return;
                case WaitSeconds s:
                    h.ResumeFrame = _clock.Frame + 1;
                    h.ResumeTime = _clock.Time + s.Duration;
                    return;
                case WaitUntil u:
                    h.ResumeFrame = _clock.Frame + 1;
                    h.ResumeWhen = u.Condition;
                    return;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    h.ResumeFrame = _clock.Frame + 1;
                    h.ResumeAfter = other;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                default:
                    var value = top.Current;
                    Stop(h);
                    throw new UnknownYieldException(
                        $"Routine {h.Name} yielded {value} ({value.GetType().Name}); yield null, Wait.NextFrame, Wait.Seconds, Wait.Until, a routine handle or an IEnumerator.");
            }
        }
    }
}
