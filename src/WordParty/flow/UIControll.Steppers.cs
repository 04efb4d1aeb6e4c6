using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Storage;

/// <summary>
/// The set-up form's steppers and team-name fields. A number stepper keeps its value only as the text of its field;
/// the time stepper keeps it in <see cref="Variables.Time"/> and its field only shows it.
/// </summary>
public static partial class UIControll
{
    /// <summary>Text colour of an active team-name field.</summary>
    public static readonly Rgba ActiveFieldText = new(0, 0, 0, 255);
    /// <summary>Text colour of an inactive team-name field (0.5 grey).</summary>
    public static readonly Rgba InactiveFieldText = new(128, 128, 128, 255);

    /// <summary>How the time stepper shows 45 seconds: without a minutes part of 0.</summary>
    public const string FortyFiveSeconds = " 45 ثانیه ";

    /// <summary>The time stepper's step, in seconds.</summary>
    public const int TimeStep = 30;

    /// <summary>
    /// Wires a number stepper: the field becomes read-only and shows <paramref name="Min"/>; each tap on a button moves
    /// the value by one, never past a bound (a tap at a bound only logs "Max" or "Min"). With
    /// <paramref name="ForTeams"/> the team-name fields follow every change. Handlers already on the buttons stay.
    /// </summary>
    public static void INC_DEC(TextInput inputField, Button Increase, Button Decrease, int Max, int Min, bool ForTeams,
        IReadOnlyList<TextInput> AllTeams)
    {
        ArgumentNullException.ThrowIfNull(inputField);
        ArgumentNullException.ThrowIfNull(Increase);
        ArgumentNullException.ThrowIfNull(Decrease);
        inputField.InputEnabled = false;
        inputField.Text = Min.ToString(CultureInfo.InvariantCulture);

        Increase.AddClick(() => Move(inputField, +1, Max, "Max", ForTeams, AllTeams));
        Decrease.AddClick(() => Move(inputField, -1, Min, "Min", ForTeams, AllTeams));

        // The button that can go no further looks disabled; a tap on it still only logs the bound.
        void ShowBounds()
        {
            var known = int.TryParse(inputField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v);
            Increase.LooksDisabled = known && v >= Max;
            Decrease.LooksDisabled = known && v <= Min;
        }
        inputField.ValueChanged += _ => ShowBounds();
        ShowBounds();
    }

    private static void Move(TextInput field, int step, int bound, string atBound, bool forTeams, IReadOnlyList<TextInput> teams)
    {
        // The rounds field shows a word in the battle mode; a tap that gets through then changes nothing.
        if (!int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return;
        if (v == bound)
        {
            LogLine(atBound);
            return;
        }
        field.Text = (v + step).ToString(CultureInfo.InvariantCulture);
        if (forTeams) EnableTeams(v + step, teams);
    }

    /// <summary>
    /// Wires the time stepper: the field becomes read-only and shows 45 seconds; the buttons move
    /// <see cref="Variables.Time"/> by 30 seconds within <paramref name="Min"/>..<paramref name="Max"/> seconds and show it
    /// as minutes and seconds. A step past a bound only logs "Max" or "Min".
    /// </summary>
    public static void INC_DECTimer(TextInput inputField, Button Increase, Button Decrease, int Max, int Min)
    {
        ArgumentNullException.ThrowIfNull(inputField);
        ArgumentNullException.ThrowIfNull(Increase);
        ArgumentNullException.ThrowIfNull(Decrease);
        inputField.InputEnabled = false;
        inputField.Text = TextShaper.Shape(FortyFiveSeconds);

        // The value lives in Variables.Time, which the form also sets: the looks follow every change of the field.
        void ShowBounds()
        {
            Increase.LooksDisabled = Variables.Time + TimeStep > Max;
            Decrease.LooksDisabled = Variables.Time - TimeStep < Min;
        }
        inputField.ValueChanged += _ => ShowBounds();
        ShowBounds();

        Increase.AddClick(() =>
        {
            var a = Variables.Time + TimeStep;
            if (a > Max)
            {
                LogLine("Max");
                return;
            }
            Variables.Time = a;
            inputField.Text = TimeText(Variables.Time);
        });
        Decrease.AddClick(() =>
        {
            var a = Variables.Time - TimeStep;
            if (a < Min)
            {
                LogLine("Min");
                return;
            }
            Variables.Time = a;
            inputField.Text = Variables.Time == 45 ? TextShaper.Shape(FortyFiveSeconds) : TimeText(Variables.Time);
        });
    }

    /// <summary>Whole minutes and the seconds left over, shaped as one piece: " 1 دقیقه  و 15 ثانیه " for 75.</summary>
    public static string TimeText(int seconds)
    {
        var m = seconds / 60;
        var s = seconds % 60;
        return TextShaper.Shape(" " + m.ToString(CultureInfo.InvariantCulture) + " دقیقه  و "
                                + s.ToString(CultureInfo.InvariantCulture) + " ثانیه ");
    }

    /// <summary>
    /// Makes the first <paramref name="NumbeorfTeams"/> team-name fields active (typeable, black text) and the others
    /// inactive (grey, untypeable, still shown with what was typed). Fields 1 and 2 keep their input state. A number
    /// outside 2..6 changes nothing.
    /// </summary>
    public static void EnableTeams(int NumbeorfTeams, IReadOnlyList<TextInput> inputField)
    {
        ArgumentNullException.ThrowIfNull(inputField);
        var n = NumbeorfTeams;
        if (n < 2 || n > 6) return;
        var count = Math.Min(6, inputField.Count);
        for (var i = 0; i < count; i++)
        {
            var field = inputField[i];
            var number = i + 1;
            var active = number <= n;
            var color = number <= 2 || active ? ActiveFieldText : InactiveFieldText;
            if (field.TextLabel is { } text) text.Color = color;
            if (number > 2) field.InputEnabled = active;
            if (field.PlaceholderLabel is { } placeholder) placeholder.Color = color;
        }
    }

    private static void LogLine(string line) => Game.Active?.Context.Log.LogInformation(line);
}
