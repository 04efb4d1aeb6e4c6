using System.Text.Json;

namespace WordParty.Tests.Window;

/// <summary>One widget as the game's automation file lists it: window pixels, reading-order text, whether a tap reaches it.</summary>
internal sealed record Shown(string Name, string Kind, string Layer, int X, int Y, int W, int H, string? Text, bool Tappable)
{
    public int CenterX => X + W / 2;
    public int CenterY => Y + H / 2;
    public bool SamePlace(Shown other) => (X, Y, W, H) == (other.X, other.Y, other.W, other.H);
}

/// <summary>What the window showed at one write of the automation file.</summary>
internal sealed class Screen
{
    public required long Write { get; init; }
    public required string Scene { get; init; }
    public required bool Overlay { get; init; }
    public required IReadOnlyList<Shown> Widgets { get; init; }

    public static Screen Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var widgets = new List<Shown>();
        foreach (var w in root.GetProperty("widgets").EnumerateArray())
            widgets.Add(new Shown(
                w.GetProperty("name").GetString()!, w.GetProperty("kind").GetString()!, w.GetProperty("layer").GetString()!,
                (int)w.GetProperty("x").GetDouble(), (int)w.GetProperty("y").GetDouble(),
                (int)w.GetProperty("w").GetDouble(), (int)w.GetProperty("h").GetDouble(),
                w.TryGetProperty("text", out var t) ? t.GetString() : null,
                w.GetProperty("tappable").GetBoolean()));
        return new Screen
        {
            Write = root.GetProperty("write").GetInt64(),
            Scene = root.GetProperty("scene").GetString() ?? "",
            Overlay = root.GetProperty("overlay").GetBoolean(),
            Widgets = widgets,
        };
    }

    /// <summary>The first shown widget of that name (the tree's order: a panel's own before its copies).</summary>
    public Shown? Find(string name) => Widgets.FirstOrDefault(w => w.Name == name);

    public bool Has(string name) => Find(name) is not null;

    /// <summary>The first widget of that name that a tap would reach now.</summary>
    public Shown? TappableOne(string name) => Widgets.FirstOrDefault(w => w.Name == name && w.Tappable);

    public bool CanTap(string name) => TappableOne(name) is not null;

    public string? Text(string name) => Find(name)?.Text;

    public IEnumerable<Shown> All(string name) => Widgets.Where(w => w.Name == name);

    public override string ToString() =>
        $"{Scene} (write {Write}{(Overlay ? ", overlay" : "")}): " +
        string.Join(", ", Widgets.Where(w => w.Tappable || w.Text is not null).Take(60)
            .Select(w => w.Name + (w.Tappable ? "*" : "") + (w.Text is { Length: > 0 } t ? "=" + (t.Length > 24 ? t[..24] + "…" : t) : "")));
}
