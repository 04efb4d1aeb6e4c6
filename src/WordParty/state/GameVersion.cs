using System.Reflection;

namespace WordParty.State;

/// <summary>
/// The game's version, written once as <c>Version</c> in the game's project file and read back from the built
/// assembly: the menu shows it and the release packages are named after it.
/// </summary>
public static class GameVersion
{
    /// <summary>The version as the project file writes it, for example "10.0.0", without build metadata.</summary>
    public static string Full { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>
    /// The number the remote settings' update notice is compared with: the major part of <see cref="Full"/>. A
    /// release that only changes the minor or patch part is the same build as far as the update notice goes.
    /// </summary>
    public static string UpdateNumber { get; } = MajorOf(Full);

    internal static string Read(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var text = string.IsNullOrWhiteSpace(informational) ? assembly.GetName().Version?.ToString(3) ?? "0.0.0" : informational;
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }

    internal static string MajorOf(string version)
    {
        var dot = version.IndexOfAny(['.', '-']);
        return dot < 0 ? version : version[..dot];
    }
}
