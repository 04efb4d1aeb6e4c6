using System.Globalization;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Menu;

/// <summary>
/// The my-words panel: the players type a word of their own, pick its difficulty, save it, see their words with the
/// points each is worth, and delete one after a confirmation. Any screen can place one (<see cref="Place"/>); the screen
/// opens it with <see cref="Enter"/> and the panel closes itself. Own words are stored as typed, untrimmed, under the
/// category 9999.
/// </summary>
public sealed partial class AddWord : IDisposable
{
    /// <summary>Most characters an own word may have (the field takes no more).</summary>
    public const int WordLimit = 40;

    /// <summary>Placeholder text after a refused word.</summary>
    public const string RefusalText = "متن خالی یا کلمه تکراری وارد شده";
    /// <summary>Placeholder text after a stored word.</summary>
    public const string PromptText = "کلمه مورد نظر را اینجا بنویسید";

    /// <summary>The placeholder colour after a refused word.</summary>
    public static readonly Rgba RefusalColor = PanelLook.FromUnit(1, 0, 0, 1);
    /// <summary>The placeholder colour after a stored word.</summary>
    public static readonly Rgba PromptColor = PanelLook.FromUnit(0.5f, 0.5f, 0.5f, 1);

    private readonly Game _game;
    private ScenePanel _panel = null!;
    private ScenePanel _delete = null!;
    private DataService? _listData;
    private Widget? _pendingRow;
    private int _pendingID;
    private DataService? _pendingData;

    private AddWord(Game game) => _game = game;

