using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace WordParty.Platform;

/// <summary>
/// The settings store kept as "settings.json" in the data directory: <c>{"texts": {...}, "integers": {...}}</c>.
/// A key holds one kind at a time; writing a text removes an integer of the same key and the other way round.
/// Every write replaces the file atomically (a temp file in the same folder, flushed to disk, then moved over the
/// target), so a crash leaves either the old or the new file. An unreadable file is set aside as
/// "settings.json.corrupt-&lt;time&gt;" (never deleted) and the store starts empty; a temp file left by a crash is ignored.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";
    private const int MoveAttempts = 5;

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly IWallClock _clock;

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
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (IOException e)
        {
            SetAside(e.Message);
            return;
        }
        try
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var integers = new Dictionary<string, int>(StringComparer.Ordinal);
            using (var doc = JsonDocument.Parse(bytes))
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
        catch (JsonException e)
        {
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var aside = FilePath + ".corrupt-" + _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var i = 1; File.Exists(aside); i++) aside = FilePath + ".corrupt-" + _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
        }
        catch (IOException)
        {
            aside = "(could not be moved)";
        }
        _log.LogError("Settings file unreadable ({Reason}); set aside as {Aside}, starting with empty settings", reason, aside);
    }

    private static string[] Sorted(ICollection<string> keys)
    {
        var sorted = new string[keys.Count];
        keys.CopyTo(sorted, 0);
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    private void Save()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("texts");
            foreach (var k in Sorted(_texts.Keys)) json.WriteString(k, _texts[k]);
            json.WriteEndObject();
            json.WriteStartObject("integers");
            foreach (var k in Sorted(_integers.Keys)) json.WriteNumber(k, _integers[k]);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var bytes = buffer.WrittenSpan;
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
            _log.LogError(e, "Settings could not be written to {Path}; the change holds until the game closes", FilePath);
        }
    }
}
