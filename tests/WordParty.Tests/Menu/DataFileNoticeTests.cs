/*
 * Damages the word database or locks its folder, then checks what the player is told, which
 * screens still open and that the files on disk stay byte for byte the same until the player
 * agrees to a fresh one. Break seeds a database and spoils it, ReadOnlyPath takes write access
 * away until it is disposed, and AssertNotice checks the notice that results. Code that reads or
 * changes the database bytes directly first calls DataService.ReleaseAllFiles when a data service
 * may have used the file.
 */
using System.Diagnostics;
using WordParty.Platform.Headless;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Tests.Storage;
using WordParty.Storage;
using Timer = WordParty.Storage.Timer;

namespace WordParty.Tests.Menu;

/// <summary>Makes a file or a folder read-only for this process, as root too (immutable), and undoes it.</summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    /// <summary>
    /// Remembers that the immutable flag was really set, so Dispose clears it only in that case.
    /// </summary>
    private readonly bool _immutable;

    /// <summary>
    /// The mode bits are changed first because an immutable path refuses a change of mode; Dispose
    /// therefore works in the opposite order. A folder keeps its execute bit, without which the
    /// files inside could not be reached at all.
    /// </summary>
    public ReadOnlyPath(string path)
    {
        _path = path;
        // Skip.If ends the test by throwing, so tests that use this class need SkippableFact or
        // SkippableTheory to be reported as skipped and not failed.
        Skip.If(OperatingSystem.IsWindows(), "read-only by mode bits is a Unix test");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        // For an ordinary user the mode bits are enough, and _immutable stays false.
        if (!Environment.IsPrivilegedProcess) return;
        // Root writes through any mode bits; an immutable file or folder it cannot write either.
        _immutable = Chattr("+i", path);
        Skip.IfNot(_immutable, "running as root where chattr +i is not allowed: no way to make a read-only file");
    }

    /// <summary>
    /// True only when the command ran and exited with 0. Where chattr is not installed, starting it
    /// throws Win32Exception, which becomes false and leads the constructor to skip the test.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Clears the immutable flag before touching the mode, which could not be changed otherwise.
    /// The earlier mode is not remembered: a file ends with read and write for its owner, a folder
    /// with execute as well.
    /// </summary>
    public void Dispose()
    {
        if (_immutable) Chattr("-i", _path);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | (Directory.Exists(_path) ? UnixFileMode.UserExecute : 0));
    }
}

public class DataFileNoticeTests
{
    /// <summary>
    /// Each name must match a case label in Break, which throws on any other.
    /// </summary>
    public static TheoryData<string> BrokenKinds => new() { "cut short", "random bytes", "zero bytes", "read-only" };

    private static string DatabasePath(MenuHost m) => Path.Combine(m.H.DataDirectory, DataService.DefaultName);

