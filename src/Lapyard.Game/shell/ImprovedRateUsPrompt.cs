using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Game.shell;

/// <summary>
/// The panel that asks the player to rate the game. Only its request is taken for now: each one
/// is counted and logged, so the callers' timing can be built and checked before the panel exists.
/// </summary>
public sealed class ImprovedRateUsPrompt : Component
{
    int requests;

    public static ImprovedRateUsPrompt? Instance => GameWorld.Current.Instances.Get<ImprovedRateUsPrompt>();

    /// <summary>How many times the prompt was asked for in this scene.</summary>
    public int Requests => requests;

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    public void RequestRateUs()
    {
        requests++;
        World.Log.Debug("Rate prompt requested");
    }
}
