/*
 * Tests the play-time counter against a real settings store and database, and the small helpers
 * for music, button clicks and mirrored labels inside scenes built from lambdas. The counter tests
 * run no frames: they pass chosen numbers of seconds to Update and read back the stored minutes
 * and the intervals written. The helper tests go through Boot, which clears the static Variables
 * first, because the music player and its state are kept there and outlive a scene.
 */
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Engine;
using WordParty.Tests.Storage;
using PlayTimer = WordParty.Storage.Timer;

namespace WordParty.Tests.Menu;

/// <summary>
/// Whole minutes are read from the "Timer" setting and the seconds left over from the counter's own
/// timer field.
/// </summary>
public class PlayTimeCounterTests
{
    private static void SeedMatches(TestGame game, int count)
    {
        using var data = game.Open();
        for (var i = 0; i < count; i++) data.InsertMatch("m", "1", "2", "2", "T,T", "0,0", "0,0", "1", "45");
    }

    /// <summary>
    /// The Ads table may not exist before the first interval is written, so its presence is looked
    /// up first and a missing table counts as no intervals.
    /// </summary>
    private static string[] Intervals(TestGame game)
    {
        if (game.Count("SELECT COUNT(*) FROM sqlite_master WHERE name='Ads'") == 0) return [];
        using var data = game.Open();
        return data.ShowAdTime().Select(a => a.timeads!).ToArray();
    }

    /// <summary>
    /// The intervals fit 300 minutes divided by the number of matches with the fraction dropped:
    /// 300 / 25 = 12 and 300 / 11 = 27. Ten matches give 30, and so does an empty table, where
    /// there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(25, "12")]
    [InlineData(11, "27")]
    [InlineData(10, "30")]
    [InlineData(0, "30")]
    public void Minutes_run_from_0_to_299_and_the_300th_writes_the_interval(int matches, string interval)
    {
        using var game = new TestGame();
        SeedMatches(game, matches);
        var counter = new PlayTimer(game.Context);
        for (var minute = 1; minute <= 299; minute++)
        {
            counter.Update(60);
            Assert.Equal(minute, game.Settings.GetInt("Timer"));
        }
        // At 299 stored minutes nothing has been written yet; the next minute both writes the
        // interval and sets the count back to 0.
        Assert.Empty(Intervals(game));
        counter.Update(60);
        Assert.Equal(0, game.Settings.GetInt("Timer"));
        Assert.Equal([interval], Intervals(game));
    }

    [Fact]
    public void A_frame_that_carries_past_the_minute_counts_it_and_keeps_the_rest()
    {
        using var game = new TestGame();
        var counter = new PlayTimer(game.Context);
        counter.Update(59.9);
        Assert.Equal(0, game.Settings.GetInt("Timer"));
        counter.Update(0.7); // 60.6: outside any narrow window around the minute
        Assert.Equal(1, game.Settings.GetInt("Timer"));
        // 59.9 + 0.7 - 60 leaves 0.6. It is compared to six decimals because the sum is in
        // floating point.
        Assert.Equal(0.6, counter.timer, 6);
        // The 0.6 seconds kept from before plus 59.4 make up a full minute, so this counts only if
        // the rest was really carried over.
        counter.Update(59.4);
        Assert.Equal(2, game.Settings.GetInt("Timer"));
        counter.Update(150); // two minutes at once, half a minute left over
        Assert.Equal(4, game.Settings.GetInt("Timer"));
        Assert.Equal(30, counter.timer, 6);
    }

    [Fact]
    public void Without_a_match_table_the_300th_minute_is_tried_again_next_minute()
    {
        using var game = new TestGame(shipDatabase: false);
        ShippedDatabase.Create(game.ShippedPath, matchTables: false);
        // Starts one minute short, so that the very next one is the 300th.
        game.Settings.SetInt("Timer", 299);
        var counter = new PlayTimer(game.Context);
        counter.Update(60);
        counter.Update(60);
        // After two failed tries the count has neither gone back to 0 nor moved past 299, and that
        // is what makes each following minute try again.
        Assert.Equal(299, game.Settings.GetInt("Timer"));
        Assert.Equal(0, game.Count("SELECT COUNT(*) FROM sqlite_master WHERE name='Ads'"));

        using (var c = game.Raw())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = ShippedDatabase.MatchsSchema;
            cmd.ExecuteNonQuery();
        }
        // The match table now exists but is empty, so this try succeeds and writes the 30 that
        // goes with no matches.
        counter.Update(60);
        Assert.Equal(0, game.Settings.GetInt("Timer"));
        Assert.Equal(["30"], Intervals(game));
    }

    /// <summary>
    /// 412 lies well past 299, so the check for the last minute must take in larger values, not
    /// just the exact one. AddTimer is called directly, which counts a minute without feeding in
    /// seconds.
    /// </summary>
    [Fact]
    public void A_count_past_the_last_minute_writes_the_interval_instead_of_counting_on_forever()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Timer", 412);
        new PlayTimer(game.Context).AddTimer();
        Assert.Equal(0, game.Settings.GetInt("Timer"));
        Assert.Single(Intervals(game));
    }
}

