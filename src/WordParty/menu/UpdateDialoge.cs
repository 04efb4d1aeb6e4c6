using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Menu;

/// <summary>
/// The update notice: what the new version brings, and the way to its store page. A forced update offers only the
/// store; an optional one can be put off. The main menu places it (<see cref="Place"/>) and opens it with
/// <see cref="Enter"/> when the remote settings name another version.
/// </summary>
public sealed partial class UpdateDialoge
{
    /// <summary>Characters per line of a description line.</summary>
    public const int LineWidth = 38;

    private readonly Game _game;
    private ScenePanel _panel = null!;

    private UpdateDialoge(Game game) => _game = game;

    /// <summary>Builds the notice, hidden, as the last child of <paramref name="parent"/>.</summary>
    public static UpdateDialoge Place(Game game, Widget parent, string name = "UpdateDialoge")
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(parent);
        var notice = new UpdateDialoge(game);
        notice.BuildLayout(parent, name);
        notice._panel = new ScenePanel(game, notice.panel, "UpdateDialogeEnter", "UpdateDialogeExit");
        return notice;
    }

    /// <summary>True once the start routine has run.</summary>
    public bool Started { get; private set; }

    /// <summary>True when the update on show is compulsory.</summary>
    public bool IsForced { get; private set; }

    /// <summary>The start routine: runs once, the first time the notice opens.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        IsForced = Variables.updateforce == "1";
        // A forced update stays in front of the menu: neither the back key nor a tap beside it puts it off.
        _panel.Closable = !IsForced;
        ForceUpdate.SetShown(IsForced);
        Update.SetShown(!IsForced);
        NotNow.SetShown(!IsForced);
        // No description at all reads as an empty one.
        foreach (var text in Variables.updatedescrb ?? [])
            papulate(text ?? "");
        ForceUpdate.AddClick(UpdateApp);
        Update.AddClick(UpdateApp);
        NotNow.AddClick(_panel.Close);
        FitCard();
    }

    /// <summary>Shows the notice with "UpdateDialogeEnter", running the start routine the first time.</summary>
    public void Enter()
    {
        Start();
        _panel.Open();
    }

    /// <summary>True while the notice is on screen.</summary>
    public bool IsOpen => panel.IsShownInTree;

    /// <summary>Adds one description line, shaped and wrapped at <see cref="LineWidth"/> characters.</summary>
    public void papulate(string newtext)
    {
        var row = Content.AddCopy(Prefab);
        var label = row.Child<TextLabel>(1);
        label.Text = TextShaper.ShapeParagraph(newtext, LineWidth);
        var lines = label.Lines.Count;
        label.Height = lines * _game.Host.Text.LineHeight(TextSize);
        row.Height = Math.Max(MinRowHeight, label.Height + 8);
        label.Y = (row.Height - label.Height) / 2;
    }

    // The card is as tall as its lines need (up to the room there is; beyond it the list scrolls), so no empty band is
    // left under a short description.
    private void FitCard()
    {
        var rows = Content.Children.Where(c => c.Shown).ToList();
        var listHeight = 2 * Content.Padding + rows.Sum(r => r.Height) + Content.Spacing * Math.Max(0, rows.Count - 1);
        var view = Math.Clamp(listHeight, MinRowHeight, MaxCardHeight - ListTop - 2 * Pad - Theme.ButtonHeight);
        var height = ListTop + view + 2 * Pad + Theme.ButtonHeight;
        var card = panel.Card;
        card.At(card.X, (Canvas.Height - height) / 2, card.Width, height);
        Lines.Height = view;
        foreach (var b in new[] { ForceUpdate, Update, NotNow }) b.Y = height - Pad - Theme.ButtonHeight;
    }

    /// <summary>Opens the game's page in the store (on a computer, the store's web page).</summary>
    public void UpdateApp() => CafeIntent.OpenAPPGoogle(_game.Context.App.ApplicationPackageId);
}
