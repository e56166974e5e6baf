using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.maps;

/// <summary>The description of one map, as the map manager keeps it.</summary>
public sealed class LevelSetting
{
    public enum NotificationReason { HypermodeFinished = 0, None = 1 }

    public string sceneName = "";
    public bool unlocked;
    /// <summary>The map's button in the map bar of the map shown; rebound by every map scene.</summary>
    public Button? button;
    public Color loadingScreenColor = Color.White;
    public string? loadingScreenIcon;
    /// <summary>The notification dot on the map's button.</summary>
    public GameObject? NotificationIcon;
    public string loadingScreenText = "";
    public string analyticsName = "";
    public bool hasBeenClicked = true;
    public NotificationReason notificationReason = NotificationReason.None;
}
