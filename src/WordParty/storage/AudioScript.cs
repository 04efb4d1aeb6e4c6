using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.State;

namespace WordParty.Storage;

/// <summary>
/// Carries the background music. The first screen that starts with it makes the one music player of the process,
/// which lives across every screen switch, and keeps it in <see cref="Variables.audio"/>; every start then brings the
/// music in line with the sound setting (<see cref="UIControll.BackgroundMusic"/>), so the tune never restarts on its
/// way from one screen to the next.
/// </summary>
public sealed class AudioScript
{
    /// <summary>Name of the music player.</summary>
    public const string PlayerName = "BackgroundMusic";

    private readonly SoundSystem _sounds;

    /// <param name="sounds">The game's sound.</param>
    /// <param name="clip">The tune the player is made with, the first time only.</param>
    public AudioScript(SoundSystem sounds, string clip = ClipNames.MenuMusic)
    {
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        Clip = clip;
    }

    public string Clip { get; }

    /// <summary>The screen's start: captures the music player once per process, then keeps the music going or silent.</summary>
    public void Start()
    {
        if (Variables.L == 0)
        {
            var player = _sounds.CreatePersistentPlayer(PlayerName, Clip);
            player.Loop = true;
            Variables.audio = player;
            Variables.L = 1;
        }
        UIControll.BackgroundMusic();
    }
}
