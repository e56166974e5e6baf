using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Game.cars;

/// <summary>The START pad a car is dropped on to race.</summary>
public sealed record StartPad(GameObject pad);

/// <summary>The START pad beside the track, tagged so a dropped car knows it was sent racing.</summary>
public sealed class StartPadPart : IMapPart
{
    /// <summary>The pad stands above the cars that leave it for the track, so its label stays readable.</summary>
    public const int PadOrder = Car.RacingOrderBase + 25;

    public const string Word = "START";

    // The right half of the pad, in world units from its centre, and the word's box in canvas pixels.
    const float WordCentreX = 0.42f, WordPixelsPerUnit = 200f;
    static readonly Vector2 WordSize = new(176, 96);
    static readonly Vector2 PadSize = new(1.9f, 1.25f);

    public void Build(MapBuildContext ctx)
    {
        var pad = new GameObject("StartPad") { Tag = "Start" };
        pad.Transform.LocalPosition = new Vector3(-3.25f, 0.95f, 0);
        pad.AddComponent(new SpriteRenderer { Sprite = "track/start", Size = PadSize, SortingLayer = "Foreground", Order = PadOrder });
        pad.AddComponent(new BoxCollider2D { Size = new Vector2(1.8f, 1.2f) });
        pad.AddComponent(new TweenAnimation { Id = "Start", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.3f, AutoPlay = false });

        // The word beside the pad's chevrons, from the language table like every other label.
        var word = new GameObject("StartWord", pad);
        word.Transform.LocalPosition = new Vector3(WordCentreX, 0, -0.02f);
        word.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = WordPixelsPerUnit, Size = WordSize, SortOrder = 2 });
        var group = word.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        UiBuilder.Label("Word", word, WordSize / 2, WordSize, Word, 62, outline: 6).Term = Word;
        word.AddComponent(new StartWord { group = group, halfSize = PadSize / 2 });

        ctx.Publish(new StartPad(pad));
    }
}
