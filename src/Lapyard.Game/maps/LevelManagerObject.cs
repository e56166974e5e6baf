/*
 * Creates the loading screen's parts first and then hands them, with the map settings, to a new
 * manager, which from then on colours, fades and hides the screen through those references.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.maps;

/// <summary>
/// Builds the map manager's object: the manager with one setting per authored map, and the
/// loading screen on its own canvas above everything, which travels with it across scene changes.
/// </summary>
public static class LevelManagerObject
{
    public static LevelManager Build()
    {
        var root = new GameObject("LevelManager");
        var canvas = Canvas("LoadingScreenCanvas", 100, root);
        var group = canvas.AddComponent(new CanvasGroup());
        // Icon and text are children of this image, so the manager shows or hides the whole screen
        // by switching this one object.
        var background = Stretched("LoadingScreen", canvas).AddComponent(new Image { Sprite = null, Color = Color.White, RaycastTarget = true });
        var icon = Picture("LoadingScreenIcon", background.GameObject, new Vector2(540, 860), new Vector2(360, 420), null);
        var text = Label("LoadingText", background.GameObject, new Vector2(540, 1180), new Vector2(900, 120), "Loading...", 72);
        text.Term = "Loading...";
        // The references are set before the manager is attached because its OnCreated hides the
        // background through them. The order of Maps.All matters: unlock flags are stored by list
        // index, and reaching the required car level on map 0 opens map 1.
        return root.AddComponent(new LevelManager
        {
            levelSettings = Maps.All.Select(NewSetting).ToList(),
            loadingScreenGroup = group,
            LoadingScreenBackground = background,
            LoadingScreenIcon = icon,
            loadingText = text,
        });
    }

    /// <summary>
    /// The unlocked value is only a start: StartUp replaces it from the stored flags when a save
    /// exists, and unlocks the first map regardless.
    /// </summary>
    static LevelSetting NewSetting(MapDefinition map) => new()
    {
        sceneName = map.SceneName,
        unlocked = map.UnlockedAtStart,
        loadingScreenColor = map.LoadingScreenColor,
        loadingScreenIcon = map.LoadingScreenIcon,
        loadingScreenText = map.AnalyticsName,
        analyticsName = map.AnalyticsName,
    };
}
