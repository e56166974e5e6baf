using Lapyard.Platform.Tweens;
using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>Income floating up from a car at the finish line; pooled.</summary>
public sealed class FloatingText : Component
{
    public Text? label;
    public float rise = 0.9f;
    public float duration = 1.2f;

    public void Show(string text)
    {
        if (label != null)
        {
            label.Value = text;
            label.Color = label.Color.WithAlpha(1f);
            World.Tweens.Fade(label.GameObject, 0f, duration).SetDelay(duration * 0.4f);
        }
        var start = Transform.Position;
        World.Tweens.Move(GameObject, start + new Vector3(0, rise, 0), duration);
    }
}
