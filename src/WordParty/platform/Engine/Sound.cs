using Microsoft.Extensions.Logging;
using WordParty.Platform.Audio;
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>What a sound player asked the audio device to play (the headless host records these).</summary>
/// <param name="Player">The player's name.</param>
/// <param name="Clip">The clip's name in the clip bank.</param>
/// <param name="Loop">Whether the voice loops.</param>
/// <param name="OneShot">True for <see cref="ISoundPlayer.PlayOneShot"/>, false for <see cref="ISoundPlayer.Play"/>.</param>
/// <param name="Volume">The player's volume, 0 to 1.</param>
/// <param name="Pitch">The player's pitch (1 plays the clip as it is).</param>
/// <param name="Time">Game time of the call.</param>
public sealed record SoundPlayed(string Player, string Clip, bool Loop, bool OneShot, float Volume, float Pitch, double Time);

/// <summary>
/// The game's sound: turns clip names into loaded clips (once each) and makes sound players. Players made for a scene
/// stop when the scene ends; a persistent player (the menu music) lives across scenes until stopped.
/// Without a sound device it writes one log line once and every call still succeeds in silence, without rendering the
/// clips at all.
/// </summary>
public sealed class SoundSystem
{
    private readonly IAudioBackend _backend;
    private readonly GameClock _clock;
    private readonly ILogger _log;
    private readonly Dictionary<string, IAudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundPlayer> _scenePlayers = [];
    private bool _toldUnavailable;

    public SoundSystem(IAudioBackend backend, GameClock clock, ILogger log)
    {
        _backend = backend;
        _clock = clock;
        _log = log;
    }

    /// <summary>Raised on every start of a voice.</summary>
    public event Action<SoundPlayed>? Played;

    public bool IsAvailable => _backend.IsAvailable;

    /// <summary>An unknown clip name throws (tests) instead of being logged and played as silence (play).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>A player that belongs to the current scene and stops with it.</summary>
    public SoundPlayer CreatePlayer(string name, string? clip = null)
    {
        var p = new SoundPlayer(this, name, persistent: false) { Clip = clip };
        _scenePlayers.Add(p);
        return p;
    }

    /// <summary>A player kept across scenes on purpose (the background music); nothing stops it but its own Stop.</summary>
    public SoundPlayer CreatePersistentPlayer(string name, string? clip = null) =>
        new(this, name, persistent: true) { Clip = clip };

    /// <summary>Stops and forgets the players of the scene that ends.</summary>
    internal void EndScene()
    {
        foreach (var p in _scenePlayers) p.Stop();
        _scenePlayers.Clear();
    }

    internal void Update() => _backend.Update();

    internal IAudioVoice? Start(SoundPlayer player, string clipName, float volume, float pitch, bool loop, bool oneShot)
    {
        if (!_backend.IsAvailable && !_toldUnavailable)
        {
            _toldUnavailable = true;
            _log.LogWarning("No sound device: the game goes on without sound");
        }
        var clip = GetClip(clipName);
        if (clip is null) return null;
        var voice = _backend.Play(clip, volume, pitch, loop);
        Played?.Invoke(new SoundPlayed(player.Name, clipName, loop, oneShot, volume, pitch, _clock.Time));
        return voice;
    }

    private IAudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (!ClipBank.Has(name))
        {
            if (RethrowErrors) throw new KeyNotFoundException($"No sound clip named \"{name}\".");
            _log.LogError("No sound clip named {Clip}", name);
            return null;
        }
        // Without a device nobody hears the clip: it is not rendered (the menu tune alone is megabytes of samples).
        var wav = _backend.IsAvailable ? ClipBank.GetWav(name) : ClipBank.Silence();
        clip = _backend.Load(name, wav);
        _clips[name] = clip;
        return clip;
    }
}

/// <summary>
/// A sound player: one voice at a time (<see cref="Play"/>) plus one-shot clips on top (<see cref="PlayOneShot"/>).
/// Volume and pitch apply at once to what is playing. <see cref="Stop"/> silences the voice and the one-shots.
/// </summary>
public sealed class SoundPlayer : ISoundPlayer
{
    private readonly SoundSystem _system;
    private IAudioVoice? _voice;
    private readonly List<IAudioVoice> _oneShots = [];
    private float _volume = 1;
    private float _pitch = 1;

    internal SoundPlayer(SoundSystem system, string name, bool persistent)
    {
        _system = system;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    /// <summary>True for a player that outlives scene switches.</summary>
    public bool IsPersistent { get; }
    public string? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
            foreach (var v in _oneShots) v.SetVolume(_volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value > 0 && float.IsFinite(value) ? value : 1f;
            _voice?.SetPitch(_pitch);
        }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };

    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip is null) return;
        _voice = _system.Start(this, Clip, _volume, _pitch, Loop, oneShot: false);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    public void PlayOneShot(string clip)
    {
        _oneShots.RemoveAll(v => !v.IsPlaying);
        if (_system.Start(this, clip, _volume, _pitch, loop: false, oneShot: true) is { } v) _oneShots.Add(v);
    }

    public override string ToString() => $"sound player {Name}";
}
