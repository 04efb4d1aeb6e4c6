using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace WordParty.Platform;

/// <summary>
/// The settings store kept as "settings.json" in the data directory: <c>{"texts": {...}, "integers": {...}}</c>.
/// A key holds one kind at a time; writing a text removes an integer of the same key and the other way round.
/// Every write replaces the file atomically (a temp file in the same folder, flushed to disk, then moved over the
/// target), so a crash leaves either the old or the new file. An unreadable file, or one over <see cref="MaxFileBytes"/>,
/// is set aside as "settings.json.corrupt-&lt;time&gt;" and the store starts empty; the three newest such copies are kept.
/// A temp file left by a crash is ignored.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>The largest file read; the real one is a few hundred bytes, anything past this is not the game's.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    private const string TempSuffix = ".tmp";
    private const int MoveAttempts = 5;

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly IWallClock _clock;
    private bool _saveFailed;

    public JsonSettingsStore(string dataDirectory, ILogger? log = null, IWallClock? clock = null)
    {
        _log = log ?? NullLogger.Instance;
        _clock = clock ?? new SystemWallClock();
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string FilePath { get; }

    public string GetString(string key) => _texts.TryGetValue(key, out var v) ? v : "0";

    public int GetInt(string key) => _integers.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _texts.ContainsKey(key) || _integers.ContainsKey(key);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _integers.Remove(key);
        _texts[key] = value ?? "";
        Save();
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _texts.Remove(key);
        _integers[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        _texts.Clear();
        _integers.Clear();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            // A huge file would be parsed here and written back whole on every change: it is not the game's.
            var length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes)
                throw new InvalidDataException($"{length} bytes, over the limit of {MaxFileBytes}");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var integers = new Dictionary<string, int>(StringComparer.Ordinal);
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The settings file does not hold a JSON object.");
                if (root.TryGetProperty("texts", out var t) && t.ValueKind == JsonValueKind.Object)
                    foreach (var p in t.EnumerateObject())
                        texts[p.Name] = p.Value.ValueKind == JsonValueKind.String
                            ? p.Value.GetString()!
                            : throw new JsonException($"Text '{p.Name}' is not a text.");
                if (root.TryGetProperty("integers", out var n) && n.ValueKind == JsonValueKind.Object)
                    foreach (var p in n.EnumerateObject())
                        integers[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)
                            ? i
                            : throw new JsonException($"Integer '{p.Name}' is not an integer.");
            }
            foreach (var (k, v) in texts) _texts[k] = v;
            foreach (var (k, v) in integers) _integers[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or InvalidDataException or IOException
                                      or UnauthorizedAccessException or DecoderFallbackException)
        {
            var aside = SetAside();
            _log.LogError("Settings file unreadable ({Reason}); set aside as {Aside}, starting with empty settings", e.Message, aside);
        }
    }

    private const string AsideMarker = ".corrupt-";
    /// <summary>How many set-aside copies are kept; older ones go, so a file that keeps breaking cannot fill the disk.</summary>
    public const int KeptAsideCopies = 3;

    private string SetAside()
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + AsideMarker + stamp;
        for (var i = 1; File.Exists(aside); i++) aside = FilePath + AsideMarker + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved)";
        }
        DropOldAsideCopies();
        return aside;
    }

    private void DropOldAsideCopies()
    {
        var name = Path.GetFileName(FilePath) + AsideMarker;
        try
        {
            var copies = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, name + "*")
                .Select(p => (Path: p, Order: AsideOrder(Path.GetFileName(p)[name.Length..])))
                .Where(c => c.Order is not null)
                .OrderByDescending(c => c.Order!.Value.Stamp, StringComparer.Ordinal)
                .ThenByDescending(c => c.Order!.Value.Counter)
                .Skip(KeptAsideCopies);
            foreach (var (path, _) in copies)
            {
                File.Delete(path);
                _log.LogInformation("Old set-aside settings file removed: {Path}", path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning(e, "Old set-aside settings files could not be removed");
        }
    }

    // "yyyyMMdd-HHmmss" with an optional "-N" for several in one second; anything else is not one of ours and stays.
    private static (string Stamp, int Counter)? AsideOrder(string suffix)
    {
        if (suffix.Length < 15 || !DateTime.TryParseExact(suffix[..15], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return null;
        if (suffix.Length == 15) return (suffix, 0);
        return suffix[15] == '-' && int.TryParse(suffix[16..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? (suffix[..15], n)
            : null;
    }

    // Written by hand rather than with the framework's JSON writer: that writer and its text encoder are some hundreds of
    // KiB of code, read in when the first minute of play is counted, for a file of a few hundred bytes. The file keeps its
    // form: indented, every character outside printable ASCII escaped, so it is plain ASCII whatever the texts hold.
    internal static byte[] Serialise(IReadOnlyDictionary<string, string> texts, IReadOnlyDictionary<string, int> integers)
    {
        var json = new StringBuilder(256);
        json.Append("{\n  \"texts\": {");
        var first = true;
        foreach (var k in Sorted(texts.Keys))
        {
            Member(json, k, ref first);
            Quoted(json, texts[k]);
        }
        json.Append(first ? "}" : "\n  }").Append(",\n  \"integers\": {");
        first = true;
        foreach (var k in Sorted(integers.Keys))
        {
            Member(json, k, ref first);
            json.Append(integers[k].ToString(CultureInfo.InvariantCulture));
        }
        json.Append(first ? "}" : "\n  }").Append("\n}");
        return Encoding.ASCII.GetBytes(json.ToString());
    }

    private static void Member(StringBuilder json, string key, ref bool first)
    {
        json.Append(first ? "\n    " : ",\n    ");
        first = false;
        Quoted(json, key);
        json.Append(": ");
    }

    // A lone surrogate (half of a character, from a broken paste) is written as U+FFFD: escaped as it stands it would make
    // the whole file unreadable, and every setting in it would be set aside.
    private static void Quoted(StringBuilder json, string text)
    {
        Span<char> units = stackalloc char[2];
        json.Append('"');
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            i += used;
            switch (rune.Value)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '\t': json.Append("\\t"); break;
                case '\b': json.Append("\\b"); break;
                case '\f': json.Append("\\f"); break;
                case >= 0x20 and < 0x7F: json.Append((char)rune.Value); break;
                default:
                    var n = rune.EncodeToUtf16(units);
                    for (var u = 0; u < n; u++) json.Append("\\u").Append(((int)units[u]).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        json.Append('"');
    }

    private static string[] Sorted(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private void Save()
    {
        var bytes = Serialise(_texts, _integers);
        var temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    File.Move(temp, FilePath, overwrite: true);
                    return;
                }
                catch (Exception e) when (attempt < MoveAttempts && e is IOException or UnauthorizedAccessException)
                {
                    // A virus scanner can hold a fresh file for a moment.
                    Thread.Sleep(20 * attempt);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough: a folder that cannot be written fails every change the same way.
            if (_saveFailed) _log.LogDebug("Settings still not written: {Reason}", e.Message);
            else _log.LogError(e, "Settings could not be written to {Path}; changes hold until the game closes", FilePath);
            _saveFailed = true;
        }
    }
}
