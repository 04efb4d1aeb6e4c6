using System.Diagnostics;
using WordParty.Platform.Host;

namespace WordParty.Desktop;

/// <summary>Opens web links with the system's handler, handing the address over as a single argument, never through a shell line.</summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> _start;

    // Through a lambda: a delegate made straight from Process.Start would load the process library with the game.
    public SystemUrlOpener() : this(static info => Process.Start(info)) { }

    internal SystemUrlOpener(Func<ProcessStartInfo, Process?> start) => _start = start;

    /// <summary>The absolute http(s) address to open, or null with the reason it is refused.</summary>
    public static Uri? Vet(string? url, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty link"; return null; }
        if (url.Any(c => char.IsControl(c) || c == ' ')) { reason = "link contains spaces or control characters"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute link"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"only http and https links are opened, not '{uri.Scheme}'"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "link without a host"; return null; }
        reason = null;
        return uri;
    }

    /// <summary>How this system opens a link; the address is always one argument of its own.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return psi;
    }

    public bool TryOpen(string url, out string? error)
    {
        var uri = Vet(url, out error);
        if (uri is null) return false;
        try
        {
            using var process = _start(StartInfoFor(uri));
            if (process is null && !OperatingSystem.IsWindows()) { error = "the system's link opener did not start"; return false; }
            error = null;
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"could not open the link: {e.Message}";
            return false;
        }
    }
}
