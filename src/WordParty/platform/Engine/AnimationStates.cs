/*
 * Maps state names to functions that describe an animation on a builder; nothing moves until a
 * player runs the result. AnimationPlayer.Play gets a function through Find, lets it add tracks
 * and start or end actions, then resolves Keyframe.Current and replaces running tracks on the same
 * widget and property. That replacement rule shapes the definitions: tracks that hold one constant
 * value are there to take a property over. DurationOf runs the same functions only to measure
 * them, and DrawBubbles paints from a progress value.
 */
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// Every named animation state of the game, in one place. Screens play them by name through
/// <see cref="AnimationPlayer.Play(Widget, string)"/>; an unknown name is an <see cref="UnknownAnimationStateException"/>.
/// Motion is short (0.2–0.4 s) and eases out. Enter states show their widget first; exit states hide it at their end.
/// </summary>
public static class AnimationStates
{
    private const float Slide = 40;        // a dialog rises from this far below
    private const float SideTravel = 620;  // off the canvas to one side
    private const double EnterTime = 0.3;
    private const double ExitTime = 0.25;

    /// <summary>
    /// Lookup is ordinal, so callers must match each key's case and spelling exactly, odd spellings
    /// included. "Team7" goes to spot 0 because a ring's spots run from 0 to 6 and index 7 would be
    /// out of range.
    /// </summary>
    private static readonly Dictionary<string, Action<AnimationBuilder>> States = new(StringComparer.Ordinal)
    {
        ["GeneralDialogesInput"] = DialogEnter,
        ["GeneralDialogesExit"] = DialogExit,
        ["WelcomeDialoge"] = DialogEnter,
        ["WelcomeDialogeExit"] = DialogExit,
        ["UpdateDialogeEnter"] = DialogEnter,
        ["UpdateDialogeExit"] = DialogExit,
        ["AddWordEntrance"] = DialogEnter,
        ["ExitAddWord"] = DialogExit,
        ["RulesEnter"] = DialogEnter,
        ["RulesExitn"] = DialogExit,
        ["CorrectDialoge"] = Pop,
        ["YourTurnAnim"] = Sweep,
        ["Bubbles"] = Bubbles,
        ["OrginalButtons"] = RiseInTurn,
        ["ComeInsideLeft"] = b => ComeInside(b, -SideTravel),
        ["ComeInsideRight"] = b => ComeInside(b, SideTravel),
        ["GetOutLeft"] = b => GetOut(b, -SideTravel),
        ["GetOutRight"] = b => GetOut(b, SideTravel),
        ["BackgroundRed"] = RedFlash,
        ["BackgroundRed2"] = RedFlash,
        ["BackgroundRed3"] = RedFlash,
        ["SpeedyModeAnimation"] = SlideUpPanel,
        ["Team1"] = b => ToRing(b, 1),
        ["Team2"] = b => ToRing(b, 2),
        ["Team3"] = b => ToRing(b, 3),
        ["Team4"] = b => ToRing(b, 4),
        ["Team5"] = b => ToRing(b, 5),
        ["Team6"] = b => ToRing(b, 6),
        ["Team7"] = b => ToRing(b, 0),
    };

    /// <summary>Every state name.</summary>
    public static IReadOnlyCollection<string> Names => States.Keys;

    public static bool Contains(string name) => States.ContainsKey(name);

    /// <summary>
    /// Returns null for an unknown name; Play and DurationOf turn that into the exception.
    /// </summary>
    internal static Action<AnimationBuilder>? Find(string name) => States.GetValueOrDefault(name);

    /// <summary>How long a state lasts on <paramref name="widget"/> (states that stagger children depend on it).</summary>
    /// <exception cref="UnknownAnimationStateException">No state of that name.</exception>
    public static double DurationOf(string name, Widget widget)
    {
        var define = Find(name) ?? throw new UnknownAnimationStateException(name);
        // The throwaway builder only collects tracks: its start actions are not run and Current is
        // not resolved, so measuring leaves the widget unchanged.
        var b = new AnimationBuilder(widget);
        define(b);
        return b.Tracks.Count == 0 ? 0 : b.Tracks.Max(t => t.Duration);
    }

