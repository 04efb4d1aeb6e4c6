using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace WordParty.Platform;

/// <summary>
/// Reads <see cref="AppSettings"/> from appsettings.json next to the executable, with environment overrides. The file is
/// one flat JSON object (comments and trailing commas allowed); names match the properties without regard to case, and a
/// later source wins: the file, then the environment, then <c>extra</c>. Read directly rather than through the
/// configuration libraries, whose set-up cost the start-up more than the whole of the rest of this.
/// </summary>
public static class AppSettingsLoader
{
    public const string FileName = "appsettings.json";
    /// <summary>Environment variables with this prefix override a setting of the same name, e.g. WORDPARTY_ConfigServer.</summary>
    public const string EnvironmentPrefix = "WORDPARTY_";

    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The settings; a missing file leaves the defaults of <see cref="AppSettings"/> (empty) for whatever the environment does not give.</summary>
    /// <exception cref="InvalidOperationException">A value cannot be read as its setting's type, or the file is not a JSON object.</exception>
    public static AppSettings Load(string baseDirectory, IEnumerable<KeyValuePair<string, string?>>? extra = null)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        ReadFile(Path.Combine(Path.GetFullPath(baseDirectory), FileName), values);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                values[name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = e.Value as string;
        if (extra is not null)
            foreach (var (k, v) in extra) values[k] = v;

        var settings = new AppSettings();
        foreach (var p in typeof(AppSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || !values.TryGetValue(p.Name, out var text) || text is null) continue;
            if (p.PropertyType == typeof(string)) p.SetValue(settings, text);
            else if (p.PropertyType == typeof(double))
            {
                if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var d))
                    throw new InvalidOperationException($"Failed to convert configuration value '{text}' at '{p.Name}' to a number.");
                p.SetValue(settings, d);
            }
            else throw new InvalidOperationException($"Setting {p.Name} has a type the loader cannot fill: {p.PropertyType.Name}.");
        }
        return settings;
    }

    private static void ReadFile(string path, Dictionary<string, string?> values)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, Json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidOperationException($"{path} does not hold a JSON object.");
            foreach (var member in doc.RootElement.EnumerateObject())
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Null => null,
                    JsonValueKind.Object or JsonValueKind.Array => null, // no setting is a section
                    _ => member.Value.GetRawText(),
                };
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{path} is not readable JSON: {e.Message}", e);
        }
    }
}
