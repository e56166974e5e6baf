using Lapyard.Game.content;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>
/// Opens the ad SDK's mediation debugger when three fingers touch the screen (once per touch-down).
/// A mouse is one finger, so a development build also takes F9 and F10 held together as the
/// three-finger touch; a release build never does.
/// </summary>
public sealed class MediationDebugger : Component, IFrameStep
{
    // Collaborators, found on first use and kept (see Collaborators).
    Ad? adService;
    Ad? AdService => Collaborators.Keep(ref adService, this);

    int prevTouchCount;

    public void Step()
    {
        int count = World.Pointer.TouchCount;
        if (World.Services.Platform.IsDevelopmentBuild && World.Keyboard.IsDown(Key.F9) && World.Keyboard.IsDown(Key.F10)) count = 3;
        if (count == 3 && prevTouchCount != 3)
        {
            World.Log.Error("ShowMediationDebugger!");
            AdService?.ShowMediationDebugger();
        }
        prevTouchCount = count;
    }
}
