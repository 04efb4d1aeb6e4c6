using System.Text;

namespace WordParty.Desktop.Input;

/// <summary>What a paste may bring into the game: capped in length and without bidirectional controls.</summary>
internal static class ClipboardText
{
    public const int MaxLength = 1000;

    /// <summary>Null when there is nothing left to paste.</summary>
    public static string? Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return null;
        var sb = new StringBuilder(Math.Min(raw.Length, MaxLength));
        foreach (var rune in raw.EnumerateRunes())
        {
            if (IsDropped(rune.Value)) continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxLength) break; // never split a surrogate pair
            sb.Append(rune.ToString());
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>
    /// Bidi marks, embeddings and isolates would reorder what the game shapes itself; NUL ends a C string; a byte-order mark is invisible junk.
    /// ZWNJ (U+200C) stays: Persian words need it.
    /// </summary>
    public static bool IsDropped(int cp) =>
        cp is 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0 or 0xFEFF;
}
