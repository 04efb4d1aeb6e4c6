using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Menu;

/// <summary>
/// The main menu: a new match, the offer to resume the last unfinished one, the players' own words, the sound switch,
/// the support chat and quitting; on top of it the one-time welcome, the update notice, the advert banner and the
/// event picture that the remote settings switch on. It carries the background music and the play-time counter.
/// </summary>
public sealed partial class MainScene : SceneController
{
    /// <summary>Settings key: "1" once the welcome dialog has been shown.</summary>
    public const string FirstPageHelperKey = "FirstPageHelper";
    /// <summary>Settings key: the ID of the last match the resume offer was shown for.</summary>
    public const string LastMatchKey = "LastMatch";

    private AddWord _addWord = null!;
    private global::WordParty.Menu.UpdateDialoge _updateNotice = null!;
    private ScenePanel _welcome = null!;
    private ScenePanel _exit = null!;

    protected override void Start()
    {
        Applications.Start(Game);
        new AudioScript(Game.Sounds).Start();
        Storage.Timer.Place(Game);

        Helpme.AddClick(CafeIntent.OpenTelegramSupport);

        // Has effect once per process, and only where the promotion service exists.
        PromotionSdk.Start(Context.App.PromotionDeveloperId, popup: true, testMode: false, ads: true);

        panelWelcome.Hide();
        UpdateDialoge.Hide();
        _welcome = new ScenePanel(Game, panelWelcome, "WelcomeDialoge", "WelcomeDialogeExit");
        _exit = new ScenePanel(Game, ConfirmExit);

        var settings = Context.Settings;
        if (settings.GetString(FirstPageHelperKey) == "0")
        {
            _welcome.Open();
            settings.SetString(FirstPageHelperKey, "1");
            WelcomeButton.AddClick(_welcome.Close);
        }

        // A banner without its picture would be an empty frame that opens a link: it stays away too.
        if (Variables.loaded == 1 && Variables.adactive == "1" && Variables.sprite1 is not null)
        {
            ADSSImage.Picture = Variables.sprite1;
            FitBanner(Variables.sprite1);
            ADSSButton.AddClick(() => OpenAdLink(Variables.adlink));
            ArrangeColumn(bannerShown: true);
        }
        else
        {
            ADSS.Hide();
        }
        if (Context.DataFolderWarning is { } folder) ShowDataFolderLine(folder, ADSS.Shown);

        if (Variables.loaded == 1 && Variables.eventstatus == "1" && Variables.sprite2 is not null)
            events.Picture = Variables.sprite2;

        // On a first start the welcome comes first; the notice follows when it closes.
        if (!string.Equals(Variables.updateversion, Variables.ThisVersion, StringComparison.Ordinal))
        {
            if (_welcome.IsOpen) _welcome.Closed += _updateNotice.Enter;
            else _updateNotice.Enter();
        }

        var soundOn = settings.GetString(UIControll.SoundsKey) == "0";
        SoundControll[0].SetShown(soundOn);
        SoundControll[1].SetShown(!soundOn);
        SoundControll[0].AddClick(SoundOff);
        SoundControll[1].AddClick(SoundOn);

        Variables.ResetVariables();

        StartGame.AddClick(() => StartRoutine(ChangeSceneStart()));

        Quit.AddClick(_exit.Open);
        SureExit.AddClick(Game.Quit);
        NoExit.AddClick(_exit.Close);

        UnendedSection.Hide();
        AddWordSmall.Hide();
        AddWordNormall.AddClick(addwordshow);

        // A database file that cannot be used is told here, at once, and the resume check leaves it alone. When the
        // data folder's line already says that nothing can be written, the notice waits until a screen needs the file.
        var quiet = Context.DataFolderWarning is { OnlyTheLog: false } && DataFileCheck.Check(Context).State == DataFileState.CannotBeMade;
        if (quiet || DataFileNotice.PutUp(Game, Root, leaveForMenu: false))
        {
            Variables.SpecialCategory = 0;
            Variables.Faults = 0;
        }
        else
        {
            CheckHaveUNendedMatch();
        }
        CheckAds();
    }

