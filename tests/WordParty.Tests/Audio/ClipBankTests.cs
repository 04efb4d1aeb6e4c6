using WordParty.Platform.Audio;
using Xunit.Abstractions;

namespace WordParty.Tests.Audio;

public class ClipBankTests(ITestOutputHelper output)
{
    private static readonly string[] Effects =
    [
        ClipNames.Click, ClipNames.Correct, ClipNames.Wrong, ClipNames.Eliminated, ClipNames.TickTock,
        ClipNames.Ding, ClipNames.Golden, ClipNames.Result,
    ];

    /// <summary>
    /// Together with the effects above, this has to list the whole bank: a clip added to the bank
    /// but to neither array fails the name test.
    /// </summary>
    private static readonly string[] Tunes = [ClipNames.MenuMusic, ClipNames.MatchMusic];

    /// <summary>
    /// Read from the bank itself, so a new clip enters the theories that use it without being added
    /// by hand.
    /// </summary>
    public static TheoryData<string> AllNames => new(ClipBank.Names);

    private static Wav Load(string name) => Wav.Parse(ClipBank.GetWav(name));

    [Fact]
    public void Names_are_every_clip_name_once()
    {
        // Both sides are sorted, so the order of the bank's list is free, but a missing or extra
        // name fails.
        Assert.Equal(Effects.Concat(Tunes).Order(), ClipBank.Names.Order());
        // Catches what the comparison above lets through: a name that stands twice on both sides,
        // as when two constants share one value.
        Assert.Equal(ClipBank.Names.Count, ClipBank.Names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_a_well_formed_44k_16_bit_wav_that_makes_a_sound(string name)
    {
        var wav = Load(name);
        Assert.Equal(44100, wav.Rate);
        Assert.Equal(16, wav.Bits);
        Assert.InRange(wav.Channels, 1, 2);
        Assert.True(Levels.Peak(wav.Samples) > 0.05, $"{name} is next to silent");
        Assert.True(Levels.Peak(wav.Samples) <= 0.9, $"{name} peaks at {Levels.Peak(wav.Samples):F3}, above 0.9 full scale");
    }

    [Theory]
    [InlineData(ClipNames.Click, 0.02, 0.15)]
    [InlineData(ClipNames.Correct, 0.5, 0.75)]
    [InlineData(ClipNames.Wrong, 0.3, 0.6)]
    [InlineData(ClipNames.Eliminated, 0.7, 0.95)]
    [InlineData(ClipNames.Ding, 0.8, 2.5)]
    [InlineData(ClipNames.Golden, 1.3, 1.8)]
    [InlineData(ClipNames.Result, 2.2, 2.9)]
    public void One_shot_clips_last_as_long_as_their_moment_and_begin_and_end_in_silence(string name, double min, double max)
    {
        var s = Load(name).Mono;
        // Samples divided by the rate give seconds: 22050 samples last 0.5 s. The ticking clock
        // has no row in this theory because it loops.
        Assert.InRange(s.Length / 44100.0, min, max);
        Assert.False(ClipBank.IsLooping(name));
        // A clip that starts or stops away from zero clicks when it is played or cut.
        Assert.True(Math.Abs(s[0]) < 0.002 && Math.Abs(s[^1]) < 0.002, $"{name} starts at {s[0]} and ends at {s[^1]}");
        Assert.True(Math.Abs(s[1] - s[0]) < 0.05, $"{name} starts with a hard edge");
    }

    [Fact]
    public void Nothing_is_much_louder_than_the_click_and_the_music_sits_under_the_effects()
    {
        // Everything is measured first, since each limit below is a ratio to the click and the
        // click's own values must be known.
        var rows = ClipBank.Names.ToDictionary(n => n, n =>
        {
            var s = Load(n).Mono;
            return (Peak: Levels.Peak(s), Rms: Levels.LoudestRms(s, 44100, ClipBank.IsLooping(n)));
        });
        var click = rows[ClipNames.Click];
        output.WriteLine("clip          peak   x click   rms(50 ms)   x click");
        foreach (var (name, (peak, rms)) in rows)
            output.WriteLine($"{name,-12}  {peak:F3}  {peak / click.Peak,6:F2}     {rms:F4}     {rms / click.Rms,6:F2}");

        foreach (var (name, (peak, rms)) in rows)
        {
            Assert.True(rms / click.Rms <= 1.25, $"{name}'s loudest 50 ms is {rms / click.Rms:F2}x the click's");
            Assert.True(peak / click.Peak <= 1.13, $"{name} peaks {peak / click.Peak:F2}x the click");
        }
        // The clock is left out of the minimum, so its level does not set the bar for the music.
        // If the quietest other effect measures 0.10, a tune has to stay below 0.07.
        double quietestEffect = Effects.Where(n => n != ClipNames.TickTock).Min(n => rows[n].Rms);
        foreach (string tune in Tunes)
        {
            Assert.True(rows[tune].Rms / click.Rms <= 0.6, $"{tune} is {rows[tune].Rms / click.Rms:F2}x the click");
            Assert.True(rows[tune].Rms < quietestEffect * 0.7, $"{tune} would cover the effects played over it");
        }
    }

    [Theory]
    [InlineData(ClipNames.TickTock, true)]
    [InlineData(ClipNames.MenuMusic, true)]
    [InlineData(ClipNames.MatchMusic, true)]
    [InlineData(ClipNames.Click, false)]
    [InlineData(ClipNames.Golden, false)]
    public void The_clock_and_the_tunes_loop_and_the_effects_do_not(string name, bool loops)
        => Assert.Equal(loops, ClipBank.IsLooping(name));

    [Theory]
    [InlineData(ClipNames.TickTock)]
    [InlineData(ClipNames.MenuMusic)]
    [InlineData(ClipNames.MatchMusic)]
    public void A_loop_runs_from_its_last_sample_into_its_first_without_a_jump(string name)
    {
        var s = Load(name).Mono;
        int n = s.Length;
        // Wraps any index into the loop. C#'s remainder keeps the sign of a negative index, hence
        // the added n: At(-1) gives (-1 + n) % n, the last sample.
        float At(int i) => s[((i % n) + n) % n];
        // Steps (first differences) and bends (second differences) across the seam, against those around it:
        // a tail cut off at the end or a filter restarting at the top shows as a step or bend well above the rest.
        double step = Math.Abs(At(0) - At(-1)), bend = Math.Abs(At(0) - 2 * At(-1) + At(-2));
        double steps = 0, bends = 0;
        int count = 0;
        for (int i = -256; i <= 256; i++)
        {
            // The seam must not raise the average it is judged by: the step at 0 and the bends at
            // 0 and 1 reach across it. Of 513 positions, 510 remain.
            if (i is >= -1 and <= 1) continue;
            steps += Math.Pow(At(i) - At(i - 1), 2);
            bends += Math.Pow(At(i) - 2 * At(i - 1) + At(i - 2), 2);
            count++;
        }
        double typicalStep = Math.Sqrt(steps / count), typicalBend = Math.Sqrt(bends / count);
        output.WriteLine($"{name}: seam step {step:F5} (typical {typicalStep:F5}), bend {bend:F5} (typical {typicalBend:F5})");
        // The small constant keeps a loop that is almost silent around its seam from failing on
        // tiny differences, where three times the typical step would be close to zero.
        Assert.True(step <= 3 * typicalStep + 1e-4, $"{name} steps {step:F5} at its seam; typical steps are {typicalStep:F5}");
        Assert.True(bend <= 4 * typicalBend + 1e-4, $"{name} bends {bend:F5} at its seam; typical bends are {typicalBend:F5}");
    }

    [Theory]
    [InlineData(ClipNames.MenuMusic)]
    [InlineData(ClipNames.MatchMusic)]
    public void A_tune_loops_after_a_whole_number_of_bars_at_a_party_tempo(string name)
    {
        // The namespace is spelled out because plain Tunes means this class's own array here.
        var tune = name == ClipNames.MenuMusic ? Platform.Audio.Tunes.Menu : Platform.Audio.Tunes.Match;
        var wav = Load(name);
        Assert.InRange(tune.Bpm, 100, 130);
        Assert.InRange(tune.Bars, 8, 16);
        Assert.True(wav.Seconds <= 30, $"{name} lasts {wav.Seconds:F1} s");
        // Frames x beats-per-second must be a whole number of beats, and those beats whole bars of four.
        long framesTimesBpm = (long)wav.Frames * tune.Bpm;
        // Whole-number arithmetic keeps the check exact. At 120 beats a minute, 8 bars are 32
        // beats or 16 s, so 705600 frames; times 120 and divided by 2646000 that gives 32 with no
        // remainder, which is 8 x 4.
        Assert.Equal(0, framesTimesBpm % (60L * 44100));
        Assert.Equal(tune.Bars * 4L, framesTimesBpm / (60L * 44100));
    }

    [Fact]
    public void The_clock_ticks_twice_a_second_alternating_high_and_low_over_a_one_or_two_second_loop()
    {
        var s = Load(ClipNames.TickTock).Mono;
        Assert.Contains(s.Length, new[] { 44100, 88200 });
        int half = 22050, hit = 1300; // 30 ms: the body of one tick
        double[] strikes = Enumerable.Range(0, s.Length / half).Select(k => Levels.Rms(s, k * half, hit)).ToArray();
        // Each gap is measured from 6000 to 18000 samples after its strike, clear of the tick's
        // body and ending 4050 samples before the next strike at 22050.
        double[] gaps = Enumerable.Range(0, s.Length / half).Select(k => Levels.Rms(s, k * half + 6000, 12000)).ToArray();
        Assert.All(strikes, r => Assert.True(r > 20 * gaps.Max(), $"strike {r:F4} does not stand out of the gaps ({gaps.Max():F5})"));
        double[] pitch = Enumerable.Range(0, s.Length / half).Select(k => Levels.CrossingRate(s, k * half, hit, 44100)).ToArray();
        // Even positions hold the high tick and odd ones the low tock, so the pairs are (0, 1)
        // and, in a two-second loop, (2, 3).
        for (int k = 0; k + 1 < pitch.Length; k += 2)
            Assert.True(pitch[k] > pitch[k + 1] * 1.2, $"tick {pitch[k]:F0}/s is not above tock {pitch[k + 1]:F0}/s");
    }

    [Fact]
    public void Wrong_is_two_notes_and_eliminated_slides_down()
    {
        var wrong = Load(ClipNames.Wrong).Mono;
        int window = 441; // 10 ms
        var loud = Enumerable.Range(0, wrong.Length / window).Select(k => Levels.Rms(wrong, k * window, window) > 0.02).ToArray();
        // Counts the windows where sound begins, not the loud ones: quiet, loud, loud, quiet, loud
        // makes two notes. The notes stay separate only if at least one whole window between them
        // is quiet.
        int notes = loud.Where((on, k) => on && (k == 0 || !loud[k - 1])).Count();
        Assert.Equal(2, notes);

        var slide = Load(ClipNames.Eliminated).Mono;
        int quarter = slide.Length / 4;
        // The late stretch runs from 5/8 to 7/8 of the clip, which keeps its final eighth, where
        // it runs out to silence, from distorting the crossing rate.
        double early = Levels.CrossingRate(slide, 0, quarter, 44100), late = Levels.CrossingRate(slide, 3 * quarter - quarter / 2, quarter, 44100);
        Assert.True(early > late * 1.8, $"the slide goes from {early:F0} to {late:F0} crossings a second");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Rendering_is_deterministic(string name)
    {
        byte[] first = ClipBank.Render(name), second = ClipBank.Render(name);
        Assert.Equal(first, second);
        Assert.Equal(first, ClipBank.GetWav(name));
    }

    [Fact]
    public void A_caller_changing_its_copy_does_not_change_the_bank()
    {
        byte[] mine = ClipBank.GetWav(ClipNames.Click);
        // Overwrites the samples but keeps the first 44 bytes, the length of a plain PCM WAV
        // header.
        Array.Fill(mine, (byte)0x7F, 44, mine.Length - 44);
        // Compared with a fresh rendering, because a second fetch alone would show the same damage
        // if both calls shared one array.
        Assert.Equal(ClipBank.Render(ClipNames.Click), ClipBank.GetWav(ClipNames.Click));
    }

    [Theory]
    [InlineData("trumpet")]
    [InlineData("Click")]
    [InlineData("")]
    public void An_unknown_clip_name_is_refused_by_name(string name)
    {
        // Assert.Throws accepts only this exact exception type, so a subclass would fail too. The
        // message has to quote the name that was asked for.
        var wav = Assert.Throws<KeyNotFoundException>(() => ClipBank.GetWav(name));
        Assert.Contains($"\"{name}\"", wav.Message);
        Assert.Throws<KeyNotFoundException>(() => ClipBank.IsLooping(name));
        Assert.Throws<ArgumentNullException>(() => ClipBank.GetWav(null!));
    }
}
