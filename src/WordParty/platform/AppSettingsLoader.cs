using Microsoft.Extensions.Configuration;

namespace WordParty.Platform;

/// <summary>Reads <see cref="AppSettings"/> from appsettings.json next to the executable, with environment overrides.</summary>
public static class AppSettingsLoader
{
    public const string FileName = "appsettings.json";
    /// <summary>Environment variables with this prefix override a setting of the same name, e.g. WORDPARTY_ConfigServer.</summary>
    public const string EnvironmentPrefix = "WORDPARTY_";

    /// <summary>The settings; a missing file leaves the defaults of <see cref="AppSettings"/> (empty) for whatever the environment does not give.</summary>
    public static AppSettings Load(string baseDirectory, IEnumerable<KeyValuePair<string, string?>>? extra = null)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(baseDirectory), FileName), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
        if (extra is not null) builder.AddInMemoryCollection(extra);
        var settings = new AppSettings();
        builder.Build().Bind(settings);
        return settings;
    }
}
