using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.gamepad;

/// <summary>The map's pad play: the controls and their focus frame, on a canvas above the popups that takes no pointer.</summary>
public sealed class PadPart : IMapPart
{
    /// <summary>Above the popups (20) and the settings menu, so the frame shows on whatever is focused.</summary>
    const int FrameCanvasOrder = 90;
    const float Bar = 8f;

    public void Build(MapBuildContext ctx) => BuildControls(onMap: true);

    /// <summary>The controls and their frame, for a map or a screen of its own (the consent screen, which has no popups).</summary>
    public static PadControls BuildControls(bool onMap)
    {
        var canvas = UiBuilder.Canvas("PadCanvas", FrameCanvasOrder);
        canvas.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        var frame = Rect("PadFocus", canvas, new Vector2(540, 960), new Vector2(100, 100));
        var colour = new Color(1f, 0.92f, 0.3f, 0.95f);
        void Edge(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var o = new GameObject(name, frame);
            var r = o.AddComponent(new RectTransform());
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = size;
            o.AddComponent(new Image { Sprite = null, Color = colour, RaycastTarget = false, PreserveAspect = false });
        }
        Edge("Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(Bar, Bar));
        Edge("Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(Bar, Bar));
        Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(Bar, Bar));
        Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(Bar, Bar));
        return new GameObject("PadControls").AddComponent(new PadControls { frame = frame, onMap = onMap });
    }
}

/// <summary>
/// A hint's text that speaks of the pad while one is played with: the mouse's words otherwise, a
/// format term with the pad's button glyph in its place ("Press {0} to …") with a pad.
/// </summary>
public sealed class PadPrompt : Component, IFrameStep
{
    public Text? label;
    public string mouseTerm = "";
    public string padTerm = "";
    public Platform.Input.PadButton button = Platform.Input.PadButton.A;

    bool? shownPad;
    Platform.Input.PadStyle shownStyle;
    string? shownLanguage;

    // Shown the moment its hint is, not a frame later.
    protected override void OnEnabled() => Step();

    public void Step()
    {
        if (label == null) return;
        var use = PadUse.Of(World);
        var language = World.Services.Localization.CurrentCode;
        if (shownPad == use.Active && shownStyle == use.Style && shownLanguage == language) return;
        shownPad = use.Active;
        shownStyle = use.Style;
        shownLanguage = language;
        if (use.Active)
        {
            label.Term = null;
            label.Value = shell.Localized.Format(World.Services.Localization, padTerm, use.Glyph(button, World.Services.Localization));
        }
        else
        {
            label.Term = mouseTerm;
        }
    }
}
