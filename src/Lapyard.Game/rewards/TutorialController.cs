using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>
/// The first-run tutorial's stage, which other controllers read to refuse actions outside it.
/// While no tutorial object is active every action is allowed.
/// </summary>
public sealed class TutorialController : Component
{
    public enum TutorialStage { Buy = 0, Merge = 1, Race = 2, Recall = 3, Free = 4 }

    public TutorialStage stage = TutorialStage.Buy;

    public static TutorialController? Instance => GameWorld.Current.Instances.Get<TutorialController>();

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    /// <summary>The tutorial object exists and is active.</summary>
    public static bool IsActive => Instance is { GameObject.ActiveInHierarchy: true };

    public static TutorialStage Stage => Instance?.stage ?? TutorialStage.Free;
}
