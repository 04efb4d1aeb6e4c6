using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Flow;

/// <summary>
/// The results of a finished match: the winner celebrated with its name and points, the other teams in rank order,
/// and, each after a confirmation, the same match again (same teams and settings, straight to the rounds board) or
/// the main menu. Until the players have agreed once, it asks them to rate the game on the store.
/// </summary>
public sealed partial class ResultsScene : SceneController
{
    /// <summary>Settings key: "1" once the players agreed to rate the game.</summary>
    public const string CommentOnMarketKey = "CommentOnMarket";

    /// <summary>How long the winner is celebrated before the rating request comes up over it.</summary>
    public const double CommentDelaySeconds = 2.5;

    // The finished match's settings, kept from the start for the replay.
    private string _rounds = "", _type = "", _typeOfTime = "", _time = "", _teamnumber = "";
    private bool _replaying;

    protected override void Start()
    {
        if (DataFileNotice.PutUp(Game, Root)) return;
        MatchView view;
        try
        {
            using var data = Open();
            view = MatchView.Load(data, Log);
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            LeaveForMenu(e);
            return;
        }
        if (!view.Exists || !view.IsPlayable)
        {
            Log.LogWarning("No finished match to show the results of (match {Match}); back to the menu", view.MatchID);
            UIControll.ChangeScene(SceneNames.MainScene);
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        _rounds = view.Rounds.ToString(inv);
        _type = view.Type;
        _typeOfTime = view.TypeOfTime.ToString(inv);
        _time = view.Time.ToString(inv);
        _teamnumber = view.TeamNumber.ToString(inv);

        new AudioScript(Game.Sounds).Start();
        if (Variables.audio is { IsPlaying: false }) UIControll.StartOrStop(Variables.audio, true);

        if (Context.Settings.GetString(CommentOnMarketKey) == "0") StartRoutine(AskForComment());
        SureComment.AddClick(() =>
        {
            CafeIntent.OpenAPPGoogle(Context.App.ApplicationPackageId);
            Context.Settings.SetString(CommentOnMarketKey, "1");
            _comment.Close();
        });
        NotnowComment.AddClick(_comment.Close);

        var ranking = StringParseHelper.RankTeams(view.Points);
        for (var p = 0; p < view.TeamNumber; p++) papulate(view, ranking, p);

        ReturnMain.AddClick(_exit.Open);
        Sure.AddClick(() => UIControll.ChangeScene(SceneNames.MainScene));
        Redo.AddClick(_redo.Open);
        SureRedo.AddClick(Replay);

        CheckAds();
    }

    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) _exit.Open();
    }

    private DataService Open() => new(DataService.DefaultName, Context);

    private void LeaveForMenu(Exception e)
    {
        Log.LogError(e, "The results cannot use the database; back to the menu");
        UIControll.ChangeScene(SceneNames.MainScene);
    }

    // The winner is seen first; the request comes up over the celebration a moment later.
    private IEnumerator AskForComment()
    {
        yield return Wait.Seconds(CommentDelaySeconds);
        if (!_replaying) _comment.Open();
    }

    /// <summary>
    /// Shows rank <paramref name="postion"/> + 1 of the ranking: the winner on its card (name, points, its colour and
    /// number), every other rank as a row with its name, points and rank. The five-second mode's players are named from
    /// their own places.
    /// </summary>
    public void papulate(MatchView view, IReadOnlyList<string> ranking, int postion)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(ranking);
        var entry = ranking[postion];
        var points = StringParseHelper.CommaSeprateWinners(true, entry);
        var place = int.Parse(StringParseHelper.CommaSeprateWinners(false, entry), NumberStyles.Integer, CultureInfo.InvariantCulture);
        var name = TextShaper.Shape(view.NameOf(place));
        if (postion == 0)
        {
            WinnerName.Text = name;
            WinnerPoint.Text = TextShaper.Shape(" امتیاز ") + points;
            var color = Theme.TeamColor(place);
            WinnerName.Color = Theme.Darken(color, 0.25f);
            WinnerBadge.Color = color;
            WinnerBadge.Number = place.ToString(CultureInfo.InvariantCulture);
            WinnerConfetti.Colors = [color, Theme.Golden, color, Theme.Lighten(color, 0.45f)];
            return;
        }
        var row = Content.AddCopy(PrefabTeams);
        row.Child<TextLabel>(1).Text = name;
        row.Child<TextLabel>(2).Text = points;
        row.Child<TextLabel>(3).Text = (postion + 1).ToString(CultureInfo.InvariantCulture);
        row.RightBar = Theme.TeamColor(place);
    }

    /// <summary>
    /// Starts the same match again: a new match with the finished one's mode, teams, rounds and time, every team in with
    /// no points and no faults, and its first session, written together; then the rounds board.
    /// </summary>
    private void Replay()
    {
        if (_replaying) return;
        try
        {
            using var data = Open();
            data.InOneTransaction(() =>
            {
                data.EnsureMatchEnds();
                data.InsertMatch(TextShaper.Shape("مسابقه"), _type, _teamnumber, _rounds,
                    StringParseHelper.teamsStringCreator(_teamnumber), StringParseHelper.teamsPointAndFaultCreator(_teamnumber),
                    StringParseHelper.teamsPointAndFaultCreator(_teamnumber), _typeOfTime, _time);
                data.InsertSession(data.GetLastMatchID(), "1", "1");
            });
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            LeaveForMenu(e);
            return;
        }
        _replaying = true;
        Variables.GoResult = 0;
        Variables.GoldenRound = 0;
        Variables.SpecialCategory = 0;
        UIControll.ChangeScene(SceneNames.RoundsScene);
    }

    /// <summary>The results' advert placement check.</summary>
    public void CheckAds() => AdPlacement.CheckAds(Context.App.ResultsInterstitialZone, Context.App.ResultsVideoZone);
}
