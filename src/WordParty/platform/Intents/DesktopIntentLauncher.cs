using WordParty.Platform.Host;

namespace WordParty.Platform.Intents;

/// <summary>
/// Intents on a computer: the web browser is the one application there is. A viewed http or https address opens in it
/// (through the host's link opener, also when the intent names an Android app such as Instagram: on a computer the
/// browser shows that page); a store scheme (bazaar://, myket://, market://, iranapps://) or an edit action finds no
/// application and fails as Android does.
/// </summary>
public sealed class DesktopIntentLauncher(IUrlOpener opener) : IIntentLauncher
{
    public void startActivity(Intent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        if (!Takes(intent)) throw ActivityNotFoundException.For(intent);
        if (!opener.TryOpen(intent.Data!.Text, out var error))
            throw new ActivityNotFoundException($"No Activity found to handle {intent} ({error})");
    }

    /// <summary>Whether the browser takes the intent: a view of an http or https address.</summary>
    public static bool Takes(Intent intent) =>
        intent.Action == Intent.ACTION_VIEW && intent.Data is { Scheme: "http" or "https" };
}
