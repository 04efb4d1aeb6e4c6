using System.Globalization;
using System.Text;
using System.Text.Json;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Platform.Automation;

/// <summary>
/// Writes what the window shows, for tools that drive the built game from outside (window tests with real X input):
/// every visible named widget with its kind, its rectangle in window pixels, its text in reading order (logical, not
/// shaped), and whether a tap at its centre would reach it. The file is rewritten, atomically (a temporary file moved
/// over it), whenever that picture changes, and only then; between changes it stays as it was.
/// </summary>
public sealed class AutomationWriter
{
    private readonly Game _game;
    private readonly string _path;
    private string _last = "";
    private long _writes;

    /// <param name="game">The game whose screen is written.</param>
    /// <param name="path">The file to keep up to date.</param>
    public AutomationWriter(Game game, string path)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _path = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        TextShaper.RememberLogical = true;
    }

    /// <summary>How many times the file was written.</summary>
    public long Writes => _writes;

    /// <summary>
    /// Looks at the frame just laid out and rewrites the file if what is shown changed. <paramref name="toWindow"/> maps
    /// canvas units to window pixels (the window's letterbox).
    /// </summary>
    public void AfterFrame(Func<RectF, RectF> toWindow)
    {
        ArgumentNullException.ThrowIfNull(toWindow);
        var body = Snapshot(toWindow);
        if (body == _last) return;
        _last = body;
        var dir = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(_path) + ".tmp");
        _writes++;
        // The frame number changes with every write, so a reader can tell a new picture from the one it saw.
        File.WriteAllText(tmp, body.Replace("\"write\":0", "\"write\":" + _writes.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
            new UTF8Encoding(false));
        File.Move(tmp, _path, overwrite: true);
    }

    private string Snapshot(Func<RectF, RectF> toWindow)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("write", 0);
            json.WriteString("scene", _game.CurrentSceneName);
            json.WriteBoolean("overlay", _game.Overlay.IsActive);
            json.WriteStartArray("widgets");
            if (_game.Root is { } root) WriteTree(json, root, toWindow, "scene");
            WriteTree(json, _game.Overlay.Root, toWindow, "overlay");
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteTree(Utf8JsonWriter json, Widget root, Func<RectF, RectF> toWindow, string layer)
    {
        foreach (var w in root.Descendants())
        {
            if (w.Name.Length == 0 || !w.IsShownInTree || EffectiveOpacity(w) <= 0.01f) continue;
            var rect = w.WorldRect;
            if (rect.W <= 0 || rect.H <= 0) continue;
            var px = toWindow(rect);
            json.WriteStartObject();
            json.WriteString("name", w.Name);
            json.WriteString("kind", w.GetType().Name);
            json.WriteString("layer", layer);
            json.WriteNumber("x", MathF.Round(px.X));
            json.WriteNumber("y", MathF.Round(px.Y));
            json.WriteNumber("w", MathF.Round(px.W));
            json.WriteNumber("h", MathF.Round(px.H));
            if (TextOf(w) is { } text) json.WriteString("text", text);
            json.WriteBoolean("tappable", Takes(w, rect.Center));
            json.WriteEndObject();
        }
    }

    // What a player sees of a widget: its own opacity times its ancestors' (a panel fading out is on its way out).
    private static float EffectiveOpacity(Widget w)
    {
        var o = 1f;
        for (var x = w; x is not null; x = x.Parent) o *= Math.Clamp(x.Opacity, 0, 1);
        return o;
    }

    private static string? TextOf(Widget w) => w switch
    {
        TextInput field => field.Text,
        TextLabel label => label.LogicalText ?? TextShaper.LogicalOf(label.Text) ?? label.Text,
        Button button => button.FindFirst<TextLabel>() is { } l ? l.LogicalText ?? TextShaper.LogicalOf(l.Text) ?? l.Text : null,
        Badge badge => badge.Text,
        _ => null,
    };

    // The same test a tap makes: the topmost widget that takes taps at that point must be this one.
    private bool Takes(Widget w, Vec2 at)
    {
        if (w is not (Button or TextInput)) return false;
        if (w is Button { Tappable: false } || w is TextInput { InputEnabled: false }) return false;
        if (_game.InputRoot is not { } root) return false;
        for (var hit = WidgetTree.HitTest(root, at); hit is not null; hit = hit.Parent)
            if (hit is Button or TextInput) return ReferenceEquals(hit, w);
        return false;
    }
}
