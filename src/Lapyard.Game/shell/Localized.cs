using System.Globalization;
using Lapyard.Platform.Services;

namespace Lapyard.Game.shell;

/// <summary>
/// Texts the game writes with numbers in them: the format is a term of the locale tables
/// ("Spins: {0}", "Away {0} h {1} min"), translated, then filled. A translation whose places do not
/// match its arguments falls back to the English format, so a bad table entry never breaks a label.
/// </summary>
public static class Localized
{
    public static string Format(ILocalization? localization, string format, params object[] arguments)
    {
        var translated = localization?.Translate(format) ?? format;
        try { return string.Format(CultureInfo.InvariantCulture, translated, arguments); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, format, arguments); }
    }

    /// <summary>A term's translation, or the text itself when it is not a term (or there is no localisation).</summary>
    public static string Text(ILocalization? localization, string text) => localization?.Translate(text) ?? text;
}
