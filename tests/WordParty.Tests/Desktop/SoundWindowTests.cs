using System.Diagnostics;

namespace WordParty.Tests.Desktop;

/// <summary>
/// A sound server without sound hardware: a private PulseAudio daemon whose only output is a pipe, read here in real
/// time, so a test hears exactly what the game played. Made only when the pulseaudio package is installed.
/// </summary>
public sealed class PipeSoundServer : IDisposable
{
    public const int Rate = 48000;
    public const int Channels = 2;

    private readonly Process? _daemon;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wordparty-sound-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly MemoryStream _heard = new();
    private Task? _reader;

    public string? Server { get; }
    public string? Problem { get; }

    /// <summary>
    /// These tests listen to real-time output, so a busy machine can starve the sound thread and fail them for no fault of
    /// the game: they run when asked for (WORDPARTY_SOUND_TESTS=1), on a machine that can spare the time.
    /// </summary>
    public const string OptIn = "WORDPARTY_SOUND_TESTS";

    public PipeSoundServer()
    {
        if (Environment.GetEnvironmentVariable(OptIn) != "1") { Problem = $"the real-time sound tests run only with {OptIn}=1"; return; }
        if (!OperatingSystem.IsLinux()) { Problem = "the sound test runs on Linux only"; return; }
        var exe = new[] { "/usr/bin/pulseaudio", "/usr/local/bin/pulseaudio" }.FirstOrDefault(File.Exists);
        if (exe is null) { Problem = "no pulseaudio to make a sound device without hardware (apt-get install pulseaudio)"; return; }

        Directory.CreateDirectory(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -n: none of the machine's own configuration; everything the daemon keeps stays in the test's folder.
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
                     "-L", $"module-native-protocol-unix socket={_dir}/native auth-anonymous=1",
                     "-L", $"module-pipe-sink file={_dir}/out sink_name=wordparty_test format=s16le rate={Rate} channels={Channels} use_system_clock_for_timing=yes",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in new[] { ("HOME", _dir), ("XDG_RUNTIME_DIR", _dir), ("XDG_CONFIG_HOME", _dir + "/config"), ("PULSE_STATE_PATH", _dir + "/state") })
            psi.Environment[k] = v;
        _daemon = Process.Start(psi)!;
        _daemon.BeginErrorReadLine();
        _daemon.BeginOutputReadLine();
        for (var i = 0; i < 100 && !(File.Exists($"{_dir}/native") && File.Exists($"{_dir}/out")) && !_daemon.HasExited; i++) Thread.Sleep(50);
        if (_daemon.HasExited || !File.Exists($"{_dir}/native")) { Problem = "the PulseAudio daemon did not start"; return; }
        Server = $"unix:{_dir}/native";
    }

