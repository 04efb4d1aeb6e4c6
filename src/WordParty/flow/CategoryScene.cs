using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Flow;

/// <summary>
/// The category and difficulty choice of the normal and speedy modes: a scrolling grid of the golden choice, the
/// players' own words (or the invitation to add them), the proverbs and the nineteen categories, each difficulty worth
/// its points. A team takes each choice once per match; what it has taken is greyed out. A tap records the choice, hands
/// the category, difficulty, turn length and word worth to the match screen and opens it.
/// </summary>
public sealed partial class CategoryScene : SceneController
{
    /// <summary>The category text of the golden choice (its difficulty text too).</summary>
    public const string GoldenCategory = "50";
    /// <summary>The category text of the proverbs.</summary>
    public const string ProverbsCategory = "13";
    /// <summary>Own words needed before they are offered as a category.</summary>
    public const int OwnWordsNeeded = 10;

    /// <summary>One choice of the grid: what it hands to the match screen.</summary>
    public sealed record Choice(string IDCat, string PCat, float Seconds, int Points);

    /// <summary>The golden choice.</summary>
    public static readonly Choice Golden = new(GoldenCategory, GoldenCategory, 180, 30);

    /// <summary>A numbered category's (and the own words') difficulty: 90, 105, 120 seconds for 2, 4, 6 points.</summary>
    public static Choice Category(string id, int difficulty) => difficulty switch
    {
        1 => new(id, "1", 90, 2),
        2 => new(id, "2", 105, 4),
        3 => new(id, "3", 120, 6),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Difficulties run from 1 to 3."),
    };

    /// <summary>A proverbs difficulty: 105, 120, 165 seconds for 3, 5, 7 points.</summary>
    public static Choice Proverbs(int difficulty) => difficulty switch
    {
        1 => new(ProverbsCategory, "1", 105, 3),
        2 => new(ProverbsCategory, "2", 120, 5),
        3 => new(ProverbsCategory, "3", 165, 7),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Difficulties run from 1 to 3."),
    };

    /// <summary>The numbered categories offered, in order: 1 to 20 without the proverbs' 13.</summary>
    public static IReadOnlyList<int> Categories { get; } = Enumerable.Range(1, 20).Where(n => n != 13).ToArray();

    /// <summary>True until the grid has been rebuilt once, when the own words reach ten.</summary>
    private bool changecats = true;
    /// <summary>The running team's place, as the current session stores it; every recorded choice names it.</summary>
    private string RunningTeam = "1";
    /// <summary>The current match's mode code.</summary>
    private string TypeOfMatch = "";
    private string _matchId = "0";
    private DataService? _data;
    private UsedChoices _used = UsedChoices.None;
    private bool _chosen;

    protected override void Start()
    {
        if (DataFileNotice.PutUp(Game, Root))
        {
            changecats = false;
            return;
        }
        AddWordPanel.Hide();
        new AudioScript(Game.Sounds).Start();
        if (!Guard(() =>
        {
            _data = Open();
            // The start-up seeds the usage table; a database that missed it gets it here rather than a failed count.
            _data.MakeTable<CController>();
            var view = MatchView.Load(_data, Log);
            if (!view.Exists || !view.IsPlayable)
                throw new InvalidDataException($"no playable match (match {view.MatchID})");
            RunningTeam = view.RunningTeam.ToString(CultureInfo.InvariantCulture);
            TypeOfMatch = view.Type;
            _matchId = view.MatchID.ToString(CultureInfo.InvariantCulture);
            TurnBadge.Text = RunningTeam;
            TurnBadge.Color = Theme.TeamColor(view.RunningTeam);
            TurnText.Text = TextShaper.Shape("نوبت «" + view.NameOf(view.RunningTeam) + "»");
            if (TypeOfMatch == GameModes.NormalCode) Variables.countword = _data.CountAddedWordsList();
            BuildGrid();
        })) return;

        ScrollToBottom.AddClick(() => ScrollRect.NormalizedPosition = new Vec2(1000, 0));
        Prev.AddClick(BackToBoard);
        CheckAds();
    }

