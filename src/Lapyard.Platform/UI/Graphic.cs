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
/// <see cref="Value"/> may carry link markup (<see cref="RichText"/>): the tags are not shown, and
/// <see cref="LinkAt"/> tells which link is under a pointer.
/// </summary>
public sealed class Text : Graphic
{
    string? term;
    Action? languageHandler;
    Services.ILocalization? subscribed;
    string? parsedFrom;
    string shown = "";
    TextLink[] links = [];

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

    /// <summary>What is drawn: <see cref="Value"/> without its link tags.</summary>
    public string DisplayValue
    {
        get
        {
            Parse();
            return shown;
        }
    }

    /// <summary>The links in <see cref="DisplayValue"/>, in order.</summary>
    public IReadOnlyList<TextLink> Links
    {
        get
        {
            Parse();
            return links;
        }
    }

    /// <summary>
    /// The id of the link under a screen point (reference pixels, as pointer events give it), or
    /// null. The text is laid out as the renderer lays it out (same line breaking and alignment,
    /// measured with <see cref="Engine.GameWorld.TextMeasurer"/> at the label's own font size), in
    /// the label's rectangle, turned and scaled with it; each character owns the box from where it
    /// starts to where the next one starts, one line high. Space between words inside a link counts
    /// as the link.
    /// </summary>
    public string? LinkAt(System.Numerics.Vector2 screenPoint)
    {
        Parse();
        if (links.Length == 0 || IsDestroyed) return null;
        var rt = RectTransform;
        if (!rt.ScreenToLayout(screenPoint, out var p)) return null;
        var rect = rt.Frame.Layout;
        var measurer = World.TextMeasurer;
        var size = FontSize;
        var lines = TextLayout.Break(shown, Wrap ? rect.Width : float.PositiveInfinity, s => measurer.Width(s, size));
        var lineHeight = measurer.LineHeight(size);
        if (!(lineHeight > 0f)) return null;
        int anchor = (int)Alignment;
        float alignX = anchor % 3 * 0.5f, alignY = anchor / 3 * 0.5f;
        var top = rect.Y + (rect.Height - lines.Length * lineHeight) * alignY;
        var row = (int)MathF.Floor((p.Y - top) / lineHeight);
        if (row < 0 || row >= lines.Length) return null;

        var line = lines[row];
        var x = p.X - (rect.X + (rect.Width - line.Width) * alignX);
        if (x < 0f) return null;
        for (int c = 0; c < line.Text.Length; c++)
        {
            if (x >= measurer.Width(line.Text[..(c + 1)], size)) continue;
            var index = line.Start + c;
            foreach (var link in links)
                if (link.Covers(index)) return link.Id;
            return null;
        }
        return null;
    }

    void Parse()
    {
        var value = Value;
        if (ReferenceEquals(value, parsedFrom)) return;
        (shown, links) = RichText.Parse(value);
        parsedFrom = value;
    }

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
