namespace WordParty.Platform.Host;

/// <summary>
/// The host's audio output. A host without a sound device implements it silently: every call succeeds and nothing is heard.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when a real device plays what is asked.</summary>
    bool IsAvailable { get; }
    /// <summary>Prepares a clip from a complete RIFF/WAVE file in memory; the handle stays valid for the process.</summary>
    IAudioClip Load(string name, byte[] wavFile);
    /// <summary>Starts a new voice of the clip and returns it.</summary>
    IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Called once per frame so streamed or looping voices keep going.</summary>
    void Update();
}

public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    double Duration { get; }
}

public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
    void SetPitch(float pitch);
}
