using Lapyard.Game.content;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.maps;

/// <summary>
/// The map bar's container: it slides the map buttons away while a popup is open and back when it
/// closes, with its close animation played forward or backwards.
/// </summary>
public sealed class LevelButtons : Component
{
    public const string CloseAnimation = "LevelButtonsClose";

    bool expanded = true;

    public static LevelButtons? Instance => GameWorld.Current.Instances.Get<LevelButtons>();

    // Collaborators, found on first use and kept (see Collaborators).
    LevelManager? levelManager;
    LevelManager? MapManager => Collaborators.Keep(ref levelManager, this);

    public bool Expanded => expanded;

    protected override void OnCreated() => World.Instances.ClaimLatest(this);

    protected override void OnDestroyed() => World.Instances.Release(this);

    /// <summary>Collapses this bar while a popup is open (uiOpen true) and expands it again after.</summary>
    public void Apply(bool uiOpen)
    {
        if (MapManager is not { ExtraLevelsActive: true }) return;
        if (uiOpen)
        {
            if (!expanded) return;
            World.Tweens.Restart(GameObject, CloseAnimation);
            expanded = false;
        }
        else if (!expanded)
        {
            World.Tweens.PlayBackwards(GameObject, CloseAnimation);
            expanded = true;
        }
    }
}
