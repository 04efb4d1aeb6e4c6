/*
 * Checks the parts of the desktop host that can be tried with plain inputs: fitting the canvas
 * into a window, cleaning pasted text, opening links, reading and decoding pictures, parsing the
 * command line and playing sound without a device. The test classes share no state, so they can
 * run in any order. Where a part would start a process or report a problem, the test passes in a
 * delegate, such as a fake process starter or a list for log lines. Pictures come from TestPng and
 * the sound from a small WAV writer at the end.
 */
using System.ComponentModel;
using System.Diagnostics;
using WordParty.Desktop;
using WordParty.Desktop.Audio;
using WordParty.Desktop.Images;
using WordParty.Desktop.Input;
using WordParty.Platform.Host;

namespace WordParty.Tests.Desktop;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios to the 540 × 960 canvas, and the space left over
    /// is halved. For 1920 × 1080 that is min(3.56, 1.125) = 1.125, so the canvas is 607.5 pixels
    /// wide and (1920 - 607.5) / 2 = 656.25 remain on the left.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0, 0, 0)]
    [InlineData(1080, 1920, 2.0, 0, 0)]
    [InlineData(1920, 1080, 1.125, 656.25, 0)]   // wide: a centred column
    [InlineData(540, 1200, 1.0, 0, 120)]         // tall: bands above and below
    public void Canvas_is_scaled_to_fit_and_centred(int w, int h, double scale, double ox, double oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The viewport is the whole window, in canvas units, and contains the canvas.
        var v = box.Viewport;
        Assert.Equal(w / scale, v.W, 3);
        Assert.Equal(h / scale, v.H, 3);
        // The 1e-3 allows for float rounding where an edge of the viewport coincides with an edge
        // of the canvas.
        Assert.True(v.X <= 0 && v.Y <= 0 && v.Right >= Canvas.Width - 1e-3 && v.Bottom >= Canvas.Height - 1e-3);
        var centre = box.ToCanvas(w / 2f, h / 2f);
        Assert.Equal(Canvas.Width / 2, centre.X, 3);
        Assert.Equal(Canvas.Height / 2, centre.Y, 3);
    }

    [Fact]
    public void Mouse_maps_to_canvas_units_and_is_kept_inside_the_window()
    {
        var box = Letterbox.For(1920, 1080);
        var p = box.ToCanvas(656.25f + 1.125f * 100, 1.125f * 200);
        Assert.Equal(100, p.X, 3);
        Assert.Equal(200, p.Y, 3);
        // Points outside are clamped to the viewport, not to the canvas: x = -50 gives the left
        // edge, -656.25 / 1.125 = -583.33, and y = 5000 gives the bottom, 960. The mouse can
        // therefore still reach the side bands.
        var outside = box.ToCanvas(-50, 5000);
        Assert.Equal(box.Viewport.X, outside.X, 3);
        Assert.Equal(box.Viewport.Bottom, outside.Y, 3);
    }

    [Fact]
    public void A_minimised_window_has_no_area_and_no_division_by_zero()
    {
        // A zero size gives scale 1 rather than 0, so ToCanvas can divide by it.
        var box = Letterbox.For(0, 0);
        Assert.True(box.IsEmpty);
        Assert.Equal(1f, box.Scale);
        Assert.True(float.IsFinite(box.ToCanvas(10, 10).X));
    }

    /// <summary>
    /// The height is 90% of the screen's and the width follows: 1080 × 0.9 = 972, then 972 × 540 /
    /// 960 = 546.75, rounded to 547. That is too wide for the 400-pixel screen, so there the width
    /// is 380 (95%) and the height 380 × 960 / 540 = 675.6, or 676.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 519, 922)]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(0, 0, 540, 960)]       // virtual display without a monitor size
    [InlineData(400, 1080, 380, 676)]  // a narrow screen limits by width
    public void First_window_has_the_canvas_shape_at_about_ninety_percent_of_the_screen_height(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.FirstWindowSize(mw, mh));
    }
}

