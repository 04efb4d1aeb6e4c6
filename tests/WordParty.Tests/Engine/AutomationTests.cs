/*
 * Checks the JSON file that describes the screen to outside automation. One headless scene holds a
 * free button, a covered one and a hidden one; the writer is called after frames, and the file is
 * parsed to see names, window pixels, logical text and tappability. The second half changes one
 * property and expects exactly one more write, with no temporary file left behind.
 */
using System.Text.Json;
using WordParty.Platform.Automation;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Tests.Engine;

public class AutomationTests
{
    [Fact]
    public void The_file_lists_what_is_shown_with_window_pixels_logical_texts_and_who_takes_a_tap_and_changes_only_with_the_screen()
    {
        var path = Path.Combine(Path.GetTempPath(), "wordparty-automation-" + Guid.NewGuid().ToString("N") + ".json");
        // This static switch must be on before the layout shapes any text, or the logical form of
        // "Go" could not be reported. Being static it outlives the test, so the finally block
        // turns it off.
        TextShaper.RememberLogical = true;
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(root =>
        {
            root.Add(Ui.Backdrop());
            root.Add(Ui.PrimaryButton("Go", TextShaper.Shape("شروع بازی"), 100, 200, 300, 80));
            root.Add(Ui.PrimaryButton("Covered", "x", 100, 500, 300, 80));
            // The card spans 50 to 490 across and 480 to 600 down, which encloses the "Covered"
            // button. Added later, it lies on top and takes the tap.
            root.Add(Ui.Card("Cover", 50, 480, 440, 120));
            root.Add(Ui.PrimaryButton("Hidden", "y", 100, 700, 300, 80)).Hide();
        })));
        try
        {
            var writer = new AutomationWriter(h.Game, path);
            // A window twice the canvas's size, moved 10 pixels right.
            RectF ToWindow(RectF r) => new(r.X * 2 + 10, r.Y * 2, r.W * 2, r.H * 2);
            h.Frame();
            writer.AfterFrame(ToWindow);
            // Nothing has changed since the first call, so this one must not write; the count
            // stays at 1.
            writer.AfterFrame(ToWindow);
            Assert.Equal(1, writer.Writes);

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal("S", doc.RootElement.GetProperty("scene").GetString());
            // Several widgets may share a name, which ToDictionary alone would reject, so the
            // first of each group is kept.
            var widgets = doc.RootElement.GetProperty("widgets").EnumerateArray().GroupBy(w => w.GetProperty("name").GetString()!).ToDictionary(g => g.Key, g => g.First());
            var go = widgets["Go"];
            // Go sits at (100, 200) and measures 300 by 80, so ToWindow gives x = 100 * 2 + 10 =
            // 210, y = 400, width 600 and height 160.
            Assert.Equal(("Button", 210, 400, 600, 160), (go.GetProperty("kind").GetString(), go.GetProperty("x").GetInt32(),
                go.GetProperty("y").GetInt32(), go.GetProperty("w").GetInt32(), go.GetProperty("h").GetInt32()));
            Assert.True(go.GetProperty("tappable").GetBoolean());
            Assert.Equal("شروع بازی", go.GetProperty("text").GetString());
            Assert.False(widgets["Covered"].GetProperty("tappable").GetBoolean());
            Assert.DoesNotContain("Hidden", widgets.Keys);

            h.Get<Button>("Go").Tappable = false;
            h.Frame();
            writer.AfterFrame(ToWindow);
            Assert.Equal(2, writer.Writes);
            Assert.Contains("\"write\":2", File.ReadAllText(path));
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".tmp", StringComparison.Ordinal) && f.Contains(Path.GetFileName(path)));
        }
        finally
        {
            TextShaper.RememberLogical = false;
            File.Delete(path);
        }
    }
}
