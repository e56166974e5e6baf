using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Quorvex.Zarnith;

namespace Lapyard.Game.spinner;

/// <summary>
/// What the wheel's number is worth on this map. The number counts laps of the player's best car:
/// one unit is the lap income of the highest car level unlocked here (without the full-track
/// bonus, so the prize does not change while the wheel shows it). A prize therefore grows with
/// the player's progress, doubling with every car level, and always matters.
/// </summary>
public static class SpinnerPrize
{
    /// <summary>One lap of the best unlocked car on the current map; nothing without a map.</summary>
    public static Value Unit()
    {
        if (GameController.Instance is not { } game) return 0;
        int level = game.unlockedCars.Count > 0 ? game.GetHighestCarLevel() : 0;
        return game.carIncome * (Value)MathF.Pow(2f, level);
    }

    /// <summary>The currency a wheel number pays now.</summary>
    public static Value For(float reward) => reward > 0f && float.IsFinite(reward) ? Unit() * (Value)reward : 0;

    /// <summary>Pays a collected prize into the balance through the counting balance flow.</summary>
    public static void Pay(float reward)
    {
        var game = GameController.Instance;
        if (game == null)
        {
            GameWorld.Current.Log.Write(Lapyard.Platform.Services.LogLevel.Error, "Spinner: a prize was collected with no game controller on the map; nothing was paid.");
            return;
        }
        var amount = For(reward);
        game.CurrencyToAdd = game.CurrencyToAdd + amount;
        GameWorld.Current.Services.Sound.Play("sfx_purchase");
    }
}