    protected override void Update(double deltaSeconds)
    {
        if (Variables.countword >= OwnWordsNeeded && changecats)
        {
            changecats = false;
            Content.DestroyChildren();
            Guard(BuildGrid);
        }
        if (Content.FindChild("AddWordsBlock") is { } invite) ShowInvitation(invite);
        ScrollToBottom.SetShown(ScrollRect.ScrollRange.Y > 0 && ScrollRect.VerticalNormalizedPosition > 0.01f);
        if (BackPressed) BackToBoard();
    }

    protected override void OnLeave()
    {
        _addWord.Dispose();
        _data?.Dispose();
    }

    private DataService Open() => new(DataService.DefaultName, Context);

    // Nothing is recorded until a choice is made, so leaving for the board loses nothing.
    private void BackToBoard()
    {
        if (!_chosen) UIControll.ChangeScene(SceneNames.RoundsScene);
    }

    // A database that cannot be read or written leaves for the menu, with a line in the log, instead of a dead screen.
    private bool Guard(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidDataException)
        {
            Log.LogError(e, "The category choice cannot use the database; back to the menu");
            UIControll.ChangeScene(SceneNames.MainScene);
            return false;
        }
    }

    // Steps of the start that build the grid: the golden choice and the own words in the normal mode, then the
    // proverbs and the categories (any other mode gets the speedy layout).
    private void BuildGrid()
    {
        _used = UsedChoices.Read(_data!, _matchId, RunningTeam, Offered());
        if (_used.Level > 0)
            Log.LogInformation("Team {Team} has taken every choice of match {Match}; its choices are free again", RunningTeam, _matchId);
        if (TypeOfMatch == GameModes.NormalCode)
        {
            papulate(1);
            papulate(4);
        }
        papulate(3);
        papulate(2);
    }

    // Every choice the grid offers the running team now (an own-words difficulty only while it has words).
    private IEnumerable<(string Cat, string Diff)> Offered()
    {
        var data = _data!;
        if (TypeOfMatch == GameModes.NormalCode)
        {
            yield return (GoldenCategory, GoldenCategory);
            if (data.CountAddedWordsList() >= OwnWordsNeeded)
                for (var d = 1; d <= 3; d++)
                    if (data.CountAddedWordsListBtType(Text(d)) >= 1) yield return (DataService.OwnWordsCategory, Text(d));
        }
        for (var d = 1; d <= 3; d++) yield return (ProverbsCategory, Text(d));
        foreach (var n in Categories)
            for (var d = 1; d <= 3; d++) yield return (Text(n), Text(d));
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds the blocks of one kind: 1 the golden choice, 2 the nineteen categories, 3 the proverbs, 4 the own words
    /// (or the invitation to add them). Other values add nothing.</summary>
    public void papulate(int postion)
    {
        var data = _data!;
        switch (postion)
        {
            case 1:
            {
                var block = Content.AddCopy(RowsPrefab[0]);
                block.Child<TextLabel>(1).Text = TextShaper.Shape("موضوع طلایی");
                var used = _used.IsUsed(GoldenCategory, GoldenCategory);
                Offer(block.Child<Button>(0), Golden, used, special: true);
                block.Get<Widget>("UsedChip").SetShown(used);
                block.Get<Widget>("Star").SetShown(!used);
                if (used) block.Child<TextLabel>(1).Color = Theme.TextOnCardSecondary;
                break;
            }
            case 2:
                foreach (var n in Categories)
                {
                    var block = AddChoices(RowsPrefab[1], "Category" + Text(n), data.GetSubject(n));
                    for (var d = 1; d <= 3; d++)
                        OfferDifficulty(block, d, Category(Text(n), d));
                }
                break;
            case 3:
            {
                var block = AddChoices(RowsPrefab[1], "Proverbs", "ضرب المثل ");
                for (var d = 1; d <= 3; d++) OfferDifficulty(block, d, Proverbs(d));
                break;
            }
            case 4:
                if (data.CountAddedWordsList() >= OwnWordsNeeded)
                {
                    var block = AddChoices(RowsPrefab[2], "OwnWords", "کلمات من");
                    for (var d = 1; d <= 3; d++)
                    {
                        var choice = Category(DataService.OwnWordsCategory, d);
                        if (data.CountAddedWordsListBtType(Text(d)) < 1)
                        {
                            var b = Difficulty(block, d);
                            b.Child<TextLabel>(0).Text = Text(choice.Points);
                            b.Tappable = false;
                        }
                        else OfferDifficulty(block, d, choice);
                    }
                }
                else
                {
                    var block = Content.AddCopy(RowsPrefab[3]);
                    block.Child<Button>(0).AddClick(_addWord.Enter);
                    ShowInvitation(block);
                }
                break;
        }
    }

    private Widget AddChoices(Widget template, string name, string title)
    {
        var block = Content.AddCopy(template);
        block.Name = name;
        ((WrappedLabel)block.Child(3)).LogicalText = title;
        return block;
    }

    // Children 0, 1, 2 are the buttons of difficulties 2, 3 and 1.
    private static ChoiceButton Difficulty(Widget block, int d) => block.Child<ChoiceButton>(d switch { 2 => 0, 3 => 1, _ => 2 });

    private void OfferDifficulty(Widget block, int d, Choice choice)
    {
        var button = Difficulty(block, d);
        button.Child<TextLabel>(0).Text = Text(choice.Points);
        var used = _used.IsUsed(choice.IDCat, choice.PCat);
        button.Used = used;
        Offer(button, choice, used, special: false);
    }

    // A choice taken already is not tappable and gets no handler.
    private void Offer(Button button, Choice choice, bool used, bool special)
    {
        if (used)
        {
            button.Tappable = false;
            return;
        }
        button.AddClick(() => Choose(choice, special));
    }

    /// <summary>
    /// What a choice does: hands its category, difficulty, turn length and worth on, records that the running team took
    /// it in this match (the own words too, so they grey out like the rest), and opens the match screen.
    /// </summary>
    private void Choose(Choice choice, bool special)
    {
        if (_chosen) return;
        if (!Guard(() => _data!.InsertCategory(_matchId, choice.IDCat, choice.PCat, RunningTeam))) return;
        _chosen = true;
        Variables.IDCat = choice.IDCat;
        Variables.PCat = choice.PCat;
        Variables.timeremain = choice.Seconds;
        if (special) Variables.SpecialCategory = 1;
        Variables.CategoryPoint = choice.Points;
        UIControll.ChangeScene(SceneNames.MatchScene);
    }

    private static void ShowInvitation(Widget block)
    {
        var count = Math.Min(Variables.countword, OwnWordsNeeded - 1);
        var text = Text(count) + " از " + Text(OwnWordsNeeded) + " کلمه ساخته شده؛ با " + Text(OwnWordsNeeded) +
                   " کلمه دسته «کلمات من» باز می‌شود.";
        var label = block.Get<WrappedLabel>("InviteText");
        if (label.LogicalText != text) label.LogicalText = text;
    }

    /// <summary>The category screen's advert placement check: a request that cannot be placed still moves the rhythm on.</summary>
    public void CheckAds() =>
        AdPlacement.CheckAds(Context.App.CategoryInterstitialZone, Context.App.CategoryVideoZone, guarded: true);
}

