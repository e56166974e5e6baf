using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace DailyChallenges;

/// <summary>The best car level unlocked on this map, for goals and unlock conditions.</summary>
public sealed class HighestUnlockedCar : ChallengeCustomValue
{
    public override float GetValue()
    {
        if (GameController.Instance is { } game) return game.HighestCarLevelUnlock;
        World.Log.Error("HighestUnlockedCar: no game controller on this map; reading 0");
        return 0f;
    }
}

/// <summary>Pays a challenge reward straight into the balance.</summary>
public sealed class CurrencyReward : RewardCustomValue
{
    public override void GrantReward(double amount)
    {
        if (GameController.Instance is not { } game)
        {
            World.Log.Error("CurrencyReward: no game controller on this map; " + amount + " not paid");
            return;
        }
        game.CurrCurrency = game.CurrCurrency + (Value)amount;
    }
}

/// <summary>Gives that many seconds of hypermode, starting it when it is not running.</summary>
public sealed class FreeHypermodeReward : RewardCustomValue
{
    public override void GrantReward(double amount)
    {
        if (ZN_AdController.Instance is not { } boosts)
        {
            World.Log.Error("FreeHypermodeReward: no boost controller on this map; " + amount + " s not given");
            return;
        }
        boosts.ExtendHypermode((float)amount);
    }
}

/// <summary>Drops that many gift crates (the whole part of the amount) onto free spots.</summary>
public sealed class MassCrateDropReward : RewardCustomValue
{
    public override void GrantReward(double amount)
    {
        if (World.Find<RandomRewardController>() is not { } crates)
        {
            World.Log.Warning("MassCrateDropReward: this map drops no crates; " + amount + " not dropped");
            return;
        }
        // Truncated toward zero; a NaN or out-of-range amount drops none rather than wrapping round.
        int count = double.IsFinite(amount) ? (int)Math.Clamp(Math.Truncate(amount), 0, int.MaxValue) : 0;
        crates.MassCrateDrop(count);
    }
}
