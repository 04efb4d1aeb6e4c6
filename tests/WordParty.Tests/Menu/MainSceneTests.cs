/*
 * Runs the main menu scene in a windowless game and checks what it shows, stores and resets. Each
 * test builds its own MenuHost, which clears the static Variables when it is built and again when
 * it is disposed, so a test has to seed them after creating the host and before opening the menu.
 * OpenMenuWelcomed marks the welcome as seen first, while OpenMenu leaves that setting as it
 * stands, so on a fresh host the welcome covers the menu. From there a test taps nodes by name,
 * lets time pass with Advance, and reads back visibility, settings, Variables, recorded sounds and
 * the log.
 */
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Tests.Menu;

public class MainSceneTests
{
    /// <summary>
    /// The my-words button has two forms, and the one on show depends on the resume offer: the
    /// normal one without an offer, the small one beside it. Checking both forms makes a menu that
    /// shows both or neither fail.
    /// </summary>
    private static void AssertNoOffer(MenuHost m)
    {
        Assert.True(m.H.IsShown("AddWordNormall"));
        Assert.False(m.H.IsShown("AddWordSmall"));
        Assert.False(m.H.IsShown("UnendedSection"));
        Assert.False(m.H.IsShown("SureCountine"));
    }

    /// <summary>
    /// The resume button is checked for being tappable rather than just shown, so an offer the
    /// player could see but not press would fail here.
    /// </summary>
    private static void AssertOffer(MenuHost m)
    {
        Assert.False(m.H.IsShown("AddWordNormall"));
        Assert.True(m.H.IsShown("AddWordSmall"));
        Assert.True(m.H.IsShown("UnendedSection"));
        Assert.True(m.H.IsShown("CountinuePanel"));
        Assert.True(m.H.IsTappable("SureCountine"));
    }

    [Fact]
    public void Without_a_match_there_is_no_offer()
    {
        using var m = new MenuHost();
        // Both values are non-zero before the menu opens, so the zeros checked below show that
        // opening the menu cleared them.
        Variables.SpecialCategory = 1;
        Variables.Faults = 2;
        m.OpenMenuWelcomed();
        AssertNoOffer(m);
        // With nothing to resume the setting reads as the text "0". The same key holds a match's
        // ID as invariant-culture text when there is an offer.
        Assert.Equal("0", m.H.Settings.GetString("LastMatch"));
        Assert.Equal(0, Variables.SpecialCategory);
        Assert.Equal(0, Variables.Faults);
    }

