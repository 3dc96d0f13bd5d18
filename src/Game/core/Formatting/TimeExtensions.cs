/*
 * Turns a duration into short text, from seconds or a TimeSpan. The seconds overloads both end in
 * ToFormatedString, which picks the largest unit that fits and adds the next smaller one. Whatever
 * is left below that is cut off, not rounded. Unit names come from Localization, while the digits
 * are formatted culture-invariantly.
 */
using System.Globalization;

namespace Game.UI;

/// <summary>Durations as players read them: at most two units, localized unit abbreviations.</summary>
public static class TimeExtensions
{
    public const float Minute = 60f;
    public const float Hour = 3600f;
    public const float Day = 86400f;
    public const string CommonDay = "timer/d";
    public const string CommonHour = "timer/h";
    public const string CommonMinute = "timer/m";
    public const string CommonSecond = "timer/s";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    internal static string Translate(string term) => Farmline.Engine.Localization.Localization.Translate(term);

    public static string SecondsToTime(float seconds, bool canBeShort = false) => SecondsToTime((double)seconds, canBeShort);

    /// <summary>Rounds to the nearest millisecond (halves away from zero), then formats.</summary>
    public static string SecondsToTime(double seconds, bool canBeShort = false)
    {
        if (double.IsNaN(seconds)) throw new ArgumentException("Duration is not a number.", nameof(seconds));
        // Rounding comes before the unit is chosen, so 59.9996 s becomes 60000 ms and reads as 1
        // minute 0 seconds, not 59 seconds.
        double ms = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        // Infinities end here too, as they compare beyond the TimeSpan limits.
        if (ms > TimeSpan.MaxValue.TotalMilliseconds || ms < TimeSpan.MinValue.TotalMilliseconds)
            throw new OverflowException($"Duration of {seconds.ToString(Inv)} s is out of range.");
        return ToFormatedString(TimeSpan.FromMilliseconds(ms), canBeShort);
    }

    public static string ToFormatedString(this TimeSpan timeSpan, bool canBeShort = false)
    {
        string d = Translate(CommonDay), h = Translate(CommonHour), m = Translate(CommonMinute), s = Translate(CommonSecond);
        double t = timeSpan.TotalSeconds;
        // Days keep their hours even with canBeShort: 86400 s gives 1 day 0 hours.
        if (t >= Day) return string.Format(Inv, "{0}{1} {2}{3}", timeSpan.Days, d, timeSpan.Hours, h);
        if (t >= Hour)
        {
            // Comparing ticks lets even an undisplayed remainder block the short form: 7200 s
            // gives 2 hours, 7201 s gives 2 hours 0 minutes.
            if (canBeShort && timeSpan.Ticks % TimeSpan.TicksPerHour == 0) return string.Format(Inv, "{0}{1}", (int)timeSpan.TotalHours, h);
            return string.Format(Inv, "{0}{1} {2}{3}", timeSpan.Hours, h, timeSpan.Minutes, m);
        }

        if (t >= Minute)
        {
            if (canBeShort && timeSpan.Ticks % TimeSpan.TicksPerMinute == 0) return string.Format(Inv, "{0}{1}", timeSpan.Minutes, m);
            return string.Format(Inv, "{0}{1} {2}{3}", timeSpan.Minutes, m, timeSpan.Seconds, s);
        }

        return string.Format(Inv, "{0}{1}", timeSpan.Seconds, s);
    }
}
