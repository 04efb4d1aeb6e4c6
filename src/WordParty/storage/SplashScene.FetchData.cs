namespace WordParty.Storage;

/// <summary>
/// The remote settings as the configuration server sends them: a JSON object whose members carry these names. A member
/// the answer lacks leaves its field null (without a value); a flag without a value is off.
/// </summary>
public sealed class FetchData
{
    /// <summary>"1" when the announced update is compulsory.</summary>
    public string? updateforce;
    /// <summary>Version number of the newest build.</summary>
    public string? updateversion;
    /// <summary>Lines describing the update.</summary>
    public List<string?>? updatedescrb;
    /// <summary>"1" shows the advert picture.</summary>
    public string? adactive;
    /// <summary>Link opened when the advert picture is tapped.</summary>
    public string? adlink;
    /// <summary>Address of the advert picture.</summary>
    public string? adimage;
    /// <summary>"1" shows the event picture.</summary>
    public string? eventstatus;
    /// <summary>Address of the event picture.</summary>
    public string? eventimage;
}
