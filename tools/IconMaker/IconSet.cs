/*
 * Builds the icon files in memory and yields each as a name with its bytes, leaving the writing to
 * the caller.
 */
namespace WordParty.IconMaker;

/// <summary>The files of assets/icon, by name.</summary>
public static class IconSet
{
    public const string IcoName = "wordparty.ico";
    public const string IcnsName = "wordparty.icns";

    /// <summary>The window's PNG of one size.</summary>
    public static string PngName(int size) => $"wordparty-{size}.png";

    public static byte[] Png(int size, double inset = IconArt.Inset) => IconFiles.Png(size, size, IconArt.Render(size, inset));

    public static IEnumerable<(string Name, byte[] Bytes)> Files()
    {
        // The .ico below takes its images from this dictionary, so a size in WindowsSizes that
        // WindowSizes lacks would throw KeyNotFoundException.
        var pngs = IconArt.WindowSizes.ToDictionary(s => s, s => Png(s));
        foreach (var (size, png) in pngs) yield return (PngName(size), png);
        yield return (IcoName, IconFiles.Ico(IconArt.WindowsSizes.Select(s => (s, pngs[s])).ToList()));
        // Rendered anew, because the macOS margin differs from the cached images'.
        yield return (IcnsName, IconFiles.Icns(s => Png(s, IconArt.MacInset)));
    }
}