    /// <summary>
    /// Tracks the same three properties as DialogExit, so entering during an exit replaces the
    /// whole exit run and its hide is skipped. Without the constant scale track, the exit would
    /// live on and hide the dialog at its end.
    /// </summary>
    private static void DialogEnter(AnimationBuilder b) => b.ShowAtStart()
        .Track(AnimProperty.OffsetY, new Keyframe(0, Slide), new Keyframe(EnterTime, 0))
        .Track(AnimProperty.Opacity, new Keyframe(0, 0), new Keyframe(EnterTime * 0.8, 1))
        .Track(AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(EnterTime, 1));

    /// <summary>
    /// Offset and opacity start from Current, so closing a half-opened dialog continues from where
    /// it stands.
    /// </summary>
    private static void DialogExit(AnimationBuilder b) => b
        .Track(AnimProperty.OffsetY, new Keyframe(0, Keyframe.Current), new Keyframe(ExitTime, Slide))
        .Track(AnimProperty.Opacity, new Keyframe(0, Keyframe.Current), new Keyframe(ExitTime, 0))
        .Track(AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(ExitTime, 1))
        .HideAtEnd();

    /// <summary>
    /// Overshoots to 1.06 and settles at 1. The constant OffsetY track clears any offset and, with
    /// the other two, cancels a running DialogExit completely.
    /// </summary>
    private static void Pop(AnimationBuilder b) => b.ShowAtStart()
        .Track(AnimProperty.Scale, new Keyframe(0, 0.6f), new Keyframe(0.22, 1.06f), new Keyframe(0.34, 1f))
        .Track(AnimProperty.Opacity, new Keyframe(0, 0), new Keyframe(0.16, 1))
        .Track(AnimProperty.OffsetY, new Keyframe(0, 0), new Keyframe(0.34, 0));

    /// <summary>
    /// An ease shapes the segment ending at its key: in by 0.3 s, still until 1.1 s, then
    /// accelerating out to the left by 1.4 s.
    /// </summary>
    private static void Sweep(AnimationBuilder b) => b.ShowAtStart()
        .Track(AnimProperty.OffsetX,
            new Keyframe(0, SideTravel), new Keyframe(0.3, 0), new Keyframe(1.1, 0, Ease.Linear), new Keyframe(1.4, -SideTravel, Ease.InCubic))
        .Track(AnimProperty.Opacity, new Keyframe(0, 1), new Keyframe(1.4, 1))
        .OnEnd(() => { b.Target.Hide(); b.Target.Offset = default; });

    /// <summary>
    /// Starts just above 0 because DrawBubbles draws nothing at 0 or 1; the end action returns the
    /// property to 0.
    /// </summary>
    private static void Bubbles(AnimationBuilder b) => b.ShowAtStart()
        .Track(AnimProperty.Bubbles, new Keyframe(0, 0.001f), new Keyframe(1.6, 1, Ease.Linear))
        .OnEnd(() => b.Target.SetValue(AnimProperty.Bubbles, 0));

    private static void RiseInTurn(AnimationBuilder b)
    {
        b.ShowAtStart();
        var i = 0;
        foreach (var child in b.Target.Children)
        {
            // Hidden children take no turn, so they leave no gap in the stagger. Three shown
            // children get delays of 0, 0.08 and 0.16 s, and the last one lands at 0.46 s.
            if (!child.Shown) continue;
            var delay = i++ * 0.08;
            // The second key holds the child below until its turn. For the first child both keys
            // fall at 0, which a track accepts since times may repeat.
            b.Track(child, AnimProperty.OffsetY, new Keyframe(0, 140), new Keyframe(delay, 140), new Keyframe(delay + 0.3, 0));
            b.Track(child, AnimProperty.Opacity, new Keyframe(0, 0), new Keyframe(delay, 0), new Keyframe(delay + 0.24, 1));
        }
        // With no shown child the target itself rises, so the run still has a track and a
        // duration.
        if (i == 0) b.Track(AnimProperty.OffsetY, new Keyframe(0, 140), new Keyframe(0.3, 0));
    }

    private static void ComeInside(AnimationBuilder b, float from) => b.ShowAtStart()
        .Track(AnimProperty.OffsetX, new Keyframe(0, from), new Keyframe(0.35, 0))
        .Track(AnimProperty.Opacity, new Keyframe(0, 1), new Keyframe(0.35, 1));