    /// <summary>A database with a match and an own word in it, then broken the given way.</summary>
    private static IDisposable? Break(MenuHost m, string kind)
    {
        m.SeedMatch(rounds: "3", teamnumber: "2", teamsinmatch: "T,T", runningRound: "2", runningTeam: "1");
        using (var data = new DataService(DataService.DefaultName, m.H.Context)) data.AddWord("پروانه", 2);
        // Lets go of the database file before its bytes are read and overwritten directly below.
        DataService.ReleaseAllFiles();
        var path = DatabasePath(m);
        switch (kind)
        {
            case "cut short":
                // Keeps the first half of the file, so it still begins like a proper database but
                // lacks the rest of its content.
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                return null;
            case "random bytes":
                var noise = new byte[16 * 1024];
                // The fixed seed gives the same noise on every run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                return null;
            case "zero bytes":
                // An empty file of length 0, not one filled with zeros.
                File.WriteAllBytes(path, []);
                return null;
            case "read-only":
                // The content stays whole and only writing is barred. The caller must dispose the
                // result to make the file writable again; the other kinds return null.
                return new ReadOnlyPath(path);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static void AssertNotice(MenuHost m, string title)
    {
        Assert.True(m.H.IsShown(DataFileNotice.Name), "the notice is on screen");
        Assert.Equal(TextShaper.Shape(title), m.H.TextOf("DataFileTitle"));
        // Where the file is, so a player or a helper can find it.
        Assert.Contains(DataService.DefaultName, m.H.TextOf("DataFilePath"));
    }

    [SkippableTheory]
    [MemberData(nameof(BrokenKinds))]
    public void A_broken_database_is_told_on_the_menu_and_on_every_screen_that_needs_it_and_the_file_stays_as_it_was(string kind)
    {
        using var m = new MenuHost();
        // Declared after the host, so it is disposed before it and the file is writable again when
        // the host shuts down. A using on null does nothing, which suits the other kinds.
        using var readOnly = Break(m, kind);
        // Taken after the damage, since the broken bytes are what must survive the whole walk
        // through the screens.
        var before = File.ReadAllBytes(DatabasePath(m));
        m.H.Settings.SetInt(Timer.TimerKey, Timer.LastMinute); // the next counted minute writes to the database

        m.OpenMenuWelcomed();
        m.H.Advance(0.5);
        AssertNotice(m, DataFileNotice.UnreadableTitle);
        Assert.True(m.H.IsShown("DataFileFresh"));
        Assert.Contains(m.H.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error
            && l.Message.StartsWith("The database file cannot be used", StringComparison.Ordinal));

        // The back key closes the notice first, before it would ask to quit.
        m.H.PressBack();
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown(DataFileNotice.Name));
        Assert.False(m.H.IsShown("ConfirmExit"));

        // My words needs the file: the notice comes back instead of an empty panel.
        Assert.True(m.H.Tap("AddWordNormall"));
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown("AddWordPanel"));
        AssertNotice(m, DataFileNotice.UnreadableTitle);
        Assert.True(m.H.Tap("DataFileLater"));
        // More than a minute passes, so the counted minute prepared above falls due. The setting
        // still at LastMinute shows that the count did not move on while the database could not be
        // written.
        m.H.Advance(61);
        Assert.Equal(Timer.LastMinute, m.H.Settings.GetInt(Timer.TimerKey));

        // The set-up form shows it in place of blank names and a start that cannot work, and leads back.
        Assert.True(m.H.Tap("StartGame"));
        m.H.Advance(0.5);
        Assert.Equal("CreateMatchForm", m.H.Scene);
        AssertNotice(m, DataFileNotice.UnreadableTitle);
        // Asks whether a touch at the centre of Next would reach it: with the notice up, the form
        // behind must not respond.
        Assert.False(m.H.WillTake(m.H.Widget("Next"), m.H.Widget("Next").WorldRect.Center));
        Assert.True(m.H.Tap("DataFileLater"));
        m.H.Advance(0.1);
        Assert.Equal("MainScene", m.H.Scene);

        // So do the screens of a match, reached some other way: each puts the notice up instead of failing.
        foreach (var scene in new[] { SceneNames.RoundsScene, SceneNames.Categoryscene, SceneNames.MatchScene, SceneNames.ResultScene })
        {
            m.H.Game.OpenScene(scene);
            m.H.Advance(0.5);
            Assert.Equal(scene, m.H.Scene);
            AssertNotice(m, DataFileNotice.UnreadableTitle);
            // Back from any of these scenes leads to the menu, so each round of the loop starts
            // from the same place.
            m.H.PressBack();
            m.H.Advance(0.2);
            Assert.Equal("MainScene", m.H.Scene);
        }

        DataService.ReleaseAllFiles();
        Assert.Equal(before, File.ReadAllBytes(DatabasePath(m)));
        // Without the player's agreement no copy is set aside either.
        Assert.Empty(Directory.GetFiles(m.H.DataDirectory, DataService.DefaultName + ".broken-*"));
    }

