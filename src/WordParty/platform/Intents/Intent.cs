namespace WordParty.Platform.Intents;

/// <summary>
/// A request to another application, in Android's shape: an action, a data address and, when only one application
/// may take it, that application's package.
/// </summary>
public sealed class Intent
{
    /// <summary>Show the data to the player (a store page, a web page).</summary>
    public const string ACTION_VIEW = "android.intent.action.VIEW";
    /// <summary>Edit the data (Cafe Bazaar's rating page is opened this way).</summary>
    public const string ACTION_EDIT = "android.intent.action.EDIT";

    public string? Action { get; private set; }
    public IntentUri? Data { get; private set; }
    public string? Package { get; private set; }

    public Intent setAction(string action)
    {
        Action = action;
        return this;
    }

    public Intent setData(IntentUri data)
    {
        Data = data;
        return this;
    }

    public Intent setPackage(string package)
    {
        Package = package;
        return this;
    }

    /// <summary>Android's own short form, as its errors print it: "Intent { act=… dat=… pkg=… }".</summary>
    public override string ToString()
    {
        var parts = new List<string>();
        if (Action is not null) parts.Add("act=" + Action);
        if (Data is not null) parts.Add("dat=" + Data);
        if (Package is not null) parts.Add("pkg=" + Package);
        return "Intent { " + string.Join(" ", parts) + " }";
    }
}

/// <summary>The data address of an intent. Like Android's <c>Uri.parse</c> it takes any text as it stands and never fails.</summary>
public sealed class IntentUri
{
    private IntentUri(string text) => Text = text;

    public string Text { get; }

    /// <summary>The scheme before the first ':' (lower case), or the empty text when there is none.</summary>
    public string Scheme
    {
        get
        {
            var colon = Text.IndexOf(':');
            return colon > 0 ? Text[..colon].ToLowerInvariant() : "";
        }
    }

    public static IntentUri parse(string uriString) => new(uriString ?? "");

    public override string ToString() => Text;
}

/// <summary>No installed application takes the intent (Android's ActivityNotFoundException).</summary>
public sealed class ActivityNotFoundException(string message) : Exception(message)
{
    public static ActivityNotFoundException For(Intent intent) => new("No Activity found to handle " + intent);
}

/// <summary>Starts intents on the current activity. Throws <see cref="ActivityNotFoundException"/> when nothing takes one.</summary>
public interface IIntentLauncher
{
    /// <exception cref="ActivityNotFoundException">No application accepts the intent.</exception>
    void startActivity(Intent intent);
}
