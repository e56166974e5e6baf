using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.spinner;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Quorvex.Module.DoubleSpinner;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Pacing;

/// <summary>The scripted player's moves, each made with the pointer as a person would make it.</summary>
public sealed partial class PacingPlayer
{
    const int DragFrames = 6;
    double lastBuyPressSeconds = double.NegativeInfinity;

    /// <summary>What one move of a look amounted to.</summary>
    enum Move
    {
        /// <summary>Nothing was left worth doing.</summary>
        None,
        /// <summary>A popup closed, a crate or the truck tapped, a panel opened: something done, but no move in the game.</summary>
        Minor,
        /// <summary>A buy, merge, race, recall, sale or spin.</summary>
        Meaningful,
    }

    /// <summary>Makes the best move there is.</summary>
    Move Act()
    {
        if (HandlePopups()) return Move.Minor;
        if (options.PlaysTutorial && host.Run(() => Lapyard.Game.tutorial.TutorialController.IsActive)) return PlayTutorial() ? Move.Meaningful : Move.None;
        SwitchAutomationOn();
        if (CarryOn()) return Move.Meaningful;
        if (TapTruck()) return Move.Minor;
        if (OpenGift()) return Move.Minor;
        if (OpenChallenges()) return Move.Minor;
        if (Merge() || Race() || Buy() || SellForRoom() || TakeFreeCar() || StartHypermode() || OpenWheel()) return Move.Meaningful;
        // Speed-up taps are the last thing: a look that makes one moves on to the next look.
        if (SpeedUpForChallenge()) return Move.Minor;
        return Move.None;
    }

    // ---- popups -------------------------------------------------------------------------------

    bool HandlePopups()
    {
        var (idle, idleWaiting, level, unlock, upgrade, wheel, shop) = host.Run(() => (
            IdleEarningsPopupController.Instance?.IsOpen ?? false,
            IdleEarningsPopupController.Instance?.IsWaitingForVideo ?? false,
            LevelPopupController.Instance?.IsActive ?? false,
            UnlockPopupController.Instance?.IsActive ?? false,
            UpgradeCarPopup.Instance?.IsActive ?? false,
            DoubleSpinnerController.Instance?.IsShown ?? false,
            ShopPopupController.Instance?.IsShown ?? false));
        if (idleWaiting) { Step(); return true; }
        if (idle)
        {
            // The doubler is always worth its video.
            if (options.WatchesVideos && Clickable("DoublerButton") && VideoRequestAllowed()) { Click("DoublerButton"); CountVideo(); Wait(0.1); }
            else if (Clickable("CollectButton")) Click("CollectButton");
            else Step();
            return true;
        }
        // The level and unlock popups lie beneath the shop: a person closes the shop to reach them.
        if (shop && (level || unlock)) { Close("CloseShop", () => ShopPopupController.Instance!.HideShop(true)); Wait(0.5); return true; }
        if (level) { Close("Collect", () => LevelPopupController.Instance!.HideLevelPopup()); return true; }
        if (unlock) { Close("Close", () => { UnlockPopupController.Instance!.HideUnlockPopup(); UnlockPopupController.Instance!.ShowAreaUnlock(); }); return true; }
        if (upgrade)
        {
            if (VideoBudgetAllows() && Clickable("WatchVideo")) { Click("WatchVideo"); CountVideo(); Wait(0.6); }
            else Click("NoThanks");
            Wait(0.1);
            return true;
        }
        if (wheel) { PlayWheel(); return true; }
        // The rate prompt asks once in a while; the player answers "later".
        if (host.Run(() => Lapyard.Game.shell.ImprovedRateUsPrompt.Instance?.IsActive ?? false))
        {
            Close("Later", () => Lapyard.Game.shell.ImprovedRateUsPrompt.Instance!.PressedLater());
            Wait(0.5);
            return true;
        }
        if (host.Run(PanelOpen)) { PlayChallengePanel(); return true; }
        if (shop) { Close("CloseShop", () => ShopPopupController.Instance!.HideShop(true)); Wait(0.5); return true; }
        closeTries = 0;
        return false;
    }

    int closeTries;

