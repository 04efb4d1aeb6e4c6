/*
 * Drives scene changes through a headless game and checks what survives them. Scenes are
 * registered as factories returning a LambdaScene, whose layout, start, update and leave callbacks
 * stand in for a real controller. A switch is only a request: it is carried out when the frame
 * ends, the old scene's tree and helpers go, and the target's factory is called. Tap and PressBack
 * run the frame they need, so results can be read right after them. The last class compares the
 * registered scene names with the declared ones.
 */
using System.Collections;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;

namespace WordParty.Tests.Engine;

public class SceneTests
{
    private static Button Go(SceneRoot root, string name, float y = 100) => root.Add(Ui.PrimaryButton(name, "go", 100, y, 300));

    /// <summary>
    /// Two samples are taken between the request and the end of the frame: one in the click handler
    /// right after Switch, one in the update callback, which records only while a scene is pending.
    /// Both must still name A.
    /// </summary>
    [Fact]
    public void A_switch_waits_for_the_end_of_the_frame_and_leaves_nothing_of_the_old_scene()
    {
        var seenDuringFrame = new List<string?>();
        // Counts factory calls, so building B twice for one switch would be caught.
        var created = 0;
        using var h = HeadlessGame.Boot("A", s => s
            .Add("A", () => new LambdaScene(
                root => Go(root, "Next"),
                start: c => c.W<Button>("Next").AddClick(() =>
                {
                    c.Switch("B");
                    seenDuringFrame.Add(c.G.CurrentSceneName);
                }),
                update: (c, _) => { if (c.G.PendingScene is not null) seenDuringFrame.Add(c.G.CurrentSceneName); }))
            .Add("B", () => { created++; return new LambdaScene(root => Go(root, "Back")); }));

        Assert.True(h.Tap("Next"));

        Assert.Equal(["A", "A"], seenDuringFrame); // the handler and the per-frame routine still ran in A
        Assert.Equal("B", h.Scene);
        Assert.Equal(1, created);
        Assert.Null(h.Find("Next"));
        Assert.Contains("Scene switch: A -> B", h.LogMessages);
    }

    /// <summary>
    /// The pending scene is a single slot and the last request wins. B's factory must not run at
    /// all, because building a scene that is then dropped could have side effects.
    /// </summary>
    [Fact]
    public void A_second_request_in_the_same_frame_replaces_the_first()
    {
        var madeB = false;
        using var h = HeadlessGame.Boot("A", s => s
            .Add("A", () => new LambdaScene(root => Go(root, "Next"),
                start: c => c.W<Button>("Next").AddClick(() => { c.Switch("B"); c.Switch("C"); })))
            .Add("B", () => { madeB = true; return new LambdaScene(); })
            .Add("C", () => new LambdaScene()));

        h.Tap("Next");

        Assert.Equal("C", h.Scene);
        Assert.False(madeB);
        Assert.Contains("Scene switch: A -> C", h.LogMessages);
    }

