using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>Opens the ad SDK's mediation debugger when three fingers touch the screen (once per touch-down).</summary>
public sealed class MediationDebugger : Component, IFrameStep
{
    int prevTouchCount;

    public void Step()
    {
        int count = World.Pointer.TouchCount;
        if (count == 3 && prevTouchCount != 3)
        {
            World.Log.Error("ShowMediationDebugger!");
            Ad.Instance?.ShowMediationDebugger();
        }
        prevTouchCount = count;
    }
}