public class ClipboardTextTests
{
    /// <summary>
    /// Null means that nothing is left to paste, whether the input was null, empty or made up of
    /// removed characters. The zero-width non-joiner has to survive because Persian spelling uses
    /// it inside words.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("\u200F\u202B\u2067", null)]                                       // only controls: nothing to paste
    [InlineData("\u202Bسلام\u202C", "سلام")]                                      // embedding dropped
    [InlineData("می\u200Cخواهم", "می\u200Cخواهم")]                                // ZWNJ kept
    [InlineData("a\u200Eb\u200Fc\u2066d\u2069e\u202Df", "abcdef")]
    [InlineData("\uFEFFteam", "team")]
    public void Paste_is_cleaned_of_bidirectional_controls(string? raw, string? expected)
    {
        Assert.Equal(expected, ClipboardText.Clean(raw));
    }

    [Fact]
    public void Paste_is_capped_without_splitting_a_character()
    {
        Assert.Equal(ClipboardText.MaxLength, ClipboardText.Clean(new string('ک', 5000))!.Length);
        var emoji = string.Concat(Enumerable.Repeat("😀", 600)); // two UTF-16 units each
        // The leading x moves the pairs to odd positions: units 1 and 2 are the first emoji, 3 and
        // 4 the next. A cap at an even length would fall inside a pair, and the half left over has
        // to go too, hence <= in the next check.
        var cleaned = ClipboardText.Clean("x" + emoji)!;
        Assert.True(cleaned.Length <= ClipboardText.MaxLength);
        Assert.False(char.IsHighSurrogate(cleaned[^1]));
        // Cleaning happens before the cap, so controls do not use up the allowance.
        var padded = string.Concat(Enumerable.Repeat("\u200Fa", 1500));
        // Capping first would spend half of the allowance on the marks and return a shorter text.
        Assert.Equal(new string('a', ClipboardText.MaxLength), ClipboardText.Clean(padded));
    }
}

