using Lapyard.Platform.Tweens;
using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>
/// Income floating up from a car at the finish line; pooled. A text that would start on top of one
/// still rising (two cars crossing the line together) starts above it instead, so both stay readable.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>The texts of this game that are rising now.</summary>
    public sealed class Rising
    {
        public readonly List<FloatingText> texts = new();
    }

    public Text? label;
    public float rise = 0.9f;
    public float duration = 1.2f;
    /// <summary>How far apart two texts must start, in world units (a text line is about 0.6 high and 3 wide).</summary>
    public Vector2 clearance = new(2.2f, 0.5f);
    /// <summary>At most this many lines up: a busy finish line keeps its texts close to the cars that earned them.</summary>
    const int MaxLift = 3;

    public void Show(string text)
    {
        if (label != null)
        {
            label.Value = text;
            label.Color = label.Color.WithAlpha(1f);
            World.Tweens.Fade(label.GameObject, 0f, duration).SetDelay(duration * 0.4f);
        }
        var start = ClearStart(Transform.Position);
        Transform.Position = start;
        World.Tweens.Move(GameObject, start + new Vector3(0, rise, 0), duration);
    }

    protected override void OnDisabled() => World.State<Rising>().texts.Remove(this);

    Vector3 ClearStart(Vector3 start)
    {
        var rising = World.State<Rising>().texts;
        rising.RemoveAll(t => t == this || t.IsDestroyed || !t.GameObject.ActiveInHierarchy);
        for (int tries = 0; tries < MaxLift && rising.Exists(t => TooClose(t.Transform.Position, start)); tries++) start.Y += clearance.Y;
        rising.Add(this);
        return start;
    }

    bool TooClose(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < clearance.X && MathF.Abs(a.Y - b.Y) < clearance.Y;
}
