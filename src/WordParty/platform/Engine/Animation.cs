using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

public enum Ease { Linear, OutCubic, InCubic, OutBack }

/// <summary>
/// A value at a time (seconds from the animation's start). <see cref="float.NaN"/> as the value of the first key means
/// "the value the property has when the animation is played". <see cref="Ease"/> shapes the segment that ends here.
/// </summary>
public readonly record struct Keyframe(double Time, float Value, Ease Ease = Ease.OutCubic)
{
    public static float Current => float.NaN;
}

/// <summary>One property of one widget moved through keyframes.</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(Widget target, AnimProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys go forward in time.", nameof(keys));
        Target = target;
        Property = property;
        Keys = keys;
    }

    public Widget Target { get; }
    public AnimProperty Property { get; }
    internal Keyframe[] Keys { get; private set; }
    public double Duration => Keys[^1].Time;

    internal void Resolve()
    {
        if (float.IsNaN(Keys[0].Value))
        {
            Keys = (Keyframe[])Keys.Clone();
            Keys[0] = Keys[0] with { Value = Target.GetValue(Property) };
        }
    }

    /// <summary>The value at <paramref name="t"/> seconds from the start, clamped to the first and last keys.</summary>
    public float ValueAt(double t)
    {
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (t >= b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var u = span <= 0 ? 1 : (float)((t - a.Time) / span);
            return a.Value + (b.Value - a.Value) * Apply(b.Ease, u);
        }
        return Keys[^1].Value;
    }

    internal static float Apply(Ease ease, float u) => ease switch
    {
        Ease.Linear => u,
        Ease.InCubic => u * u * u,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(u - 1, 3) + 1.70158f * MathF.Pow(u - 1, 2),
        _ => 1 - MathF.Pow(1 - u, 3),
    };
}

/// <summary>Collects what one animation state does to its widget: tracks, and what happens at its start and end.</summary>
public sealed class AnimationBuilder
{
    internal readonly List<AnimationTrack> Tracks = [];
    internal readonly List<Action> StartActions = [];
    internal readonly List<Action> EndActions = [];

    internal AnimationBuilder(Widget target) => Target = target;

    /// <summary>The widget the state is played on.</summary>
    public Widget Target { get; }

    /// <summary>Adds a track on the target.</summary>
    public AnimationBuilder Track(AnimProperty property, params Keyframe[] keys) => Track(Target, property, keys);

    /// <summary>Adds a track on another widget (a child of the target, say).</summary>
    public AnimationBuilder Track(Widget widget, AnimProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(widget, property, keys));
        return this;
    }

    /// <summary>Shows the target when the state starts.</summary>
    public AnimationBuilder ShowAtStart() => OnStart(() => Target.Show());

    /// <summary>Hides the target when the state ends, and puts its offset, scale and opacity back to rest.</summary>
    public AnimationBuilder HideAtEnd() => OnEnd(() =>
    {
        Target.Hide();
        Target.Offset = default;
        Target.Scale = 1;
        Target.Opacity = 1;
    });

    public AnimationBuilder OnStart(Action action) { StartActions.Add(action); return this; }
    public AnimationBuilder OnEnd(Action action) { EndActions.Add(action); return this; }
}

/// <summary>One playing of a named state. Its value at any moment follows from the clock and its absolute start time.</summary>
public sealed class AnimationRun
{
    internal AnimationRun(string state, Widget target, double start, AnimationBuilder b)
    {
        State = state;
        Target = target;
        StartTime = start;
        Tracks = [.. b.Tracks];
        EndActions = [.. b.EndActions];
        EndTime = start + (Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Duration));
    }

    public string State { get; }
    public Widget Target { get; }
    /// <summary>Game time the state started, seconds.</summary>
    public double StartTime { get; }
    /// <summary>Game time the state ends, seconds.</summary>
    public double EndTime { get; }
    /// <summary>True until it ended, was replaced in full, or was stopped.</summary>
    public bool IsPlaying { get; internal set; } = true;
    internal List<AnimationTrack> Tracks { get; }
    internal List<Action> EndActions { get; }

    public override string ToString() => $"\"{State}\" on {Target}";
}

/// <summary>No animation state has the name asked for.</summary>
public sealed class UnknownAnimationStateException(string name)
    : KeyNotFoundException($"No animation state named \"{name}\"; the states are listed in AnimationStates.")
{
    public string StateName { get; } = name;
}

/// <summary>
/// Plays named states from <see cref="AnimationStates"/> on widgets. Each frame's animation phase sets every animated
/// property from the clock, clamped at the end, so a long frame lands exactly on the end state. A new animation of a
/// property of a widget replaces the running one; a run all of whose tracks were replaced is cancelled and skips its end
/// (an exit that is cut short by an enter does not hide the panel).
/// </summary>
public sealed class AnimationPlayer
{
    private readonly GameClock _clock;
    private readonly List<AnimationRun> _runs = [];

    public AnimationPlayer(GameClock clock) => _clock = clock;

    public int Count => _runs.Count;

