using System.Globalization;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.content;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Game.economy;

/// <summary>
/// Money earned while the map was not played, settled against the record just read from the main
/// save. With the map manager running, the map's focus timeline is settled into active seconds (paid
/// at the full rate, silently) and idle seconds (a reduced, tapering rate, announced by the
/// idle-earnings popup); without it, the time since the main save is paid at the idle rate.
/// </summary>
public sealed class EarningsSettlement
{
    public const float HypermodeCapSeconds = 300f;
    public const float FreeCarCooldownCapSeconds = 10000f;
    public const double JustShownAdWindowMinutes = 3;

    readonly GameData record;

    public EarningsSettlement(GameData record) => this.record = record;

    static ILog Log => GameWorld.Current.Log;
    static LevelManager? Manager => LevelManager.Instance;
    static bool ExtraLevels => Manager is { ExtraLevelsActive: true };

    /// <summary>The return-to-foreground restore, run on the record just re-read from the main save.</summary>
    public void LoadOnlyTime()
    {
        var saved = record.SavedInstant();
        record.time = GameWorld.Current.Services.Clock.UtcNow;
        var time = record.time;
        var away = time - saved;
        // A clock moved back gives no time away: it neither runs timers down nor lengthens them.
        float seconds = (float)GameData.TimeAway(saved, time);
        var ads = Collaborators.Require<ZN_AdController>(nameof(EarningsSettlement));
        if (ads != null)
        {
            ads.currHypermodeDuration = ZN_AdController.RestoredHypermodeSeconds(record.hypermodeDurationLeft, seconds);
            // The free-car cooldown counts up while the player is away.
            ads.CurrFreeCarCooldown = Math.Clamp(record.freeCarAdCooldown + seconds, 0f, FreeCarCooldownCapSeconds);
        }
        Log.Debug("Earnings: minutes since ad:" + away.TotalMinutes.ToString(CultureInfo.InvariantCulture)
            + " LevelManager.Instance.ExtraLevelsEnabled:" + ExtraLevels);
        if (away.TotalMinutes >= JustShownAdWindowMinutes && ads != null) ads.JustShownAd = false;

        if (ExtraLevels)
        {
            // Still set here only for an absence of under 3 minutes that a video caused.
            bool video = ads is { JustShownAd: true };
            Manager!.OnApplicationFocus(true);
            if (video)
            {
                // The video's stretch of the timeline is used up without paying anything, bonus included.
                ads!.JustShownAd = false;
                var e = Manager.CalulateEarnings(GameWorld.Current.Scenes.ActiveScene.Name);
                Log.Debug("Earnings: back from a video after " + (e.totalActiveSeconds + e.totalIdleSeconds).ToString(CultureInfo.InvariantCulture)
                    + " s: nothing paid for it.");
            }
            else PrestigeEarningsCheck();
        }
        else if (ads is { JustShownAd: true })
        {
            // The app went to the background for a video a moment ago: that absence earns nothing.
            ads.JustShownAd = false;
        }
        else CalculateIdleEarnings(saved);
    }

    /// <summary>The settlement of the active map's focus timeline when several maps are in play.</summary>
    public void PrestigeEarningsCheck()
    {
        if (!ExtraLevels) return;
        var scene = GameWorld.Current.Scenes.ActiveScene.Name;
        var e = Manager!.CalulateEarnings(scene);
        var c = Collaborators.Require<ParkingController>(nameof(EarningsSettlement))?.GetCurrentTotalCurrencyPerSecondIgnoreHyper() ?? default;
        Log.Debug("Earnings:ExtraLevelsEnabled enabled! calculating realtime earnings. active Earning seconds:"
            + e.totalActiveSeconds.ToString(CultureInfo.InvariantCulture) + " idleEarnings seconds:" + e.totalIdleSeconds.ToString(CultureInfo.InvariantCulture)
            + " currencyPerSecond:" + c.ToInt() + " hyperModeTime:" + e.hyperModeTime.ToString(CultureInfo.InvariantCulture));
        AwayLedger.Begin(scene, e.totalActiveSeconds, e.totalIdleSeconds, e.hyperModeTime, (Collaborators.Require<GameController>(nameof(EarningsSettlement))?.timeCapInMinutes ?? 0) * 60.0);
        if ((e.totalActiveSeconds == 0 && e.totalIdleSeconds == 0) || c.ToInt() == 0) return;
        CalculateActiveEarningsSeconds(e.totalActiveSeconds, c, e.hyperModeTime);
        CalculateIdleEarningsSeconds(e.totalIdleSeconds, c);
    }