    [Fact]
    public void A_match_left_in_round_two_of_three_is_offered_until_passed_over_and_resumes_on_the_rounds_board()
    {
        using var m = new MenuHost();
        // Teams 1 and 3 carry T and round 2 of 3 is running, so two teams still have something to
        // play for and the match counts as unfinished.
        var id = m.SeedMatch(rounds: "3", teamnumber: "3", teamsinmatch: "T,F,T", runningRound: "2", runningTeam: "1");
        m.OpenMenuWelcomed();
        AssertOffer(m);
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), m.H.Settings.GetString("LastMatch"));
        // The label holds shaped text, so the expected words go through the same shaper. The raw
        // string would not be the right thing to compare with.
        Assert.Equal(TextShaper.Shape("دور 2 از 3"), m.H.TextOf("UnendedRound"));

        // Either form of my words opens the panel; the small one is the one on show.
        Assert.True(m.H.Tap("AddWordSmall"));
        // The panel gets 0.3 seconds of frames to settle. The second wait, after Close, matters
        // more: the next tap has to reach the resume button underneath.
        m.H.Advance(0.3);
        Assert.True(m.H.IsShown("AddWordPanel"));
        m.H.Tap("Close");
        m.H.Advance(0.3);

        Assert.True(m.H.Tap("SureCountine"));
        // The tap only asks for the scene change, and a frame has to run before the new scene's
        // name can be read.
        m.H.Frame();
        Assert.Equal("RoundsScene", m.H.Scene);

        // Taken up again, the match is offered again when the players come back to the menu; an offer passed over
        // does not come back.
        m.OpenMenu();
        AssertOffer(m);
        // Opening the menu again without tapping the resume button is what passes the offer over.
        m.OpenMenu();
        AssertNoOffer(m);

        // A later unfinished match is offered in its turn.
        var later = m.SeedMatch(rounds: "2", teamnumber: "2", teamsinmatch: "T,T", runningRound: "1", runningTeam: "2");
        // SeedMatch moves the wall clock on by a second after each match, so this match is the
        // later one by time as well as by insertion.
        m.OpenMenu();
        AssertOffer(m);
        Assert.Equal(later.ToString(System.Globalization.CultureInfo.InvariantCulture), m.H.Settings.GetString("LastMatch"));
    }

    /// <summary>
    /// Each row gives the rounds, the team count, a T or F flag per team, the running round and the
    /// running team. In the first row round 3 of 3 is running with team 2, and team 3 is out, so
    /// nobody still in comes after team 2 and the match is over. The next two rows have fewer than
    /// two T flags, which leaves no contest whatever the round is.
    /// </summary>
    [Theory]
    [InlineData("3", "3", "T,T,F", "3", "2")] // last round, last team still in
    [InlineData("3", "3", "F,T,F", "1", "2")] // only one team left
    [InlineData("3", "3", "F,F,F", "1", "1")] // nobody left
    [InlineData("3", "3", "T,T,x", "2", "not a number")] // a damaged record
    public void Finished_or_undecidable_matches_are_not_offered(string rounds, string teams, string inMatch, string round, string team)
    {
        using var m = new MenuHost();
        m.SeedMatch(rounds, teams, inMatch, round, team);
        m.OpenMenuWelcomed();
        AssertNoOffer(m);
        Assert.Equal("0", m.H.Settings.GetString("LastMatch"));
    }

    [Fact]
    public void A_database_the_resume_check_cannot_read_is_logged_and_the_menu_goes_on()
    {
        using var m = new MenuHost();
        // Round 2 of 3 with all teams in would be offered if the sessions could be read, so the
        // missing offer below comes from the dropped table alone.
        m.SeedMatch(rounds: "3", teamnumber: "3", teamsinmatch: "T,T,T", runningRound: "2", runningTeam: "1");
        // Count is used here for its side effect. A DROP gives no row, so ExecuteScalar returns
        // null and Convert.ToInt64 turns that into 0 instead of throwing. It has to run after
        // SeedMatch, which stores a session.
        m.Count("DROP TABLE Sessions");
        // Seeded again because the resets must also happen when the resume check fails, not only
        // on the ordinary path.
        Variables.SpecialCategory = 1;
        Variables.Faults = 2;
        m.OpenMenuWelcomed();

        AssertNoOffer(m);
        Assert.Equal("0", m.H.Settings.GetString("LastMatch"));
        Assert.Equal(0, Variables.SpecialCategory);
        Assert.Equal(0, Variables.Faults);
        Assert.Contains("The database cannot be read; no resume offer", m.H.LogMessages);

        // The rest of the menu still works.
        Assert.True(m.H.Tap("StartGame"));
        // The switch comes three tenths of a second after the tap, so 0.35 seconds leaves a small
        // margin.
        m.H.Advance(0.35);
        Assert.Equal("CreateMatchForm", m.H.Scene);
    }

    [Fact]
    public void The_welcome_shows_on_the_first_visit_only()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        Assert.True(m.H.IsShown("panelWelcome"));
        // The flag is already written while the welcome is still open, so it records that the
        // dialog was shown, not that it was dismissed.
        Assert.Equal("1", m.H.Settings.GetString("FirstPageHelper"));
        Assert.False(m.H.Tap("StartGame")); // the dialog covers the menu

        Assert.True(m.H.Tap("WelcomeButton"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("panelWelcome"));

        m.OpenMenu();
        Assert.False(m.H.IsShown("panelWelcome"));
    }

    [Fact]
    public void Sound_buttons_write_the_setting_and_start_and_stop_the_music()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        // Kept in a local so that the later visit can be checked to use this very player and not a
        // new one.
        var music = Variables.audio!;
        Assert.Equal(1, Variables.L);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Variables.AudioState);
        // Assert.Single with a condition demands exactly one start of the menu tune; a second one
        // would fail the test.
        var start = Assert.Single(m.H.Sounds, p => p.Clip == ClipNames.MenuMusic);
        Assert.True(start.Loop);
        Assert.True(m.H.IsShown("SoundControll0"));
        Assert.False(m.H.IsShown("SoundControll1"));

        Assert.True(m.H.Tap("SoundControll0"));
        // The setting runs backwards from what its name suggests: "1" means silent and "0" means
        // the sound is on. The buttons follow suit, with SoundControll0 on show while the sound is
        // on.
        Assert.Equal("1", m.H.Settings.GetString("Sounds"));
        Assert.False(music.IsPlaying);
        Assert.Equal(0, Variables.AudioState);
        Assert.True(m.H.IsShown("SoundControll1"));
        Assert.False(m.H.IsShown("SoundControll0"));

        // The next visit keeps the player and the silence, and shows the switch to turn it on.
        m.OpenMenu();
        Assert.Same(music, Variables.audio);
        Assert.False(music.IsPlaying);
        Assert.True(m.H.IsShown("SoundControll1"));
        Assert.False(m.H.IsShown("SoundControll0"));

        Assert.True(m.H.Tap("SoundControll1"));
        Assert.Equal("0", m.H.Settings.GetString("Sounds"));
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Variables.AudioState);
        // Taken after the music was switched back on, so the comparison at the end catches only a
        // start caused by leaving the menu and returning.
        var plays = m.H.Sounds.Count(p => p.Clip == ClipNames.MenuMusic);

        // Moving on and coming back leaves the tune running, not started over.
        m.H.Game.ChangeScene("RoundsScene");
        m.H.Frame();
        m.OpenMenu();
        Assert.True(music.IsPlaying);
        Assert.Equal(plays, m.H.Sounds.Count(p => p.Clip == ClipNames.MenuMusic));
    }

    [Fact]
    public void Every_button_clicks_while_the_sound_is_on_and_stays_quiet_while_it_is_off()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        // Counts afresh on each call. The OneShot condition limits it to clicks played over the
        // music, not to looping playback.
        int Clicks() => m.H.Sounds.Count(p => p.Clip == ClipNames.Click && p.OneShot);

        m.H.Tap("Quit");
        Assert.Equal(1, Clicks());
        m.H.Tap("NoExit");
        Assert.Equal(2, Clicks());
        m.H.Advance(0.3);

        // Rows copied from a template click too.
        m.H.Tap("AddWordNormall");
        m.H.Advance(0.3);
        m.H.Type("NewWord", "گل");
        m.H.Tap("SaveButton");
        // Read after SaveButton, whose own click would otherwise be counted with the row's.
        var before = Clicks();
        // The sixth child of the first row is the button that raises the delete question, which
        // NoDelete then answers.
        m.H.Tap(m.H.All("RowsPrefab")[0].Child(5));
        Assert.Equal(before + 1, Clicks());
        m.H.Tap("NoDelete");
        m.H.Advance(0.3);
        m.H.Tap("Close");
        m.H.Advance(0.3);

        m.H.Tap("SoundControll0"); // the sound goes off with this very tap: no click for it
        var silent = Clicks();
        m.H.Tap("Quit");
        m.H.Tap("NoExit");
        Assert.Equal(silent, Clicks());
    }

    /// <summary>
    /// The delay is bracketed from both sides: 0.28 seconds is still short of it, and 0.03 more
    /// makes 0.31, just past it. Changing the delay means changing both steps.
    /// </summary>
    [Fact]
    public void Start_game_opens_the_setup_form_after_three_tenths_of_a_second()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        Assert.True(m.H.Tap("StartGame"));
        m.H.Advance(0.28);
        Assert.Equal("MainScene", m.H.Scene);
        m.H.Advance(0.03);
        Assert.Equal("CreateMatchForm", m.H.Scene);
        Assert.Contains("Scene switch: MainScene -> CreateMatchForm", m.H.LogMessages);
    }

    [Fact]
    public void Quitting_asks_first_and_the_back_key_asks_too()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        Assert.True(m.H.Tap("Quit"));
        // The question is up right after the tap, whereas its removal below is checked only after
        // 0.3 seconds.
        Assert.True(m.H.IsShown("ConfirmExit"));
        Assert.True(m.H.Tap("NoExit"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("ConfirmExit"));
        Assert.False(m.H.Game.QuitRequested);

        m.H.PressBack();
        Assert.True(m.H.IsShown("ConfirmExit"));
        m.H.Advance(0.3);
        m.H.PressBack(); // back again: stay
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("ConfirmExit"));

        m.H.PressBack();
        m.H.Advance(0.3);
        Assert.True(m.H.Tap("SureExit"));
        Assert.True(m.H.Game.QuitRequested);
    }

    /// <summary>
    /// Both dialogs are checked after a single press: it must close the panel and must not also
    /// reach the menu and raise the quit question.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_my_words_panel_before_asking_to_quit()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        m.H.Tap("AddWordNormall");
        m.H.Advance(0.3);
        m.H.PressBack();
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("AddWordPanel"));
        Assert.False(m.H.IsShown("ConfirmExit"));
    }

    [Fact]
    public void On_a_first_start_the_update_notice_follows_the_welcome_and_the_back_key_closes_one_dialog_a_press()
    {
        using var m = new MenuHost();
        // Any text other than "10" makes the notice due, as the version cases further down show.
        Variables.updateversion = "11";
        Variables.updatedescrb = ["یک", "دو"];
        m.OpenMenu();
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("panelWelcome"));
        Assert.False(m.H.IsShown("UpdateDialoge")); // it waits for the welcome

        m.H.PressBack();
        // Half a second covers both the welcome going away and the notice coming up after it.
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown("panelWelcome"));
        Assert.True(m.H.IsShown("UpdateDialoge"));
        Assert.False(m.H.IsShown("ConfirmExit"));

        // A tap beside the notice's card puts it off, as its own button does.
        m.H.TapAt(new WordParty.Platform.Host.Vec2(270, 10));
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown("UpdateDialoge"));
        Assert.False(m.H.IsShown("ConfirmExit"));

        m.H.PressBack();
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("ConfirmExit"));
        // This press takes the question back instead of confirming it, so the scene stays and no
        // quit is requested.
        m.H.PressBack();
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown("ConfirmExit"));
        Assert.Equal("MainScene", m.H.Scene);
        Assert.False(m.H.Game.QuitRequested);
    }

    /// <summary>
    /// With updateforce set to "1" the notice shows one button in place of the usual two, so there
    /// is no way to put it off. StartGame takes no tap because the notice covers the menu.
    /// </summary>
    [Fact]
    public void A_forced_update_offers_only_the_store_and_stays()
    {
        using var m = new MenuHost();
        Variables.updateversion = "11";
        Variables.updateforce = "1";
        Variables.updatedescrb = ["یک"];
        m.OpenMenuWelcomed();
        Assert.True(m.H.IsShown("UpdateDialoge"));
        Assert.True(m.H.IsTappable("ForceUpdate"));
        Assert.False(m.H.IsShown("Update"));
        Assert.False(m.H.IsShown("NotNow"));
        Assert.False(m.H.Tap("StartGame"));

        // Going to the store does not close the notice either; it is still up half a second later.
        Assert.True(m.H.Tap("ForceUpdate"));
        m.H.TapAt(new WordParty.Platform.Host.Vec2(270, 10)); // a tap beside it does not put it off either
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("UpdateDialoge"));
        m.H.PressBack(); // asks to quit; the notice stays behind
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("UpdateDialoge"));
        Assert.True(m.H.IsShown("ConfirmExit"));
    }

    [Fact]
    public void An_optional_update_lists_its_lines_in_order_and_can_be_put_off()
    {
        using var m = new MenuHost();
        // The first line is longer than the 38 characters a row holds, so it must wrap, while the
        // other two fit on one line.
        string[] lines = ["دسته‌های تازه با صدها کلمه‌ی جدید برای بازی در دورهمی‌های شلوغ آخر هفته", "حالت پنج ثانیه‌ای", "رفع اشکال"];
        Variables.updateversion = "9"; // older counts as well: only "the same" hides it
        Variables.updatedescrb = [.. lines];
        m.OpenMenuWelcomed();
        Assert.True(m.H.IsShown("UpdateDialoge"));
        Assert.False(m.H.IsShown("ForceUpdate"));
        Assert.True(m.H.IsTappable("Update"));
        // In each row the text sits in the second child. Reading the rows in container order lets
        // the next check cover their order as well as their wording.
        var shown = m.H.Get<ListContainer>("UpdateDialoge/Content").Children.Select(r => r.Child<TextLabel>(1).Text).ToArray();
        Assert.Equal(lines.Select(l => TextShaper.ShapeParagraph(l, 38)), shown);
        // Proves that the first line really wrapped. The comparison above would also hold if the
        // shaper left long lines whole.
        Assert.Contains('\n', shown[0]);

        Assert.True(m.H.Tap("NotNow"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("UpdateDialoge"));
        Assert.True(m.H.Tap("StartGame"));

        // Put off is not forgotten: the next visit shows it again.
        m.OpenMenu();
        Assert.True(m.H.IsShown("UpdateDialoge"));
    }

    /// <summary>
    /// The version is compared as exact text: "10 " with a trailing space counts as different, so
    /// there is no trimming and no comparing as numbers. A null list must leave the container empty
    /// both when the notice shows and when it does not.
    /// </summary>
    [Theory]
    [InlineData("10", false)]
    [InlineData("10 ", true)]
    [InlineData("11", true)]
    public void The_notice_shows_for_any_other_version_text_and_takes_a_missing_list_as_empty(string version, bool shown)
    {
        using var m = new MenuHost();
        Variables.updateversion = version;
        Variables.updatedescrb = null;
        m.OpenMenuWelcomed();
        Assert.Equal(shown, m.H.IsShown("UpdateDialoge"));
        Assert.Empty(m.H.Get<ListContainer>("UpdateDialoge/Content").Children);
    }

    /// <summary>
    /// Fills in only the start of a PNG header, enough to carry a size. Eight signature bytes, a
    /// four-byte chunk length and the four letters IHDR take up offsets 0 to 15, so the width
    /// starts at 16 and the height at 20.
    /// </summary>
    private static Picture Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores sizes with the highest byte first: a width of 600 becomes 0, 0, 2, 88, since
        // 2 × 256 + 88 = 600.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return new Picture(w, h, b, ".png");
    }

    /// <summary>
    /// The first three rows each switch off one of the three conditions and keep the other two, so
    /// each condition is shown to be needed by itself.
    /// </summary>
    [Theory]
    [InlineData(0, "1", true, false)]
    [InlineData(1, "0", true, false)]
    [InlineData(1, "1", false, false)] // switched on, but its picture never came
    [InlineData(1, "1", true, true)]
    public void The_advert_banner_needs_the_remote_settings_its_switch_and_its_picture(int loaded, string adactive, bool picture, bool shown)
    {
        using var m = new MenuHost();
        Variables.loaded = loaded;
        Variables.adactive = adactive;
        Variables.adlink = "https://example.org/offer";
        Variables.sprite1 = picture ? Png(600, 150) : null;
        m.OpenMenuWelcomed();
        Assert.Equal(shown, m.H.IsShown("ADSS"));
        if (!shown) return;
        Assert.Same(Variables.sprite1, m.H.Get<ImageBox>("ADSSImage").Picture);
        Assert.True(m.H.Tap("ADSSButton"));
        Assert.Equal(["https://example.org/offer"], m.H.Opener.Opened);
    }

    /// <summary>
    /// The banner still shows and takes the tap; it is only the opening that is refused. The rows
    /// cover a script, a local file and text that is not an address at all.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("0")]
    public void A_banner_link_that_is_not_a_web_page_is_not_opened(string link)
    {
        using var m = new MenuHost();
        Variables.loaded = 1;
        Variables.adactive = "1";
        Variables.adlink = link;
        Variables.sprite1 = Png(600, 150);
        m.OpenMenuWelcomed();
        Assert.True(m.H.Tap("ADSSButton"));
        Assert.Empty(m.H.Opener.Opened);
    }

    /// <summary>
    /// The advert's switch is left alone here, as this picture depends on loaded and eventstatus.
    /// Without a replacement the box stays on show with a null Picture.
    /// </summary>
    [Theory]
    [InlineData(1, "1", true)]
    [InlineData(0, "1", false)]
    [InlineData(1, "0", false)]
    public void The_event_picture_is_replaced_only_when_switched_on_and_is_never_hidden(int loaded, string status, bool replaced)
    {
        using var m = new MenuHost();
        Variables.loaded = loaded;
        Variables.eventstatus = status;
        Variables.sprite2 = Png(400, 200);
        m.OpenMenuWelcomed();
        Assert.True(m.H.IsShown("events"));
        var events = m.H.Get<ImageBox>("events");
        if (replaced) Assert.Same(Variables.sprite2, events.Picture);
        else Assert.Null(events.Picture);
    }

    [Fact]
    public void The_menu_resets_the_game_wide_state()
    {
        using var m = new MenuHost();
        // Each seeded value differs from the one expected after the menu opens, so a reset left
        // out would show up.
        Variables.TypeOfMatch = 0;
        Variables.Time = 90;
        Variables.GoResult = 1;
        Variables.countword = 12;
        m.OpenMenuWelcomed();
        Assert.Equal(1, Variables.TypeOfMatch);
        Assert.Equal(45, Variables.Time);
        Assert.Equal(0, Variables.GoResult);
        Assert.Equal(0, Variables.countword);
        Assert.Equal(60, m.H.Game.TargetFrameRate);
    }

    [Fact]
    public void The_menu_counts_play_time()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        // The second argument is the frame length. 59.5 seconds in half-second frames stay below
        // the first minute; 61 more make 120.5, which is two whole minutes.
        m.H.Advance(59.5, 0.5);
        Assert.Equal(0, m.H.Settings.GetInt("Timer"));
        m.H.Advance(61, 0.5);
        Assert.Equal(2, m.H.Settings.GetInt("Timer"));
    }
}
