using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Engine;

namespace WordParty.Storage;

/// <summary>
/// The play-time counter: counts the minutes a screen is open in the settings store ("Timer") and, at every 300th
/// minute, appends an advert interval to the database that fits how much the players play (more matches, shorter
/// interval). A screen starts one with <see cref="Place"/>; it ends with the screen.
/// </summary>
public sealed class Timer
{
    /// <summary>Settings key of the minutes counted since the last interval was written.</summary>
    public const string TimerKey = "Timer";
    /// <summary>Seconds that make one counted minute.</summary>
    public const double Minute = 60;
    /// <summary>The minute, counted from 0, at which the interval is written and the count starts again.</summary>
    public const int LastMinute = 299;

    private readonly GameContext _context;

    public Timer(GameContext context) => _context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>Seconds gathered since the last counted minute.</summary>
    public double timer;

    /// <summary>
    /// One frame of <paramref name="deltaSeconds"/>. Every 60 seconds gathered count one minute, and whatever lies past
    /// the minute is kept for the next one, so a long frame neither loses time nor stops the counter.
    /// </summary>
    public void Update(double deltaSeconds)
    {
        if (!double.IsFinite(deltaSeconds) || deltaSeconds <= 0) return;
        timer += deltaSeconds;
        while (timer >= Minute)
        {
            timer -= Minute;
            try
            {
                AddTimer();
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                // "Timer" stays where it was, so the next minute tries again.
                _context.Log.LogWarning(e, "Play time minute not counted");
            }
        }
    }

    /// <summary>
    /// Counts one minute. At the 300th it writes the advert interval (300 divided by the number of matches, rounded
    /// down, or 30 with ten matches or fewer) and starts the count again; a database failure leaves the count as it was.
    /// </summary>
    public void AddTimer()
    {
        var settings = _context.Settings;
        var minutes = settings.GetInt(TimerKey);
        // A count past the last minute (a hand-edited settings file) would never write again; treat it as the last.
        if (minutes >= LastMinute)
        {
            // Never a write into a database file that cannot be used; the minute waits for a sound one.
            DataFileCheck.Require(_context);
            using (var data = new DataService(DataService.DefaultName, _context))
            {
                var matches = data.SumMatchs();
                var interval = matches > 10 ? 300 / matches : 30;
                data.InsertAds(interval.ToString(CultureInfo.InvariantCulture));
            }
            settings.SetInt(TimerKey, 0);
        }
        else
        {
            settings.SetInt(TimerKey, minutes + 1);
        }
    }

    /// <summary>Runs a fresh counter on the current screen from the next frame on, until the screen ends.</summary>
    public static Timer Place(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var counter = new Timer(game.Context);
        game.Routines.Start(counter.Run(game.Clock), nameof(Timer));
        return counter;
    }

    private IEnumerator Run(GameClock clock)
    {
        while (true)
        {
            yield return null;
            Update(clock.DeltaTime);
        }
    }
}