    /// <summary>The single-map payment for the time since <paramref name="prevDateTime"/>, at the idle rate.</summary>
    public void CalculateIdleEarnings(DateTime prevDateTime)
    {
        var game = Collaborators.Require<GameController>(nameof(EarningsSettlement));
        if (game == null) return;
        // A clock that stood later at the save than now gives no minutes, never negative ones.
        float minutes = MathF.Floor((float)Math.Max(0, (record.time - prevDateTime).TotalMinutes));
        var c = GetTotalCurrencyPerSecond();
        var amount = IdleAmount(minutes, c, game);
        AwayLedger.Begin(GameWorld.Current.Scenes.ActiveScene.Name, 0, Math.Max(0, (record.time - prevDateTime).TotalSeconds), 0, game.timeCapInMinutes * 60.0);
        if (amount > 0) AwayLedger.RecordIdle(Math.Clamp(minutes, 0f, game.timeCapInMinutes) * 60.0, amount);
        Log.Debug("Earnings: idle calculated! Awarding: " + amount.ToInt() + " Show popup:" + (amount > 0) + " GetTotalCurrencyPerSecond():" + c.ToInt());
        if (amount > 0) Pay(game, amount, popup: true, away: record.time - prevDateTime);
    }

    /// <summary>Pays active seconds at the full rate, up to the cap, with the hypermode bonus of one unit per second.</summary>
    public void CalculateActiveEarningsSeconds(double secondsEarned, Value currencyPerSecond, float hyperModeTime)
    {
        var game = Collaborators.Require<GameController>(nameof(EarningsSettlement));
        if (game == null) return;
        float s = Math.Clamp((float)secondsEarned, 0f, game.timeCapInMinutes * 60f);
        var amount = currencyPerSecond * (Value)s;
        if (!(amount > 0)) return;
        Pay(game, amount, popup: false);
        AwayLedger.RecordActive(s, amount);
        if (hyperModeTime > 0)
        {
            float bonus = Math.Min(hyperModeTime, Math.Max(0f, (float)secondsEarned));
            if (bonus > 0)
            {
                Pay(game, bonus, popup: false);
                AwayLedger.RecordHypermode(bonus);
            }
        }
    }

    /// <summary>Pays idle seconds at the tapering idle rate and announces it.</summary>
    public void CalculateIdleEarningsSeconds(double secondsEarned, Value currencyPerSecond)
    {
        var game = Collaborators.Require<GameController>(nameof(EarningsSettlement));
        if (game == null) return;
        float minutes = MathF.Floor((float)Math.Max(0, secondsEarned) / 60f);
        var amount = IdleAmount(minutes, currencyPerSecond, game);
        if (!(amount > 0)) return;
        // Written before the popup opens, so the popup's details show the whole settlement.
        AwayLedger.RecordIdle(Math.Clamp(minutes, 0f, game.timeCapInMinutes) * 60.0, amount);
        Pay(game, amount, popup: true, away: TimeSpan.FromSeconds(Math.Max(0, secondsEarned)));
    }

    /// <summary>
    /// The whole absence at one rate per minute: close to the income × 60 × idleMultiplier for a short
    /// one, falling to half of that at the cap; minutes past the cap are not paid.
    /// </summary>
    static Value IdleAmount(float minutes, Value c, GameController game)
    {
        float cap = game.timeCapInMinutes;
        float f = Math.Clamp(1f - minutes / cap, 0f, 1f);
        float r = (f + 1f) * 0.5f * game.idleMultiplier;
        return ((c * (Value)60f) * (Value)r) * (Value)Math.Clamp(minutes, 0f, cap);
    }

    static void Pay(GameController game, Value amount, bool popup, TimeSpan? away = null)
    {
        game.CurrCurrency = game.CurrCurrency + amount;
        game.LifetimeEarnings = game.LifetimeEarnings + amount;
        Lapyard.Game.stats.GameStatistics.Earned(amount);
        if (!popup) return;
        if (away is { } paid) Lapyard.Game.stats.GameStatistics.AwayPaid(Math.Min(paid.TotalSeconds, game.timeCapInMinutes * 60.0));
        var shown = Collaborators.Require<IdleEarningsPopupController>(nameof(EarningsSettlement));
        if (shown != null) shown.ShowEarningsPopup(amount, away);
        else Log.Error("Earnings: no idle-earnings popup on this map to announce " + NumberNotation.Text(amount));
    }

    /// <summary>
    /// Income per second for the single-map payment. Right after a load the restarted cars are not
    /// yet on the track (they start 0.125 s later), so the spots the load listed are counted as racing.
    /// </summary>
    public static Value GetTotalCurrencyPerSecond()
    {
        var lot = Collaborators.Require<ParkingController>(nameof(EarningsSettlement));
        var racers = Collaborators.Require<DataController>(nameof(EarningsSettlement))?.racerIDs;
        if (racers == null || racers.Count == 0) return lot?.GetCurrentTotalCurrencyPerSecond() ?? default;
        Value total = default;
        foreach (int id in racers)
            if (lot?.GetParkingSpotById(id)?.CurrCar is { IsDestroyed: false } car)
                total = total + car.GetCurrencyIgnoreRacing;
        racers.Clear();
        return total;
    }
}
