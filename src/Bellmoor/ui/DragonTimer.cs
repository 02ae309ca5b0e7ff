using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The free-dragon timer's start, kept under "timesincedragon". It is written in one fixed form
/// whatever the machine's language or date settings ("o", the round-trip form), and read in that
/// form first, then in the machine's own form (as older saves wrote it). Anything else, and a
/// start in the future, counts as never started, with one log line.
/// </summary>
public static class DragonTimer
{
    /// <summary>The timer's period: a day.</summary>
    public const double PeriodSeconds = 86400;

    public static string Format(DateTime start) => start.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored start, or null when it never started or cannot be read.</summary>
    public static DateTime? Parse(string? stored, DateTime now)
    {
        if (string.IsNullOrEmpty(stored) || stored == Serialization.DefaultTimeSinceDragon)
        {
            return null;
        }
        DateTime start;
        if (!DateTime.TryParseExact(stored, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out start)
            && !DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out start))
        {
            Log.Warning($"DragonTimer: \"{Serialization.KeyTimeSinceDragon}\" holds '{Shorten(stored)}', which is not a date; the free-dragon timer starts again");
            return null;
        }
        if (start.Kind == DateTimeKind.Utc)
        {
            start = start.ToLocalTime();
        }
        if (start > now.AddMinutes(1))
        {
            Log.Warning($"DragonTimer: \"{Serialization.KeyTimeSinceDragon}\" is in the future ({Format(start)}); the free-dragon timer starts again");
            return null;
        }
        return start;
    }

    /// <summary>Seconds since the stored start; null when it never started (or cannot be read).</summary>
    public static double? SecondsSince(string? stored, DateTime now) => Parse(stored, now) is DateTime start ? (now - start).TotalSeconds : null;

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
