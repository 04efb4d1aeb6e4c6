using System.Runtime.CompilerServices;
using WordParty.Platform;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;

namespace WordParty.Storage;

/// <summary>
/// The click sound of a button: a player of its own that plays <see cref="_audioClip"/> once on every click while the
/// players have the sound on. The pressed look comes with every <see cref="Button"/>; the sound comes from here.
/// <see cref="Install"/> gives every button of every screen the house click, so a screen only attaches one itself
/// to use another clip or none.
/// </summary>
public sealed class SoundsControll
{
    private static readonly ConditionalWeakTable<Button, SoundsControll> Attached = new();

    /// <summary>The clip played on a click; null plays nothing.</summary>
    public string? _audioClip;
    /// <summary>Volume of the click player, 0..1.</summary>
    public float _volume = 1;

    private SoundsControll(Button button, SoundPlayer player, string? clip, float volume)
    {
        this.button = button;
        _audioSource = player;
        _audioClip = clip;
        _volume = volume;
        // The player never starts on its own; it only carries the one-shot clicks.
        player.Clip = clip;
        player.Loop = false;
        player.Volume = volume;
        button.AddClick(PlayClick);
    }

    /// <summary>The button this sound belongs to.</summary>
    public Button button { get; }

    /// <summary>The player the click goes through.</summary>
    public ISoundPlayer _audioSource { get; }

    /// <summary>
    /// Gives <paramref name="target"/> its click sound (the house click unless told otherwise). The player outlives the
    /// screen, so a click that switches screens is still heard to its end. A button takes one click sound only: asking
    /// again returns the one it has.
    /// </summary>
    public static SoundsControll Attach(Game game, Button target, string? clip = ClipNames.Click, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(target);
        if (Attached.TryGetValue(target, out var existing)) return existing;
        var player = game.Sounds.CreatePersistentPlayer("Click " + target.Name);
        var control = new SoundsControll(target, player, clip, volume);
        Attached.AddOrUpdate(target, control);
        return control;
    }

    /// <summary>The click sound a button has, or null before its first click.</summary>
    public static SoundsControll? Of(Button target) => Attached.TryGetValue(target, out var c) ? c : null;

    /// <summary>
    /// Gives every button the house click the first time a player clicks it, screens and copied rows alike. The
    /// composition root calls this once for the game.
    /// </summary>
    public static void Install(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.ButtonClicking += b => Attach(game, b);
    }

    private void PlayClick()
    {
        if (_audioClip is null || !UIControll.SoundOn) return;
        _audioSource.Volume = _volume;
        _audioSource.PlayOneShot(_audioClip);
    }
}