/// <summary>
/// Which choices the running team has taken in this match. A choice is taken when the team has chosen it more often
/// than its least-chosen choice on offer: normally that least is 0, so "taken" is "chosen at least once". Once the team
/// has chosen every choice on offer (a long match with many rounds and golden rounds), the least becomes 1 and all are
/// free again, and so on, so the grid always has something to tap. The usage records stay as they are.
/// </summary>
public sealed class UsedChoices
{
    private readonly Dictionary<(string, string), int> _counts;

    private UsedChoices(Dictionary<(string, string), int> counts, int level)
    {
        _counts = counts;
        Level = level;
    }

    public static UsedChoices None { get; } = new([], 0);

    /// <summary>How many times over every choice on offer has been chosen (0 while some is still untouched).</summary>
    public int Level { get; }

    /// <summary>Counts the team's choices in the match for every choice on offer.</summary>
    public static UsedChoices Read(DataService data, string matchId, string team, IEnumerable<(string Cat, string Diff)> offered)
    {
        ArgumentNullException.ThrowIfNull(data);
        var counts = new Dictionary<(string, string), int>();
        foreach (var (cat, diff) in offered)
            counts[(cat, diff)] = data.CountUsedCategorys(matchId, cat, diff, team);
        return new UsedChoices(counts, counts.Count == 0 ? 0 : counts.Values.Min());
    }

    /// <summary>True when the team has taken this category and difficulty (beyond the times everything was taken).</summary>
    public bool IsUsed(string cat, string diff) => _counts.TryGetValue((cat, diff), out var n) && n > Level;
}