    /// <summary>Presses a popup's close button; should another popup lie over it, the third try closes it through its own handler.</summary>
    void Close(string button, Action handler)
    {
        if (++closeTries >= 3 || !Clickable(button))
        {
            closeTries = 0;
            report.Fallbacks++;
            host.Run(handler);
        }
        else Click(button);
        Wait(0.1);
    }

    // ---- rewards on the map -------------------------------------------------------------------

    bool TapTruck()
    {
        var truck = host.Run(() => host.FindAll<GoldTruck>().FirstOrDefault(t => !t.IsDestroyed && t.GameObject.ActiveInHierarchy && !t.isDead && !t.isDissapeared));
        if (truck == null) return false;
        if (host.Run(() => truck.TapsPaid) == 0) report.Trucks++;
        host.Click(host.ToScreen(truck.Transform.Position));
        return true;
    }

    bool OpenGift()
    {
        var spot = host.Run(() => Spots().FirstOrDefault(s => s.CurrCar is { IsUnopened: true, IsMerging: false }));
        if (spot == null) return false;
        if (host.Run(() => !spot.CurrCar!.isGiftBox)) report.Crates++;
        host.Click(ScreenOf(spot));
        Wait(0.05);
        return true;
    }

    // ---- merging and racing -------------------------------------------------------------------

    IEnumerable<ParkingSpot> Spots() => ParkingController.Instance!.GetParkingSpots().Where(s => s.GameObject.ActiveInHierarchy);

    static bool Ready(Car? c) => c is { IsMerging: false, IsDragging: false, GiftWrappingShowing: false, HasPendingActions: false } && !c.IsDestroyed;

    /// <summary>Parked cars ready to move, by spot; racing cars by spot.</summary>
    (List<ParkingSpot> Parked, List<ParkingSpot> Racing) Lot() => host.Run(() =>
    {
        var parked = new List<ParkingSpot>();
        var racing = new List<ParkingSpot>();
        foreach (var s in Spots())
        {
            if (!Ready(s.CurrCar)) continue;
            var car = s.CurrCar!;
            if (car.IsRacing) { if (RaceController.Instance!.CheckIfActiveRacer(car)) racing.Add(s); }
            else if (Home(s)) parked.Add(s);
        }
        return (parked, racing);
    });

    /// <summary>Whether a parked car has glided home to its spot (a car still gliding cannot be picked up where it will be).</summary>
    static bool Home(ParkingSpot s) => Vector2.Distance(new Vector2(s.CurrCar!.Transform.Position.X, s.CurrCar.Transform.Position.Y),
        new Vector2(s.RestingPosition.X, s.RestingPosition.Y)) < 0.05f;

    int LevelOf(ParkingSpot s) => host.Run(() => s.CurrCar!.CarLevel);

    bool Merge()
    {
        var (parked, racing) = Lot();
        int top = host.Run(() => GameController.Instance!.CarLevelCount - 1);
        var byLevel = parked.GroupBy(LevelOf).Where(g => g.Key < top).OrderBy(g => g.Key);
        var pair = byLevel.FirstOrDefault(g => g.Count() >= 2);
        // A player who merges only what stands parked still calls a racing twin home once the lot is full and nothing else moves.
        if (options.MergesRacingCars || (pair == null && host.Run(() => ParkingController.Instance!.GetFirstAvailableSpot() == null)))
        {
            // A racing car whose twin is parked, or races too, comes home to merge when it is lower than any parked pair.
            var levels = racing.Select(s => (Spot: s, Level: LevelOf(s))).ToList();
            var twin = levels.Where(r => r.Level < top && (parked.Any(p => LevelOf(p) == r.Level) || levels.Count(o => o.Level == r.Level) >= 2))
                .OrderBy(r => r.Level).FirstOrDefault();
            if (twin.Spot != null && (pair == null || twin.Level < pair.Key))
            {
                Recall(twin.Spot);
                return true;
            }
        }
        if (pair == null) return false;
        var two = pair.Take(2).ToArray();
        host.Drag(ScreenOf(two[0]), ScreenOf(two[1]), DragFrames);
        report.Merges++;
        report.FirstMergeSeconds ??= playSeconds;
        return true;
    }