    /// <summary>
    /// Has OffsetX as its only track, so a ComeInside played meanwhile cancels it along with its
    /// hide.
    /// </summary>
    private static void GetOut(AnimationBuilder b, float to) => b
        .Track(AnimProperty.OffsetX, new Keyframe(0, Keyframe.Current), new Keyframe(0.3, to, Ease.InCubic))
        .HideAtEnd();

    /// <summary>
    /// Two flashes, peaking at 0.1 and 0.3 s, over a shake that shrinks from 9 to 6 units. Both
    /// tracks finish at 0, so no end action is needed.
    /// </summary>
    private static void RedFlash(AnimationBuilder b) => b
        .Track(AnimProperty.Flash,
            new Keyframe(0, 0), new Keyframe(0.1, 1, Ease.Linear), new Keyframe(0.2, 0, Ease.Linear),
            new Keyframe(0.3, 1, Ease.Linear), new Keyframe(0.4, 0, Ease.Linear))
        .Track(AnimProperty.OffsetX,
            new Keyframe(0, 0), new Keyframe(0.07, 9, Ease.Linear), new Keyframe(0.14, -9, Ease.Linear),
            new Keyframe(0.22, 6, Ease.Linear), new Keyframe(0.30, -6, Ease.Linear), new Keyframe(0.4, 0, Ease.Linear));

    private static void SlideUpPanel(AnimationBuilder b) => b.ShowAtStart()
        .Track(AnimProperty.OffsetY, new Keyframe(0, 420), new Keyframe(0.4, 0))
        .Track(AnimProperty.Opacity, new Keyframe(0, 0), new Keyframe(0.25, 1));

    private static void ToRing(AnimationBuilder b, int position)
    {
        var w = b.Target;
        // The spot is read when the state is played; changing the ring later does not redirect a
        // circle already moving.
        var spot = TeamRing.For(w.Parent).Spots[position];
        const double t = 0.4;
        // Spots give centres while the position is the top-left corner, hence the half size: a
        // centre at 500 puts a circle 200 wide at X 400.
        b.Track(AnimProperty.PositionX, new Keyframe(0, Keyframe.Current), new Keyframe(t, spot.Center.X - w.Width / 2))
         .Track(AnimProperty.PositionY, new Keyframe(0, Keyframe.Current), new Keyframe(t, spot.Center.Y - w.Height / 2))
         .Track(AnimProperty.Scale, new Keyframe(0, Keyframe.Current), new Keyframe(t, spot.Scale))
         .Track(AnimProperty.Opacity, new Keyframe(0, Keyframe.Current), new Keyframe(t, spot.Opacity));
    }

    /// <summary>Draws the "Bubbles" effect inside a rectangle: soft circles that rise and fade as progress goes 0 → 1.</summary>
    internal static void DrawBubbles(DrawContext dc, RectF rect, float progress)
    {
        if (progress <= 0 || progress >= 1) return;
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            // Derived from the index rather than a random source, so each bubble keeps its size,
            // column and start from frame to frame.
            var seed = (i * 0.618034f) % 1f;
            var start = seed * 0.35f;
            // Rescales the time left after a late start so every bubble reaches 1 together with
            // progress. Bubble 1 starts near 0.216, so at progress 0.5 its p is about 0.36.
            var p = (progress - start) / (1 - start);
            if (p <= 0) continue;
            var x = rect.X + rect.W * (0.08f + 0.84f * ((i * 0.381966f + 0.1f) % 1f));
            // Climbs from a tenth of the height above the bottom to the top edge at p = 1.
            var y = rect.Bottom - rect.H * (0.1f + 0.9f * p);
            var radius = (10 + 16 * seed) * (0.7f + 0.3f * p);
            // Fades in over the first sixth of the climb, to about 0.29, then out to 0 at the top.
            var alpha = 0.35f * (1 - p) * Math.Min(1, p * 6);
            dc.Renderer.FillCircle(new Vec2(x + MathF.Sin(p * 6 + i) * 10, y), radius, dc.Fade(Theme.White.WithAlpha(alpha)));
        }
    }
}
