namespace WordParty.Platform.Audio;

/// <summary>The names of the game's sound clips, as <see cref="ClipBank"/> knows them.</summary>
public static class ClipNames
{
    public const string Click = "click";
    public const string Correct = "correct";
    public const string Wrong = "wrong";
    public const string Eliminated = "eliminated";
    public const string TickTock = "ticktock";
    public const string Ding = "ding";
    public const string Golden = "golden";
    public const string Result = "result";
    public const string MenuMusic = "menuMusic";
    public const string MatchMusic = "matchMusic";
}
