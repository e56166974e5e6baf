using System.Globalization;
using Lapyard.Platform.Hosting;
using Quorvex.Zarnith;

namespace Lapyard.Game.comfort;

/// <summary>How amounts are written on labels. Stored as its number, so the members keep their values.</summary>
public enum Notation
{
    /// <summary>The named steps: "1,235K", "2,500M".</summary>
    Suffixes = 0,
    /// <summary>Three significant digits and the power of ten: "1.23e15".</summary>
    Scientific = 1,
    /// <summary>Powers of ten in steps of three: "12.3e15", "123e15", "1.23e18".</summary>
    Engineering = 2,
    /// <summary>The way the chosen language writes large numbers: "1.234.567" in German, "123万" in Chinese.</summary>
    Language = 3,
}

/// <summary>
/// The player's choice of number notation for labels. Only the text changes: every amount, every
/// computation and the save stay as they are. The choice lives in the settings store and is read
/// once per game; <see cref="Changed"/> tells the labels to write themselves again at once.
/// </summary>
public static class NumberNotation
{
    public const string SettingsKey = "NumberNotation";
    public static readonly Notation[] All = [Notation.Suffixes, Notation.Scientific, Notation.Engineering, Notation.Language];

    sealed class State
    {
        public bool loaded;
        public Notation current;
        public Action? changed;
    }

    static State? Own => GameWorld.CurrentOrNull?.State<State>();

    /// <summary>The notation labels use now; the suffixes outside a game.</summary>
    public static Notation Current
    {
        get
        {
            var s = Own;
            if (s == null) return Notation.Suffixes;
            if (!s.loaded)
            {
                s.loaded = true;
                int stored = GameWorld.Current.Services.Settings.GetInt(SettingsKey, 0);
                s.current = Enum.IsDefined((Notation)stored) ? (Notation)stored : Notation.Suffixes;
            }
            return s.current;
        }
    }

    /// <summary>Raised after the notation changed; amount labels write themselves again.</summary>
    public static event Action? Changed
    {
        add { if (Own is { } s) s.changed += value; }
        remove { if (Own is { } s) s.changed -= value; }
    }

    public static void Set(Notation notation)
    {
        var s = Own ?? throw new InvalidOperationException("No game is running.");
        if (!Enum.IsDefined(notation)) notation = Notation.Suffixes;
        _ = Current;
        if (s.current == notation) return;
        s.current = notation;
        var settings = GameWorld.Current.Services.Settings;
        settings.SetInt(SettingsKey, (int)notation);
        settings.Save();
        s.changed?.Invoke();
    }

    /// <summary>The next notation in the settings menu's cycle.</summary>
    public static Notation Next(Notation n) => All[(Array.IndexOf(All, n) + 1) % All.Length];

    /// <summary>
    /// The short sample the settings menu shows for a notation: an amount whose power of ten is not a
    /// multiple of three and that the languages still write in full, so no two notations show alike.
    /// </summary>
    public static string Sample(Notation n, string languageCode) => Format(12_345_678, n, languageCode, false);

