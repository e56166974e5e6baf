using Lapyard.Platform.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>
/// The offer to upgrade a car by video. The counters are kept (and saved) now; the popup itself
/// comes with the video boosts, so an offer is only logged.
/// </summary>
public sealed class UpgradeCarPopup : Component
{
    public int prevPurchased;
    int upgradesShown;

    public static UpgradeCarPopup? Instance => GameWorld.Current.Instances.Get<UpgradeCarPopup>();

    public int UpgradesShown { get => upgradesShown; set => upgradesShown = value; }

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    public void ShowUpgradeCar(string isoSprite) => World.Log.Debug("Upgrade offer for " + isoSprite);

    public void HideUpgradeCar() { }
}
