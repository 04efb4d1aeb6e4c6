/*
 * Checks the game's version and its icon files against the sources they come from. The version
 * tests compare the project file's number with what the menu shows, and feed made-up versions to
 * the reader. The icon tests compare the committed PNGs with a fresh drawing, sample known points
 * of that drawing, and walk the .ico and .icns containers byte by byte. The icon tests find their
 * folder through GameVersionTests.Repository, so both classes need to run from inside the
 * repository.
 */
using System.Buffers.Binary;
using Raylib_cs;
using WordParty.IconMaker;
using WordParty.Platform.Text;
using WordParty.Release;
using WordParty.State;
using WordParty.Tests.Menu;

namespace WordParty.Tests.Desktop;

public class GameVersionTests
{
    internal static string Repository() =>
        ReleaseBuilder.FindRepository(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The tests run inside the repository.");

    [Fact]
    public void The_project_files_version_is_the_one_the_menu_shows_and_its_major_part_is_compared_with_the_update()
    {
        var version = ReleaseBuilder.ReadVersion(Repository());
        Assert.Equal(version, GameVersion.Full);
        // Only the text before the first dot counts: "10.2.1" gives "10".
        Assert.Equal(version.Split('.')[0], Variables.ThisVersion);
        // The remote settings' update notice keeps comparing with "10" for the 10.x releases.
        Assert.Equal("10", Variables.ThisVersion);

        using var m = new MenuHost();
        m.OpenMenuWelcomed();
        // The footer holds shaped text, so the expected string goes through the same shaper before
        // comparing.
        Assert.Equal(TextShaper.Shape("نسخه " + version), m.H.TextOf("Footer"));
    }

    [Theory]
    [InlineData("10.0.0", "10.0.0", "10")]
    [InlineData("10.2.1+4f1c2ab", "10.2.1", "10")]
    [InlineData("11.0.0-beta.2", "11.0.0-beta.2", "11")]
    public void Build_metadata_is_dropped_and_the_major_part_taken(string informational, string full, string major)
    {
        // An assembly made in memory carries the attribute, so versions other than this build's
        // can be read. "10.2.1+4f1c2ab" loses everything from the plus sign, while the "-beta.2"
        // of a pre-release stays in the full version and only drops out of the major part.
        var name = new System.Reflection.AssemblyName("Probe");
        var builder = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(name, System.Reflection.Emit.AssemblyBuilderAccess.Run);
        builder.SetCustomAttribute(new System.Reflection.Emit.CustomAttributeBuilder(
            typeof(System.Reflection.AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));
        Assert.Equal(full, GameVersion.Read(builder));
        Assert.Equal(major, GameVersion.MajorOf(GameVersion.Read(builder)));
    }
}

public class IconTests
{
    private static string IconFolder() => Path.Combine(GameVersionTests.Repository(), "assets", "icon");

    [Fact]
    public void The_committed_pngs_are_what_the_icon_maker_draws()
    {
        // A changed drawing must be written out again (dotnet run --project tools/IconMaker).
        foreach (var size in IconArt.WindowSizes)
        {
            var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(Path.Combine(IconFolder(), IconSet.PngName(size))));
            try
            {
                Assert.True(Raylib.IsImageValid(image), IconSet.PngName(size));
                // The format matters as much as the size: the comparison below expects four
                // channels, alpha included.
                Assert.Equal((size, size, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
                var drawn = IconArt.Render(size);
                var differing = 0;
                for (var y = 0; y < size; y++)
                    for (var x = 0; x < size; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // The drawing is rows of RGBA bytes from the top: for size 16, pixel (3,
                        // 2) starts at (2 * 16 + 3) * 4 = 140.
                        var o = (y * size + x) * 4;
                        // A channel may be off by up to 2; a difference of 3 in any one of them
                        // counts the pixel, once. Counting them all lets the failure message show
                        // how far the file has drifted.
                        if (Math.Abs(c.R - drawn[o]) > 2 || Math.Abs(c.G - drawn[o + 1]) > 2 || Math.Abs(c.B - drawn[o + 2]) > 2 || Math.Abs(c.A - drawn[o + 3]) > 2)
                            differing++;
                    }
                Assert.True(differing == 0, $"{differing} pixels of {IconSet.PngName(size)} differ from the drawing");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }

    [Fact]
    public void The_icon_is_in_the_palette_opaque_inside_and_transparent_at_the_corners()
    {
        var px = IconArt.Render(256);
        (byte R, byte G, byte B, byte A) At(int x, int y) { var o = (y * 256 + x) * 4; return (px[o], px[o + 1], px[o + 2], px[o + 3]); }
        Assert.Equal(0, At(1, 1).A);
        Assert.Equal(0, At(254, 254).A);
        Assert.Equal((255, 255, 255, 255), At(200, 150)); // the bubble
        Assert.Equal((0xFF, 0x5D, 0x8F, 255), At(84, 113)); // the first team's dot
        Assert.Equal((0xFF, 0xC8, 0x3D, 255), At(202, 55)); // the golden sparkle
        // The backdrop is checked by its character, more blue than red and with little red, not by
        // an exact colour.
        var bottom = At(128, 246);
        Assert.Equal(255, bottom.A);
        Assert.True(bottom.B > bottom.R && bottom.R < 0x40, $"the backdrop's dark end, not {bottom}");
    }

    [Fact]
    public void The_windows_and_macos_icons_hold_every_size_as_png()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconFolder(), IconSet.IcoName));
        // Little-endian header: a reserved 0, then type 1 for icons. The image count follows at
        // byte 4 and the 16-byte directory entries start at byte 6.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            sizes.Add(entry[0] == 0 ? 256 : entry[0]);
            // Bytes 8 to 11 give the image's length and 12 to 15 its offset from the start of the
            // file; the image must end within the file and begin with the PNG signature.
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            Assert.Equal((byte)0x89, ico[offset]);
            Assert.Equal("PNG"u8.ToArray(), ico[(offset + 1)..(offset + 4)]);
        }
        Assert.Equal(IconArt.WindowsSizes, sizes);

        var icns = File.ReadAllBytes(Path.Combine(IconFolder(), IconSet.IcnsName));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Unlike the .ico, this container is big-endian, and its stated length includes the 8-byte
        // header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Each block is a four-letter type, a length and a PNG. The length counts the block's own
        // 8 header bytes, so adding it lands on the next block.
        for (var at = 8; at < icns.Length;)
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal((byte)0x89, icns[at + 8]);
            // The PNG starts 8 bytes into the block, and its width 16 bytes further: 8 of
            // signature, 4 of chunk length, 4 of "IHDR".
            var width = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 8 + 16));
            // Single also fails the test for a type the table does not list.
            Assert.Equal(IconFiles.IcnsTypes.Single(t => t.Type == types[^1]).Size, width);
            at += length;
        }
        // Compares order as well as content, so a missing, extra or moved block fails.
        Assert.Equal(IconFiles.IcnsTypes.Select(t => t.Type), types);
    }
}
