/*
 * Builds the achievement interface of a map and starts the engine behind it. Build attaches
 * AchievementEngine, then makes the gallery and the banner and publishes their controllers through
 * the build context. Both start out of sight, the banner through an alpha of 0 and the gallery
 * through an inactive popup. The gallery gets one row per catalogue entry, with empty texts that
 * AchievementGallery.Refresh later fills by index.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.achievements;

/// <summary>The achievements on a map: the banner under the top bar and the gallery.</summary>
public sealed class AchievementsPart : IMapPart
{
    /// <summary>
    /// Used for each row and for the content's starting height. The parts of a row are placed by
    /// hand for this value (the icon's centre at 75 is half of 150), so they must be moved with it.
    /// </summary>
    const float RowHeight = 150f;

    /// <summary>Where the banner sits: under the income label, between the map bar and the prize wheel.</summary>
    public static readonly Vector2 BannerCentre = new(540, 282), BannerSize = new(600, 112);

    public void Build(MapBuildContext ctx)
    {
        // The first call in a game reads the file and subscribes to the statistics. On a later map
        // the book exists already and the call returns at once, so no second listener is added.
        AchievementEngine.Attach();
        ctx.Publish(BuildGallery(ctx.Popups));
        ctx.Publish(BuildBanner());
    }

    static AchievementBanner BuildBanner()
    {
        var canvas = Canvas("AchievementBannerCanvas", 40);
        var root = Rect("AchievementBanner", canvas, BannerCentre, BannerSize);
        // With alpha 0 and raycasts off, the banner is built invisible and lets presses through to
        // the map beneath it.
        var group = root.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false, Alpha = 0 });
        root.AddComponent(new Image { Sprite = "ui/toast", PreserveAspect = false, RaycastTarget = false });
        var icon = Picture("Icon", root, new Vector2(62, 56), new Vector2(92, 92), null);
        var label = Label("Text", root, new Vector2(340, 56), new Vector2(480, 96), "", 38, alignment: TextAnchor.MiddleLeft, outline: 4);
        label.Wrap = true;
        return new GameObject("AchievementBannerController").AddComponent(new AchievementBanner { banner = root, group = group, icon = icon, label = label });
    }

    static AchievementGallery BuildGallery(GameObject popups)
    {
        // Declared before the close button because the button's action captures this variable,
        // which is assigned at the end of the method; until then a press does nothing.
        AchievementGallery? gallery = null;
        var root = Popup(popups, "AchievementGallery", "ACHIEVEMENTS", AchievementGallery.Animation, out var panel, out _);
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 990), new Vector2(960, 1560), Centre);
        panel.Children[0].GetComponent<RectTransform>()!.At(TopLeft, new Vector2(480, 20), new Vector2(800, 180), Centre);
        var close = Button("CloseAchievements", panel, new Vector2(900, 70), new Vector2(120, 120), "ui/round_button", () => gallery?.Hide());
        Picture("Icon", close.GameObject, new Vector2(60, 60), new Vector2(70, 70), "icon/close");

        var pill = Rect("Count", panel, new Vector2(480, 175), new Vector2(340, 90));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Trophy", pill, new Vector2(50, 45), new Vector2(70, 70), "icon/trophy");
        var count = Label("Value", pill, new Vector2(195, 45), new Vector2(220, 80), "0 / 0", 50);

        var viewport = Rect("Viewport", panel, new Vector2(480, 880), new Vector2(900, 1250));
        var scroll = viewport.AddComponent(new ScrollView { Vertical = true, ScrollSensitivity = 90f });
        var content = new GameObject("Content", viewport);
        content.AddComponent(new RectTransform()).At(TopLeft, Vector2.Zero, new Vector2(900, RowHeight), TopLeft);
        content.AddComponent(new VerticalLayout { FitToContent = true, Spacing = 10, Padding = new Padding(10, 8, 10, 8) });
        scroll.Content = content.GetComponent<RectTransform>();

        var all = AchievementEngine.Book.Catalogue.achievements;
        // Row i must stand for catalogue entry i: Refresh pairs the two arrays by index alone.
        var rows = new AchievementRow[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var o = new GameObject("Achievement_" + all[i].id, content);
            o.AddComponent(new RectTransform { SizeDelta = new Vector2(880, RowHeight) });
            // The row takes the press so that a drag on it scrolls the list.
            o.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = true, Color = new Color(1, 1, 1, 0.6f) });
            // The texts are written when the gallery opens, in the language of the moment; a hidden one never carries its name.
            rows[i] = new AchievementRow
            {
                icon = Picture("Icon", o, new Vector2(80, 75), new Vector2(120, 120), all[i].Sprite),
                name = Label("Name", o, new Vector2(500, 48), new Vector2(700, 64), "", 44, alignment: TextAnchor.MiddleLeft, outline: 4),
                line = Label("Line", o, new Vector2(500, 106), new Vector2(700, 56), "", 32, alignment: TextAnchor.MiddleLeft, outline: 3),
            };
        }

        gallery = new GameObject("AchievementGalleryController").AddComponent(new AchievementGallery { popup = root, count = count, rows = rows, scroll = scroll });
        // Hidden after everything in it has been built; the controller sits on an object of its
        // own, outside the popup, so it stays active.
        root.SetActive(false);
        return gallery;
    }
}
