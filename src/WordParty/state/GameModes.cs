using System.Globalization;

namespace WordParty.State;

/// <summary>
/// The mode codes: an integer in <see cref="Variables.TypeOfMatch"/>, its decimal text in a match's "type".
/// Screens compare the text exactly, so use the Code constants rather than formatting numbers.
/// </summary>
public static class GameModes
{
    /// <summary>No mode chosen yet; only the set-up form holds it, a match never stores it.</summary>
    public const int None = 0;
    public const int Normal = 1;
    public const int Speedy = 2;
    public const int Sound = 3;
    public const int Battle = 4;
    public const int FiveSecond = 5;

    public const string NormalCode = "1";
    public const string SpeedyCode = "2";
    public const string SoundCode = "3";
    public const string BattleCode = "4";
    public const string FiveSecondCode = "5";

    public const string NormalLabel = "عادی";
    public const string SpeedyLabel = "سرعتی";
    public const string SoundLabel = "صدابازی";
    public const string BattleLabel = "جنگی";
    public const string FiveSecondLabel = "سوالات 5ثانیه ای";

    /// <summary>The modes a match can be stored with, in their order on the set-up form.</summary>
    public static IReadOnlyList<int> All { get; } = [Normal, Speedy, Sound, Battle, FiveSecond];

    public static bool IsMode(int mode) => mode is >= Normal and <= FiveSecond;

    /// <summary>The text stored in a match's "type".</summary>
    public static string Code(int mode) => mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The Persian label of a mode, or the empty text for none or an unknown code.</summary>
    public static string Label(int mode) => mode switch
    {
        Normal => NormalLabel,
        Speedy => SpeedyLabel,
        Sound => SoundLabel,
        Battle => BattleLabel,
        FiveSecond => FiveSecondLabel,
        _ => "",
    };

    /// <summary>Reads a stored "type"; false for anything but "1" to "5".</summary>
    public static bool TryParse(string? code, out int mode)
    {
        mode = code switch
        {
            NormalCode => Normal,
            SpeedyCode => Speedy,
            SoundCode => Sound,
            BattleCode => Battle,
            FiveSecondCode => FiveSecond,
            _ => None,
        };
        return mode != None;
    }
}

/// <summary>The time-type codes: an integer in <see cref="Variables.TypeOfTime"/>, its decimal text in a match's "TypeOfTime".</summary>
public static class TimeTypes
{
    /// <summary>The turn length follows from the mode, category and difficulty.</summary>
    public const int Automatic = 1;
    /// <summary>A turn lasts <see cref="Variables.Time"/> seconds (the five-second mode keeps its 5 seconds).</summary>
    public const int Manual = 2;

    public const string AutomaticCode = "1";
    public const string ManualCode = "2";

    /// <summary>The manual turn length, in whole seconds, until the players change it.</summary>
    public const int DefaultSeconds = 45;

    public static string Code(int timeType) => timeType.ToString(CultureInfo.InvariantCulture);
}
