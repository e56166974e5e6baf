using Lapyard.Game.persistence;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.economy;

/// <summary>The two speed values racing cars read, and the finished-indicator of a map whose hypermode ran out.</summary>
public sealed partial class GameController
{
    public GameObject? hypermodeIndicator;
    public float hypermodeIndicatorTime = 3f;
    float hypermodeIndicatorTimer;
    LevelSetting.NotificationReason notificationReason = LevelSetting.NotificationReason.None;
    float hypermodeTimescale = 1f;
    float hypermodeTrailTime = 0.05f;

    /// <summary>Lap rate of racing cars: 2 while hypermode runs, else 1.</summary>
    public float HypermodeTimescale { get => hypermodeTimescale; set => hypermodeTimescale = value; }

    /// <summary>Trail length of racing cars: 0.75 while hypermode runs, else 0.05.</summary>
    public float HypermodeTrailTime { get => hypermodeTrailTime; set => hypermodeTrailTime = value; }

    public LevelSetting.NotificationReason NotificationReason => notificationReason;

    /// <summary>The hypermode button arrives with the video boosts; until then there is nothing to keep in step.</summary>
    void UpdateHypermodeButtonState() { }

    void UpdateHypermodeIndicator()
    {
        if (notificationReason == LevelSetting.NotificationReason.HypermodeFinished)
        {
            if (hypermodeIndicatorTimer > 0)
            {
                hypermodeIndicatorTimer -= World.Time.DeltaTime;
                if (hypermodeIndicator != null && !hypermodeIndicator.ActiveSelf) hypermodeIndicator.SetActive(true);
            }
            else
            {
                notificationReason = LevelSetting.NotificationReason.None;
                hypermodeIndicator?.SetActive(false);
            }
        }
        else if (hypermodeIndicator is { ActiveSelf: true }) hypermodeIndicator.SetActive(false);
    }
}
