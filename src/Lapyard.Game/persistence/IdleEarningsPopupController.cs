using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Game.persistence;

/// <summary>
/// Where the money earned while away is announced. The popup with its collect and doubling
/// buttons comes with the video boosts; until then the amount is kept and logged.
/// </summary>
public sealed class IdleEarningsPopupController : Component
{
    Value lastIdleEarnings;

    public static IdleEarningsPopupController? Instance => GameWorld.Current.Instances.Get<IdleEarningsPopupController>();

    /// <summary>The amount of the latest announcement.</summary>
    public Value LastIdleEarnings => lastIdleEarnings;

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    public void ShowEarningsPopup(Value earnings)
    {
        lastIdleEarnings = earnings;
        World.Log.Debug("Earnings: idle earnings to show " + Value.SafeString(earnings));
    }
}
