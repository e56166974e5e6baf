using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Game.cars;

/// <summary>
/// The layout of the lot's rows of three, resized and re-animated whenever a spot is unlocked.
/// The grid's size is in lot units: 3.5 wide and 0.9 per active row. When the rows need more room
/// than the lot has on screen the whole grid scales down to fit.
/// </summary>
public sealed class ParkingSpotsGrid : Component
{
    public List<GameObject> parkingSpotRows = new();
    /// <summary>World units per lot unit at full size.</summary>
    public float unitSize = 1.6f;
    /// <summary>Height of the screen area the lot may fill, world units.</summary>
    public float availableHeight = 6.6f;
    /// <summary>Distance between spot centres in a row, in lot units per unit of spot scale.</summary>
    public float spotSpacing = 1.22f;

    public Vector2 Size { get; private set; } = new(3.5f, 0f);

    public static ParkingSpotsGrid? Instance => GameWorld.Current.Instances.Get<ParkingSpotsGrid>();

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        CheckVerticalTileCount();
        // The rows start at their resting scale; later unlocks pop them in.
        for (int r = 0; r < parkingSpotRows.Count; r++)
        {
            var row = parkingSpotRows[r];
            int active = GetActiveChildCountRow(r);
            if (active == 0) continue;
            float scale = row.Children.Count == active ? 0.75f : 1f;
            for (int i = 0; i < Math.Min(3, row.Children.Count); i++) row.Children[i].Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        LayOutRows();
    }

    public void CheckVerticalTileCount()
    {
        int a = 0;
        foreach (var row in parkingSpotRows) if (row.ActiveSelf) a++;
        Size = new Vector2(3.5f, a - a / 10f);
        LayOutRows();
    }

    public int GetActiveChildCountRow(int _index)
    {
        var row = parkingSpotRows[_index];
        int n = 0;
        for (int i = 0; i < Math.Min(3, row.Children.Count); i++) if (row.Children[i].ActiveSelf) n++;
        return n;
    }

    /// <summary>Every row pops its spots back in: full rows at 0.75, partial rows at 1.</summary>
    public void CheckHorizontalTileCount()
    {
        for (int r = 0; r < parkingSpotRows.Count; r++)
        {
            var row = parkingSpotRows[r];
            int active = GetActiveChildCountRow(r);
            float target;
            if (row.Children.Count == active) target = 0.75f;
            else if (active > 0) target = 1f;
            else continue;
            for (int i = 0; i < Math.Min(3, row.Children.Count); i++)
            {
                var spot = row.Children[i];
                // An empty spot pops in from nothing; one holding a car only settles to its new size,
                // so no car is ever seen standing on no spot.
                if (spot.GetComponent<ParkingSpot>() is not { IsTaken: true }) spot.Transform.LocalScale = Vector3.Zero;
                World.Tweens.Scale(spot, new Vector3(target, target, target), 0.25f).SetEase(Ease.OutBounce);
            }
            LayOutRow(row, target);
        }
    }

    /// <summary>Rows stack downward from the grid's origin; the grid scales down when they would not fit.</summary>
    void LayOutRows()
    {
        float needed = Size.Y * unitSize;
        float fit = needed > availableHeight && needed > 0 ? availableHeight / needed : 1f;
        Transform.LocalScale = new Vector3(fit, fit, 1);
        int shown = 0;
        foreach (var row in parkingSpotRows)
        {
            if (!row.ActiveSelf) continue;
            row.Transform.LocalPosition = new Vector3(0, -(shown + 0.5f) * 0.9f * unitSize, 0);
            shown++;
        }
        for (int r = 0; r < parkingSpotRows.Count; r++)
        {
            int active = GetActiveChildCountRow(r);
            if (active > 0) LayOutRow(parkingSpotRows[r], parkingSpotRows[r].Children.Count == active ? 0.75f : 1f);
        }
    }

    /// <summary>Centres the active spots of a row, spaced for their scale.</summary>
    void LayOutRow(GameObject row, float scale)
    {
        int active = 0;
        foreach (var c in row.Children) if (c.ActiveSelf) active++;
        float step = spotSpacing * unitSize * (scale < 1f ? 1.0f : 1.1f);
        float x = -(active - 1) * step / 2f;
        foreach (var c in row.Children)
        {
            if (!c.ActiveSelf) continue;
            c.Transform.LocalPosition = new Vector3(x, 0, 0);
            x += step;
        }
    }
}
