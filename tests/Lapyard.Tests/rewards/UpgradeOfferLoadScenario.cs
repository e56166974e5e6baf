using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Tests.game;

namespace Lapyard.Tests.rewards;

/// <summary>The upgrade offer and the purchases a save brings with it.</summary>
public sealed class UpgradeOfferLoadScenario
{
    /// <summary>
    /// A map opened on a save whose purchase count is a multiple of five, with level five reached
    /// and a video ready, makes no offer: the loaded count is already considered, and the fifth
    /// purchase after it is the next occasion.
    /// </summary>
    [Fact]
    public void PurchasesASaveBringsAreNoOccasionForAnOffer()
    {
        using var map = new MainMap();
        map.Host.Run(() =>
        {
            for (int level = 1; level <= 6; level++) map.Game.UnlockCar(level, false);
            map.Place(0, 5);
            map.Place(1, 1);
            UpgradeCarPopup.Instance!.prevPurchased = 10;
            map.Game.CarsPurchased = 10;
            map.Game.LastCarLevelPurchased = 1;
            DataController.Instance!.Save();
        });
        map.Host.Quit();

        using var again = new MainMap(map.Host.Restart());
        again.Host.Step(10);
        var popup = again.Host.Run(() => UpgradeCarPopup.Instance!);
        Assert.False(again.Host.Run(() => popup.IsActive));
        Assert.Equal(10, again.Host.Run(() => popup.prevPurchased));
        Assert.DoesNotContain(again.Host.Log, l => l.Text.StartsWith("Upgrade offer", StringComparison.Ordinal));

        again.Host.Run(() => again.Game.CarsPurchased = 15);
        Assert.True(again.Host.Run(() => popup.IsActive));
    }
}
