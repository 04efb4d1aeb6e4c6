using WordParty.Platform.Audio;

namespace WordParty.Tests.Audio;

/// <summary>
/// A loop is seamless when it is exactly one period of the music played on and on. Each test renders the long way
/// (the same material over several periods, with nothing wrapped) and checks that the loop equals its last period.
/// </summary>
public class LoopRenderingTests
{
    private const int Period = 5000;

    private static float[] LastPeriod(float[] longRender, int periods) => longRender[((periods - 1) * Period)..(periods * Period)];

    [Fact]
    public void A_note_running_past_the_end_of_a_loop_sounds_over_its_start()
    {
        var loop = new Bus(Period, loop: true);
        var open = new Bus(Period * 3, loop: false);
        // Onsets near the end of the period: their tails cross the seam.
        foreach (double at in new[] { 0.01, 0.09, 0.105 })
            for (int p = 0; p < 3; p++)
            {
                if (p == 0) Voices.Additive(loop, at, 440, Voices.Bell, 1, hold: 0.06, release: 0.05);
                Voices.Additive(open, at + p * Period / 44100.0, 440, Voices.Bell, 1, hold: 0.06, release: 0.05);
            }
        var expected = LastPeriod(open.Data, 3);
        Assert.True(Math.Abs(loop.Data[0]) + Math.Abs(loop.Data[100]) > 0.01, "nothing wrapped to the start");
        for (int i = 0; i < Period; i++) Assert.Equal(expected[i], loop.Data[i], 1e-4f);
    }

    [Fact]
    public void Low_pass_and_echo_over_a_loop_reach_the_state_of_music_that_has_been_playing()
    {
        // A buzzy, spiky period: a square wave with a burst, so both the filter's and the echo's memory matter.
        var period = new float[Period];
        for (int i = 0; i < Period; i++) period[i] = (i / 50 % 2 == 0 ? 0.3f : -0.3f) + (i > 4800 ? 0.5f : 0);
        int periods = 12;
        var repeated = Enumerable.Range(0, periods).SelectMany(_ => period).ToArray();

        var filtered = (float[])period.Clone();
        Dsp.LowPassLoop(filtered, 800);
        float[] longFiltered = new float[repeated.Length];
        double a = 1 - Math.Exp(-2 * Math.PI * 800 / 44100), y = 0;
        for (int i = 0; i < repeated.Length; i++) longFiltered[i] = (float)(y += a * (repeated[i] - y));
        var expectedFiltered = LastPeriod(longFiltered, periods);
        for (int i = 0; i < Period; i++) Assert.Equal(expectedFiltered[i], filtered[i], 1e-4f);

        int delay = 3100;
        float[] echoed = Dsp.EchoLoop(period, delay, feedback: 0.4, wet: 0.5);
        var line = new double[repeated.Length];
        var longEchoed = new float[repeated.Length];
        for (int i = 0; i < repeated.Length; i++)
        {
            line[i] = i >= delay ? repeated[i - delay] + 0.4 * line[i - delay] : 0;
            longEchoed[i] = (float)(repeated[i] + 0.5 * line[i]);
        }
        var expectedEcho = LastPeriod(longEchoed, periods);
        for (int i = 0; i < Period; i++) Assert.Equal(expectedEcho[i], echoed[i], 1e-3f);
    }
}
