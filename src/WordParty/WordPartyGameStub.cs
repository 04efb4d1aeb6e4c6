// Throwaway stand-in for the game until the engine layer lands; delete this file at merge.
using System.IO.Compression;
using WordParty.Platform.Host;

namespace WordParty;

/// <summary>
/// Offers a game loop that shows one fixed demonstration screen, exercising the host's drawing,
/// text, picture and input services. Create hands the host to a StubLoop, whose Frame folds time
/// and input into a few fields; Draw only reads those fields and paints. The sample picture is a
/// PNG built in memory, so no asset file is needed.
/// </summary>
public static class WordPartyGame
{
    /// <summary>
    /// The start options have no effect here; only the host services reach the loop.
    /// </summary>
    public static IGameLoop Create(HostServices host, GameStartOptions options) => new StubLoop(host);

    private sealed class StubLoop : IGameLoop
    {
        private readonly HostServices _host;
        /// <summary>
        /// Null when the host returns no picture for the PNG; Draw then leaves its place empty.
        /// </summary>
        private readonly Picture? _picture;
        /// <summary>
        /// Seconds summed over the frames; it drives only the pulse of the button.
        /// </summary>
        private double _time;
        private Vec2 _pointer;
        private bool _down;
        private string _typed = "";

        public StubLoop(HostServices host)
        {
            _host = host;
            _picture = host.Images.Decode(TestPng(96, 64));
        }

        public int TargetFrameRate => 60;
        /// <summary>
        /// Set by the Back key and not cleared again by this loop.
        /// </summary>
        public bool QuitRequested { get; private set; }

        public void Frame(double deltaSeconds, IReadOnlyList<InputEvent> input)
        {
            _time += deltaSeconds;
            // Events apply in list order, so a press and release within one frame end with _down
            // false and the pressed look is not drawn.
            foreach (var e in input)
                switch (e)
                {
                    case PointerMove m: _pointer = m.Position; break;
                    case PointerDown d: _pointer = d.Position; _down = true; break;
                    case PointerUp u: _pointer = u.Position; _down = false; break;
                    // A code point above U+FFFF adds two chars to the text.
                    case TextTyped t: _typed += char.ConvertFromUtf32(t.CodePoint); break;
                    case TextPasted p: _typed += p.Text; break;
                    // The length guard is needed because cutting the last char off an empty string
                    // would throw.
                    case KeyPressed { Key: GameKey.Backspace } when _typed.Length > 0: _typed = _typed[..^1]; break;
                    case KeyPressed { Key: GameKey.Back }: QuitRequested = true; break;
                }
        }

        // «پارتی کلمات» shaped into presentation forms, in visual order.
        private const string Title = "\uFE95\uFE8E\uFEE4\uFEE0\uFB90 \uFBFD\uFE97\uFEAD\uFE8E\uFB58";
        // «شروع» and «قوانین», shaped and in visual order.
        private const string Start = "\uFECA\uFEED\uFEAE\uFEB7";
        private const string Rules = "\uFEE6\uFEF4\uFEE8\uFE8E\uFEED\uFED7";
        // «کَلَمه» with fathas after the letters they sit on, visual order.
        private const string Marked = "\uFEEA\uFEE4\u064E\uFEE0\u064E\uFB90";

