/*
 * Builds the lot from the map definition, row by row, and publishes the controller that holds the
 * spots in one flat list. Active state is the lock state: spots past the opening number are
 * switched off here, and ParkingController later opens the first inactive one it finds, along with
 * its row if needed. List order therefore decides both the unlocking order and the parkingIndex
 * the controller assigns. Spots must be switched off before the controller is added, since it
 * counts the active ones on creation.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.cars;

/// <summary>
/// The parking lot: rows of three spots (only the opening ones shown), each with its hover and
/// merge highlights, the parked-car shadow, the recall button and the sign; and the controller.
/// </summary>
public sealed class LotPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildLot(ctx.Map));

    static ParkingController BuildLot(MapDefinition map)
    {
        var lot = new GameObject("ParkingLot");
        lot.Transform.LocalPosition = new Vector3(0.25f, 0.55f, 0);
        var spots = new List<ParkingSpot>();
        var rows = new List<GameObject>();
        for (int r = 0; r < map.LotRows; r++)
        {
            var row = new GameObject("Row " + r, lot);
            rows.Add(row);
            for (int c = 0; c < MapDefinition.SpotsPerRow; c++)
            {
                // Numbers spots across rows: with three per row, row 1, column 2 gives 3 + 2 = 5,
                // which is also the position in the list.
                int index = r * MapDefinition.SpotsPerRow + c;
                var spot = BuildSpot(row, index);
                spots.Add(spot);
                // With 4 spots open at the start, indexes 0 to 3 stay active and 4 onwards are
                // switched off. Spots in a hidden row are switched off themselves as well,
                // otherwise activating the row would open all of them at once.
                if (index >= map.SpotsOpenAtStart) spot.GameObject.SetActive(false);
            }
            // A row is hidden only when its first spot is already past the opening number. With 4
            // open, row 1 starts at 3 and stays, row 2 starts at 6 and is hidden.
            if (r * MapDefinition.SpotsPerRow >= map.SpotsOpenAtStart) row.SetActive(false);
        }
        // The grid receives hidden rows too, so rows unlocked later are already in its list.
        lot.AddComponent(new ParkingSpotsGrid { parkingSpotRows = rows });
        var hyper = new GameObject("HypermodeParticles", lot);
        // Loops until stopped; the controller plays and stops it in SetHypermode. The end colour
        // is the start colour with alpha 00, so sparks fade out.
        var particles = hyper.AddComponent(new ParticleEmitter { Sprite = "fx/spark", Loop = true, EmissionRate = 12, Burst = 0, StartSpeed = new(0.5f, 1.2f), StartLifetime = new(0.6f, 1.2f), StartColor = Color.FromHex("#80DEEA"), EndColor = Color.FromHex("#80DEEA00"), SortingLayer = "Foreground", Order = 60 });
        return new GameObject("ParkingController").AddComponent(new ParkingController { parkingSpots = spots, hypermodeParticles = particles });
    }

    static ParkingSpot BuildSpot(GameObject row, int index)
    {
        var o = new GameObject("Spot " + index, row) { Tag = "ParkingSpot" };
        o.AddComponent(new SpriteRenderer { Sprite = "lot/spot", Size = new Vector2(1.75f, 1.4f), SortingLayer = "Background", Order = 6 });
        // Slightly smaller than the 1.75 by 1.4 picture, leaving a rim that does not react.
        o.AddComponent(new BoxCollider2D { Size = new Vector2(1.55f, 1.25f) });

        var hover = new GameObject("Hover", o);
        // Starts fully transparent, so the glow is invisible until the fade below raises it to
        // 0.7.
        hover.AddComponent(new SpriteRenderer { Sprite = "fx/glow", Size = new Vector2(1.9f, 1.55f), Color = Color.White.WithAlpha(0f), SortingLayer = "Background", Order = 7 });
        hover.AddComponent(new TweenAnimation { Id = ParkingSpot.HoverAnimation, Kind = AnimationKind.Fade, FromFloat = 0f, ToFloat = 0.7f, Duration = 0.15f, AutoPlay = false });

        var merge = new GameObject("MergeTarget", o);
        // The trailing 00 is the alpha, hiding the green until its fade runs. Order 8 places it
        // over the hover glow at 7, so the merge hint wins when both show.
        merge.AddComponent(new SpriteRenderer { Sprite = "fx/glow", Size = new Vector2(1.9f, 1.55f), Color = Color.FromHex("#76FF0300"), SortingLayer = "Background", Order = 8 });
        merge.AddComponent(new TweenAnimation { Id = ParkingSpot.MergeAnimation, Kind = AnimationKind.Fade, FromFloat = 0f, ToFloat = 0.9f, Duration = 0.2f, AutoPlay = false });

        var occupied = new GameObject("Occupied", o);
        occupied.Transform.LocalPosition = new Vector3(0.06f, 0.02f, 0);
        var shadow = occupied.AddComponent(new SpriteRenderer { Size = new Vector2(1.3f, 1.05f), Color = new Color(0, 0, 0, 0.28f), SortingLayer = "Foreground" });

        var recall = new GameObject("Recall", o);
        recall.Transform.LocalPosition = new Vector3(0, 0.05f, -0.2f);
        recall.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 120, Size = new Vector2(150, 150), SortOrder = 5 });
        var group = recall.AddComponent(new CanvasGroup());
        // OutBack overshoots full size briefly before settling, so the button pops open.
        recall.AddComponent(new TweenAnimation { Id = ParkingSpot.RecallAnimation, Kind = AnimationKind.Scale, From = Vector3.Zero, To = Vector3.One, Duration = 0.2f, Ease = Ease.OutBack, AutoPlay = false });
        // The click handler needs the spot, but the spot is created last because it takes the
        // recall group and the sign. The lambda captures the variable, not its present value, so
        // it sees the assignment made at the end; a click before that does nothing.
        ParkingSpot? spotRef = null;
        var button = Button("RecallButton", recall, new Vector2(75, 75), new Vector2(130, 130), "ui/round_button", () => spotRef?.RecallCar());
        Picture("Icon", button.GameObject, new Vector2(65, 65), new Vector2(80, 80), "icon/arrow");

        var sign = new GameObject("Sign", o);
        sign.Transform.LocalPosition = new Vector3(0, 1.0f, -0.3f);
        // A pointer, not a button: it points down at a newly opened spot, bobs a few times and goes.
        sign.Transform.LocalRotation = -90f;
        sign.SetActive(false);
        sign.AddComponent(new SpriteRenderer { Sprite = "icon/arrow", Size = new Vector2(0.6f, 0.6f), SortingLayer = "Drag", Order = 5 });
        // Only y differs from the resting position, so the sign swings straight between 1.0 and
        // 0.7; six loops of 0.4 seconds last 2.4 seconds. OnComplete hides it again, so it has to
        // be activated for each showing.
        sign.AddComponent(new TweenAnimation { Id = ParkingSpot.SignAnimation, Kind = AnimationKind.LocalMove, To = new Vector3(0, 0.7f, -0.3f), Duration = 0.4f, Loops = 6, LoopType = LoopType.Yoyo, AutoPlay = false, OnComplete = () => sign.SetActive(false) });
        // Sits on the spot itself, so the punch scales the children along with the picture.
        o.AddComponent(new TweenAnimation { Id = "HighlightAfterLevelup", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.5f, AutoPlay = false });

        spotRef = o.AddComponent(new ParkingSpot { occupiedSprite = shadow, recallCanvas = group, parkingSign = sign });
        return spotRef;
    }
}
