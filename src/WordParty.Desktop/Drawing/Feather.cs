using System.Numerics;
using Raylib_cs;

namespace WordParty.Desktop.Drawing;

/// <summary>
/// Triangles and lines with one-pixel feathered edges, as the renderer's rounded shapes have: the window asks for no
/// multisampling (software GL pays for every sample), so edges are smoothed here, in the geometry. Each edge runs from
/// full colour half a pixel inside to clear half a pixel outside.
/// </summary>
internal static class Feather
{
    /// <summary>How far a sharp corner's fringe may reach past the corner, in pixels.</summary>
    private const float MaxTip = 2;

    /// <summary>How far past its own bounding box a feathered triangle can draw.</summary>
    public static float TipReach(Vector2 a, Vector2 b, Vector2 c) => Incircle(a, b, c, out _, out _) ? MaxTip + 0.5f : 0;

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!Incircle(a, b, c, out var centre, out var r)) return;
        // Scaling about the incentre moves every edge by the same distance: in by half a pixel, out by half a pixel.
        var inner = MathF.Max(0, (r - 0.5f) / r);
        Vector2 ia = Toward(centre, a, inner), ib = Toward(centre, b, inner), ic = Toward(centre, c, inner);
        Vector2 oa = Out(centre, a, r), ob = Out(centre, b, r), oc = Out(centre, c, r);
        var clear = color with { A = 0 };
        RaylibRenderer.BeginPlainTriangles();
        RaylibRenderer.Triangle(ia, color, ib, color, ic, color);
        Band(ia, ib, oa, ob, color, clear);
        Band(ib, ic, ob, oc, color, clear);
        Band(ic, ia, oc, oa, color, clear);
        Rlgl.End();
    }

    /// <summary>A straight stroke <paramref name="thickness"/> wide with square, unfeathered ends, so joined segments meet without a seam.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f || thickness <= 0) return;
        var n = new Vector2(-along.Y, along.X) / length;
        var half = thickness / 2;
        var core = n * MathF.Max(0, half - 0.5f);
        var edge = n * (half + 0.5f);
        var clear = color with { A = 0 };
        RaylibRenderer.BeginPlainTriangles();
        RaylibRenderer.Triangle(a + core, color, b + core, color, b - core, color);
        RaylibRenderer.Triangle(a + core, color, b - core, color, a - core, color);
        Band(a + core, b + core, a + edge, b + edge, color, clear);
        Band(a - core, b - core, a - edge, b - edge, color, clear);
        Rlgl.End();
    }

    private static void Band(Vector2 i0, Vector2 i1, Vector2 o0, Vector2 o1, Color full, Color clear)
    {
        RaylibRenderer.Triangle(i0, full, i1, full, o1, clear);
        RaylibRenderer.Triangle(i0, full, o1, clear, o0, clear);
    }

    private static Vector2 Toward(Vector2 centre, Vector2 v, float k) => centre + (v - centre) * k;

    private static Vector2 Out(Vector2 centre, Vector2 v, float r)
    {
        var d = v - centre;
        var length = d.Length();
        if (length < 1e-6f) return v;
        return v + d / length * MathF.Min(length * 0.5f / r, MaxTip);
    }

    private static bool Incircle(Vector2 a, Vector2 b, Vector2 c, out Vector2 centre, out float r)
    {
        float la = (b - c).Length(), lb = (c - a).Length(), lc = (a - b).Length();
        var perimeter = la + lb + lc;
        var twiceArea = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        centre = perimeter > 0 ? (a * la + b * lb + c * lc) / perimeter : a;
        r = perimeter > 0 ? twiceArea / perimeter : 0;
        return r > 1e-4f;
    }
}
