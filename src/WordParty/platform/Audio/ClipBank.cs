using System.Collections.Concurrent;

namespace WordParty.Platform.Audio;

/// <summary>
/// The game's sound clips, synthesised in code. Each is rendered on first request and kept for the process;
/// every render is deterministic, so a clip sounds the same on every run.
/// Levels are set against the click: effects sit close to it, the music well under it so effects read over it.
/// </summary>
public static class ClipBank
{
    /// <summary>Highest sample any clip reaches, in full scale: headroom under the 0.9 ceiling.</summary>
    internal const double PeakCeiling = 0.85;

    /// <summary>The click's own peak; everything else is levelled against the click's loudest 50 ms.</summary>
    internal const double ClickPeak = 0.8;

    internal const double LoudnessWindow = 0.05;

    /// <summary>What each clip is made from, whether it loops and its loudness relative to the click.</summary>
    private static readonly Dictionary<string, (Func<float[]> Render, bool Loop, double Level)> Recipes = new()
    {
        [ClipNames.Click] = (Effects.Click, false, 1.0),
        [ClipNames.Correct] = (Effects.Correct, false, 1.0),
        [ClipNames.Wrong] = (Effects.Wrong, false, 0.95),
        [ClipNames.Eliminated] = (Effects.Eliminated, false, 0.95),
        [ClipNames.TickTock] = (Effects.TickTock, true, 0.7),
        [ClipNames.Ding] = (Effects.Ding, false, 0.95),
        [ClipNames.Golden] = (Effects.Golden, false, 1.1),
        [ClipNames.Result] = (Effects.Result, false, 1.1),
        [ClipNames.MenuMusic] = (Music.Menu, true, 0.5),
        [ClipNames.MatchMusic] = (Music.Match, true, 0.5),
    };

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Cache = new(
        Recipes.Keys.Select(name => KeyValuePair.Create(name, new Lazy<byte[]>(() => Render(name)))));

    private static readonly Lazy<double> ClickLoudness = new(
        () => Dsp.LoudestWindowRms(RenderSamples(ClipNames.Click), LoudnessWindow, wrap: false));

    /// <summary>Every clip name the bank serves, in <see cref="ClipNames"/> order.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        ClipNames.Click, ClipNames.Correct, ClipNames.Wrong, ClipNames.Eliminated, ClipNames.TickTock,
        ClipNames.Ding, ClipNames.Golden, ClipNames.Result, ClipNames.MenuMusic, ClipNames.MatchMusic,
    ];

    /// <summary>
    /// A complete RIFF/WAVE file (PCM 16-bit mono, 44100 Hz) of the named clip. The clip is rendered once and
    /// cached; each call returns its own copy, so a caller may keep or change it freely.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static byte[] GetWav(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Cache.TryGetValue(name, out var wav))
            throw new KeyNotFoundException($"There is no sound clip named \"{name}\".");
        return (byte[])wav.Value.Clone();
    }

    /// <summary>True when the bank has a clip of that name.</summary>
    public static bool Has(string name) => name is not null && Recipes.ContainsKey(name);

    /// <summary>
    /// Renders every clip into the cache, the click and the effects first, so that none is rendered on the frame that
    /// first plays it. Safe beside <see cref="GetWav"/> on another thread: a clip is rendered once either way.
    /// </summary>
    public static void RenderAll()
    {
        foreach (var name in Names) _ = Cache[name].Value;
    }

    /// <summary>A WAV file of no samples: what a silent device is given instead of rendering a clip nobody hears.</summary>
    public static byte[] Silence() => WavFile.Mono16([]);

    /// <summary>True for the clips meant to loop: the turn clock's tick-tock and the two tunes.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static bool IsLooping(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"There is no sound clip named \"{name}\".");
        return recipe.Loop;
    }

    /// <summary>Renders the clip afresh, bypassing the cache.</summary>
    internal static byte[] Render(string name) => WavFile.Mono16(RenderSamples(name));

    /// <summary>Renders and levels the clip: to its loudness against the click, but never above the peak ceiling.</summary>
    internal static float[] RenderSamples(string name)
    {
        var (render, loop, level) = Recipes[name];
        float[] samples = render();
        double peak = Dsp.Peak(samples);
        if (peak == 0) return samples;
        double gain = name == ClipNames.Click
            ? ClickPeak / peak
            : Math.Min(level * ClickLoudness.Value / Dsp.LoudestWindowRms(samples, LoudnessWindow, loop), PeakCeiling / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
        return samples;
    }
}