public class UrlOpenerTests
{
    /// <summary>
    /// The rows cover blank text, other schemes, a missing scheme or host, whitespace inside the
    /// link, and a leading dash that an opener could take for an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://example.org/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("example.org/page")]
    [InlineData("http://")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("-https://example.org")]
    public void Anything_but_an_absolute_web_link_is_refused_with_a_reason(string url)
    {
        var started = false;
        // The flag shows that a refusal comes before a process is started, not from a start that
        // failed.
        var opener = new SystemUrlOpener(_ => { started = true; return null; });
        Assert.False(opener.TryOpen(url, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.False(started);
    }

    [Fact]
    public void A_web_link_goes_to_the_system_opener_as_one_argument()
    {
        ProcessStartInfo? seen = null;
        // Handing back the test's own process lets the call succeed without opening a browser.
        var opener = new SystemUrlOpener(psi => { seen = psi; return Process.GetCurrentProcess(); });
        var url = "https://t.me/some_channel?x=1&y=$(reboot);ls|cat";
        Assert.True(opener.TryOpen(url, out var error), error);
        Assert.NotNull(seen);
        if (OperatingSystem.IsWindows()) return;
        Assert.False(seen!.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
        Assert.Equal(string.Empty, seen.Arguments);
        // One entry in ArgumentList reaches the opener as one argument with no shell between, so
        // the ;, | and $( in the link run nothing. The comparison stops at y= and leaves the
        // spelling of the rest open, such as percent escapes.
        var only = Assert.Single(seen.ArgumentList);
        Assert.StartsWith("https://t.me/some_channel?x=1&y=", only);
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        // Process.Start throws this exception when the program is not found; TryOpen turns it into
        // false and passes the message on.
        var opener = new SystemUrlOpener(_ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.TryOpen("http://example.org", out var error));
        Assert.Contains("No such file", error);
    }
}

public class ImageHeaderTests
{
    [Fact]
    public void Png_and_jpeg_headers_give_format_and_size()
    {
        var png = ImageHeader.Read(TestPng.HeaderOnly(640, 200), out _);
        Assert.Equal(new ImageHeader.Info(".png", 640, 200), png);

        // SOI, an APP0 segment, then a baseline frame header of 300 × 120.
        byte[] jpeg = { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x78, 0x01, 0x2C, 0x03 };
        // The frame header stores height before width: 00 78 is 120 and 01 2C is 300. The array
        // ends before the 17 bytes that the frame segment claims, so the reader must manage
        // without the rest.
        Assert.Equal(new ImageHeader.Info(".jpg", 300, 120), ImageHeader.Read(jpeg, out _));
    }

    /// <summary>
    /// The name is printed when a row fails. 8193 is one past the largest side, and uint.MaxValue
    /// would become -1 if read as a signed number. The PNG cut to 20 bytes still has its width
    /// (bytes 16 to 19) but no height, and the last JPEG claims a segment of 64 bytes but ends
    /// early.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "empty", Array.Empty<byte>() },
        { "webp", "RIFF\0\0\0\0WEBPVP8 "u8.ToArray() },
        { "gif", "GIF89a\u0001\0\u0001\0"u8.ToArray() },
        { "html error page", "<html><body>404</body></html>"u8.ToArray() },
        { "too wide", TestPng.HeaderOnly(9000, 10) },
        { "too tall", TestPng.HeaderOnly(10, 8193) },
        { "zero size", TestPng.HeaderOnly(0, 10) },
        { "huge claimed size", TestPng.HeaderOnly(uint.MaxValue, uint.MaxValue) },
        { "truncated png", TestPng.HeaderOnly(10, 10)[..20] },
        { "jpeg without frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02 } },
        { "jpeg cut short", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x40, 0x01 } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Other_or_oversized_files_are_refused_before_decoding(string what, byte[] bytes)
    {
        Assert.True(ImageHeader.Read(bytes, out var reason) is null, what);
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void Decoder_returns_a_picture_for_a_real_png_and_null_for_a_broken_one()
    {
        var log = new List<string>();
        var decoder = new RaylibImageDecoder(log.Add);
        var png = TestPng.Make(30, 20, (x, y) => ((byte)(x * 8), (byte)(y * 12), 90));
        var picture = decoder.Decode(png);
        Assert.NotNull(picture);
        Assert.Equal((30, 20, ".png"), (picture!.Width, picture.Height, picture.Format));
        // The picture keeps the very array it was given, so a caller must not change it
        // afterwards; the test breaks a clone instead.
        Assert.Same(png, picture.Encoded);

        var broken = (byte[])png.Clone();
        // 33 is the 8-byte signature plus the 25-byte IHDR chunk (length 4, type 4, data 13,
        // checksum 4). The header check still passes, so it is the decoding itself that has to
        // fail without throwing.
        for (var i = 33; i < broken.Length; i++) broken[i] = 0x5A; // header intact, data garbage
        Assert.Null(decoder.Decode(broken));
        Assert.Null(decoder.Decode("RIFF\0\0\0\0WEBPVP8 "u8.ToArray()));
        Assert.Equal(2, log.Count);
    }
}

public class PictureDecodingTests
{
    [Fact]
    public void A_picture_over_four_megapixels_is_refused_before_it_is_decoded()
    {
        var log = new List<string>();
        var decoder = new RaylibImageDecoder(log.Add);
        // 64 megapixels: a quarter of a gigabyte decoded, though only a header here; the side limit alone lets it by.
        Assert.Null(decoder.Decode(TestPng.HeaderOnly(8192, 8192)));
        // One column more than 2048 × 2048 = 4,194,304 pixels, a size that the next test has
        // decoded.
        Assert.Null(decoder.Decode(TestPng.HeaderOnly(2049, 2048)));
        // Without pixel data these files could not be decoded anyway, so the word in the log
        // proves that the pixel count was the reason. Assert.All passes on an empty list, hence
        // the count after it.
        Assert.All(log, l => Assert.Contains("megapixels", l));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_large_picture_is_decoded_and_scaled_to_what_a_slot_can_show_ready_for_the_main_thread_to_upload()
    {
        var decoder = new RaylibImageDecoder(_ => { });
        // 4096 × 1024 is exactly the pixel limit. At 4:1 the width binds: it shrinks to
        // MaxShownWidth and the height to a quarter of that.
        var picture = decoder.Decode(TestPng.MakeFlat(4096, 1024, (0, 255, 0)));
        Assert.NotNull(picture);
        Assert.Equal((Picture.MaxShownWidth, Picture.MaxShownWidth / 4), (picture!.Width, picture.Height));
        var decoded = Assert.IsType<DecodedImage>(picture.HostData);
        Assert.Equal((picture.Width, picture.Height), (decoded.Width, decoded.Height));
        Assert.True(decoded.Mipmaps > 1, "the mipmaps are made beside the frame loop too");

        // A square one fits the height of the largest slot; a small one keeps its size.
        Assert.Equal((Picture.MaxShownHeight, Picture.MaxShownHeight), decoder.Decode(TestPng.MakeFlat(2048, 2048, (9, 9, 9))) is { } sq ? (sq.Width, sq.Height) : default);
        var small = decoder.Decode(TestPng.Make(300, 200, (x, y) => ((byte)x, (byte)y, 9)));
        Assert.Equal((300, 200), (small!.Width, small.Height));
    }
}

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_and_paths_made_absolute()
    {
        var cmd = CommandLine.Parse(new[] { "--screenshot", "shot.png", "--after", "1.5", "--data-dir", "data", "--size", "1280x720" });
        Assert.True(Path.IsPathRooted(cmd.ScreenshotPath));
        Assert.EndsWith("shot.png", cmd.ScreenshotPath);
        Assert.Equal(1.5, cmd.ScreenshotAfterSeconds);
        Assert.True(Path.IsPathRooted(cmd.DataDirectory));
        Assert.Equal((1280, 720), cmd.WindowSize);
        Assert.Equal(2.0, CommandLine.Parse(new[] { "--screenshot", "/tmp/a.png" }).ScreenshotAfterSeconds);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).ScreenshotPath);

        var preview = CommandLine.Parse(new[] { "--scene", SceneNames.RoundsScene, "--version" });
        Assert.Equal(SceneNames.RoundsScene, preview.Scene);
        Assert.True(preview.ShowVersion);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Scene);

        var driven = CommandLine.Parse(new[] { "--automation", "screen.json", "--time-scale", "8" });
        Assert.True(Path.IsPathRooted(driven.AutomationPath));
        Assert.Equal(8, driven.TimeScale);
        Assert.Equal(1, CommandLine.Parse(Array.Empty<string>()).TimeScale);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).AutomationPath);
    }

