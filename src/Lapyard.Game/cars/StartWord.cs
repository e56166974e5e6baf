using System.Numerics;
using Lapyard.Game.economy;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.cars;

/// <summary>
/// The START pad's word. It is drawn with the labels, over every car, so while a dragged car is
/// held over the pad the word steps aside, as the pad's own paint under the car would be hidden.
/// </summary>
public sealed class StartWord : Component, IFrameStep
{
    public CanvasGroup? group;
    /// <summary>Half the pad's size, in world units.</summary>
    public Vector2 halfSize;

    // Half a parked car's picture across: the word hides once any of the car is over the pad.
    const float CarHalfWidth = 0.5f;

    public bool IsHidden => group is { Alpha: 0f };

    public void Step()
    {
        if (group == null) return;
        bool covered = GameController.Instance is { PlayerIsDragging: true } && HeldCarOverPad();
        float alpha = covered ? 0f : 1f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }

    bool HeldCarOverPad()
    {
        var pad = GameObject.Parent?.Transform.Position ?? Transform.Position;
        foreach (var car in World.FindAll<Car>())
        {
            if (!car.IsDragging) continue;
            var d = car.Transform.Position - pad;
            if (MathF.Abs(d.X) < halfSize.X + CarHalfWidth && MathF.Abs(d.Y) < halfSize.Y + CarHalfWidth) return true;
        }
        return false;
    }
}