    /// <summary>Starts keeping what the sink plays, until the daemon stops.</summary>
    public void Listen()
    {
        if (_reader is not null) return;
        // The sink holds its end open for writing, so this open does not wait.
        var pipe = new FileStream($"{_dir}/out", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        _reader = Task.Run(() =>
        {
            var buffer = new byte[16384];
            int n;
            try
            {
                while ((n = pipe.Read(buffer, 0, buffer.Length)) > 0)
                    lock (_heard) _heard.Write(buffer, 0, n);
            }
            catch (IOException) { }
            finally { pipe.Dispose(); }
        });
    }

    /// <summary>The left channel of what was heard since <see cref="Listen"/>, in full scale.</summary>
    public float[] Heard()
    {
        byte[] bytes;
        lock (_heard) bytes = _heard.ToArray();
        var frames = bytes.Length / (2 * Channels);
        var left = new float[frames];
        for (var i = 0; i < frames; i++) left[i] = BitConverter.ToInt16(bytes, i * 2 * Channels) / 32768f;
        return left;
    }

    public void Dispose()
    {
        if (_daemon is { HasExited: false }) { _daemon.Kill(); _daemon.WaitForExit(5000); }
        _daemon?.Dispose();
        _reader?.Wait(2000);
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The real game with a real sound device: what it logs and what comes out of the speakers.</summary>
public class SoundWindowTests : IClassFixture<XDisplayFixture>, IClassFixture<PipeSoundServer>, IDisposable
{
    private readonly XDisplayFixture _x;
    private readonly PipeSoundServer _sound;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "wordparty-soundwin-" + Guid.NewGuid().ToString("N"));

    public SoundWindowTests(XDisplayFixture x, PipeSoundServer sound)
    {
        _x = x;
        _sound = sound;
        Directory.CreateDirectory(_temp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_menu_music_plays_through_a_real_device_without_gaps_or_clipping()
    {
        Skip.If(_sound.Server is null, "No sound device could be made for the test: " + _sound.Problem);
        _x.Require();

        _sound.Listen();
        // The splash takes about three seconds; the menu's tune then plays for the rest.
        // PulseAudio or nothing: never a card this machine may have (ALSA stays pointed at nothing).
        var (exitCode, log) = WindowTests.RunGame(_x.Display!, new Dictionary<string, string> { ["PULSE_SERVER"] = _sound.Server! },
            "--screenshot", Path.Combine(_temp, "frame.png"), "--after", "7", "--data-dir", Path.Combine(_temp, "data"));
        Thread.Sleep(300); // the sink's last buffer

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.Contains("Sound device opened", log);
        Assert.DoesNotContain("No sound device", log);
        Assert.DoesNotContain("could not be loaded", log);
        Assert.DoesNotContain("Exception", log);

        var heard = _sound.Heard();
        var window = PipeSoundServer.Rate / 100;
        var rms = Enumerable.Range(0, heard.Length / window)
            .Select(w => Math.Sqrt(heard.AsSpan(w * window, window).ToArray().Average(s => (double)s * s)))
            .ToArray();
        var first = Array.FindIndex(rms, r => r > 1e-3);
        var last = Array.FindLastIndex(rms, r => r > 1e-3);
        Assert.True(first >= 0, $"nothing was heard in {heard.Length / (double)PipeSoundServer.Rate:F1} s\n{log}");
        Assert.True((last - first) / 100.0 > 1.5, $"only {(last - first) / 100.0:F2} s of sound\n{log}");

        // The tune never falls silent while it plays: a starved stream shows as a run of silent 10 ms windows.
        var longestHole = 0;
        for (int i = first, run = 0; i <= last; i++)
        {
            run = rms[i] < 1e-4 ? run + 1 : 0;
            longestHole = Math.Max(longestHole, run);
        }
        Assert.True(longestHole < 3, $"a {longestHole * 10} ms hole in the music\n{log}");

        var peak = heard.Max(s => Math.Abs(s));
        Assert.InRange(peak, 0.02f, 0.95f);
    }
}

/// <summary>
/// The raylib backend itself, in this process, on the pipe server's device: what a player hears when the main loop
/// stalls, when voices overlap and when they are stopped.
/// </summary>
public class RaylibAudioBackendTests : IClassFixture<PipeSoundServer>
{
    private readonly PipeSoundServer _sound;

    public RaylibAudioBackendTests(PipeSoundServer sound) => _sound = sound;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static byte[] Sine(double hz, double seconds, double amplitude)
    {
        const int rate = 44100;
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return WordParty.Platform.Audio.WavFile.Mono16(samples);
    }

    private static double Rms(float[] s, int from, int count) => Math.Sqrt(s.AsSpan(from, count).ToArray().Average(v => (double)v * v));

    [SkippableFact]
    public void Loops_survive_a_stalled_main_loop_and_one_shots_stop_and_are_let_go()
    {
        Skip.If(_sound.Server is null, "No sound device could be made for the test: " + _sound.Problem);
        // libpulse reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("PULSE_SERVER", _sound.Server!, 1);
        setenv("ALSA_CONFIG_PATH", "/dev/null", 1);
        var opened = new List<string>();
        var audio = WordParty.Desktop.Audio.RaylibAudioBackend.Open(opened.Add);
        Skip.If(!audio.IsAvailable, "raylib found no device on the pipe server: " + string.Join("; ", opened));
        var backend = (WordParty.Desktop.Audio.RaylibAudioBackend)audio;
        try
        {
            // A 0.5 s loop of whole cycles, so its seam is seamless by construction.
            var loop = audio.Load("loop", Sine(500, 0.5, 0.5));
            var blip = audio.Load("blip", Sine(1000, 0.2, 0.5));
            _sound.Listen();
            Thread.Sleep(300);
            var mark = _sound.Heard().Length;
            var voice = audio.Play(loop, 1, 1, loop: true);
            audio.Update();
            Thread.Sleep(600); // a frame that takes 600 ms: nothing calls Update
            for (var i = 0; i < 30; i++) { audio.Update(); Thread.Sleep(16); }
            Assert.True(voice.IsPlaying);
            voice.Stop();
            Assert.False(voice.IsPlaying);
            var shots = Enumerable.Range(0, 20).Select(_ => audio.Play(blip, 0.02f, 1, loop: false)).ToList();
            Thread.Sleep(100);
            shots.ForEach(s => s.Stop());
            for (var i = 0; i < 40; i++) { audio.Update(); Thread.Sleep(16); }
            Assert.Equal(0, backend.VoiceCount);

            var heard = _sound.Heard()[mark..];
            var w = PipeSoundServer.Rate / 100;
            var env = Enumerable.Range(0, heard.Length / w).Select(i => Rms(heard, i * w, w)).ToArray();
            var start = Array.FindIndex(env, e => e > 0.2);
            Assert.True(start >= 0, "the loop was never heard");
            // About 1.1 s of loop at the level a centred mono voice gets (raylib's pan law, about 0.69), unbroken.
            var loopWindows = env.Skip(start).TakeWhile(e => e > 0.2).Count();
            Assert.InRange(loopWindows, 100, 160);
            // The stop is heard at once; the one-shots together, stopped after 100 ms of their 200, end there.
            var blips = env.Skip(start + loopWindows + 1).Count(e => e is > 0.03 and < 0.2);
            Assert.InRange(blips, 5, 15);
            Assert.True(heard.Max(s => Math.Abs(s)) < 0.95f);
        }
        finally
        {
            backend.Dispose();
        }
    }
}
