/*
 * Builds the map bar in one pass over the manager's level settings, whose list order fixes both a
 * button's place and the index its press hands back. Each setting is then given its new button and
 * dot, through which the manager can reach them. The level manager must therefore be available
 * from the context before this part is built.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.maps;

/// <summary>
/// The map bar: one round button per map on the left edge, each with its map's picture and a
/// notification dot; the bar slides out to the left while a popup is open. The map manager shows
/// the buttons of unlocked maps once two are unlocked.
/// </summary>
public sealed class MapBarPart : IMapPart
{
    public const float ButtonSize = 96f;
    public const float Top = 212f;
    public const float Spacing = 106f;

    public void Build(MapBuildContext ctx)
    {
        var manager = ctx.Get<LevelManager>();
        // Height 318 fits three buttons, centred at 48, 154 and 260; a fourth would be centred at
        // 366, below the rectangle.
        var bar = Rect("LevelButtons", ctx.Screen, new Vector2(70, Top + Spacing * 1.5f), new Vector2(130, Spacing * 3));
        bar.AddComponent(new TweenAnimation { Id = LevelButtons.CloseAnimation, Kind = AnimationKind.LocalMove, To = new Vector3(-260, 0, 0), Relative = true, Duration = 0.25f, Ease = Ease.OutCubic, AutoPlay = false });
        bar.AddComponent(new LevelButtons());

        // Without a matching scene name this is -1, so no button gets the ring or the larger
        // scale.
        int shown = manager.levelSettings.FindIndex(s => s.sceneName == ctx.Map.SceneName);
        for (int i = 0; i < manager.levelSettings.Count; i++)
        {
            // The press handler needs its own copy: a captured i would equal the list's count by
            // the time of a press.
            int level = i;
            var setting = manager.levelSettings[i];
            var button = Button("LevelButton " + i, bar, new Vector2(65, ButtonSize / 2 + i * Spacing), new Vector2(ButtonSize, ButtonSize), "ui/round_button",
                () => Collaborators.Require<LevelManager>(nameof(MapBarPart))?.LevelButtonPressed(level));
            var ring = Picture("Selected", button.GameObject, new Vector2(ButtonSize / 2, ButtonSize / 2), new Vector2(ButtonSize + 18, ButtonSize + 18), "ui/circle", setting.loadingScreenColor);
            ring.GameObject.SetActive(i == shown);
            Picture("Icon", button.GameObject, new Vector2(ButtonSize / 2, ButtonSize / 2 - 4), new Vector2(ButtonSize * 0.62f, ButtonSize * 0.7f), setting.loadingScreenIcon);
            var dot = Picture("NotificationDot", button.GameObject, new Vector2(ButtonSize - 14, 16), new Vector2(40, 40), "ui/circle", Color.FromHex("#E53935"));
            button.GameObject.AddComponent(new TweenAnimation { Id = LevelManager.MapBarSelectAnimation, Kind = AnimationKind.Scale, From = Vector3.One, To = new Vector3(1.12f, 1.12f, 1), Duration = 0.2f, Ease = Ease.OutBack, AutoPlay = false });
            // Set directly to the select tween's end scale, as that tween does not play by itself.
            if (i == shown) button.Transform.LocalScale = new Vector3(1.12f, 1.12f, 1);
            setting.button = button;
            setting.NotificationIcon = dot.GameObject;
        }
        // Runs after the loop, when every setting refers to this scene's button and dot.
        manager.UpdateButtons();
    }
}