    /// <summary>
    /// Problem returns null for a usable name and otherwise a message that quotes the bad name and
    /// mentions a registered one, so a typing error can be put right from it.
    /// </summary>
    [Fact]
    public void A_preview_scene_is_one_the_game_registers()
    {
        Assert.Null(ScenePreview.Problem(SceneNames.RoundsScene));
        Assert.Null(ScenePreview.Problem(WordPartyGame.FirstScene));
        // Scene names are exact: the registry's spelling, case included.
        var problem = ScenePreview.Problem("roundsscene");
        Assert.Contains("'roundsscene'", problem);
        Assert.Contains("MainScene", problem);
    }

    /// <summary>
    /// The rows cover an option that needs another (--after without --screenshot), missing or blank
    /// values, text that is no number, and numbers out of range. 10x10 is well formed but refused
    /// for its size.
    /// </summary>
    [Theory]
    [InlineData("--after", "2")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "a.png", "--after", "soon")]
    [InlineData("--screenshot", "a.png", "--after", "-1")]
    [InlineData("--size", "wide")]
    [InlineData("--size", "10x10")]
    [InlineData("--fullscreen")]
    [InlineData("--scene")]
    [InlineData("--scene", " ")]
    [InlineData("--automation")]
    [InlineData("--time-scale", "fast")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "1000")]
    public void Wrong_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}

public class SilentAudioTests
{
    [Fact]
    public void Without_a_device_every_call_succeeds_and_clips_keep_their_length()
    {
        IAudioBackend audio = new SilentAudioBackend();
        var wav = Wav(sampleRate: 22050, channels: 2, frames: 11025);
        var clip = audio.Load("click", wav);
        // 11025 frames at 22050 per second last 0.5 s. Counting the samples of both channels
        // instead of frames would give 1 s.
        Assert.Equal(0.5, clip.Duration, 6);
        var voice = audio.Play(clip, 1.5f, 0.5f, loop: true);
        voice.SetVolume(0.2f);
        voice.SetPitch(2f);
        audio.Update();
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.False(audio.IsAvailable);
        // Bytes that are no WAV give a clip of length 0 instead of an exception.
        Assert.Equal(0, audio.Load("junk", new byte[] { 1, 2, 3 }).Duration);
    }

    /// <summary>
    /// Builds a silent 16-bit PCM WAV with a 44-byte header. The casts to short matter: a plain int
    /// would take four bytes and shift the fields after it.
    /// </summary>
    private static byte[] Wav(int sampleRate, int channels, int frames)
    {
        var data = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out the first 8 bytes, so it is the other 36 bytes of the header
        // plus the data.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }
}
