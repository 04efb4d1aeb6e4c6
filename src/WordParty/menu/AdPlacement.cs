using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Ads;
using WordParty.Platform.Engine;

namespace WordParty.Menu;

/// <summary>
/// The advert placement check that the main menu, the set-up form, the category screen, the rounds board and the results
/// run as the last step of their start. Two settings keys shared by all screens keep at most one request in any three
/// minutes and the rhythm interstitial, interstitial, rewarded video. The count and the date move on when the request
/// is placed, whatever the network then delivers.
/// </summary>
public static class AdPlacement
{
    public const string LastDateKey = "LastDate";
    public const string CountShowKey = "CountShow";
    /// <summary>The stored form of "LastDate": local time to the second.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>The least time between two advert requests.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(3);

    public static string FormatDate(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDate(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>
    /// Requests an interstitial for <paramref name="interstitialZone"/> or a rewarded video for <paramref name="videoZone"/>
    /// when the rhythm and the three-minute spacing allow. When the request cannot be placed at all, an unguarded check
    /// leaves both keys as they were (the next screen tries again); a <paramref name="guarded"/> one logs
    /// "Error On Show Ad" and moves on as if it had been placed.
    /// </summary>
    public static void CheckAds(string interstitialZone, string videoZone, bool guarded = false)
    {
        var game = Game.Running;
        var settings = game.Context.Settings;
        var log = game.Context.Log;
        var now = game.Context.Clock.Now;

        // A missing or unreadable date stands for now, written out and read back, so cut to the second.
        if (!settings.HasKey(LastDateKey) || !TryParseDate(settings.GetString(LastDateKey), out var lastDate))
            TryParseDate(FormatDate(now), out lastDate);
        if (lastDate >= now) return;

        var count = settings.GetInt(CountShowKey);
        try
        {
            if (count is 0 or 1)
            {
                new ADSInterstitial().RequestInterstitial(interstitialZone);
                count++;
            }
            else if (count == 2)
            {
                new ADSVideos().RequestVideo(videoZone);
                count = 0;
            }
        }
        catch (AdRequestException e)
        {
            if (!guarded)
            {
                log.LogWarning("Advert request not placed: {Message}", e.Message);
                return;
            }
            log.LogInformation("Error On Show Ad");
            count = count switch { 0 or 1 => count + 1, 2 => 0, _ => count };
        }

        settings.SetInt(CountShowKey, count);
        settings.SetString(LastDateKey, FormatDate(now + Interval));
    }
}
