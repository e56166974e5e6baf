using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>
/// Something drawn in a UI rectangle. It needs a <see cref="RectTransform"/> on its object (one is
/// added when created without it). <see cref="RaycastTarget"/> graphics are what the pointer hits;
/// an invisible (alpha 0) target still catches the pointer, which is how full-screen blockers work.
/// </summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a widget gives its target graphic for its state (pressed, disabled); multiplies <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent(new RectTransform());

    protected override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent(new RectTransform());
    }
}

public enum ImageType
{
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is drawn (progress bars).</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
}

/// <summary>A picture (sprite id resolved by the host) stretched over its rectangle, or a flat colour when it has none.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public string? Sprite { get; set; }
    /// <summary>A shared look; its texture, when set, takes the place of <see cref="Sprite"/>.</summary>
    public Material? SharedMaterial { get; set; }
    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 … 1; values outside are clamped and NaN counts as empty.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The picture actually drawn.</summary>
    public string? EffectiveSprite => SharedMaterial?.Texture ?? Sprite;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. With a <see cref="Term"/>, the label shows the term's translation and follows
/// language changes; writing <see cref="Value"/> afterwards shows that text until the term is set again.
/// </summary>
public sealed class Text : Graphic
{
    string? term;
    Action? languageHandler;
    Services.ILocalization? subscribed;

    public string Value { get; set; } = "";
    /// <summary>Pixels at the reference resolution.</summary>
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Pixels at the reference resolution; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Breaks lines to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A localisation term; when set, <see cref="Value"/> is its translation.</summary>
    public string? Term
    {
        get => term;
        set
        {
            term = value;
            if (IsCreated) Translate();
        }
    }

    public Text() => RaycastTarget = false;

    protected override void OnCreated()
    {
        base.OnCreated();
        languageHandler = Translate;
        subscribed = null;
        Translate();
    }

    protected override void OnEnabled()
    {
        var loc = World.Services.Localization;
        if (loc == null) return;
        subscribed = loc;
        loc.LanguageChanged += languageHandler;
        Translate();
    }

    protected override void OnDisabled()
    {
        if (subscribed != null) subscribed.LanguageChanged -= languageHandler;
        subscribed = null;
    }

    void Translate()
    {
        if (string.IsNullOrEmpty(term) || IsDestroyed) return;
        var loc = World.Services.Localization;
        if (loc != null) Value = loc.Translate(term);
    }
}

/// <summary>Clips the drawing (and the hits) of everything below it to its rectangle.</summary>
public sealed class RectMask : Component { }
