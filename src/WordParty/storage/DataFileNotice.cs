using Microsoft.Extensions.Logging;
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Storage;

/// <summary>
/// The notice a screen puts up when the game's database file cannot be used: what is wrong, where the file is, and, when
/// a fresh file can be made, the offer to make one (the old one is kept aside with the time in its name). A screen that
/// needs the database calls <see cref="PutUp"/> at the top of its start routine and leaves out whatever needs the file
/// when it answers true; the notice then covers the screen, and its other button (and the back key, which reaches the
/// notice before the screen) leads back to the main menu.
/// </summary>
public sealed class DataFileNotice
{
    /// <summary>The notice's dialog, placed as the last child of the screen's root.</summary>
    public const string Name = "DataFileNotice";

    public const string UnreadableTitle = "پرونده‌ی داده‌های بازی خوانده نمی‌شود";
    public const string CannotBeMadeTitle = "داده‌های بازی نگه داشته نمی‌شوند";
    public const string UnreadableText = "بازی نمی‌تواند پرونده‌ی داده‌هایش را بخواند. این پرونده دست نمی‌خورد:";
    public const string CannotBeMadeText = "بازی نمی‌تواند پرونده‌ی داده‌هایش را بسازد یا در آن بنویسد:";
    public const string OfferText =
        "اگر موافقی، پرونده‌ی تازه‌ای ساخته می‌شود و پرونده‌ی قبلی با زمان امروز در نامش کنار گذاشته می‌شود.";
    public const string NoOfferText = "تا پوشه‌ی آن نوشتنی نشود، مسابقه‌ها و کلمه‌های تو نگه داشته نمی‌شوند.";
    public const string FailedText = "پرونده‌ی تازه ساخته نشد. پوشه‌ی بازی باید نوشتنی باشد.";
    public const string FreshLabel = "پرونده‌ی تازه بساز";
    public const string LaterLabel = "فعلاً نه";
    public const string BackLabel = "بازگشت به منو";
    public const string OkLabel = "باشه";

    private const float W = Ui.ContentWidth;
    private const float H = 600;
    private const float Pad = Theme.CardPadding;
    private const float Inner = W - 2 * Pad;
    private const int PathLine = 38;

    private readonly Game _game;
    private readonly bool _leaveForMenu;
    private readonly Dialog _dialog;
    private readonly ScenePanel _panel;
    private readonly TextLabel _text;
    private readonly TextLabel _offer;
    private readonly Button _fresh;

    private DataFileNotice(Game game, Widget root, DataFileStatus status, bool leaveForMenu)
    {
        _game = game;
        _leaveForMenu = leaveForMenu;
        var canRenew = status.State == DataFileState.Unreadable;

        _dialog = root.Add(Ui.Dialog(Name, W, H));
        _dialog.Card.Fill = Theme.White;
        var card = _dialog.Card;
        card.Add(Ui.Label("DataFileTitle", TextShaper.Shape(canRenew ? UnreadableTitle : CannotBeMadeTitle), Pad, 24, Inner, 56,
            28, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        _text = card.Add(Ui.Body("DataFileText", TextShaper.ShapeParagraph(canRenew ? UnreadableText : CannotBeMadeText, 34),
            Pad, 92, Inner, 76, align: TextAlign.Center));
        // The path reads left to right: it is not shaped, only broken where a folder ends.
        card.Add(Ui.Label("DataFilePath", BreakPath(status.Path), Pad, 176, Inner, 92, Theme.SmallSize, FontWeight.Regular,
            Theme.TextOnCardSecondary, TextAlign.Center)).Overflow = TextOverflow.Shrink;
        _offer = card.Add(Ui.Body("DataFileOffer", TextShaper.ShapeParagraph(canRenew ? OfferText : NoOfferText, 36),
            Pad, 276, Inner, 116, align: TextAlign.Center));

        var later = leaveForMenu ? BackLabel : canRenew ? LaterLabel : OkLabel;
        _fresh = card.Add(Ui.PrimaryButton("DataFileFresh", TextShaper.Shape(FreshLabel), Pad, H - Pad - 72 - 12 - 72, Inner, 72));
        _fresh.SetShown(canRenew);
        var dismiss = card.Add(PanelLook.CardSecondary("DataFileLater", TextShaper.Shape(later), Pad, H - Pad - 72, Inner, 72));
        _fresh.AddClick(MakeFresh);
        dismiss.AddClick(Dismiss);
        _panel = new NoticePanel(game, _dialog, this);
    }

    // The back key reaches the notice before the screen, and does what its second button does.
    private sealed class NoticePanel(Game game, Widget widget, DataFileNotice notice) : ScenePanel(game, widget)
    {
        protected override bool OnBack()
        {
            notice.Dismiss();
            return true;
        }
    }

    /// <summary>
    /// Checks the database file and, when it cannot be used, shows the notice over <paramref name="root"/> (the one
    /// already there, or a new one as its last child). Answers whether it did. With <paramref name="leaveForMenu"/> the
    /// notice's second button and the back key lead to the main menu (a screen that cannot work without the file);
    /// without it they only close the notice (the main menu itself, a panel of a screen that still works).
    /// </summary>
    public static bool PutUp(Game game, Widget root, bool leaveForMenu = true)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(root);
        var status = DataFileCheck.Check(game.Context);
        if (status.Ready) return false;
        var notice = On(root) ?? Place(game, root, status, leaveForMenu);
        notice.Open();
        return true;
    }

    /// <summary>The notice placed on <paramref name="root"/>, or null.</summary>
    public static DataFileNotice? On(Widget root) => Placed.TryGetValue(root, out var n) && n._dialog.Parent == root ? n : null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Widget, DataFileNotice> Placed = new();

    private static DataFileNotice Place(Game game, Widget root, DataFileStatus status, bool leaveForMenu)
    {
        var notice = new DataFileNotice(game, root, status, leaveForMenu);
        Placed.AddOrUpdate(root, notice);
        return notice;
    }

    /// <summary>True while the notice is on screen (and not on its way out).</summary>
    public bool IsOpen => _panel.IsOpen;

    private void Open() => _panel.Open();

    private void Dismiss()
    {
        if (_leaveForMenu) _game.ChangeScene(SceneNames.MainScene);
        else _panel.Close();
    }

    private void MakeFresh()
    {
        try
        {
            DataFileCheck.Renew(_game.Context);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            _game.Context.Log.LogError(e, "A fresh database file could not be made");
            _offer.Text = TextShaper.ShapeParagraph(FailedText, 36);
            _fresh.Hide();
            return;
        }
        // The screen starts again on the fresh file, as if it had just been opened.
        if (_game.CurrentSceneName is { } scene) _game.ChangeScene(scene);
    }

    // A long path on lines of about PathLine characters, each ending where a folder does.
    internal static string BreakPath(string path)
    {
        var lines = new List<string>();
        var line = "";
        var first = true;
        foreach (var part in path.Split(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar))
        {
            var piece = first ? part : System.IO.Path.DirectorySeparatorChar + part;
            first = false;
            if (line.Length > 0 && line.Length + piece.Length > PathLine)
            {
                lines.Add(line);
                line = piece;
            }
            else line += piece;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }
}
