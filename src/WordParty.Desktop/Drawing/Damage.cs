namespace WordParty.Desktop.Drawing;

/// <summary>
/// Where a frame differs from the one before: the pixels of every command that changed, appeared or went, as a few
/// rectangles. Redrawing every command that touches those rectangles, clipped to them, gives exactly the new frame
/// there; the rest of the window already shows it.
/// </summary>
internal static class Damage
{
    /// <summary>Rectangles redrawn one by one at most; more are merged into their neighbours.</summary>
    public const int MaxRects = 4;

    /// <summary>Rectangles closer than this are redrawn as one: each rectangle replays the frame's commands again.</summary>
    private const int MergeSlack = 24;

    /// <summary>A frame that changed over more than this share of the window is redrawn whole.</summary>
    private const double WholeShare = 0.6;

    /// <summary>
    /// The areas where <paramref name="now"/> draws differently from <paramref name="before"/>, inside
    /// <paramref name="window"/>; <paramref name="firstChange"/> is the index of the first command that differs
    /// (the length of <paramref name="now"/> when none does).
    /// </summary>
    public static Buffer<PixelRect> Between(ReadOnlySpan<DrawCommand> before, ReadOnlySpan<DrawCommand> now, PixelRect window, out int firstChange)
    {
        var rects = new Buffer<PixelRect>(8);
        int n = before.Length, m = now.Length;
        var prefix = 0;
        while (prefix < n && prefix < m && before[prefix].Equals(now[prefix])) prefix++;
        firstChange = prefix;
        if (prefix == n && prefix == m) return rects;
        var suffix = 0;
        while (suffix < n - prefix && suffix < m - prefix && before[n - 1 - suffix].Equals(now[m - 1 - suffix])) suffix++;
        int oldMiddle = n - prefix - suffix, newMiddle = m - prefix - suffix;
        if (oldMiddle == newMiddle)
        {
            // The same number of commands in between: most frames only move or recolour a few of them.
            for (var i = prefix; i < prefix + oldMiddle; i++)
            {
                if (before[i].Equals(now[i])) continue;
                Add(rects, before[i].Bounds, window);
                Add(rects, now[i].Bounds, window);
            }
        }
        else
        {
            for (var i = prefix; i < n - suffix; i++) Add(rects, before[i].Bounds, window);
            for (var i = prefix; i < m - suffix; i++) Add(rects, now[i].Bounds, window);
        }
        return Fewer(rects, window);
    }

    /// <summary>Adds a rectangle, joined at once with every one it overlaps or nearly touches: the list stays short.</summary>
    private static void Add(Buffer<PixelRect> rects, PixelRect r, PixelRect window)
    {
        r = r.Intersect(window);
        if (r.IsEmpty) return;
        for (var i = 0; i < rects.Count; i++)
        {
            if (!rects[i].Overlaps(r, MergeSlack)) continue;
            r = r.Union(rects[i]);
            rects.RemoveAt(i);
            i = -1; // the grown rectangle may now reach ones already passed
        }
        rects.Add(r);
    }

    /// <summary>The whole window, as one rectangle.</summary>
    public static Buffer<PixelRect> Whole(PixelRect window)
    {
        var all = new Buffer<PixelRect>(1);
        all.Add(window);
        return all;
    }

    /// <summary>Joins overlapping and nearby rectangles, then the cheapest pairs until at most <see cref="MaxRects"/> are left.</summary>
    public static Buffer<PixelRect> Merge(Buffer<PixelRect> rects, PixelRect window)
    {
        var joined = new Buffer<PixelRect>(rects.Count);
        foreach (var r in rects.AsSpan()) Add(joined, r, window);
        return Fewer(joined, window);
    }

    private static Buffer<PixelRect> Fewer(Buffer<PixelRect> rects, PixelRect window)
    {
        while (rects.Count > MaxRects)
        {
            int bi = 0, bj = 1;
            var best = long.MaxValue;
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var cost = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (cost < best) { best = cost; bi = i; bj = j; }
                }
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
        long area = 0;
        foreach (var r in rects.AsSpan()) area += r.Area;
        return area > WholeShare * window.Area ? Whole(window) : rects;
    }
}
