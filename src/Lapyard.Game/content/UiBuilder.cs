using System.Numerics;
using Lapyard.Game.shell;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Game.content;

/// <summary>Small helpers that keep scene builders readable: rectangles, pictures, labels, buttons.</summary>
public static class UiBuilder
{
    public static readonly Color Navy = Color.FromHex("#1B2440");
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject Canvas(string name, int sortOrder, GameObject? parent = null)
    {
        var o = new GameObject(name, parent);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent(new RectTransform()).Stretch();
        return o;
    }

    /// <summary>A rectangle whose centre sits at <paramref name="centre"/> (canvas px from the parent's top left).</summary>
    public static GameObject Rect(string name, GameObject parent, Vector2 centre, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.AddComponent(new RectTransform()).At(TopLeft, centre, size, Centre);
        return o;
    }

    public static GameObject Stretched(string name, GameObject parent, float inset = 0)
    {
        var o = new GameObject(name, parent);
        o.AddComponent(new RectTransform()).Stretch(inset);
        return o;
    }

    public static Image Picture(string name, GameObject parent, Vector2 centre, Vector2 size, string? sprite, Color? color = null, bool preserveAspect = true)
    {
        var o = Rect(name, parent, centre, size);
        return o.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, PreserveAspect = preserveAspect, RaycastTarget = false });
    }

    public static Text Label(string name, GameObject parent, Vector2 centre, Vector2 size, string text, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 6f)
    {
        var o = Rect(name, parent, centre, size);
        var label = o.AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Color = color ?? Color.White,
            Alignment = alignment,
            Bold = true,
            OutlineColor = Navy,
            OutlineWidth = outline,
        });
        // Every language, and every amount, stays inside the label's box.
        o.AddComponent(new TextFit());
        return label;
    }

    /// <summary>A game button: a click within half a second of the last one it took is ignored.</summary>
    public static Button Button(string name, GameObject parent, Vector2 centre, Vector2 size, string sprite, Action onClick) =>
        Button(name, parent, centre, size, sprite, onClick, new SmartButton());

    /// <summary>A game button that also repeats while held, at most as often as its click filter lets it.</summary>
    public static Button HoldableButton(string name, GameObject parent, Vector2 centre, Vector2 size, string sprite, Action onClick) =>
        Button(name, parent, centre, size, sprite, onClick, new SmartButtonHoldable());

    static Button Button(string name, GameObject parent, Vector2 centre, Vector2 size, string sprite, Action onClick, SmartButton button)
    {
        var o = Rect(name, parent, centre, size);
        o.AddComponent(new Image { Sprite = sprite, PreserveAspect = false });
        var b = o.AddComponent(button);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A full-screen dark backdrop that also stops every click reaching what is below.</summary>
    public static Image Backdrop(GameObject parent, float alpha = 0.65f)
    {
        var o = Stretched("Backdrop", parent);
        return o.AddComponent(new Image { Sprite = null, Color = new Color(0.05f, 0.07f, 0.15f, alpha), RaycastTarget = true });
    }

    /// <summary>
    /// A centred popup panel with its title ribbon over a dimmed backdrop. It opens with a short
    /// fade and scale played as <paramref name="animationId"/>; played backwards it closes and hides itself.
    /// </summary>
    public static GameObject Popup(GameObject popups, string name, string title, string animationId, out GameObject panel, out Text titleText)
    {
        var root = Stretched(name, popups);
        root.AddComponent(new CanvasGroup());
        Backdrop(root);
        panel = Rect("Panel", root, new Vector2(540, 960), new Vector2(880, 960));
        panel.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        var ribbon = Picture("Ribbon", panel, new Vector2(440, 20), new Vector2(800, 180), "ui/ribbon", preserveAspect: false);
        titleText = Label("Title", ribbon.GameObject, new Vector2(400, 80), new Vector2(600, 110), title, 76);
        titleText.Term = title;
        root.AddComponent(new TweenAnimation { Id = animationId, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.2f, AutoPlay = false, OnRewind = () => root.SetActive(false) });
        panel.AddComponent(new TweenAnimation { Id = animationId, Kind = AnimationKind.Scale, From = new Vector3(0.7f, 0.7f, 1), To = Vector3.One, Duration = 0.3f, Ease = Ease.OutBack, AutoPlay = false });
        return root;
    }
}
