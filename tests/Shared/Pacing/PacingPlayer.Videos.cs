using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.spinner;
using Quorvex.Module.DoubleSpinner;

namespace Lapyard.Pacing;

/// <summary>The scripted player's videos (free car, hypermode, the wheel's outer ring) and the prize wheel.</summary>
public sealed partial class PacingPlayer
{
    // ---- videos and the wheel ----------------------------------------------------------------

    bool VideoBudgetAllows() => options.WatchesVideos && playSeconds - lastVideoSeconds >= options.VideoEverySeconds && VideoRequestAllowed();

    /// <summary>The ad service drops a request within 2 s of an accepted one; a person waits a moment between videos.</summary>
    bool VideoRequestAllowed() => playSeconds - lastVideoRequestSeconds >= 2.5 && host.Ads.Ready;

    void CountVideo()
    {
        report.Videos++;
        lastVideoRequestSeconds = playSeconds;
    }

    /// <summary>The shop's free car for a video, when it is due, a spot is free and the player is willing to watch one.</summary>
    bool TakeFreeCar()
    {
        bool due = host.Run(() => (ZN_AdController.Instance?.CanGetFreeCar ?? false) && ParkingController.Instance!.GetFirstAvailableSpot() != null
            && (GameController.Instance!.shopButton?.ActiveSelf ?? false));
        if (!due || !VideoBudgetAllows()) return false;
        Click("ShopButton");
        Wait(0.6);
        var shop = host.Run(() => ShopPopupController.Instance!);
        var button = host.Run(() => shop.rows[shop.FreeCarRow].adButton);
        if (host.Run(() => button.GameObject.ActiveInHierarchy) && ScrollTo(shop, button.GameObject))
        {
            host.Click(host.ToScreen(button.GameObject));
            CountVideo();
            lastVideoSeconds = playSeconds;
            Wait(0.6);
        }
        if (host.Run(() => shop.IsShown)) { Click("CloseShop"); Wait(0.6); }
        return true;
    }

    bool StartHypermode()
    {
        if (!VideoBudgetAllows()) return false;
        var (can, extension) = host.Run(() => (ZN_AdController.Instance?.CanUseHyperMode ?? false, GameController.Instance!.HypermodeButtonOffersExtension));
        if (!(can || extension) || !Clickable("HypermodeButton")) return false;
        Click("HypermodeButton");
        CountVideo();
        lastVideoSeconds = playSeconds;
        Wait(0.1);
        if (!report.Features.Any(f => f.What == "hypermode")) Novelty("hypermode");
        return true;
    }

    bool OpenWheel()
    {
        bool free = host.Run(() => DoubleSpinner.Instance is { } w && w.CanSpin());
        if (!free || !Clickable("SpinnerButton")) return false;
        Click("SpinnerButton");
        Wait(0.6);
        return true;
    }

    void PlayWheel()
    {
        var wheel = host.Run(() => DoubleSpinner.Instance!);
        var (spinning, rewardOpen, canSpin) = host.Run(() => (wheel.WaitingForSpinResult, wheel.RewardOpen, wheel.CanSpin()));
        if (spinning) { Wait(0.25); return; }
        if (rewardOpen)
        {
            // The outer ring multiplies the prize for a video, when the player is willing to watch one.
            if (VideoBudgetAllows() && Clickable("SpinButton"))
            {
                Click("SpinButton");
                CountVideo();
                lastVideoSeconds = playSeconds;
                Wait(0.25);
                return;
            }
            Click("SpinnerCollectButton");
            Wait(0.1);
            return;
        }
        if (canSpin && Clickable("SpinButton"))
        {
            Click("SpinButton");
            report.Spins++;
            if (report.Spins == 1) Novelty("prize wheel");
            MarkMove();
            Wait(0.25);
            return;
        }
        Click("SpinnerCloseButton");
        Wait(0.6);
    }
}
