// Throwaway stand-in so the engine compiles before the real clip bank lands; delete at merge.
namespace WordParty.Platform.Audio;

public static class ClipNames
{
    public const string Click = "click";
    public const string Correct = "correct";
    public const string Wrong = "wrong";
    public const string Eliminated = "eliminated";
    public const string TickTock = "ticktock";
    public const string Ding = "ding";
    public const string Golden = "golden";
    public const string Result = "result";
    public const string MenuMusic = "menuMusic";
    public const string MatchMusic = "matchMusic";
}

public static class ClipBank
{
    /// <summary>
    /// GetWav accepts only names in this list, so a constant added to ClipNames must be listed here
    /// too.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        ClipNames.Click, ClipNames.Correct, ClipNames.Wrong, ClipNames.Eliminated, ClipNames.TickTock,
        ClipNames.Ding, ClipNames.Golden, ClipNames.Result, ClipNames.MenuMusic, ClipNames.MatchMusic,
    ];

    public static byte[] GetWav(string name)
    {
        // The match is exact and case-sensitive; null is not in the list, so it ends in the same
        // exception.
        if (!Names.Contains(name)) throw new KeyNotFoundException($"No clip named '{name}'.");
        // 0.1 s of silence, 8 kHz mono 16-bit.
        const int rate = 8000, frames = 800;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 36 + 800 * 2 = 1636 for a 1644-byte
        // result.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // The casts matter: an uncast int would write four bytes into a two-byte field and shift
        // the rest of the header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
