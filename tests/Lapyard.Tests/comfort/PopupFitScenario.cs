/*
 * Checks popup layout by measuring rectangles on a started map's canvas. One test stores a UI
 * scale in the settings, has the comfort menu apply it, opens a popup and collects what it draws,
 * then maps those rectangles through the letterbox of several window sizes. The other follows the
 * same order of storing, applying and opening to compare the panel's width between neighbouring
 * scales.
 */
using System.Numerics;
using Lapyard.Desktop.Rendering;
using Lapyard.Game.comfort;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.comfort;

/// <summary>Every popup, open, stays whole inside the window at every UI scale and window size.</summary>
public class PopupFitScenario
{
    static readonly string[] PopupNames =
    [
        "LevelPopup", "UnlockPopup", "ShopPopup", "UpgradeCarPopup", "RateUsPrompt", "IdleEarningsPopup", "SpinnerPopup",
        "ChallengePrompt", "ComfortMenu", "RestoreMenu", "StatisticsPopup", "AchievementGallery",
    ];

    /// <summary>
    /// Width over height runs from 0.5625 (540×960 and 1080×1920) through 0.6 and about 0.77 to
    /// about 1.78 (1280×720), so the letterbox is tried with tall and wide shapes.
    /// </summary>
    static readonly (int W, int H)[] Windows = [(540, 960), (540, 700), (1080, 1920), (1280, 720), (600, 1000)];

    public static TheoryData<string, int> PopupsAndScales
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var p in PopupNames)
                foreach (var s in ComfortMenu.UiScales) data.Add(p, s);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(PopupsAndScales))]
    public void AnOpenPopupIsWholeInsideEveryWindow(string popupName, int scale)
    {
        using var map = new MainMap();
        var popup = map.Object(popupName);
        var drawn = map.Host.Run(() =>
        {
            // ApplyUiScale takes no argument, so the scale has to be in the settings before it is
            // called.
            map.Host.World.Services.Settings.SetInt(ComfortMenu.UiScaleKey, scale);
            ComfortMenu.Instance!.ApplyUiScale();
            Open(popup);
            return Drawn(popup);
        });
        // The loops below would pass without checking anything if the popup drew nothing.
        Assert.NotEmpty(drawn);
        foreach (var (w, h) in Windows)
        {
            var box = Letterbox.Fit(w, h);
            foreach (var (name, r) in drawn)
            {
                // The canvas rectangles are measured once and reused, as only the mapping differs
                // between windows. Half a pixel is allowed on each side for rounding.
                var a = box.CanvasToWindow(r.Position);
                var b = box.CanvasToWindow(new Vector2(r.Right, r.Bottom));
                Assert.True(a.X >= box.X - 0.5f && a.Y >= box.Y - 0.5f && b.X <= box.X + box.Width + 0.5f && b.Y <= box.Y + box.Height + 0.5f,
                    $"{popupName} at {scale} %: {name} at {a}–{b} leaves the {w}×{h} window's view {box}");
            }
        }
    }

    [Fact]
    public void EveryStepOfTheScaleShowsLargerThanTheOneBelow()
    {
        using var map = new MainMap();
        var popup = map.Object("LevelPopup");
        float Width(int scale) => map.Host.Run(() =>
        {
            map.Host.World.Services.Settings.SetInt(ComfortMenu.UiScaleKey, scale);
            ComfortMenu.Instance!.ApplyUiScale();
            Open(popup);
            return popup.Children.Single(c => c.Name == "Panel").GetComponent<RectTransform>()!.CanvasRect.Width;
        });
        var widths = ComfortMenu.UiScales.Select(Width).ToArray();
        // Relies on UiScales running from small to large. The gain must exceed 20: after a width
        // of 600, 620 fails and 621 passes.
        for (int i = 1; i < widths.Length; i++) Assert.True(widths[i] > widths[i - 1] + 20, $"{ComfortMenu.UiScales[i]} % draws {widths[i]} px, {ComfortMenu.UiScales[i - 1]} % {widths[i - 1]} px");
    }

    /// <summary>Shows the popup as it stands when its opening animation has ended.</summary>
    static void Open(GameObject popup)
    {
        popup.SetActive(true);
        foreach (var child in popup.Children)
            if (child.Name != "Backdrop") child.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Every rectangle the open popup draws, apart from its backdrop and the rows a list scrolls out of sight.</summary>
    static List<(string, UiRect)> Drawn(GameObject popup)
    {
        var all = new List<(string, UiRect)>();
        void Walk(GameObject o)
        {
            if (!o.ActiveSelf || o.Name == "Backdrop") return;
            // The popup's own root is not measured. A scroll view is added here before the next
            // line stops the walk, so its frame is checked but its rows are not.
            if (o.GetComponent<RectTransform>() is { } rt && o != popup && o.GetComponent<Graphic>() != null) all.Add((o.Name, rt.CanvasRect));
            if (o.GetComponent<ScrollView>() != null) return;
            foreach (var c in o.Children) Walk(c);
        }
        Walk(popup);
        return all;
    }
}