    /// <summary>
    /// <paramref name="v"/> in the given notation (a finite mantissa). Amounts below 1,000 read the same in
    /// every notation but the language's; <paramref name="decimalForm"/> keeps two decimals below 100.
    /// </summary>
    public static string Format(Value v, Notation notation, string languageCode, bool decimalForm)
    {
        double m = v.coreValue;
        if (m == 0) return decimalForm && v.coreExponent == 0 ? Plain(0, 2, Separators.Of(languageCode, notation)) : "0";
        var seps = Separators.Of(languageCode, notation);
        if (decimalForm && v.coreExponent == 0 && m < 100) return Plain(m, 2, seps);

        // Scientific parts: |m| = s × 10^k with 1 ≤ s < 10, three significant digits.
        bool negative = m < 0;
        double a = Math.Abs(m);
        long total = v.coreExponent + (long)Math.Floor(Math.Log10(a));
        double s = a / Math.Pow(10, Math.Floor(Math.Log10(a)));
        s = Math.Round(s * 100, MidpointRounding.AwayFromZero) / 100;
        if (s >= 10) { s /= 10; total++; }
        if (s < 1) { s *= 10; total--; }
        string sign = negative ? "-" : "";

        switch (notation)
        {
            case Notation.Scientific:
                if (total < 3) return sign + Plain(Math.Abs(Whole(v)), 0, seps);
                return sign + Digits(s, 2, seps) + "e" + total.ToString(CultureInfo.InvariantCulture);
            case Notation.Engineering:
            {
                if (total < 3) return sign + Plain(Math.Abs(Whole(v)), 0, seps);
                long step = total - total % 3;
                double e = s * Math.Pow(10, total - step);
                int decimals = e >= 100 ? 0 : e >= 10 ? 1 : 2;
                return sign + Digits(e, decimals, seps) + "e" + step.ToString(CultureInfo.InvariantCulture);
            }
            case Notation.Language:
                return sign + LanguageForm(a, v.coreExponent, s, total, languageCode, seps);
            default:
                return v.ValueString;
        }
    }

    static double Whole(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    static string LanguageForm(double a, long exponent, double s, long total, string code, Separators seps)
    {
        string[]? units = code switch
        {
            "zh-CH" => ["万", "亿", "兆", "京", "垓"],
            "zh-TW" => ["萬", "億", "兆", "京", "垓"],
            "ja" => ["万", "億", "兆", "京", "垓"],
            _ => null,
        };
        if (units == null)
        {
            // Written out in full while it fits a label; past that the language's scientific form.
            if (total < 15) return Plain(a * Math.Pow(10, exponent), 0, seps);
            return Digits(s, 2, seps) + "e" + total.ToString(CultureInfo.InvariantCulture);
        }
        // Myriads: a unit for every four places, three significant digits before it (four when whole).
        if (total < 4) return Plain(a * Math.Pow(10, exponent), 0, seps);
        long group = total / 4;
        if (group > units.Length) return Digits(s, 2, seps) + "e" + total.ToString(CultureInfo.InvariantCulture);
        double before = s * Math.Pow(10, total - group * 4);
        int decimals = before >= 100 ? 0 : before >= 10 ? 1 : 2;
        return Digits(before, decimals, seps) + units[group - 1];
    }

    /// <summary>A number rounded to <paramref name="decimals"/> places (halves away from zero), grouped in threes.</summary>
    static string Plain(double d, int decimals, Separators seps)
    {
        var nfi = new NumberFormatInfo { NumberGroupSeparator = seps.group, NumberDecimalSeparator = seps.point, NumberDecimalDigits = decimals };
        double r = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        if (Math.Abs(r) >= 1e15) return r.ToString("E2", CultureInfo.InvariantCulture);
        return r.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), nfi);
    }

    static string Digits(double d, int decimals, Separators seps)
    {
        var nfi = new NumberFormatInfo { NumberDecimalSeparator = seps.point };
        return Math.Round(d, decimals, MidpointRounding.AwayFromZero).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), nfi);
    }

    /// <summary>
    /// The separators a notation writes with: the device's for the scientific forms (as the suffixes
    /// use), the chosen language's own for the language form, whatever the device's format says.
    /// </summary>
    readonly record struct Separators(string group, string point)
    {
        public static Separators Of(string code, Notation notation)
        {
            if (notation != Notation.Language)
            {
                var nfi = NumberFormatInfo.CurrentInfo;
                return new Separators(nfi.NumberGroupSeparator, nfi.NumberDecimalSeparator);
            }
            return code switch
            {
                "fr" or "pt-PT" or "ru" => new Separators(" ", ","),
                "de" or "it" or "es" => new Separators(".", ","),
                _ => new Separators(",", "."),
            };
        }
    }
}