    /// <summary>Plays the state on the widget from now. Its start values apply at once.</summary>
    /// <exception cref="UnknownAnimationStateException">No state of that name.</exception>
    public AnimationRun Play(Widget widget, string state)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var define = AnimationStates.Find(state) ?? throw new UnknownAnimationStateException(state);
        var b = new AnimationBuilder(widget);
        define(b);
        return Play(state, b);
    }

    /// <summary>Plays a one-off animation built by the caller, under the same rules as a named state.</summary>
    public AnimationRun Play(Widget widget, string label, Action<AnimationBuilder> define)
    {
        var b = new AnimationBuilder(widget);
        define(b);
        return Play(label, b);
    }

    private AnimationRun Play(string name, AnimationBuilder b)
    {
        foreach (var a in b.StartActions) a();
        foreach (var t in b.Tracks)
        {
            t.Resolve();
            Replace(t);
        }
        var run = new AnimationRun(name, b.Target, _clock.Time, b);
        _runs.Add(run);
        foreach (var t in run.Tracks) t.Target.SetValue(t.Property, t.ValueAt(0));
        return run;
    }

    private void Replace(AnimationTrack incoming)
    {
        foreach (var run in _runs.ToArray())
        {
            if (run.Tracks.RemoveAll(t => ReferenceEquals(t.Target, incoming.Target) && t.Property == incoming.Property) == 0) continue;
            if (run.Tracks.Count == 0)
            {
                run.IsPlaying = false;
                _runs.Remove(run);
            }
        }
    }

    /// <summary>True while some animation moves the widget.</summary>
    public bool IsAnimating(Widget widget) => _runs.Any(r => r.Tracks.Any(t => ReferenceEquals(t.Target, widget)));

    /// <summary>Stops every animation on the widget where it stands, without running their ends.</summary>
    public void Stop(Widget widget)
    {
        foreach (var run in _runs.ToArray())
        {
            run.Tracks.RemoveAll(t => ReferenceEquals(t.Target, widget));
            if (run.Tracks.Count == 0 || ReferenceEquals(run.Target, widget)) { run.IsPlaying = false; _runs.Remove(run); }
        }
    }

    /// <summary>Stops everything (the scene ends).</summary>
    public void StopAll()
    {
        foreach (var r in _runs) r.IsPlaying = false;
        _runs.Clear();
    }

    /// <summary>The animation phase of a frame.</summary>
    internal void Tick()
    {
        if (_runs.Count == 0) return;
        var now = _clock.Time;
        foreach (var run in _runs.ToArray())
        {
            if (!run.IsPlaying) continue;
            run.Tracks.RemoveAll(t => t.Target.IsDestroyed);
            foreach (var t in run.Tracks) t.Target.SetValue(t.Property, t.ValueAt(now - run.StartTime));
            if (now < run.EndTime && run.Tracks.Count > 0) continue;
            run.IsPlaying = false;
            _runs.Remove(run);
            if (!run.Target.IsDestroyed)
                foreach (var end in run.EndActions) end();
        }
    }
}

/// <summary>Where a team circle stands at ring position 0 (waiting outside) … 6 (gone): centre in the parent's units, scale and opacity.</summary>
public readonly record struct RingSpot(Vec2 Center, float Scale, float Opacity = 1);

/// <summary>
/// The ring of team circles that "Team1" … "Team7" move a circle along. Position 3 is the big centre spot of the team
/// whose turn it is, 2 and 1 wait beside it, 4 to 6 leave, 0 waits outside the ring. Set it on the circles' parent
/// (<see cref="Widget.Ring"/>) to change the spots.
/// </summary>
public sealed class TeamRing
{
    public TeamRing(IReadOnlyList<RingSpot> spots)
    {
        if (spots.Count != 7) throw new ArgumentException("A ring has seven spots, 0 to 6.", nameof(spots));
        Spots = spots;
    }

    public IReadOnlyList<RingSpot> Spots { get; }

    /// <summary>The house ring in a parent of the given size: an arc from the right (1) over the centre (3) to the left (5).</summary>
    public static TeamRing Default(float width, float height) => new(
    [
        new(new Vec2(width * 1.15f, height * 0.70f), 0.6f, 0),
        new(new Vec2(width * 0.85f, height * 0.62f), 0.75f),
        new(new Vec2(width * 0.70f, height * 0.50f), 0.9f),
        new(new Vec2(width * 0.50f, height * 0.40f), 1.4f),
        new(new Vec2(width * 0.30f, height * 0.50f), 0.9f),
        new(new Vec2(width * 0.15f, height * 0.62f), 0.75f),
        new(new Vec2(width * -0.15f, height * 0.70f), 0.6f, 0),
    ]);

    /// <summary>The ring that applies to the children of <paramref name="parent"/>.</summary>
    public static TeamRing For(Widget? parent) =>
        parent?.Ring ?? Default(parent is { Width: > 0 } p ? p.Width : Canvas.Width, parent is { Height: > 0 } q ? q.Height : Canvas.Height);

    /// <summary>Puts a circle at a spot at once, without motion (for a layout's first arrangement).</summary>
    public static void Place(Widget circle, int position)
    {
        var spot = For(circle.Parent).Spots[position];
        circle.X = spot.Center.X - circle.Width / 2;
        circle.Y = spot.Center.Y - circle.Height / 2;
        circle.Scale = spot.Scale;
        circle.Opacity = spot.Opacity;
    }
}
