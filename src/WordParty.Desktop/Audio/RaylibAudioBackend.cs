using System.Runtime.InteropServices;
using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. One-shots are sound aliases of the clip (they share its samples and overlap freely);
/// looping voices are music streams over the clip's WAV bytes, which raylib wraps without a gap.
/// <para>
/// A stream holds only a fraction of a second of sound, so it is fed from a thread of its own: a slow frame, a
/// garbage collection or a window being dragged (which blocks the main loop on some systems) never leaves a hole in
/// the music. Every raylib call on a voice, from either thread, is made under one lock.
/// </para>
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames in each half of a stream's buffer: about 90 ms at 44.1 kHz, the slack the feeder has.</summary>
    internal const int StreamHalfBufferFrames = 4096;

    /// <summary>How often the feeder looks at the streams; well inside the slack above.</summary>
    private static readonly TimeSpan FeedInterval = TimeSpan.FromMilliseconds(10);

    private readonly object _gate = new();
    private readonly List<Clip> _clips = new();
    private readonly List<Voice> _voices = new();
    private readonly Action<string> _log;
    private readonly Thread _feeder;
    private readonly ManualResetEventSlim _closing = new(false);
    private bool _disposed;

    private RaylibAudioBackend(Action<string> log)
    {
        _log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamHalfBufferFrames);
        _feeder = new Thread(Feed) { IsBackground = true, Name = "WordParty sound feeder" };
        _feeder.Start();
    }

    /// <summary>Opens the default device; without one the game gets the silent backend.</summary>
    public static IAudioBackend Open(Action<string> log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            log("Sound device opened");
            return new RaylibAudioBackend(log);
        }
        // The game says so itself, once (the sound system finds the backend unavailable).
        return new SilentAudioBackend();
    }

    public bool IsAvailable => true;

    /// <summary>Voices not yet released (finished ones go at the next <see cref="Update"/>).</summary>
    internal int VoiceCount { get { lock (_gate) return _voices.Count; } }

    public IAudioClip Load(string name, byte[] wavFile)
    {
        ArgumentNullException.ThrowIfNull(wavFile);
        double duration = 0;
        var valid = false;
        lock (_gate)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wavFile);
            if (wave.SampleCount > 0 && wave.SampleRate > 0)
            {
                // SampleCount is frames per channel.
                duration = wave.SampleCount / (double)wave.SampleRate;
                valid = true;
            }
            Raylib.UnloadWave(wave);
        }
        if (!valid) _log($"Sound '{name}' could not be loaded");
        var clip = new Clip(name, duration, valid ? wavFile.ToArray() : null);
        lock (_gate) _clips.Add(clip);
        return clip;
    }

    public IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop)
    {
        lock (_gate)
        {
            if (_disposed) return Voice.Dead;
            if (clip is not Clip c || !_clips.Contains(c))
                throw new ArgumentException("The clip was not loaded by this backend.", nameof(clip));
            Voice voice;
            if (loop)
            {
                if (c.OpenStream() is not { } music) return Voice.Dead;
                voice = new Voice(this, default, music, isMusic: true);
            }
            else
            {
                if (c.GetSound() is not { } sound) return Voice.Dead;
                var alias = Raylib.LoadSoundAlias(sound);
                if (!Raylib.IsSoundValid(alias)) return Voice.Dead;
                voice = new Voice(this, alias, default, isMusic: false);
            }
            voice.ApplyVolume(volume);
            voice.ApplyPitch(pitch);
            voice.Start();
            _voices.Add(voice);
            return voice;
        }
    }

    /// <summary>Lets go of the voices that finished or were stopped. Streams are fed by the feeder, not here.</summary>
    public void Update()
    {
        lock (_gate)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.IsAlive()) continue;
                v.Release();
                _voices.RemoveAt(i);
            }
        }
    }

    private void Feed()
    {
        while (!_closing.Wait(FeedInterval))
        {
            lock (_gate)
            {
                if (_disposed) return;
                foreach (var v in _voices) v.Feed();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _closing.Set();
        _feeder.Join();
        lock (_gate)
        {
            // Aliases share their clip's samples: they go before the clips.
            foreach (var v in _voices) v.Release();
            _voices.Clear();
            foreach (var c in _clips) c.Release();
            _clips.Clear();
        }
        Raylib.CloseAudioDevice();
        _closing.Dispose();
    }

    private sealed class Clip : IAudioClip
    {
        private byte[]? _wav;
        private Sound? _sound;
        private byte* _streamData;

        public Clip(string name, double duration, byte[]? wav)
        {
            Name = name; Duration = duration; _wav = wav;
        }

        public string Name { get; }
        public double Duration { get; }

        /// <summary>
        /// The decoded samples for one-shots, made on the first one-shot: a tune that only ever loops never holds
        /// a decoded copy of itself.
        /// </summary>
        public Sound? GetSound()
        {
            if (_sound is { } made) return made;
            if (_wav is null) return null;
            var wave = Raylib.LoadWaveFromMemory(".wav", _wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) { _wav = null; return null; }
            _sound = sound;
            return sound;
        }

        /// <summary>
        /// A new stream over the clip's file. A stream reads the file as it plays, so the bytes live in native memory
        /// (one copy per clip, shared by every stream of it: each keeps its own read position) until the clip goes.
        /// </summary>
        public Music? OpenStream()
        {
            if (_wav is null) return null;
            if (_streamData is null)
            {
                _streamData = (byte*)NativeMemory.Alloc((nuint)_wav.Length);
                _wav.CopyTo(new Span<byte>(_streamData, _wav.Length));
            }
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _streamData, _wav.Length);
            if (!Raylib.IsMusicValid(music)) return null;
            music.Looping = true;
            return music;
        }

        public void Release()
        {
            if (_sound is { } s) Raylib.UnloadSound(s);
            _sound = null;
            if (_streamData is not null) NativeMemory.Free(_streamData);
            _streamData = null;
            _wav = null;
        }
    }

    /// <summary>One playing voice. Its members that the game calls take the backend's lock; the rest run under it.</summary>
    private sealed class Voice : IAudioVoice
    {
        /// <summary>What a voice that could not start is: silent, stopped, and safe to call.</summary>
        public static readonly Voice Dead = new(null, default, default, false);

        private readonly RaylibAudioBackend? _owner;
        private readonly Sound _alias;
        private readonly Music _music;
        private readonly bool _isMusic;
        private bool _stopped;
        private bool _released;

        public Voice(RaylibAudioBackend? owner, Sound alias, Music music, bool isMusic)
        {
            _owner = owner; _alias = alias; _music = music; _isMusic = isMusic;
            if (owner is null) _stopped = _released = true;
        }

        private object Gate => _owner?._gate ?? this;

        public bool IsPlaying { get { lock (Gate) return IsAlive(); } }

        public void Stop()
        {
            lock (Gate)
            {
                if (_stopped || _released) return;
                _stopped = true;
                if (_isMusic) Raylib.StopMusicStream(_music); else Raylib.StopSound(_alias);
            }
        }

        public void SetVolume(float volume) { lock (Gate) ApplyVolume(volume); }

        public void SetPitch(float pitch) { lock (Gate) ApplyPitch(pitch); }

        // ----- under the backend's lock -----

        public bool IsAlive() =>
            !_stopped && !_released && (_isMusic ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_alias));

        public void Start()
        {
            if (_stopped) return;
            if (_isMusic)
            {
                Raylib.PlayMusicStream(_music);
                // Fill the buffer now, so the tune starts with the frame that asked for it.
                Raylib.UpdateMusicStream(_music);
            }
            else Raylib.PlaySound(_alias);
        }

        public void ApplyVolume(float volume)
        {
            if (_released) return;
            volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
            if (_isMusic) Raylib.SetMusicVolume(_music, volume); else Raylib.SetSoundVolume(_alias, volume);
        }

        public void ApplyPitch(float pitch)
        {
            if (_released) return;
            pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f;
            if (_isMusic) Raylib.SetMusicPitch(_music, pitch); else Raylib.SetSoundPitch(_alias, pitch);
        }

        /// <summary>Tops up a stream's buffer; one-shots play from memory and need nothing.</summary>
        public void Feed()
        {
            if (_isMusic && !_stopped && !_released) Raylib.UpdateMusicStream(_music);
        }

        public void Release()
        {
            if (_released) return;
            _released = true;
            _stopped = true;
            if (_isMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_alias);
                Raylib.UnloadSoundAlias(_alias);
            }
        }
    }
}
