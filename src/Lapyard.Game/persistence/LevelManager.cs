namespace Lapyard.Game.persistence;

/// <summary>The description of one map, as the map manager keeps it.</summary>
public sealed class LevelSetting
{
    public enum NotificationReason { HypermodeFinished = 0, None = 1 }

    public string sceneName = "";
    public NotificationReason notificationReason = NotificationReason.None;
}

/// <summary>
/// The map manager's surface as the map controllers call it. With one map there is nothing to
/// switch between and no focus timeline to settle, so the extra-map features stay off.
/// </summary>
public static class LevelManager
{
    public static bool ExtraLevelsEnabled => false;

    public static LevelSetting? GetLevelSettingByName(string sceneName) => new() { sceneName = sceneName };

    public static void OnApplicationFocus(bool focused) { }
}

/// <summary>The map bar; it collapses while a popup is open. One map shows no bar.</summary>
public static class LevelButtons
{
    public static void UpdateButtons(bool uiIsOpen) { }
}
