using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.presentation;

/// <summary>
/// The track-capacity column at the left of the track: one arrow per possible racing car, the
/// "n/m" sign with its bonus look, and the full-track text.
/// </summary>
public sealed class TrackLimitPart : IMapPart
{
    // In the indicator's own pixels (its top left is at 12, 240 on the canvas).
    static readonly Vector2 FullTrackCentre = new(118, 735), FullTrackSize = new(236, 104);

    public void Build(MapBuildContext ctx) => ctx.Publish(BuildTrackLimitIndicator(ctx.Screen));

    static TrackLimitIndicator BuildTrackLimitIndicator(GameObject screen)
    {
        var root = Rect("TrackLimitIndicator", screen, new Vector2(62, 520), new Vector2(100, 560));
        // The whole column jolts when a car is refused because the track is full.
        root.AddComponent(new TweenAnimation { Id = "TrackLimit", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.3f, AutoPlay = false });
        // The column stands on a fixed base and grows upward as the track takes more cars; its
        // arrows share its height, so ten of them still fit above the sign.
        var column = new GameObject("Arrows", root);
        column.AddComponent(new RectTransform()).At(TopLeft, new Vector2(50, TrackLimitIndicator.ColumnBase), new Vector2(41.31f, 425), new Vector2(0.5f, 1f));
        column.AddComponent(new VerticalLayout { Spacing = 4, ChildAlignment = TextAnchor.LowerCenter, ControlChildHeight = true });
        var arrows = new Image[RaceController.MaxCapacity];
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = Picture("Arrow " + i, column, new Vector2(20, 20), new Vector2(72, 38), "ui/arrow_empty");
            a.GameObject.AddComponent(new TweenAnimation { Id = "ArrowFill", Kind = AnimationKind.PunchScale, To = new Vector3(0.3f, 0.3f, 0), Duration = 0.25f, AutoPlay = false });
            a.GameObject.AddComponent(new TweenAnimation { Id = "ArrowWrong", Kind = AnimationKind.Color, FromColor = Color.FromHex("#FF5252"), ToColor = Color.White, Duration = 0.5f, AutoPlay = false });
            arrows[i] = a;
        }
        // Sign and label sit under the column, between it and the START pad.
        var sign = Picture("Sign", root, new Vector2(50, TrackLimitIndicator.ColumnBase + TrackLimitIndicator.SignGap + 30), new Vector2(110, 60), "ui/pill", preserveAspect: false);
        var signText = Label("SignText", sign.GameObject, new Vector2(55, 30), new Vector2(110, 60), "0/1", 34, outline: 4);
        sign.GameObject.AddComponent(new TweenAnimation { Id = "AddedCarToTrack", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.25f, AutoPlay = false });
        sign.GameObject.AddComponent(new TweenAnimation { Id = "RemovedCarFromTrack", Kind = AnimationKind.PunchScale, To = new Vector3(-0.1f, -0.1f, 0), Duration = 0.25f, AutoPlay = false });
        sign.GameObject.AddComponent(new TweenAnimation { Id = "FullTrackColor", Kind = AnimationKind.Color, ToColor = Color.FromHex("#FFD54F"), Duration = 0.3f, AutoPlay = false });
        // The full-track notice is too wide for the column: it stands on its own pill under the START
        // pad, left of the lot, where every language's words fit at a readable size.
        var fullPill = Picture("FullTrack", root, FullTrackCentre, FullTrackSize, "ui/pill", preserveAspect: false).GameObject;
        var full = Label("Text", fullPill, FullTrackSize / 2, FullTrackSize - new Vector2(28, 8), "FULL TRACK\n+10%", 36, Color.FromHex("#FFD54F"), outline: 4);
        fullPill.AddComponent(new TweenAnimation { Id = "FullTrackText", Kind = AnimationKind.PunchScale, To = new Vector3(0.25f, 0.25f, 0), Duration = 0.4f, AutoPlay = false });
        fullPill.SetActive(false);
        full.Term = "FULL TRACK\n+10%";
        var particles = new GameObject("SignParticles", sign.GameObject).AddComponent(new ParticleEmitter { Sprite = "fx/star", Loop = true, EmissionRate = 8, Burst = 0, StartSpeed = new(0.4f, 1f), StartSize = new(0.1f, 0.2f), SortingLayer = "Drag", Order = 20 });
        return root.AddComponent(new TrackLimitIndicator
        {
            verticalLayout = column.GetComponent<RectTransform>(),
            arrows = arrows,
            bonusEarningsSign = sign,
            signText = signText,
            signParticles = particles,
            fullTrackObject = fullPill,
        });
    }
}
