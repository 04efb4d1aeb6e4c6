using WordParty.Platform;
using WordParty.Platform.Host;

namespace WordParty.State;

/// <summary>
/// The game-wide state that outlives every screen switch: what one screen hands to the next, the state
/// of the turn being played, the remote settings read at start-up and the background music player.
/// What must outlive the process (teams, points, rounds) lives in the database instead.
/// Main thread only.
/// </summary>
public static class Variables
{
    // ---- Match set-up ----

    /// <summary>Mode chosen on the set-up form (<see cref="GameModes"/>); 0 while none is chosen.</summary>
    public static int TypeOfMatch = GameModes.None;
    /// <summary>Time type chosen on the set-up form (<see cref="TimeTypes"/>).</summary>
    public static int TypeOfTime = TimeTypes.Automatic;
    /// <summary>Manual turn length in whole seconds.</summary>
    public static int Time = TimeTypes.DefaultSeconds;

    // ---- Turn set-up and turn play ----

    /// <summary>Category of the turn's words: an ID, "13" proverbs, "9999" own words, "50" golden choice.</summary>
    public static string? IDCat;
    /// <summary>Difficulty of the turn's words, "1" to "3", or "50" with the golden choice.</summary>
    public static string? PCat;
    /// <summary>Worth of one word guessed in this turn.</summary>
    public static int CategoryPoint;
    /// <summary>1 when the golden choice was made for this turn.</summary>
    public static int SpecialCategory;
    /// <summary>Seconds left on the turn clock.</summary>
    public static float timeremain;
    /// <summary>Faults counted against the running team in this turn.</summary>
    public static int Faults;
    /// <summary>1 when the word was changed in this turn of the normal mode.</summary>
    public static int WordChanged;
    /// <summary>Index, from 0, of the current word of a speedy or sound turn.</summary>
    public static int WhichWord;

    private static List<string>? words;
    private static List<string>? answers;

    // ---- Match flow ----

    /// <summary>1 while the golden round of the current match is played.</summary>
    public static int GoldenRound;
    /// <summary>1 when the current match is over and the rounds board leads to the results.</summary>
    public static int GoResult;

    // ---- Remote settings and pictures (flags are "1" for on) ----

    /// <summary>
    /// This build's version, compared with <see cref="updateversion"/>: the major number of the project's version
    /// (<see cref="GameVersion.UpdateNumber"/>), "10" for the 10.x releases.
    /// </summary>
    public static readonly string ThisVersion = GameVersion.UpdateNumber;
    public static string updateversion = ThisVersion;
    public static string updateforce = "0";
    /// <summary>Lines describing the announced update, in order.</summary>
    public static List<string>? updatedescrb;
    public static string adactive = "0";
    public static string adlink = "0";
    public static string adimage = "0";
    public static string eventstatus = "0";
    public static string eventimage = "0";
    /// <summary>1 once the remote configuration has been read.</summary>
    public static int loaded;
    /// <summary>The downloaded advert picture.</summary>
    public static Picture? sprite1;
    /// <summary>The downloaded event picture.</summary>
    public static Picture? sprite2;

    // ---- Miscellaneous ----

    /// <summary>Number of the players' own words as last counted.</summary>
    public static int countword;
    /// <summary>The background music player, kept across screens.</summary>
    public static ISoundPlayer? audio;
    /// <summary>1 while the background music started by the music helper runs.</summary>
    public static int AudioState;
    /// <summary>1 once the background music player has been taken into <see cref="audio"/>.</summary>
    public static int L;

    /// <summary>Back to the start of a fresh menu visit; the remote settings, pictures and music stay.</summary>
    public static void ResetVariables()
    {
        WordChanged = 0;
        SpecialCategory = 0;
        CategoryPoint = 0;
        Faults = 0;
        GoResult = 0;
        GoldenRound = 0;
        WhichWord = 0;
        countword = 0;
        TypeOfTime = TimeTypes.Automatic;
        Time = TimeTypes.DefaultSeconds;
        TypeOfMatch = GameModes.Normal;
    }

    /// <summary>Starts a speedy turn: no words yet, eight answers "F".</summary>
    public static void Speedyinit() => StartTurn(8);

    /// <summary>Starts a sound turn: no words yet, five answers "F".</summary>
    public static void Sedainit() => StartTurn(5);

    private static void StartTurn(int answerCount)
    {
        WhichWord = 0;
        words = [];
        answers = Enumerable.Repeat("F", answerCount).ToList();
    }

    /// <summary>Word <paramref name="i"/> (from 0) of the current turn.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such word.</exception>
    /// <exception cref="InvalidOperationException">No speedy or sound turn has been started.</exception>
    public static string getWords(int i) => At(words, i, nameof(words));

    /// <summary>Appends a word to the current turn's list.</summary>
    /// <exception cref="InvalidOperationException">No speedy or sound turn has been started.</exception>
    public static void setWords(string word) => Started(words, nameof(words)).Add(word);

    /// <summary>Answer <paramref name="i"/> (from 0) of the current turn: "T" guessed, "F" not.</summary>
    public static string getAnswers(int i) => At(answers, i, nameof(answers));

    /// <summary>Replaces answer <paramref name="location"/> (from 0); an index outside the list changes nothing and throws.</summary>
    public static void setAnswers(int location, string answer)
    {
        var list = Started(answers, nameof(answers));
        CheckIndex(list, location);
        list[location] = answer;
    }

    private static List<string> Started(List<string>? list, string name)
        => list ?? throw new InvalidOperationException($"No speedy or sound turn has been started, so there are no {name}.");

    private static string At(List<string>? list, int i, string name)
    {
        var started = Started(list, name);
        CheckIndex(started, i);
        return started[i];
    }

    private static void CheckIndex(List<string> list, int i)
    {
        if (i < 0 || i >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The turn's list has {list.Count} entries.");
    }

    /// <summary>Every field back to its value at application start, for tests of screens that share this state.</summary>
    internal static void ResetAllForTests()
    {
        TypeOfMatch = GameModes.None;
        TypeOfTime = TimeTypes.Automatic;
        Time = TimeTypes.DefaultSeconds;
        IDCat = null;
        PCat = null;
        CategoryPoint = 0;
        SpecialCategory = 0;
        timeremain = 0;
        Faults = 0;
        WordChanged = 0;
        WhichWord = 0;
        words = null;
        answers = null;
        GoldenRound = 0;
        GoResult = 0;
        updateversion = ThisVersion;
        updateforce = "0";
        updatedescrb = null;
        adactive = "0";
        adlink = "0";
        adimage = "0";
        eventstatus = "0";
        eventimage = "0";
        loaded = 0;
        sprite1 = null;
        sprite2 = null;
        countword = 0;
        audio = null;
        AudioState = 0;
        L = 0;
    }
}
