using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Menu;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Flow;

/// <summary>
/// The rounds board, shown before every turn: the round (or the golden round) on its ribbon, one row per team with its
/// name and points marked by where it stands, the mode's rules, the way out to the menu and the big button that opens
/// the next turn. It announces a golden round once per match and, once the match is over, leads to the results.
/// It writes nothing to the database.
/// </summary>
public sealed partial class RoundsScene : SceneController
{
    /// <summary>How long the tap on the start button is seen and heard before the next screen opens.</summary>
    public const double HandOverSeconds = 0.3;

    private MatchView _view = null!;
    private bool _handingOver;

    protected override void Start()
    {
        if (DataFileNotice.PutUp(Game, Root)) return;
        new AudioScript(Game.Sounds).Start();

        try
        {
            using var data = Open();
            _view = MatchView.Load(data, Log);
            if (!_view.Exists || !_view.IsPlayable)
            {
                Log.LogWarning("No playable match to show on the rounds board (match {Match}); back to the menu", _view.MatchID);
                UIControll.ChangeScene(SceneNames.MainScene);
                return;
            }
            Build(data);
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            Log.LogError(e, "The rounds board cannot read the database; back to the menu");
            UIControll.ChangeScene(SceneNames.MainScene);
        }
    }

    private void Build(DataService data)
    {
        var settings = Context.Settings;
        Variables.WordChanged = 0;
        // The end of a match and its golden round outlive the process in the database and the settings: a match
        // resumed after a restart is shown as it stands, never played on after its end.
        if (_view.Ended) Variables.GoResult = 1;
        if (_view.GoldenDecided(settings)) Variables.GoldenRound = 1;

        if (Variables.GoResult == 1)
        {
            CreateSoundPlayer("ResultAudio", ClipNames.Result).Play();
            _ended.Open();
            EndedSure.AddClick(() => UIControll.ChangeScene(SceneNames.ResultScene));
            Next.Tappable = false;
        }

        if (settings.GetString(MatchView.GoldenCheckKey) == _view.GoldenCheckText(":0"))
        {
            CreateSoundPlayer("GoldenAudio", ClipNames.Golden).Play();
            settings.SetString(MatchView.GoldenCheckKey, _view.GoldenCheckText(":1"));
            GoldenTeams.LogicalText = string.Join("، ", _view.PlacesIn.Select(_view.NameOf));
            _golden.Open();
            GoldenSure.AddClick(_golden.Close);
        }

        Rules.AddClick(_rules.Open);
        ExitRules.AddClick(_rules.Close);

        Prev.AddClick(_exit.Open);
        Sure.AddClick(() => UIControll.ChangeScene(SceneNames.MainScene));

        ShowRound();

        ModeLabel.Text = TextShaper.Shape("حالت " + GameModes.Label(_view.Mode));
        RulesMode.Text = ModeLabel.Text;
        if (_view.IsBattle || _view.IsFiveSecond)
        {
            // Every team still in plays this round: none is marked as the one whose turn it is.
            var inRow = rowsPrefs[0];
            inRow.BorderColor = null;
            var tag = inRow.Get<Panel>("Tag");
            tag.Fill = Theme.Positive;
            tag.Child<TextLabel>(0).Text = TextShaper.Shape("در بازی");
        }
        for (var p = 0; p < _view.TeamNumber; p++) papulate(_view, p);

        ShowNextLabel();
        Next.AddClick(() =>
        {
            if (_handingOver || Variables.GoResult == 1) return;
            _handingOver = true;
            StartRoutine(ChangeSceneStart());
        });

        try
        {
            rulesfetch(data);
        }
        catch (Exception e)
        {
            Log.LogWarning(e, "Error On Fetching Rules");
        }

        CheckAds();
    }

    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) _exit.Open();
    }

    private DataService Open() => new(DataService.DefaultName, Context);

    private void ShowRound()
    {
        var golden = Variables.GoldenRound == 1;
        Robban[0].SetShown(!golden);
        Robban[1].SetShown(golden);
        RoundsText.Text = golden
            ? TextShaper.Shape("دور طلایی")
            : TextShaper.Shape("دور " + _view.RunningRound.ToString(CultureInfo.InvariantCulture) + " از " +
                               _view.Rounds.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowNextLabel()
    {
        if (_view.IsBattle || _view.IsFiveSecond)
        {
            Next.FindFirst<TextLabel>()!.Text = TextShaper.Shape("شروع دور");
            Next.FindFirst<TextLabel>()!.At(96, 0, W - 192, NextH);
            NextTeam.Hide();
            return;
        }
        NextTeam.Text = TextShaper.Shape("نوبت «" + _view.NameOf(_view.RunningTeam) + "»");
    }

    /// <summary>
    /// Adds the row of team place <paramref name="postion"/> + 1: its look by whether the team is still in the match and
    /// whether its turn comes, has come or is now; its stored name and its points as stored.
    /// </summary>
    public void papulate(MatchView view, int postion)
    {
        ArgumentNullException.ThrowIfNull(view);
        var place = postion + 1;
        var t = view.RunningTeam;
        var inMatch = view.IsIn(place);
        int look;
        if (view.Type is GameModes.BattleCode or GameModes.FiveSecondCode)
            look = inMatch ? 0 : 1;
        else if (!inMatch) look = 1;
        else if (place > t) look = 2;
        else if (place < t) look = 3;
        else look = 0;

        var row = Content.AddCopy(rowsPrefs[look]);
        row.Height = RowH;
        row.Child<TextLabel>(0).Text = TextShaper.Shape(view.NameOf(place));
        row.Child<TextLabel>(1).Text = StoredEntry(view.TeamPoint, place);
        var badge = row.Child<Badge>(2);
        badge.Text = place.ToString(CultureInfo.InvariantCulture);
        badge.Color = inMatch ? Theme.TeamColor(place) : Theme.Disabled;
        row.RightBar = inMatch ? Theme.TeamColor(place) : Theme.Disabled;
        // In a golden round the teams left out were not put out: they only wait for the tie to be decided.
        if (!inMatch && Variables.GoldenRound == 1)
            row.Get<Chip>("Tag").Child<TextLabel>(0).Text = TextShaper.Shape("در دور طلایی نیست");
    }

    // The points as stored: the place's entry of the list, or 0 when the list is shorter.
    private static string StoredEntry(string list, int place)
    {
        var entries = list.Split(',');
        return place <= entries.Length && entries[place - 1].Length > 0 ? entries[place - 1] : "0";
    }

    /// <summary>Fills the rules panel with the rules of every mode and those of the current match's mode.</summary>
    public void rulesfetch(DataService newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        foreach (var rule in newData.getRulesList(_view.Type))
            papulateRules(rule.text ?? "");
    }

    /// <summary>Adds one rule to the rules panel, in paragraph form.</summary>
    public void papulateRules(string newtext)
    {
        var row = ContentRules.AddCopy(RulesPrefab);
        var text = row.Child<TextLabel>(1);
        text.Text = TextShaper.ShapeParagraph(newtext ?? "", 42);
        // The lines are cut at a fixed number of letters: the type steps down (never below the small size) until the
        // widest of them fits, rather than running into the card's edge.
        var measure = Game.Host.Text;
        var widest = text.Lines.Max(l => measure.MeasureWidth(l, RuleTextSize, FontWeight.Regular));
        text.FontSize = widest <= text.Width ? RuleTextSize : Math.Max(Theme.SmallSize, RuleTextSize * text.Width / widest);
        text.Height = text.Lines.Count * measure.LineHeight(text.FontSize);
        row.Height = text.Height + 22;
    }

    /// <summary>Opens the next turn <see cref="HandOverSeconds"/> after the tap: the category choice first in the normal
    /// and speedy modes, the match screen at once in the others.</summary>
    public IEnumerator ChangeSceneStart()
    {
        yield return Wait.Seconds(HandOverSeconds);
        string type;
        try
        {
            using var data = Open();
            type = StringParseHelper.ParseMatch(data.GetMatchDetail(data.GetLastMatchID(), "type"), 6) ?? "";
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            Log.LogError(e, "The rounds board cannot read the database; back to the menu");
            UIControll.ChangeScene(SceneNames.MainScene);
            yield break;
        }
        UIControll.ChangeScene(type is GameModes.SoundCode or GameModes.BattleCode or GameModes.FiveSecondCode
            ? SceneNames.MatchScene
            : SceneNames.Categoryscene);
    }

    /// <summary>The board's advert placement check, on the main menu's zones.</summary>
    public void CheckAds() => AdPlacement.CheckAds(Context.App.MenuInterstitialZone, Context.App.MenuVideoZone);
}
