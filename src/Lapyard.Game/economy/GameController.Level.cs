using Lapyard.Game.cars;
using Lapyard.Game.persistence;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.economy;

/// <summary>The player level: experience from merges, level-ups, the level bar.</summary>
public sealed partial class GameController
{
    public Text? levelIndicator;
    public Slider? levelProgressBar;
    public GameObject? expParticleTarget;

    int currLevel = 1;
    int currExp;

    /// <summary>Experience needed to leave level L: 5 × 1.25^(L − 1), in single precision.</summary>
    public static float ExperienceToLevelUp(int level) => 5f * MathF.Pow(1.25f, level - 1);

    /// <summary>At most one level per write; experience above the threshold is not carried over.</summary>
    public int CurrExp
    {
        get => currExp;
        set
        {
            currExp = value;
            if (ExperienceToLevelUp(currLevel) <= value)
            {
                CurrLevel = currLevel + 1;
                currExp = 0;
            }
        }
    }

    public int CurrLevel
    {
        get => currLevel;
        set
        {
            currLevel = value;
            if (levelIndicator != null) levelIndicator.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Lapyard.Game.stats.GameStatistics.Reached(Lapyard.Game.stats.StatKind.PlayerLevel, value);
            // A restored level unlocks nothing: the loader restores spots and capacity itself.
            if (!DataController.DoneLoadingNow) return;
            lot?.UnlockParkingSpot();
            if (raceController is { } race) race.MaxCarsOnTrack += 1;
            levelPopup?.ShowLevelPopup();
        }
    }

    void UpdateLevelBar()
    {
        if (levelProgressBar == null) return;
        float target = currExp / ExperienceToLevelUp(currLevel);
        float v = levelProgressBar.Value;
        v += (target - v) * World.Time.DeltaTime * 2.5f;
        levelProgressBar.Value = Math.Clamp(v, 0f, 1f);
    }
}
