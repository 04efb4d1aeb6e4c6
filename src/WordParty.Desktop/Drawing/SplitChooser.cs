namespace WordParty.Desktop.Drawing;

/// <summary>
/// Chooses where a frame's commands split into the underlay (drawn once, kept) and the commands drawn over it again
/// wherever something changed: just below the commands that change in most frames. It looks at the first changed
/// command of the last second of frames that changed at all and takes a low one of them, so a rare change further down
/// (the backdrop stepping a pixel) does not pull everything into the upper part. The split only ever decides how much
/// is drawn again, never what the frame shows.
/// </summary>
internal sealed class SplitChooser
{
    public const int Window = 60;

    /// <summary>The share of recent frames allowed to change below the split.</summary>
    public const double BelowShare = 0.2;

    private readonly int[] _recent = new int[Window];
    private readonly int[] _sorted = new int[Window];
    private int _count, _next;

    /// <summary>Notes the first command that changed in a frame of <paramref name="commandCount"/> commands.</summary>
    public void Saw(int firstChange, int commandCount)
    {
        if (firstChange >= commandCount) return; // nothing changed: no say in where changes happen
        _recent[_next] = firstChange;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
    }

    /// <summary>The split for these commands, from 0 to their count.</summary>
    public int At(ReadOnlySpan<DrawCommand> commands)
    {
        if (_count == 0) return 0;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return Math.Min(_sorted[(int)(BelowShare * (_count - 1))], commands.Length);
    }
}
