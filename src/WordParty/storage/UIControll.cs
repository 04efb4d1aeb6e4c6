using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.State;

namespace WordParty.Storage;

/// <summary>
/// Screen helpers every screen shares: the scene switch and the game's sound setting with the background music.
/// They act on the running game (<see cref="Game.Active"/>), since screens call them without a controller at hand.
/// </summary>
public static partial class UIControll
{
    /// <summary>Settings key: "0" (or absent) sound on, "1" sound off.</summary>
    public const string SoundsKey = "Sounds";

    /// <summary>Switches to the scene of that name at the end of the frame.</summary>
    public static void ChangeScene(string scenename) => Game.Running.ChangeScene(scenename);

    /// <summary>Adds a handler to the button that switches to the scene of that name.</summary>
    public static void Click(Button btn, string scenename)
    {
        ArgumentNullException.ThrowIfNull(btn);
        btn.AddClick(() => ChangeScene(scenename));
    }

    /// <summary>True while the players have the sound on.</summary>
    public static bool SoundOn => Game.Running.Context.Settings.GetString(SoundsKey) != "1";

    /// <summary>With <paramref name="state"/> true starts the player when the sound is on; with false stops it.</summary>
    public static void StartOrStop(ISoundPlayer? audio, bool state)
    {
        if (audio is null) return;
        if (!state)
        {
            audio.Stop();
            return;
        }
        if (SoundOn) audio.Play();
    }

    /// <summary>
    /// Keeps the background music in line with the sound setting: stops it when the sound is off, starts it once when
    /// it is on and not yet started (<see cref="Variables.AudioState"/> 0), and otherwise leaves it playing untouched.
    /// </summary>
    public static void BackgroundMusic()
    {
        if (!SoundOn)
        {
            Variables.audio?.Stop();
            return;
        }
        if (Variables.AudioState == 0)
        {
            Variables.audio?.Play();
            Variables.AudioState = 1;
        }
    }
}
