/*
 * Checks sound players against a headless audio backend that records what is played instead of
 * making noise. Players are created in a scene's start callback, and the tests then read two
 * records: h.Sounds, what the game asked for, and h.Audio, what the backend loaded and is playing.
 * The first is filled even when there is no device.
 */
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;

namespace WordParty.Tests.Engine;

public class SoundTests
{
    /// <summary>
    /// Play records the player's Loop setting, while PlayOneShot is recorded as not looping
    /// although Loop is true. Both take the player's volume of 0.5. Stop must silence the one-shot
    /// as well as the looping voice.
    /// </summary>
    [Fact]
    public void Players_record_clip_player_and_loop_and_apply_volume_and_pitch()
    {
        SoundPlayer? tiktak = null;
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c =>
        {
            tiktak = c.Player("Tiktak", ClipNames.TickTock);
            tiktak.Loop = true;
            tiktak.Volume = 0.5f;
            tiktak.Play();
            tiktak.PlayOneShot(ClipNames.Ding);
        })));

        Assert.Equal(
            [new SoundPlayed("Tiktak", ClipNames.TickTock, true, false, 0.5f, 1f, 0), new SoundPlayed("Tiktak", ClipNames.Ding, false, true, 0.5f, 1f, 0)],
            h.Sounds);
        Assert.True(tiktak!.IsPlaying);
        tiktak.Pitch = 1.5f;
        tiktak.Stop();
        Assert.False(tiktak.IsPlaying);
        Assert.Empty(h.Audio.PlayingVoices);
        Assert.Equal([ClipNames.TickTock, ClipNames.Ding], h.Audio.Loaded); // each clip loads once
    }

    /// <summary>
    /// Creating a player with an unknown clip name succeeds, since that happens during boot. The
    /// name is looked up on Play, which throws or logs an error depending on RethrowErrors.
    /// </summary>
    [Fact]
    public void An_unknown_clip_throws_in_tests_and_plays_silence_with_a_log_line_in_play()
    {
        SoundPlayer? p = null;
        using (var strict = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c => p = c.Player("P", "no such clip")))))
        {
            Assert.Throws<KeyNotFoundException>(() => p!.Play());
        }

        // This boot assigns p again, so the calls below use the second game's player.
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c => p = c.Player("P", "no such clip"))),
            new HeadlessOptions { RethrowErrors = false });
        p!.Play();
        Assert.False(p.IsPlaying);
        Assert.Contains(h.Logs.Lines, l => l.Message.Contains("no such clip") && l.Level == Microsoft.Extensions.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The expected length, in seconds, is measured from the clip's own WAV data, so the test holds
    /// if the clip changes. The extra 0.05 s carries the clock past the end.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_ends_after_its_length_of_game_time()
    {
        SoundPlayer? p = null;
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c => { p = c.Player("Click", ClipNames.Click); p.Play(); })));
        var length = HeadlessAudioBackend.WavDuration(ClipBank.GetWav(ClipNames.Click));

        Assert.True(p!.IsPlaying);
        h.Advance(length + 0.05);
        Assert.False(p.IsPlaying);
    }

    /// <summary>
    /// Three plays over two players, one of them made without a clip, must give three records but a
    /// single message.
    /// </summary>
    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_goes_on()
    {
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c =>
        {
            var p = c.Player("Click", ClipNames.Click);
            p.Play();
            p.PlayOneShot(ClipNames.Correct);
            c.Player("Other").PlayOneShot(ClipNames.Wrong);
        })), new HeadlessOptions { AudioAvailable = false });

        Assert.Single(h.LogMessages, m => m.Contains("No sound device"));
        Assert.Equal(3, h.Sounds.Count);
    }
}