        /// <summary>
        /// Later calls paint over earlier ones, so the order here is the stacking order:
        /// background, card, its contents, then the controls.
        /// </summary>
        public void Draw(IRenderer r)
        {
            var v = r.Viewport;
            r.FillVerticalGradient(v, Rgba.Hex("#3B2A8C"), Rgba.Hex("#1E1B4B"));
            r.FillCircle(new Vec2(60, 140), 90, Rgba.Hex("#FFFFFF").WithAlpha(0.06f));
            r.FillCircle(new Vec2(500, 820), 130, Rgba.Hex("#FFFFFF").WithAlpha(0.05f));

            Centered(r, Title, 80, 48, FontWeight.Bold, Rgba.Hex("#FFFFFF"));
            Centered(r, "Round 1 / 3  \u00AB00:45\u00BB", 150, 24, FontWeight.Regular, Rgba.Hex("#C9C3FF"));

            var card = new RectF(24, 210, 492, 360);
            r.Shadow(card, 24, Rgba.Hex("#000000").WithAlpha(0.25f), 18, new Vec2(0, 6));
            r.FillRect(card, Rgba.Hex("#FFFFFF").WithAlpha(0.96f), 24);
            Centered(r, Marked, 250, 64, FontWeight.Bold, Rgba.Hex("#1F1B3A"));
            Centered(r, Rules + " " + Start, 360, 24, FontWeight.Regular, Rgba.Hex("#6B6790"));
            if (_picture is not null) r.DrawPicture(_picture, new RectF(178, 420, 184, 122), 16, Rgba.Hex("#FFFFFF"));
            r.StrokeRect(new RectF(40, 226, 460, 328), Rgba.Hex("#D8D4F0"), 2, 16);

            // Scales between 0.97 and 1.03, one full beat taking 2π / 4, about 1.57 seconds.
            var pulse = 1f + 0.03f * MathF.Sin((float)_time * 4);
            var button = new RectF(70, 610, 400, 72);
            // Everything up to PopTransform scales about the button's centre and moves down 2
            // units while the pointer is held, wherever it is. The hover test below uses the
            // unscaled rectangle. Push and pop must stay paired, or later drawing would inherit
            // the transform.
            r.PushTransform(button.Center, pulse, new Vec2(0, _down ? 2 : 0));
            r.Shadow(button, 36, Rgba.Hex("#000000").WithAlpha(0.25f), 18, new Vec2(0, 6));
            r.FillRect(button, Rgba.Hex(button.Contains(_pointer) ? "#FF9A55" : "#FF8A3D"), 36);
            Centered(r, Start, button.Y + 8, 30, FontWeight.Bold, Rgba.Hex("#FFFFFF"));
            r.PopTransform();

            var second = new RectF(70, 700, 190, 64);
            r.FillRect(second, Rgba.Hex("#2DBE6C"), 32);
            var third = new RectF(280, 700, 190, 64);
            r.FillRect(third, Rgba.Hex("#F0484E"), 32);
            r.FillTriangle(new Vec2(120, 716), new Vec2(120, 748), new Vec2(96, 732), Rgba.Hex("#FFFFFF"));
            r.Line(new Vec2(400, 716), new Vec2(432, 748), 4, Rgba.Hex("#FFFFFF"));
            r.Line(new Vec2(432, 716), new Vec2(400, 748), 4, Rgba.Hex("#FFFFFF"));

            string[] teams = { "#FF5D8F", "#2EC4B6", "#FFB020", "#7C5CFF", "#36A3FF", "#8BD346" };
            for (var i = 0; i < teams.Length; i++)
            {
                // Centres run from 75 to 465 in steps of 78, so the six circles lie evenly about x
                // = 270.
                var c = new Vec2(75 + i * 78, 830);
                r.FillCircle(c, 28, Rgba.Hex(teams[i]));
                r.StrokeCircle(c, 30, Rgba.Hex("#FFFFFF"), 3);
                Centered(r, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c.Y - 20, 28, FontWeight.Bold, Rgba.Hex("#FFFFFF"), c.X);
            }

            // Cuts off typed text that outgrows the box, since DrawText is given no width limit;
            // the clip must be popped after it.
            r.PushClip(new RectF(24, 890, 492, 44));
            r.FillRect(new RectF(24, 890, 492, 44), Rgba.Hex("#FFFFFF"), 16);
            r.DrawText(_typed.Length == 0 ? "Type here (Ctrl+V pastes)" : _typed, new Vec2(40, 894), 22, FontWeight.Regular, Rgba.Hex("#1F1B3A"));
            r.PopClip();
        }

        /// <summary>
        /// Places the text's left edge half its measured width before cx: a width of 100 about 270
        /// starts at 220. Measuring must use the same size and weight as drawing, or the text would
        /// sit off centre.
        /// </summary>
        private void Centered(IRenderer r, string text, float y, float size, FontWeight weight, Rgba color, float cx = 270)
        {
            var w = _host.Text.MeasureWidth(text, size, weight);
            r.DrawText(text, new Vec2(cx - w / 2, y), size, weight, color);
        }

        /// <summary>
        /// Builds an RGB PNG of w by h pixels: signature, then the IHDR, IDAT and IEND chunks in
        /// the order the format requires.
        /// </summary>
        private static byte[] TestPng(int w, int h)
        {
            // Each row is one filter byte plus three bytes per pixel: 96 by 64 gives 289 bytes a
            // row, 18496 in all.
            var raw = new byte[(w * 3 + 1) * h];
            for (var y = 0; y < h; y++)
            {
                // Filter type 0 means the row's bytes are stored as they are, with no prediction
                // from neighbours.
                raw[y * (w * 3 + 1)] = 0;
                for (var x = 0; x < w; x++)
                {
                    var i = y * (w * 3 + 1) + 1 + x * 3;
                    // Pixels with equal x + y share a colour, which makes diagonal stripes: sums 0
                    // to 11 take the first colour, 12 to 23 the second, and so on.
                    var stripe = ((x + y) / 12) % 2 == 0;
                    raw[i] = (byte)(stripe ? 255 : 54); raw[i + 1] = (byte)(stripe ? 200 : 163); raw[i + 2] = (byte)(stripe ? 61 : 255);
                }
            }
            using var ms = new MemoryStream();
            ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
            var ihdr = new byte[13];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            // Bit depth 8 and colour type 2, plain RGB, must match the three bytes per pixel
            // above. The last three header bytes stay 0: standard compression and filtering, no
            // interlacing.
            ihdr[8] = 8; ihdr[9] = 2;
            Chunk(ms, "IHDR", ihdr);
            using (var z = new MemoryStream())
            {
                // The compressor must be disposed before z is read, because that writes out its
                // last block and checksum; the true argument keeps z open for ToArray.
                using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw);
                Chunk(ms, "IDAT", z.ToArray());
            }
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        /// <summary>
        /// Writes length, type, data and checksum. The length counts the data alone, while the
        /// checksum also covers the type: IHDR states 13 but is checked over 17 bytes, and the
        /// empty IEND over 4.
        /// </summary>
        private static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(body);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
            s.Write(crc);
        }

        /// <summary>
        /// The bitwise CRC-32 that PNG uses: it starts with all bits set and inverts the result at
        /// the end.
        /// </summary>
        private static uint Crc32(byte[] data)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in data)
            {
                c ^= b;
                // Shifts out the low bit and mixes in the polynomial only if that bit was 1: 2
                // becomes 1, and 1 becomes 0xEDB88320.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return ~c;
        }
    }
}