    bool Race()
    {
        var (parked, racing) = Lot();
        var (onTrack, capacity) = host.Run(() => (RaceController.Instance!.CurrCarsOnTrack, RaceController.Instance!.MaxCarsOnTrack));
        // A car with a twin anywhere (parked, racing or on its way home) waits to merge rather than race.
        int top = host.Run(() => GameController.Instance!.CarLevelCount - 1);
        var levels = host.Run(() => Spots().Where(s => s.CurrCar is { GiftWrappingShowing: false } c && !c.IsDestroyed).Select(s => s.CurrCar!.CarLevel).ToList());
        parked = parked.Where(p => LevelOf(p) >= top || levels.Count(l => l == LevelOf(p)) < 2).ToList();
        if (parked.Count == 0) return false;
        var best = parked.OrderByDescending(LevelOf).First();
        if (onTrack < capacity)
        {
            host.Drag(ScreenOf(best), host.ToScreen(host.Run(() => GameController.Instance!.StartObject)), DragFrames);
            return true;
        }
        if (racing.Count == 0) return false;
        var worst = racing.OrderBy(LevelOf).First();
        if (LevelOf(worst) >= LevelOf(best)) return false;
        Recall(worst);
        return true;
    }

    void Recall(ParkingSpot spot)
    {
        var button = host.Run(() => spot.recallCanvas?.GameObject.Children.FirstOrDefault(c => c.Name == "RecallButton"));
        if (button != null) host.Click(host.ToScreen(button));
        else { report.Fallbacks++; host.Run(spot.RecallCar); }
        Wait(0.05);
    }

    Vector2 ScreenOf(ParkingSpot spot) => host.ToScreen(host.Run(() => spot.Transform.Position));

    // ---- buying and selling ------------------------------------------------------------------

    bool Buy()
    {
        var (freeSpot, row) = host.Run(() =>
        {
            var g = GameController.Instance!;
            return (ParkingController.Instance!.GetFirstAvailableSpot() != null, RowToBuy(g, options.Buying));
        });
        if (!freeSpot || row < 0) return false;
        if (row > 0) return BuyInShop(row);
        // The button takes one press in half a second: a quick second tap waits for it.
        double since = playSeconds - lastBuyPressSeconds;
        if (since < 0.55) Wait(0.55 - since);
        Click("BuyButton");
        lastBuyPressSeconds = playSeconds;
        report.Buys++;
        return true;
    }

    /// <summary>
    /// The row worth buying now (row 0 is the Buy button), or -1 when none is affordable. While the
    /// lot has room it follows the style's rule: the highest affordable row whose car pays its price
    /// back within twice the time of the shop's best buy, the affordable row that pays back soonest,
    /// or simply the highest affordable row. With the lot full, where a spot is what is scarce, the
    /// highest affordable row. Either way a row that gives a parked car its twin comes first.
    /// </summary>
    static int RowToBuy(GameController g, PacingBuying buying)
    {
        var money = g.CurrCurrency + g.CurrencyToAdd;
        int highest = HighestBuyableRow(g);
        bool full = ParkingController.Instance!.GetFirstAvailableSpot() == null;
        double best = Enumerable.Range(0, highest + 1).Min(g.GetPaybackSeconds);
        var singles = ParkingController.Instance!.GetParkingSpots()
            .Where(s => s.CurrCar is { IsRacing: false, GiftWrappingShowing: false } c && !c.IsDestroyed)
            .GroupBy(s => s.CurrCar!.CarLevel).Where(l => l.Count() == 1).Select(l => l.Key).ToHashSet();
        var affordable = Enumerable.Range(0, highest + 1).Where(r => money >= g.GetShopCarPrice(r)).ToList();
        if (affordable.Count == 0) return -1;
        if (full || buying == PacingBuying.Highest)
            return affordable.Where(singles.Contains).DefaultIfEmpty(affordable.Max()).Max();
        if (buying == PacingBuying.ShortestPayback)
        {
            var twins = affordable.Where(singles.Contains).ToList();
            return (twins.Count > 0 ? twins : affordable).OrderBy(g.GetPaybackSeconds).First();
        }
        int pick = -1;
        for (int r = highest; r >= 0; r--)
        {
            if (money < g.GetShopCarPrice(r) || g.GetPaybackSeconds(r) > 2 * best) continue;
            if (singles.Contains(r)) return r;
            if (pick < 0) pick = r;
        }
        return pick;
    }

