using Lapyard.Platform.Hosting;

namespace Lapyard.Game.shell;

/// <summary>Whether the player has accepted the privacy terms: the presence of one settings-store key.</summary>
public static class CheckForGDPR
{
    public const string SAVE_Gdpr = "GdprAccepted";

    public static bool HasConsent() => GameWorld.Current.Services.Settings.HasKey(SAVE_Gdpr);

    public static bool RequireConsent => !HasConsent();

    /// <summary>Records the consent and flushes the store, so it holds even if the game stops right after.</summary>
    public static void SaveConsent()
    {
        var settings = GameWorld.Current.Services.Settings;
        settings.SetInt(SAVE_Gdpr, 1);
        settings.Save();
    }

    public static void ConsentToGDPR() => SaveConsent();

    public static bool IsCountryWithinGdprTimezone() => true;
}
