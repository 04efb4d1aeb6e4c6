using System.Globalization;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Flow;

/// <summary>
/// The rounds board, for now a read-only view of the current match: its mode, teams, rounds and time, the team names
/// in their colours, the running round and the team whose turn it is. The back button and the back key return to
/// the main menu.
/// </summary>
public sealed partial class RoundsScene : SceneController
{
    /// <summary>What the board read of the current match; null when there is none.</summary>
    public sealed record MatchView(int Mode, int Teams, string Rounds, int TypeOfTime, int Time, string Round, int RunningTeam,
        IReadOnlyList<string> Names);

    private MatchView? _view;

    protected override void Start()
    {
        using (var data = new DataService(DataService.DefaultName, Context))
            _view = Read(data);
        Show(_view);
        UIControll.Click(Prev, SceneNames.MainScene);
    }

    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) UIControll.ChangeScene(SceneNames.MainScene);
    }

    /// <summary>Reads the current match and session, one field at a time; null when no match is stored.</summary>
    public static MatchView? Read(DataService data)
    {
        var id = data.GetLastMatchID();
        if (id == 0) return null;
        string Field(string name, int chooser) => StringParseHelper.ParseMatch(data.GetMatchDetail(id, name), chooser) ?? "";

        GameModes.TryParse(Field("type", 6), out var mode);
        var teams = Math.Clamp(Number(Field("teamnumber", 2), 2), 1, 6);
        var rounds = Field("rounds", 1);
        var typeOfTime = Number(Field("TypeOfTime", 7), TimeTypes.Automatic);
        var time = Number(Field("Time", 8), TimeTypes.DefaultSeconds);

        var session = data.GetLastSessionID();
        var round = StringParseHelper.ParseSession(data.GetSessionDetail(session, "RunningRound"), 1) ?? "1";
        var running = Number(StringParseHelper.ParseSession(data.GetSessionDetail(session, "RunningTeam"), 2), 1);

        // The five-second mode's single players keep their names at places 7 to 12.
        var first = mode == GameModes.FiveSecond ? 7 : 1;
        var names = Enumerable.Range(first, teams).Select(p => data.GetTeamName(p.ToString(CultureInfo.InvariantCulture))).ToArray();
        return new MatchView(mode, teams, rounds, typeOfTime, time, round, running, names);
    }

    private static int Number(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>How the board words the time of a turn: "automatic", or the fixed length.</summary>
    public static string TimeDescription(int typeOfTime, int seconds)
    {
        if (typeOfTime != TimeTypes.Manual) return "خودکار";
        if (seconds < 60) return seconds.ToString(CultureInfo.InvariantCulture) + " ثانیه";
        var m = (seconds / 60).ToString(CultureInfo.InvariantCulture);
        var s = seconds % 60;
        return s == 0 ? m + " دقیقه" : m + " دقیقه و " + s.ToString(CultureInfo.InvariantCulture) + " ثانیه";
    }
}
