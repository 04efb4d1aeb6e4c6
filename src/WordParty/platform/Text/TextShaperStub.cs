// Throwaway stand-in so the engine compiles before the real shaper lands; delete at merge.
namespace WordParty.Platform.Text;

public static class TextShaper
{
    public static string Shape(string s) => s;
    public static string Paragraph(string s, int w) => s;
    public static string ShapeParagraph(string s, int w) => s;
}