public class ScreenHelpersTests
{
    /// <summary>
    /// "Helpers" runs the caller's layout and start, while "Other" only starts the music script,
    /// which gives the tests a second screen to switch to.
    /// </summary>
    private static HeadlessGame Boot(Action<LambdaScene> start, Action<SceneRoot>? layout = null)
    {
        Variables.ResetAllForTests();
        return HeadlessGame.Boot("Helpers", scenes =>
        {
            scenes.Add("Helpers", () => new LambdaScene(layout, start));
            scenes.Add("Other", () => new LambdaScene(null, s => new AudioScript(s.G.Sounds).Start()));
        });
    }

    [Fact]
    public void The_music_player_is_captured_once_and_keeps_playing_across_screens()
    {
        using var h = Boot(s => new AudioScript(s.G.Sounds).Start());
        var music = Variables.audio;
        Assert.NotNull(music);
        Assert.True(music!.IsPlaying);
        h.Game.ChangeScene("Other");
        h.Frame();
        h.Game.ChangeScene("Helpers");
        h.Frame();
        Assert.Same(music, Variables.audio);
        Assert.True(music.IsPlaying);
        // The list covers the whole run, so three screen starts led to just one start of the tune.
        var start = Assert.Single(h.Sounds);
        Assert.Equal((AudioScript.PlayerName, ClipNames.MenuMusic, true), (start.Player, start.Clip, start.Loop));
        Variables.audio?.Stop();
    }

    [Fact]
    public void With_the_sound_off_the_music_stays_silent_but_is_still_captured()
    {
        // The first scene starts no music, so the setting can be written before any AudioScript
        // runs.
        using var h = Boot(_ => { });
        h.Settings.SetString("Sounds", "1");
        h.Game.OpenScene("Other");
        Assert.NotNull(Variables.audio);
        Assert.Equal(1, Variables.L);
        Assert.Empty(h.Sounds);
    }

    [Fact]
    public void The_sound_setting_rules_the_music_whatever_state_the_player_was_left_in()
    {
        using var h = Boot(s => new AudioScript(s.G.Sounds).Start());
        var music = Variables.audio!;
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Variables.AudioState);

        // Sound on and the music already started: a later screen does not start it again.
        UIControll.BackgroundMusic();
        Assert.Single(h.Sounds);

        // Sound off: the music stops even though AudioState still says it was started, and nothing starts it.
        h.Settings.SetString("Sounds", "1");
        UIControll.BackgroundMusic();
        Assert.False(music.IsPlaying);
        Assert.Equal(1, Variables.AudioState);
        // True asks for the music to play, but the sound setting has the last word.
        UIControll.StartOrStop(music, true);
        Assert.False(music.IsPlaying);
        Assert.Single(h.Sounds);

        // Sound on again: StartOrStop plays it, and false stops it whatever the setting.
        h.Settings.SetString("Sounds", "0");
        UIControll.StartOrStop(music, true);
        Assert.True(music.IsPlaying);
        UIControll.StartOrStop(music, false);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_button_may_carry_its_own_click_or_none()
    {
        // The layout lambda fills these in and the start lambda uses them, so the layout has to
        // run first.
        Button plain = null!, quiet = null!, golden = null!;
        using var h = Boot(s =>
        {
            SoundsControll.Attach(s.G, quiet, clip: null);
            var own = SoundsControll.Attach(s.G, golden, ClipNames.Ding, 0.5f);
            // The second call returns the control already attached and leaves its clip alone:
            // Golden still plays Ding below, although this call names no clip.
            Assert.Same(own, SoundsControll.Attach(s.G, golden));
            Assert.Same(golden, own.button);
        }, root =>
        {
            plain = root.Add(Ui.PrimaryButton("Plain", "", 20, 20, 200));
            quiet = root.Add(Ui.PrimaryButton("Quiet", "", 20, 120, 200));
            golden = root.Add(Ui.PrimaryButton("Golden", "", 20, 220, 200));
        });
        h.Tap("Quiet");
        Assert.Empty(h.Sounds);
        h.Tap("Golden");
        var ding = Assert.Single(h.Sounds);
        Assert.Equal((ClipNames.Ding, true, 0.5f), (ding.Clip, ding.OneShot, ding.Volume));
        // Nothing in this test attaches a sound to Plain, so its click shows what a button gets by
        // default.
        h.Tap("Plain");
        Assert.Equal(ClipNames.Click, h.Sounds[^1].Clip);
        Assert.Equal(ClipNames.Click, SoundsControll.Of(plain)!._audioClip);
    }

    [Fact]
    public void A_mirrored_label_follows_its_source_every_frame()
    {
        TextLabel source = null!, shown = null!;
        using var h = Boot(s => ConvertTOPersian.Place(s.G, source, shown), root =>
        {
            source = root.Add(new TextLabel("Source", "سلام"));
            shown = root.Add(new TextLabel("Shown"));
        });
        Assert.Equal(TextShaper.Shape("سلام"), shown.Text);
        source.Text = "خداحافظ";
        // A new source text reaches the shown label, already shaped, only once a frame has run.
        h.Frame();
        Assert.Equal(TextShaper.Shape("خداحافظ"), shown.Text);
    }
}
