using Lapyard.Game.content;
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
        // A missing game controller is reported once; the goal then reads 0.
        return Collaborators.Require<GameController>(this) is { } game ? game.HighestCarLevelUnlock : 0f;
    }
}

/// <summary>Pays a challenge reward straight into the balance.</summary>
public sealed class CurrencyReward : RewardCustomValue
{
    public override void GrantReward(double amount)
    {
        if (Collaborators.Require<GameController>(this) is not { } game)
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
        if (Collaborators.Require<ZN_AdController>(this) is not { } boosts)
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