    static int HighestBuyableRow(GameController g) =>
        g.shopButton?.ActiveSelf ?? false ? Math.Max(0, g.GetHighestCarLevel() - (ShopPopupController.Instance?.carsBelowHighestLevel ?? 4)) : 0;

    /// <summary>The buyable row whose car pays its price back soonest: the row the shop marks "best buy".</summary>
    static int BestRow(GameController g)
    {
        int best = 0;
        for (int r = 1; r <= HighestBuyableRow(g); r++)
            if (g.GetPaybackSeconds(r) < g.GetPaybackSeconds(best)) best = r;
        return best;
    }

    bool BuyInShop(int row)
    {
        Click("ShopButton");
        Wait(0.6);
        var shop = host.Run(() => ShopPopupController.Instance!);
        var buy = host.Run(() => shop.rows[row].buyButton);
        if (ScrollTo(shop, buy.GameObject) && host.Run(() => buy.Interactable))
        {
            host.Click(host.ToScreen(buy.GameObject));
            report.ShopBuys++;
        }
        else if (host.Run(() => buy.Interactable))
        {
            report.Fallbacks++;
            host.Run(() => shop.HandleBuy(row));
            report.ShopBuys++;
        }
        Click("CloseShop");
        Wait(0.6);
        return true;
    }

    /// <summary>Drags the shop's list, as a thumb would, until the object lies inside the list's view.</summary>
    bool ScrollTo(ShopPopupController shop, GameObject target)
    {
        var view = host.Run(() => shop.scrollView!);
        var centre = host.ToScreen(view.GameObject);
        float half = host.Run(() => view.GameObject.GetComponent<RectTransform>()!.Size.Y) / 2 - 70;
        for (int i = 0; i < 6; i++)
        {
            float dy = host.ToScreen(target).Y - centre.Y;
            if (Math.Abs(dy) <= half) return true;
            // Grab the list on the left, over the car pictures, and pull the row toward the middle.
            var from = centre + new Vector2(-300, Math.Sign(dy) * 250);
            var to = from - new Vector2(0, Math.Clamp(dy, -500, 500));
            host.PointerDown(from);
            for (int f = 1; f <= 10; f++) host.PointerMove(Vector2.Lerp(from, to, f / 10f));
            // Held still a moment before letting go, so the list stops where it was pulled.
            for (int f = 0; f < 10; f++) host.PointerMove(to);
            host.PointerUp(to);
            Wait(0.2);
        }
        return false;
    }

    /// <summary>With the lot full and nothing to merge, the lowest parked car makes room for a better one the player can afford.</summary>
    bool SellForRoom()
    {
        var (parked, _) = Lot();
        var (full, row) = host.Run(() => (ParkingController.Instance!.GetFirstAvailableSpot() == null, RowToBuy(GameController.Instance!, options.Buying)));
        if (!full || row < 0 || parked.Count == 0) return false;
        var lowest = parked.OrderBy(LevelOf).First();
        if (LevelOf(lowest) >= row) return false;
        host.Drag(ScreenOf(lowest), host.ToScreen(host.FindObject("SellButton")!), DragFrames);
        report.Sales++;
        return true;
    }

    // ---- pointer helpers ---------------------------------------------------------------------

    /// <summary>The shown object of that name (several screens may have one by the same name, hidden).</summary>
    GameObject? Shown(string name) => host.Run(() => host.World.FindObject(name, includeInactive: false));

    bool Clickable(string name) => host.Run(() =>
        Shown(name) is { ActiveInHierarchy: true } o && (o.GetComponent<Button>()?.Interactable ?? true));

    void Click(string name)
    {
        var o = Shown(name);
        if (o is not { ActiveInHierarchy: true }) { Step(); return; }
        host.Click(host.ToScreen(o));
    }
}
