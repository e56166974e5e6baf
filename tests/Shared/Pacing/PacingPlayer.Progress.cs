using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.tutorial;
using Lapyard.Game.maps;

namespace Lapyard.Pacing;

/// <summary>
/// The scripted player's way through the game as a whole: the first-run tutorial by its hints, the
/// automation ladder switched on rung by rung as it unlocks, and the next map as soon as it opens.
/// </summary>
public sealed partial class PacingPlayer
{
    /// <summary>Turns on each rung of the automation ladder that has unlocked and is still off.</summary>
    void SwitchAutomationOn()
    {
        if (!options.Automation) return;
        host.Run(() =>
        {
            if (AutomationController.Instance is not { } automation) return;
            foreach (var rung in Enum.GetValues<AutomationRung>())
                if (AutomationController.IsUnlocked(rung) && !automation.IsEnabled(rung)) automation.SetEnabled(rung, true);
        });
    }

    /// <summary>Taps the next map's button on the map bar once that map has opened; the new map is the one played from then on.</summary>
    bool CarryOn()
    {
        if (!options.CarriesOn) return false;
        var next = host.Run(() =>
        {
            if (LevelManager.Instance is not { IsLoading: false } manager) return null;
            int current = manager.levelSettings.FindIndex(s => s.sceneName == host.World.Scenes.ActiveScene.Name);
            if (current < 0 || current + 1 >= manager.levelSettings.Count || !manager.levelSettings[current + 1].unlocked) return null;
            // A map already played stays behind: the player moves on only once the map it is on has opened the next.
            if (report.MapRuns.Any(m => m.Map == manager.levelSettings[current + 1].sceneName)) return null;
            return manager.levelSettings[current + 1].button?.GameObject;
        });
        if (next is not { ActiveInHierarchy: true }) return false;
        host.Click(host.ToScreen(next));
        host.StepUntil(() => host.Run(() => LevelManager.Instance is { IsLoading: false }), 60 * 10);
        Step();
        return true;
    }

    /// <summary>
    /// Does what the tutorial's hint shows and nothing else: buys, drags one car onto the other,
    /// sends the car to START and calls it back once it has driven a lap.
    /// </summary>
    bool PlayTutorial()
    {
        var (stage, start) = host.Run(() => (TutorialController.TutStage, GameController.Instance!.StartObject));
        var (parked, racing) = Lot();
        switch (stage)
        {
            case TutorialController.TutorialStage.Buy:
                if (!Clickable("BuyButton")) return false;
                Click("BuyButton");
                report.Buys++;
                return true;
            case TutorialController.TutorialStage.Merge:
                if (parked.Count < 2) return false;
                // The hint's arrow runs from the second car to the first.
                host.Drag(ScreenOf(parked[1]), ScreenOf(parked[0]), DragFrames);
                report.Merges++;
                report.FirstMergeSeconds ??= playSeconds;
                return true;
            case TutorialController.TutorialStage.Race:
                if (parked.Count == 0 || host.Run(() => RaceController.Instance!.CurrCarsOnTrack) > 0) return false;
                host.Drag(ScreenOf(parked[0]), host.ToScreen(start), DragFrames);
                return true;
            case TutorialController.TutorialStage.Recall:
                if (racing.Count == 0) return false;
                Recall(racing[0]);
                return true;
        }
        return false;
    }
}
