using System.Globalization;
using Lapyard.Platform.Services;

namespace Lapyard.Game.shell;

/// <summary>
/// Numbers, durations and dates written the way the chosen language writes them: digits grouped with
/// its own separator, time units from the locale tables ("{0} min {1} s" → "{0} мин {1} с",
/// "{0}分{1}秒"), and dates in its own order with its own month names ("3 янв. 2027",
/// "2027年1月3日"). English is the fall-back wherever a language or a table entry is missing.
/// </summary>
public static class LanguageFormats
{
    public const string DaysHours = "{0} d {1} h";
    public const string Days = "{0} d";
    public const string HoursMinutes = "{0} h {1} min";
    public const string Hours = "{0} h";
    public const string MinutesSeconds = "{0} min {1} s";
    public const string Minutes = "{0} min";
    public const string Seconds = "{0} s";

    /// <summary>Every unit term, for the tables' completeness.</summary>
    public static readonly string[] UnitTerms = [DaysHours, Days, HoursMinutes, Hours, MinutesSeconds, Minutes, Seconds];

    static string Code(ILocalization? text) => text?.CurrentCode ?? "en";

    /// <summary>A whole number with the language's digit grouping ("12,345", "12.345", "12 345").</summary>
    public static string Number(ILocalization? text, long n)
    {
        var nfi = new NumberFormatInfo { NumberGroupSeparator = GroupSeparator(Code(text)), NegativeSign = "-" };
        return n.ToString("N0", nfi);
    }

    /// <summary>The separator a language groups digits with; the same one its own number notation uses.</summary>
    public static string GroupSeparator(string code) => code switch
    {
        "fr" or "pt-PT" or "ru" => "\u00A0",
        "de" or "it" or "es" => ".",
        _ => ",",
    };

    /// <summary>A play time as the statistics show it: "3 h 05 min", "12 min 40 s", "40 s", in the language's units.</summary>
    public static string Clock(ILocalization? text, double seconds)
    {
        long s = double.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        if (h > 0) return Localized.Format(text, HoursMinutes, Number(text, h), m.ToString("00", CultureInfo.InvariantCulture));
        if (m > 0) return Localized.Format(text, MinutesSeconds, m, sec.ToString("00", CultureInfo.InvariantCulture));
        return Localized.Format(text, Seconds, sec);
    }

    /// <summary>A time span in its two largest units, the smaller left out when nought: "14 h", "8 h 5 min", "45 min", "40 s", "2 d 3 h".</summary>
    public static string Span(ILocalization? text, double seconds)
    {
        var t = TimeSpan.FromSeconds(double.IsFinite(seconds) ? Math.Max(0, Math.Round(seconds)) : 0);
        if (t.TotalDays >= 1) return t.Hours > 0 ? Localized.Format(text, DaysHours, Number(text, (long)t.TotalDays), t.Hours) : Localized.Format(text, Days, Number(text, (long)t.TotalDays));
        if (t.TotalHours >= 1) return t.Minutes > 0 ? Localized.Format(text, HoursMinutes, (long)t.TotalHours, t.Minutes) : Localized.Format(text, Hours, (long)t.TotalHours);
        if (t.TotalMinutes >= 1) return Localized.Format(text, Minutes, (long)t.TotalMinutes);
        return Localized.Format(text, Seconds, (long)t.TotalSeconds);
    }

    /// <summary>A day with its year: "3 Jan 2027", "3. Jan. 2027", "3 янв. 2027", "2027年1月3日".</summary>
    public static string Date(ILocalization? text, DateTime local) => Write(local, Code(text), withYear: true);

    /// <summary>A day and time of the current year or so: "3 Jan 14:05", "3. Jan. 14:05", "1月3日 14:05".</summary>
    public static string DayAndTime(ILocalization? text, DateTime local) => Write(local, Code(text), withYear: false);

    static string Write(DateTime local, string code, bool withYear)
    {
        var culture = CultureOf(code);
        string pattern = code switch
        {
            "ja" or "zh-CH" or "zh-TW" => withYear ? "yyyy年M月d日" : "M月d日 HH:mm",
            "de" => withYear ? "d. MMM yyyy" : "d. MMM HH:mm",
            _ => withYear ? "d MMM yyyy" : "d MMM HH:mm",
        };
        return local.ToString(pattern, culture);
    }

    /// <summary>The culture whose month names a language uses; the invariant (English) one where the system has none.</summary>
    public static CultureInfo CultureOf(string code)
    {
        string name = code switch
        {
            "zh-CH" => "zh-CN",
            _ => code,
        };
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
