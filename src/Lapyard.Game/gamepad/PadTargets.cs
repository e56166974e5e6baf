using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.gamepad;

/// <summary>One place the pad's focus can rest on: an object and its centre and size on the screen (reference pixels).</summary>
public readonly record struct PadTarget(GameObject Target, Vector2 Centre, Vector2 Size);

/// <summary>
/// Finds what the pad's focus can move between, and where a direction leads. A place counts only
/// where a press would reach it: nothing that blocks the pointer lies over its centre, so with a
/// popup open the focus stays inside the popup. Holding a car, the places are where it may go:
/// spots, other cars, START and SELL.
/// </summary>
public static class PadTargets
{
    /// <summary>Cars and parking spots are this big on the screen, near enough for the focus frame.</summary>
    static readonly Vector2 WorldSize = new(150, 150);

    /// <summary>Wider or taller than this a button is a backdrop that closes what is open, not a place to aim at.</summary>
    const float BackdropSide = 900f;

    /// <summary>Every place the focus can move to now, in no particular order.</summary>
    public static List<PadTarget> Collect(GameWorld world, Car? held)
    {
        var found = new List<PadTarget>();
        var hits = new List<PointerHit>();
        void Add(GameObject? o)
        {
            if (o != null && Describe(world, o, held, hits) is { } place) found.Add(place);
        }
        foreach (var car in world.FindAll<Car>()) Add(car.GameObject);
        if (held != null)
        {
            if (Collaborators.Require<ParkingController>(world, nameof(PadTargets)) is { } lot)
                foreach (var spot in lot.parkingSpots) Add(spot.GameObject);
            if (Collaborators.Require<GameController>(world, nameof(PadTargets)) is { } game)
            {
                Add(game.StartObject);
                Add(game.sellButtonObject);
            }
        }
        else
            foreach (var button in world.FindAll<Selectable>()) Add(button.GameObject);
        return found;
    }

    /// <summary>
    /// The object as a place for the focus, or null when it is none now: gone, off the screen, covered,
    /// or not what the focus may rest on (holding a car: other cars, free spots, START and SELL; else
    /// cars, buttons and switches).
    /// </summary>
    public static PadTarget? Describe(GameWorld world, GameObject o, Car? held, List<PointerHit>? hits = null)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        // Only a held car aims at START and SELL; without one (and on a screen that is no map) the game controller is not asked for.
        var game = held != null ? Collaborators.Require<GameController>(world, nameof(PadTargets)) : null;
        Vector2 centre, size;
        if (o.GetComponent<Car>() is { } car)
        {
            if (car == held || car.IsMerging || !OnScreen(world, o, out centre)) return null;
            size = WorldSize;
        }
        else if (held != null)
        {
            if (o.GetComponent<ParkingSpot>() is { } spot)
            {
                if ((spot.CurrCar != null && spot.CurrCar != held) || !OnScreen(world, o, out centre)) return null;
                size = WorldSize;
            }
            else if (game != null && o == game.StartObject)
            {
                if (!OnScreen(world, o, out centre)) return null;
                size = WorldSize;
            }
            else if (game != null && o == game.sellButtonObject && o.GetComponent<RectTransform>() is { } sell)
            {
                centre = sell.ScreenCenter;
                size = sell.ScreenRect.Size;
            }
            else return null;
        }
        // Buttons and switches take a press; a slider would take it as a drag to its middle.
        else if (o.GetComponent<Selectable>() is { } button && button is Button or Toggle && button.IsInteractable() && o.GetComponent<RectTransform>() is { } rect)
        {
            size = rect.ScreenRect.Size;
            if ((size.X >= BackdropSide && size.Y >= BackdropSide) || IsHitArea(button)) return null;
            centre = rect.ScreenCenter;
        }
        else return null;
        if (centre.X < 0 || centre.Y < 0 || centre.X > Canvas.ReferenceWidth || centre.Y > Canvas.ReferenceHeight) return null;
        if (!Reachable(world, o, centre, hits ?? new List<PointerHit>())) return null;
        return new PadTarget(o, centre, size);
    }

    static bool OnScreen(GameWorld world, GameObject o, out Vector2 centre)
    {
        centre = default;
        if (world.MainCamera is not { } camera) return false;
        centre = camera.WorldToScreen(o.Transform.Position);
        return true;
    }

    /// <summary>An invisible button around a visible one of the same row only widens where a click lands; the focus goes to the visible one.</summary>
    static bool IsHitArea(Selectable button)
    {
        if (button.GameObject.GetComponent<Image>() is not { Color.A: 0f } || button.GameObject.Parent is not { } row) return false;
        if (button.GameObject.GetComponent<RectTransform>() is not { } area) return false;
        var r = area.ScreenRect;
        foreach (var sibling in row.Children)
        {
            if (sibling == button.GameObject || !sibling.ActiveInHierarchy || sibling.GetComponent<Selectable>() == null) continue;
            if (sibling.GetComponent<RectTransform>() is { } inner && Contains(r, inner.ScreenCenter)) return true;
        }
        return false;
    }

    static bool Contains(Platform.UI.UiRect r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.X + r.Width && p.Y <= r.Y + r.Height;

    /// <summary>Nothing that blocks the pointer covers the place's centre before the place itself.</summary>
    static bool Reachable(GameWorld world, GameObject target, Vector2 centre, List<PointerHit> hits)
    {
        hits.Clear();
        world.Pointer.HitTest(centre, hits);
        foreach (var hit in hits)
        {
            for (var o = hit.Target; o != null; o = o.Parent)
                if (o == target) return true;
            if (hit.Blocks) return false;
        }
        return true;
    }

    /// <summary>
    /// The nearest place in a direction (screen axes, y down) from a point: what lies ahead counts,
    /// and a place off to the side counts as farther, so a row is walked along before jumping rows.
    /// </summary>
    public static PadTarget? Next(IReadOnlyList<PadTarget> places, Vector2 from, Vector2 direction, GameObject? current)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        PadTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (var p in places)
        {
            if (p.Target == current) continue;
            var v = p.Centre - from;
            float ahead = Vector2.Dot(v, direction);
            if (ahead < 8f) continue;
            float aside = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            if (aside > ahead * 2.5f) continue;
            float score = ahead + aside * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
            }
        }
        return best;
    }

    public static PadTarget? Nearest(IReadOnlyList<PadTarget> places, Vector2 to)
    {
        PadTarget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in places)
        {
            float d = Vector2.DistanceSquared(p.Centre, to);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
