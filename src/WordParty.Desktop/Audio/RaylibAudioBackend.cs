using System.Runtime.InteropServices;
using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. One-shots are sound aliases of the clip (they share its samples and overlap freely);
/// looping voices are music streams over the same WAV bytes, which raylib wraps without a gap.
/// Everything runs on the main thread.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Clip> _clips = new();
    private readonly List<Voice> _voices = new();
    private readonly Action<string> _log;

    private RaylibAudioBackend(Action<string> log) => _log = log;

    /// <summary>Opens the default device; without one the game gets the silent backend.</summary>
    public static IAudioBackend Open(Action<string> log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(log);
        log("No sound device: the game runs silently");
        return new SilentAudioBackend();
    }

    public bool IsAvailable => true;

    public IAudioClip Load(string name, byte[] wavFile)
    {
        ArgumentNullException.ThrowIfNull(wavFile);
        var wave = Raylib.LoadWaveFromMemory(".wav", wavFile);
        Sound sound = default;
        double duration = 0;
        if (wave.SampleCount > 0 && wave.SampleRate > 0)
        {
            // SampleCount is frames per channel.
            duration = wave.SampleCount / (double)wave.SampleRate;
            sound = Raylib.LoadSoundFromWave(wave);
        }
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) _log($"Sound '{name}' could not be loaded");
        var clip = new Clip(name, duration, sound, wavFile);
        _clips.Add(clip);
        return clip;
    }

    public IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip is not Clip c) throw new ArgumentException("The clip was not loaded by this backend.", nameof(clip));
        if (!Raylib.IsSoundValid(c.Sound)) return new Voice(this, default, null, false);
        Voice voice;
        if (loop)
        {
            var (music, data) = c.OpenStream();
            if (!Raylib.IsMusicValid(music)) return new Voice(this, default, null, false);
            voice = new Voice(this, default, music, true, data);
        }
        else
        {
            voice = new Voice(this, Raylib.LoadSoundAlias(c.Sound), null, false);
        }
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Tick()) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var c in _clips) c.Release();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Clip : IAudioClip
    {
        private readonly byte[] _wav;

        public Clip(string name, double duration, Sound sound, byte[] wav)
        {
            Name = name; Duration = duration; Sound = sound; _wav = wav;
        }

        public string Name { get; }
        public double Duration { get; }
        public Sound Sound { get; }

        /// <summary>A music stream reads the file as it plays, so its bytes live in native memory as long as the voice.</summary>
        public (Music Music, IntPtr Data) OpenStream()
        {
            var data = (byte*)NativeMemory.Alloc((nuint)_wav.Length);
            _wav.CopyTo(new Span<byte>(data, _wav.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, _wav.Length);
            if (!Raylib.IsMusicValid(music)) { NativeMemory.Free(data); return (music, IntPtr.Zero); }
            music.Looping = true;
            return (music, (IntPtr)data);
        }

        public void Release()
        {
            if (Raylib.IsSoundValid(Sound)) Raylib.UnloadSound(Sound);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly Sound _alias;
        private Music _music;
        private readonly bool _isMusic;
        private bool _stopped;
        private bool _released;
        private IntPtr _data;

        public Voice(RaylibAudioBackend owner, Sound alias, Music? music, bool isMusic, IntPtr data = default)
        {
            _alias = alias; _music = music ?? default; _isMusic = isMusic; _data = data;
            if (!isMusic && !Raylib.IsSoundValid(alias)) _stopped = true;
        }

        public bool IsPlaying => !_stopped && !_released && (_isMusic ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_alias));

        public void Start()
        {
            if (_stopped) return;
            if (_isMusic) Raylib.PlayMusicStream(_music); else Raylib.PlaySound(_alias);
        }

        public void Stop()
        {
            if (_stopped || _released) return;
            _stopped = true;
            if (_isMusic) Raylib.StopMusicStream(_music); else Raylib.StopSound(_alias);
        }

        public void SetVolume(float volume)
        {
            if (_released) return;
            volume = Math.Clamp(volume, 0f, 1f);
            if (_isMusic) Raylib.SetMusicVolume(_music, volume); else if (!_stopped) Raylib.SetSoundVolume(_alias, volume);
        }

        public void SetPitch(float pitch)
        {
            if (_released) return;
            pitch = Math.Clamp(pitch, 0.1f, 4f);
            if (_isMusic) Raylib.SetMusicPitch(_music, pitch); else if (!_stopped) Raylib.SetSoundPitch(_alias, pitch);
        }

        /// <summary>Feeds a stream; false once the voice has finished and can be released.</summary>
        public bool Tick()
        {
            if (_stopped) return false;
            if (_isMusic)
            {
                Raylib.UpdateMusicStream(_music);
                return true;
            }
            return Raylib.IsSoundPlaying(_alias);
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
                if (_data != IntPtr.Zero) NativeMemory.Free((void*)_data);
                _data = IntPtr.Zero;
            }
            else if (Raylib.IsSoundValid(_alias)) { Raylib.StopSound(_alias); Raylib.UnloadSoundAlias(_alias); }
        }
    }
}
