namespace WordParty.Platform.Intents;

/// <summary>
/// The web page of a store address. A computer has no store application for bazaar://, myket://, iranapps:// or
/// market://, but every one of these stores shows the same application (or developer) on a web page, which the
/// browser opens.
/// </summary>
public static class StoreWebPages
{
    /// <summary>
    /// The https address of the store's web page for the application (or developer) that <paramref name="data"/>
    /// names, or null when it is no store address or names nothing that may go into an address as it stands.
    /// </summary>
    public static string? For(IntentUri? data)
    {
        if (data is null) return null;
        var text = data.Text;
        switch (data.Scheme)
        {
            case "bazaar":
                if (Query(text, "id") is { } app) return "https://cafebazaar.ir/app/" + app;
                if (Query(text, "aid") is { } developer) return "https://cafebazaar.ir/developer/" + developer;
                return null;
            case "myket":
                return Query(text, "id") is { } myket ? "https://myket.ir/app/" + myket : null;
            case "iranapps":
                const string prefix = "iranapps://app/";
                if (!text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
                var rest = text[prefix.Length..];
                var end = rest.IndexOfAny(['?', '#', '/']);
                return Identifier(end < 0 ? rest : rest[..end]) is { } iranapps ? "https://iranapps.ir/app/" + iranapps : null;
            case "market":
                return Query(text, "id") is { } market ? "https://play.google.com/store/apps/details?id=" + market : null;
            default:
                return null;
        }
    }

    private static string? Query(string text, string key)
    {
        var q = text.IndexOf('?');
        if (q < 0) return null;
        foreach (var part in text[(q + 1)..].Split('&', '#'))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == key) return Identifier(part[(eq + 1)..]);
        }
        return null;
    }

    // A package or developer identifier: letters, digits, '.', '_' and '-', nothing that could change the address.
    private static string? Identifier(string s) =>
        s.Length is > 0 and <= 200 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') ? s : null;
}
