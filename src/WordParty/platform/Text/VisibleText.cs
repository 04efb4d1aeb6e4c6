using System.Globalization;
using System.Text;

namespace WordParty.Platform.Text;

/// <summary>Whether a text the players typed shows anything at all once drawn.</summary>
public static class VisibleText
{
    /// <summary>What a text field's screen says when typing or a paste left out characters the game cannot draw.</summary>
    public const string LeftOutText = "نویسه‌ای که بازی نشان نمی‌دهد کنار رفت";

    /// <summary>
    /// True when <paramref name="text"/> holds at least one letter or digit that draws. Zero-width characters, joiners,
    /// combining marks and harakat on their own, spaces and the letters that are drawn blank (the Hangul fillers; the
    /// braille blank is no letter) do not count, so a word or name made only of them is no word or name.
    /// </summary>
    public static bool HasLetterOrDigit(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var rune in text.EnumerateRunes())
            if (IsLetterOrDigit(Rune.GetUnicodeCategory(rune)) && !DrawsBlank(rune.Value))
                return true;
        return false;
    }

    private static bool IsLetterOrDigit(UnicodeCategory c) => c is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
        or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
        or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;

    // Letters by category that Unicode lists as default-ignorable: fonts give them no ink.
    private static bool DrawsBlank(int cp) => cp is 0x115F or 0x1160 or 0x3164 or 0xFFA0;
}