    /// <summary>
    /// The back key closes what lies on top, one panel a press (the exit question, the delete question, the my-words
    /// panel, an optional update notice, the welcome: each panel takes the key before the scene); on the bare menu, or
    /// behind a forced update, it asks whether to quit, as the quit button does.
    /// </summary>
    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) _exit.Open();
    }

    protected override void OnLeave() => _addWord.Dispose();

    /// <summary>Opens the my-words panel.</summary>
    public void addwordshow() => _addWord.Enter();

    /// <summary>Opens the set-up form 0.3 seconds later, so the tap is seen and heard first.</summary>
    public IEnumerator ChangeSceneStart()
    {
        yield return Wait.Seconds(0.3);
        UIControll.ChangeScene(SceneNames.CreateMatchForm);
    }

    /// <summary>The menu's advert placement check.</summary>
    public void CheckAds() => AdPlacement.CheckAds(Context.App.MenuInterstitialZone, Context.App.MenuVideoZone);

    private void SoundOff()
    {
        Context.Settings.SetString(UIControll.SoundsKey, "1");
        UIControll.BackgroundMusic();
        Variables.AudioState = 0;
        UIControll.StartOrStop(Variables.audio, false);
        SoundControll[1].Show();
        SoundControll[0].Hide();
    }

    private void SoundOn()
    {
        Context.Settings.SetString(UIControll.SoundsKey, "0");
        UIControll.StartOrStop(Variables.audio, true);
        UIControll.BackgroundMusic();
        SoundControll[0].Show();
        SoundControll[1].Hide();
    }

    /// <summary>
    /// Decides whether to offer the last unfinished match and offers it: once per match, and only while the match is
    /// not over and a team is still in it. Whether it is over is what the match's own record says (its end is kept
    /// with its last turn), not a guess from the last session. A database that cannot be read offers nothing.
    /// </summary>
    public void CheckHaveUNendedMatch()
    {
        MatchView view;
        try
        {
            using var data = new DataService(DataService.DefaultName, Context);
            view = MatchView.Load(data, Log);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.LogWarning(e, "The database cannot be read; no resume offer");
            return;
        }
        finally
        {
            Variables.SpecialCategory = 0;
            Variables.Faults = 0;
        }

        if (!view.Exists || view.Ended) return;
        if (!view.IsPlayable)
        {
            Log.LogWarning("The last match's record cannot be read; no resume offer");
            return;
        }
        if (StringParseHelper.LastTeam(view.TeamsInMatch) == 100) return;
        var id = view.MatchID.ToString(CultureInfo.InvariantCulture);
        if (Context.Settings.GetString(LastMatchKey) == id) return;

        Context.Settings.SetString(LastMatchKey, id);
        UnendedRound.Text = TextShaper.Shape(string.Format(CultureInfo.InvariantCulture, "دور {0} از {1}", view.RunningRound, view.Rounds));
        StartGame.FindFirst<TextLabel>()!.Text = TextShaper.Shape("بازی جدید");
        AddWordSmall.Show();
        UnendedSection.Show();
        AddWordNormall.Hide();
        AddWordSmall.AddClick(addwordshow);
        CountinuePanel.Show();
        SureCountine.AddClick(() =>
        {
            // A match taken up again is offered again should the game be closed once more: once an offer was taken,
            // only a declined one stays away.
            Context.Settings.SetString(LastMatchKey, "0");
            UIControll.ChangeScene(SceneNames.RoundsScene);
        });
    }

    // The banner's link comes from the remote settings: only a web page is opened, nothing else the system might run.
    private void OpenAdLink(string link)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            OpenUrl(uri.AbsoluteUri);
        else
            Log.LogWarning("Advert link is not a web address: {Link}", link);
    }
}