    [Fact]
    public void With_the_players_agreement_the_broken_file_is_kept_aside_and_a_fresh_one_takes_its_place()
    {
        using var m = new MenuHost();
        // The result can be dropped because random bytes leave nothing to undo.
        Break(m, "random bytes");
        var before = File.ReadAllBytes(DatabasePath(m));
        File.WriteAllBytes(DatabasePath(m) + "-journal", [1, 2, 3]); // a journal of the broken file must not roll into the fresh one
        m.OpenMenuWelcomed();
        m.H.Advance(0.5);

        Assert.True(m.H.Tap("DataFileFresh"));
        m.H.Advance(0.5);
        Assert.Equal("MainScene", m.H.Scene);
        // Find gives null, so the notice is gone from the scene and not merely hidden.
        Assert.Null(m.H.Find(DataFileNotice.Name));

        // The pattern also matches the journal that was moved aside, so the filter leaves that one
        // out and one database file must remain.
        var aside = Assert.Single(Directory.GetFiles(m.H.DataDirectory, DataService.DefaultName + ".broken-*"), p => !p.EndsWith("-journal"));
        Assert.Matches(@"newwords\.db\.broken-\d{8}-\d{6}$", aside);
        Assert.Equal(before, File.ReadAllBytes(aside));
        // The journal gets the same stamped name as its database with -journal behind it, so the
        // two still belong together.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-journal"));
        Assert.False(File.Exists(DatabasePath(m) + "-journal"));

        // The fresh file is the shipped one with the default names, and the screens that need it work again.
        using (var data = new DataService(DataService.DefaultName, m.H.Context))
        {
            // Samples from both name lists: id 1 holds the first team name and id 12 the sixth
            // player name. The own word that Break stored is not carried over.
            Assert.Equal(SplashScene.TeamNames[0], data.GetTeamName("1"));
            Assert.Equal(SplashScene.PlayerNames[5], data.GetTeamName("12"));
            Assert.Empty(data.getAddedWordsList());
        }
        Assert.True(m.H.Tap("AddWordNormall"));
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("AddWordPanel"));
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_written_has_its_line_on_the_menu_and_the_notice_waits_for_a_screen_that_needs_the_file()
    {
        // Declared outside the callback so that the finally block can unlock the folder even after
        // a failed assert.
        ReadOnlyPath? readOnly = null;
        var h = HeadlessGame.Boot(MenuHost.Bare, s => s.Add<BareScene>(MenuHost.Bare), new HeadlessOptions
        {
            PrepareDataDirectory = dir =>
            {
                // Both files must be written before the folder is locked, as nothing new can be
                // created in it afterwards.
                ShippedDatabase.Create(Path.Combine(dir, DataService.DefaultName));
                File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"texts\":{\"FirstPageHelper\":\"1\"},\"integers\":{}}");
                readOnly = new ReadOnlyPath(dir);
            },
        });
        try
        {
            Variables.ResetAllForTests();
            var before = Directory.GetFiles(h.DataDirectory).ToDictionary(f => f, File.ReadAllBytes);
            h.Game.OpenScene("MainScene");
            h.Advance(0.5);

            Assert.True(h.IsShown("DataFolderLine"));
            var line = h.TextOf("DataFolderLine")!.Split('\n');
            Assert.Equal(TextShaper.Shape("پوشه‌ی داده‌های بازی نوشتنی نیست:"), line[0]);
            // Compares only the last twenty characters of the path, so the line may shorten its
            // front.
            Assert.EndsWith(h.DataDirectory[^20..], line[1]);
            Assert.Single(h.LogMessages, m => m.StartsWith("The data folder cannot be written", StringComparison.Ordinal));
            // The line says it already: no notice in the players' way until a screen needs the file.
            Assert.Null(h.Find(DataFileNotice.Name));

            Assert.True(h.Tap("SoundControll0"));
            Assert.True(h.Tap("SoundControll1"));
            // Two taps on the sound controls, yet a single message: the failure to write settings
            // is logged once, not at each attempt.
            Assert.Single(h.LogMessages, m => m.StartsWith("Settings could not be written", StringComparison.Ordinal));

            Assert.True(h.Tap("AddWordNormall"));
            h.Advance(0.5);
            Assert.True(h.IsShown(DataFileNotice.Name));
            Assert.Equal(TextShaper.Shape(DataFileNotice.CannotBeMadeTitle), h.TextOf("DataFileTitle"));
            Assert.False(h.IsShown("DataFileFresh")); // a fresh file could not be written either
            // The same set of names means no journal, temporary or set-aside file appeared; the
            // next line compares the contents.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(h.DataDirectory).Order());
            Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        }
        finally
        {
            // The folder is unlocked first, so that the steps after it and the host's own Dispose
            // work on a writable folder.
            readOnly?.Dispose();
            DataService.ReleaseAllFiles();
            h.Dispose();
            Variables.ResetAllForTests();
        }
    }

    [Fact]
    public void A_healthy_database_puts_up_no_notice()
    {
        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        m.H.Advance(0.5);
        Assert.Null(m.H.Find(DataFileNotice.Name));
        // Asking the check directly shows that the notice is absent because the database was found
        // ready, and not only because nothing was drawn.
        Assert.True(DataFileCheck.Check(m.H.Context).Ready);
        Assert.True(m.H.Tap("AddWordNormall"));
        m.H.Advance(0.5);
        Assert.True(m.H.IsShown("AddWordPanel"));
    }
}