    [Fact]
    public void A_scene_name_nobody_has_throws_in_tests_and_in_play_is_logged_while_the_game_stays()
    {
        // The block disposes the strict game before the second one is booted. By default errors
        // are rethrown, so the unknown name surfaces from Tap itself.
        using (var strict = HeadlessGame.Boot("A", s => s
                   .Add("A", () => new LambdaScene(root => Go(root, "Next"),
                       start: c => c.W<Button>("Next").AddClick(() => c.Switch("Nowhere"))))))
        {
            var e = Assert.Throws<KeyNotFoundException>(() => strict.Tap("Next"));
            Assert.Contains("Nowhere", e.Message);
        }

        using var h = HeadlessGame.Boot("A", s => s
            .Add("A", () => new LambdaScene(root => Go(root, "Next"),
                start: c => c.W<Button>("Next").AddClick(() => c.Switch("Nowhere")))), new HeadlessOptions { RethrowErrors = false });

        h.Tap("Next");
        // The extra frame shows that the failed request was dropped: if it stayed pending, it
        // would be logged again and the Single check below would fail.
        h.Frame();

        Assert.Equal("A", h.Scene);
        var line = Assert.Single(h.Logs.Lines, l => l.Message.Contains("Nowhere"));
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Error, line.Level);
        Assert.True(h.IsShown("Next"));
    }

    /// <summary>
    /// The scene starts one of each thing it can own, plus a persistent player made through the
    /// game's Sounds instead of the controller. Both players loop, so neither can stop merely by
    /// reaching the end of its clip, and the difference afterwards comes from leaving the scene.
    /// </summary>
    [Fact]
    public void Leaving_a_scene_stops_its_routines_animations_and_sound_players_but_not_a_persistent_player()
    {
        RoutineHandle? routine = null;
        AnimationRun? run = null;
        SoundPlayer? scenePlayer = null;
        SoundPlayer? music = null;
        LambdaScene? first = null;
        var left = 0;
        // The factory stores its controller in first, so the test can call Switch and read Counter
        // from outside the scene.
        using var h = HeadlessGame.Boot("A", s => s
            .Add("A", () => first = new LambdaScene(
                root => root.Add(Ui.Dialog("Dialog")),
                start: c =>
                {
                    routine = c.Run(Count(c));
                    run = c.Animate(c.W<Dialog>("Dialog"), "GeneralDialogesInput");
                    scenePlayer = c.Player("Tiktak", ClipNames.TickTock);
                    scenePlayer.Loop = true;
                    scenePlayer.Play();
                    // Creates the player only if none is held yet, so a further start of A would
                    // reuse it instead of adding a second one.
                    music ??= c.G.Sounds.CreatePersistentPlayer("audio", ClipNames.MenuMusic);
                    music.Loop = true;
                    music.Play();
                },
                leave: _ => left++))
            .Add("B", () => new LambdaScene()));

        h.Frames(3);
        // Count yields before its first increment, so the boot adds nothing and three frames give
        // 3.
        Assert.Equal(3, first!.Counter);
        first.Switch("B");
        h.Frame();
        // Read after the switching frame, because the old routine may still run in that frame.
        // From here on the value must not move.
        var counted = first.Counter;
        h.Advance(2);

        Assert.Equal(1, left);
        Assert.Equal(counted, first.Counter);
        Assert.False(routine!.IsRunning);
        Assert.False(run!.IsPlaying);
        Assert.Equal(0, h.Game.Animations.Count);
        Assert.False(scenePlayer!.IsPlaying);
        Assert.True(music!.IsPlaying);

        static IEnumerator Count(LambdaScene c)
        {
            while (true)
            {
                yield return null;
                c.Counter++;
            }
        }
    }

    /// <summary>
    /// A is built at boot and again on the way back from B, hence two instances. State kept in a
    /// controller's fields therefore does not carry over from one visit to the next.
    /// </summary>
    [Fact]
    public void Every_visit_builds_a_fresh_controller()
    {
        var instances = new List<LambdaScene>();
        using var h = HeadlessGame.Boot("A", s => s
            .Add("A", () => { var c = new LambdaScene(root => Go(root, "Next"), start: c => c.W<Button>("Next").AddClick(() => c.Switch("B"))); instances.Add(c); return c; })
            .Add("B", () => new LambdaScene(root => Go(root, "Back"), start: c => c.W<Button>("Back").AddClick(() => c.Switch("A")))));

        h.Tap("Next");
        h.Tap("Back");

        Assert.Equal("A", h.Scene);
        Assert.Equal(2, instances.Count);
        Assert.NotSame(instances[0], instances[1]);
        Assert.Equal(1, h.Get<Button>("Next").ClickCount); // the handler of the first visit is gone with its tree
    }

    /// <summary>
    /// PressBack runs a frame of its own, so the three calls give three update samples. The flag is
    /// true in the middle one and has to be cleared before the next.
    /// </summary>
    [Fact]
    public void The_back_key_reaches_the_per_frame_routine_in_its_frame_only()
    {
        var backs = new List<bool>();
        using var h = HeadlessGame.Boot("A", s => s.Add("A", () => new LambdaScene(update: (c, _) => backs.Add(c.Back))));

        h.Frame();
        h.PressBack();
        h.Frame();

        Assert.Equal([false, true, false], backs);
    }

    /// <summary>
    /// Quit only raises a flag that the host can read; the game object is still usable afterwards.
    /// The frame rate is read through IGameLoop, the host's view of the game.
    /// </summary>
    [Fact]
    public void Quit_and_frame_rate_reach_the_host()
    {
        using var h = HeadlessGame.Boot("A", s => s.Add("A", () => new LambdaScene(root => Go(root, "Quit"),
            start: c => { c.G.TargetFrameRate = 30; c.W<Button>("Quit").AddClick(c.G.Quit); })));

        Assert.Equal(30, ((WordParty.Platform.Host.IGameLoop)h.Game).TargetFrameRate);
        Assert.False(h.Game.QuitRequested);
        h.Tap("Quit");
        Assert.True(h.Game.QuitRequested);
    }

    /// <summary>
    /// With RethrowErrors false the handler's exception is caught and logged with the exception
    /// object attached, and a further frame still runs in the same scene.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_in_play_and_the_game_goes_on()
    {
        using var h = HeadlessGame.Boot("A", s => s.Add("A", () => new LambdaScene(root => Go(root, "Boom"),
            start: c => c.W<Button>("Boom").AddClick(() => throw new InvalidOperationException("kaput")))),
            new HeadlessOptions { RethrowErrors = false });

        h.Tap("Boom");
        h.Frame();

        Assert.Contains(h.Logs.Lines, l => l.Exception?.Message == "kaput");
        Assert.Equal("A", h.Scene);
    }
}

public class SceneNameTests
{
    /// <summary>
    /// Both lists are sorted ordinally, so registration order is irrelevant but a missing, extra or
    /// differently cased name fails.
    /// </summary>
    [Fact]
    public void Every_scene_name_is_registered_with_its_own_spelling_and_nothing_else_is()
    {
        var scenes = new SceneRegistry();
        WordPartyGame.RegisterScenes(scenes);
        Assert.Equal(SceneNames.All.OrderBy(n => n, StringComparer.Ordinal), scenes.Names.OrderBy(n => n, StringComparer.Ordinal));
        // Pins the literal spellings, including the small s in Categoryscene. The comparison above
        // would still pass if a constant and its registration changed together.
        Assert.Equal(["Categoryscene", "ResultScene", "MatchScene"], new[] { SceneNames.Categoryscene, SceneNames.ResultScene, SceneNames.MatchScene });
    }
}
