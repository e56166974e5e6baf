using Lapyard.Platform.Tweens;
using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>
/// Income floating up from a car at the finish line, on a dark pill sized to the amount; pooled.
/// A text that would start on top of one still rising (two cars crossing the line together) starts
/// a line above it instead; when every line up to <see cref="MaxLift"/> is taken, the older texts
/// in the way give their place at once, so two amounts never print over each other.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>The texts of this game that are rising now.</summary>
    public sealed class Rising
    {
        public readonly List<FloatingText> texts = new();
    }

    public const float PixelsPerUnit = 120f;

    public Text? label;
    public RectTransform? pill;
    public CanvasGroup? group;
    public float rise = 0.9f;
    public float duration = 1.2f;
    /// <summary>Room kept between two texts, in world units, beside their pills' own sizes.</summary>
    public Vector2 gap = new(0.15f, 0.05f);
    /// <summary>At most this many lines up: a busy finish line keeps its texts close to the cars that earned them.</summary>
    const int MaxLift = 3;
    const float PillPadding = 36f;

    ValueTween? fade;

    /// <summary>The size of the pill in world units.</summary>
    public Vector2 Extent => (pill?.SizeDelta ?? Vector2.Zero) / PixelsPerUnit;

    public bool IsShowing => GameObject.ActiveInHierarchy && (group?.Alpha ?? 1f) > 0f;

    public void Show(string text)
    {
        if (label != null)
        {
            label.Value = text;
            label.Color = label.Color.WithAlpha(1f);
            if (pill != null) pill.SizeDelta = pill.SizeDelta with { X = Math.Min(400f, World.TextMeasurer.Width(text, label.FontSize) + PillPadding) };
        }
        if (group != null)
        {
            fade?.Kill();
            group.Alpha = 1f;
            // Held at full strength for half its rise, then faded as one: fill, outline and pill together.
            fade = World.Tweens.Fade(group, 0f, duration * 0.5f);
            fade.SetDelay(duration * 0.5f);
        }
        var start = ClearStart(Transform.Position);
        Transform.Position = start;
        World.Tweens.Move(GameObject, start + new Vector3(0, rise, 0), duration);
    }

    protected override void OnDisabled() => World.State<Rising>().texts.Remove(this);

    /// <summary>Gives its place to a newer text: hidden now, and back to the pool when its time is up.</summary>
    void Yield()
    {
        fade?.Kill();
        if (group != null) group.Alpha = 0f;
        World.State<Rising>().texts.Remove(this);
    }

    Vector3 ClearStart(Vector3 start)
    {
        var rising = World.State<Rising>().texts;
        rising.RemoveAll(t => t == this || t.IsDestroyed || !t.IsShowing);
        for (int tries = 0; tries < MaxLift && rising.Exists(t => TooClose(t, start)); tries++) start.Y += Extent.Y + gap.Y;
        foreach (var t in rising.Where(t => TooClose(t, start)).ToList()) t.Yield();
        rising.Add(this);
        return start;
    }

    bool TooClose(FloatingText other, Vector3 at)
    {
        var a = other.Transform.Position;
        var room = (other.Extent + Extent) / 2 + gap;
        return MathF.Abs(a.X - at.X) < room.X && MathF.Abs(a.Y - at.Y) < room.Y;
    }
}
