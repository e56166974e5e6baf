using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.UI;
using Lapyard.Tests.maps;
using Lapyard.Game.maps;

namespace Lapyard.Tests.game;

/// <summary>A racing car is never hidden under a button of the map: every map's lap, frame by frame.</summary>
public class TrackClearanceScenario
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ARacingCarNeverDrivesUnderAButton(int mapIndex)
    {
        using var world = new MapWorld();
        for (int i = 1; i < 3; i++) world.Unlock(i);
        if (mapIndex > 0) world.SwitchTo(mapIndex);
        var host = world.Host;
        // The map bar shows with every map unlocked; the hypermode button as when a video can pay for it.
        host.Run(() =>
        {
            Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
            LevelManager.Instance!.UpdateButtons();
            GameController.Instance!.hypermodeButton!.GameObject.SetActive(true);
        });
        host.Step();
        // The desert map starts with free cars of its own on the first spots, opening as gifts do.
        host.Advance(12);
        var car = host.FindAll<Car>().FirstOrDefault(c => c.HasLapMovement) ?? host.Run(() => ParkingController.Instance!.GetFirstAvailableSpot() is { } free
            ? GameController.Instance!.SpawnNewCarFromLoad(free, 0)
            : host.FindAll<Car>().First(c => c.CanDrag && !c.IsRacing));
        host.Step();
        host.Run(() => { RaceController.Instance!.MaxCarsOnTrack = 10; car.DropOnStartAsPlayer(); });
        Assert.True(host.StepUntil(() => host.Run(() => car.HasLapMovement), 300), "the car never reached the track");

        var buttons = host.FindAll<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } rt && rt.Canvas?.RootCanvas.IsWorldSpace != true && rt.Canvas?.RootCanvas.GameObject.Name == "Screen")
            .Select(b => (b.GameObject.Name, Rect: host.Run(() => b.GetComponent<RectTransform>()!.ScreenRect)))
            .Where(b => b.Rect.Width < 600)
            .ToList();
        Assert.Contains(buttons, b => b.Name == "SpinnerButton");
        Assert.Contains(buttons, b => b.Name == "HypermodeButton");

        // The car's body: a circle of its half length, in screen pixels.
        float radius = host.Run(() => Vector2.Distance(host.ToScreen(car.Transform.Position), host.ToScreen(car.Transform.Position + new Vector3(0.5f, 0, 0))));
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            var at = host.Run(() => host.ToScreen(car.Transform.Position));
            foreach (var (name, r) in buttons)
            {
                float dx = Math.Max(Math.Max(r.Left - at.X, 0), at.X - r.Right), dy = Math.Max(Math.Max(r.Top - at.Y, 0), at.Y - r.Bottom);
                Assert.True(dx * dx + dy * dy > radius * radius, $"on {world.Scene} the car at {at} drives under {name} {r}");
            }
        }
    }
}