    /// <summary>Builds the panel, hidden, as the last child of <paramref name="parent"/> (so it lies over the screen).</summary>
    public static AddWord Place(Game game, Widget parent, string name = "AddWordPanel")
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(parent);
        var panel = new AddWord(game);
        panel.BuildLayout(parent, name);
        // The back key and a tap beside a card close the delete question first, then the panel.
        panel._panel = new ScenePanel(game, panel.Panel, "AddWordEntrance", "ExitAddWord");
        panel._delete = new ScenePanel(game, panel.DeletePanel);
        panel._delete.Closed += panel.ForgetPending;
        return panel;
    }

    /// <summary>The chosen difficulty, 1 to 3; back to 1 after every stored word.</summary>
    public int selectedpoint { get; private set; } = 1;

    /// <summary>True once the start routine has run.</summary>
    public bool Started { get; private set; }

    /// <summary>The start routine: runs once, the first time the panel opens.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        activeordeactive(1);
        controllPointButtons();
        refetchdata();
        SaveButton.AddClick(WordSave);
        Close.AddClick(_panel.Close);
        // Enter saves, as the save button does, wherever the focus is on the panel; the field keeps the typing focus
        // (a difficulty chip or the save button does not take it), so the next word starts afresh in it.
        NewWord.KeepsFocusOnEnter = true;
        NewWord.Submitted += _ => WordSave();
        // An emoji or a letter the fonts lack stays out of the word as it is typed; the line over the field says so
        // until the next word is stored.
        NewWord.LeftOut += _ =>
        {
            Hint.Text = TextShaper.Shape(VisibleText.LeftOutText);
            Hint.Color = RefusalColor;
        };
        Panel.EnterHandler = () =>
        {
            if (!_delete.IsOpen)
            {
                WordSave();
                _game.Focus(NewWord);
            }
            return true;
        };
    }

    /// <summary>
    /// Opens the panel: runs the start routine the first time, slides it in and puts the typing focus on the field. When
    /// the database file cannot be used the screen's data-file notice opens instead: the panel has nothing to show.
    /// </summary>
    public void Enter()
    {
        if (DataFileNotice.PutUp(_game, Panel.Parent!, leaveForMenu: false)) return;
        Start();
        _panel.Open();
        _game.Focus(NewWord);
    }

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => Panel.IsShownInTree;

    /// <summary>Selects difficulty <paramref name="i"/> (1 to 3): its selected look shows, the others' unselected looks show. Any other value changes nothing.</summary>
    public void activeordeactive(int i)
    {
        if (i is < 1 or > 3) return;
        for (var k = 0; k < 3; k++)
        {
            var chosen = k == i - 1;
            ActiveButtons[k].SetShown(chosen);
            DeactiveButtons[k].SetShown(!chosen);
        }
        selectedpoint = i;
    }

    /// <summary>Tapping an unselected difficulty selects it.</summary>
    public void controllPointButtons()
    {
        for (var k = 0; k < 3; k++)
        {
            var difficulty = k + 1;
            DeactiveButtons[k].AddClick(() => activeordeactive(difficulty));
        }
    }

    /// <summary>True when the field holds nothing but white space.</summary>
    public static bool isEmpty(TextInput field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.Text.Trim().Length == 0;
    }

    /// <summary>
    /// Stores the typed word with the chosen difficulty, unless it is empty, holds no letter or digit that draws (only
    /// zero-width characters or marks, say: a blank row), or is already among the own words with exactly the same text:
    /// then the field empties and its placeholder turns into the red refusal.
    /// </summary>
    public void WordSave()
    {
        using var data = Open();
        var placeholder = NewWord.PlaceholderLabel!;
        var word = NewWord.Text;
        if (isEmpty(NewWord) || !VisibleText.HasLetterOrDigit(word) || data.CountAddedWordsListDupes(word) > 0)
        {
            NewWord.Text = "";
            placeholder.Color = RefusalColor;
            placeholder.Text = TextShaper.Shape(RefusalText);
            return;
        }
        placeholder.Color = PromptColor;
        placeholder.Text = TextShaper.Shape(PromptText);
        Hint.Text = TextShaper.Shape(HintText);
        Hint.Color = HintColor;
        data.AddWord(word, selectedpoint);
        Variables.countword++;
        activeordeactive(1);
        NewWord.Text = "";
        Content.DestroyChildren();
        refetchdata();
    }

    /// <summary>Fills the list from the database: the own words in row order, numbered from 1.</summary>
    public void refetchdata()
    {
        _listData?.Dispose();
        _listData = Open();
        var number = 1;
        // Row order is insert order, whatever index the query went through.
        foreach (var w in _listData.getAddedWordsList().OrderBy(w => w.ID))
            papulate(number++, w.ID, w.content ?? "", w.point, _listData);
        EmptyHint.SetShown(Content.ChildCount == 0);
    }

    /// <summary>Adds one row to the list: its number, the word, the points it is worth and a delete button for it.</summary>
    public void papulate(int position, int ID, string word, string? Point, DataService data)
    {
        var row = Content.AddCopy(RowsPrefab);
        row.Child<TextLabel>(1).Text = TextShaper.Shape(position.ToString(CultureInfo.InvariantCulture));
        row.Child<TextLabel>(2).LogicalText = word;
        row.Child<TextLabel>(4).Text = TextShaper.Shape(PointsShown(Point));
        row.Child<Button>(5).AddClick(() => AskDelete(row, ID, word, data));
    }

    /// <summary>The points a stored difficulty is worth, as shown: "2", "4", "6", or nothing for any other value.</summary>
    public static string PointsShown(string? point) => point switch
    {
        "1" => "2",
        "2" => "4",
        "3" => "6",
        _ => "",
    };

    private void AskDelete(Widget row, int ID, string word, DataService data)
    {
        _pendingRow = row;
        _pendingID = ID;
        _pendingData = data;
        DeleteQuestion.LogicalText = "«" + word.Trim() + "» از فهرست پاک شود؟";
        _delete.Open();
    }

    private void ForgetPending()
    {
        _pendingRow = null;
        _pendingData = null;
    }

    private void SureDeleteTapped()
    {
        if (_pendingRow is null || _pendingData is null) return;
        var data = _pendingData;
        var id = _pendingID;
        _pendingRow = null;
        _pendingData = null;
        if (ReferenceEquals(data, _listData))
        {
            data.DeleteWord(id);
        }
        else
        {
            // The list was rebuilt meanwhile and that row's service closed; the row's word is still the one to go.
            using var fresh = Open();
            fresh.DeleteWord(id);
        }
        Content.DestroyChildren();
        refetchdata();
        _delete.Close();
    }

    private void NoDeleteTapped() => _delete.Close();

    private DataService Open() => new(DataService.DefaultName, _game.Context);

    /// <summary>Closes the list's connection to the database (the owning screen calls this when it ends).</summary>
    public void Dispose()
    {
        _listData?.Dispose();
        _listData = null;
    }
}
