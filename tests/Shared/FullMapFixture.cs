using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;

namespace Lapyard.Fixtures;

/// <summary>
/// A "Main" map with every spot open and taken: cars of twelve levels, every fifth one still
/// crated, every third one racing, levels 0–11 unlocked, saved once. Shared by the damaged-save
/// tests and the save benchmark so both measure the same map.
/// </summary>
public static class FullMapFixture
{
    public static void LoadAndSave(HeadlessHost host)
    {
        host.LoadScene("Main");
        host.Step();
        host.Run(() =>
        {
            // A player with a full lot finished the first-run tutorial long ago, so cars may race.
            Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
            var game = GameController.Instance!;
            var lot = ParkingController.Instance!;
            while (lot.GetFirstInactiveSpot() != null) lot.UnlockParkingSpot();
            foreach (var spot in lot.GetParkingSpots())
            {
                var car = game.SpawnNewCarFromLoad(spot, spot.ParkingIndex % 12);
                if (spot.ParkingIndex % 5 == 1) car.EnableAsCrate();
                else if (spot.ParkingIndex % 3 == 0) car.HandleRaceStart(false);
            }
            for (int level = 0; level <= 11; level++) game.UnlockCar(level, false);
            DataController.Instance!.Save();
        });
    }
}
