namespace WordParty.Platform;

/// <summary>
/// A sound player placed on a screen object: one voice at a time, plus one-shot clips that overlap it.
/// Clips are named by the game's clip bank. Without a sound device every call still succeeds silently.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>The clip <see cref="Play"/> starts; null plays nothing.</summary>
    string? Clip { get; set; }
    bool Loop { get; set; }
    /// <summary>0..1; applies at once to the running voice.</summary>
    float Volume { get; set; }
    /// <summary>Playback rate, 1 is normal.</summary>
    float Pitch { get; set; }
    bool IsPlaying { get; }
    /// <summary>Starts <see cref="Clip"/> from its beginning (restarting it when it already plays).</summary>
    void Play();
    void Stop();
    /// <summary>Plays a clip once on top of whatever this player plays, at the player's volume.</summary>
    void PlayOneShot(string clip);
}
