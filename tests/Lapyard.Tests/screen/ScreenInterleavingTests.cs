using System.Numerics;
using DailyChallenges;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Tests.challenges;
using Lapyard.Tests.game;
using Quorvex.Module.DoubleSpinner;
using Xunit.Abstractions;
using Lapyard.Game.maps;

namespace Lapyard.Tests.screen;

/// <summary>
/// Random interleavings of what a player and the game do on the real map — open and close screens,
/// buy, merge, race, spin, claim, watch a video, minimise and restore, with all automation on —
/// checking after every step that the map is blocked exactly while something modal is shown, the
/// menu is hidden exactly while a popup that hides it shows, and presses reach only the top layer;
/// and after every frame that no crate, truck, purchase, merge, race or gift happens while the map is blocked.
/// The seeds are fixed; set LAPYARD_INTERLEAVINGS to run more sequences.
/// </summary>
public sealed class ScreenInterleavingTests(ITestOutputHelper output)
{
    const int StepsPerSequence = 10;
    const int SequencesPerMap = 30;

    // LAPYARD_INTERLEAVINGS_LOG=1 adds the game's last log lines to a fault about the screen.

    /// <summary>The first sequence to run (a multiple of the sequences per map, to replay one map).</summary>
    static int From => int.TryParse(Environment.GetEnvironmentVariable("LAPYARD_INTERLEAVINGS_FROM"), out var n) && n > 0 ? n : 0;

    static int Sequences => int.TryParse(Environment.GetEnvironmentVariable("LAPYARD_INTERLEAVINGS"), out var n) && n > 0 ? n : 30;

    enum Move { Open, Close, Escape, Buy, Merge, Race, Spin, Claim, Video, FinishVideo, Minimise, Wait }

    static readonly (Move Move, int Weight)[] Moves =
    [
        (Move.Open, 6), (Move.Close, 4), (Move.Escape, 3), (Move.Buy, 4), (Move.Merge, 3), (Move.Race, 2),
        (Move.Spin, 2), (Move.Claim, 2), (Move.Video, 2), (Move.FinishVideo, 2), (Move.Minimise, 1), (Move.Wait, 4),
    ];

    [Fact]
    public void Random_interleavings_keep_the_screen_and_the_map_in_agreement()
    {
        var faults = new List<string>();
        var happened = new Dictionary<string, long>();
        int steps = 0, frames = 0;
        for (int start = From; start < From + Sequences; start += SequencesPerMap)
        {
            using var run = new Run(start, faults);
            for (int s = start; s < Math.Min(From + Sequences, start + SequencesPerMap); s++)
            {
                run.Sequence(s);
                steps += StepsPerSequence;
            }
            frames += run.Frames;
            run.Tally(happened);
        }
        output.WriteLine($"{Sequences} sequences, {steps} steps, {frames} frames checked, {faults.Count} faults");
        output.WriteLine("What the game did meanwhile: " + string.Join(", ", happened.Select(h => $"{h.Key} {h.Value}")));
        // By kind (the text after the step's name, without its numbers), then the first few in full.
        var kinds = faults.GroupBy(f => System.Text.RegularExpressions.Regex.Replace(f[(f.IndexOf("): ", StringComparison.Ordinal) + 3)..], "[0-9]+", "#"))
            .OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} × {g.Key}");
        Assert.True(faults.Count == 0, string.Join("\n", kinds) + "\n\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// Looks at the map after every frame: while the map was blocked in the frame before and in this
    /// one, no crate or truck is chosen, nothing is bought, no car starts merging or racing, and no
    /// gift opens that began opening after the block did.
    /// </summary>
    sealed class FrameWatcher : Component, ILateFrameStep
    {
        public Action<string>? fault;
        public Func<string>? topName;
        bool wasBlocked;
        int blockedFrames;
        State last;

        record struct State(float CrateTimer, int Bought, int Merging, int Racing, int Trucks, int Wrapped);

        static int Bought => GameController.Instance?.CarsPurchased ?? 0;

        public void LateStep()
        {
            var game = GameController.Instance;
            if (game == null) return;
            bool blocked = game.UIIsOpen;
            var now = Read();
            if (wasBlocked && blocked)
            {
                blockedFrames++;
                string top = topName?.Invoke() ?? "";
                if (now.CrateTimer < last.CrateTimer) fault?.Invoke("a crate or truck was chosen while " + top + " blocked the map");
                if (now.Bought > last.Bought) fault?.Invoke("a car was bought while " + top + " blocked the map");
                if (now.Merging > last.Merging) fault?.Invoke("a merge began while " + top + " blocked the map");
                if (now.Racing > last.Racing) fault?.Invoke("a car was sent racing while " + top + " blocked the map");
                if (now.Trucks > last.Trucks) fault?.Invoke("a gold truck came while " + top + " blocked the map");
                // A gift whose opening animation began before the block finishes it (1.125 s).
                if (now.Wrapped < last.Wrapped && blockedFrames > 75) fault?.Invoke("a gift opened while " + top + " blocked the map");
            }
            else blockedFrames = 0;
            wasBlocked = blocked;
            last = now;
        }

        State Read()
        {
            int merging = 0, racing = 0, wrapped = 0;
            foreach (var spot in ParkingController.Instance!.parkingSpots)
                if (spot.CurrCar is { IsDestroyed: false } car && car.GameObject.ActiveInHierarchy)
                {
                    if (car.IsMerging) merging++;
                    if (car.IsRacing) racing++;
                    if (car.GiftWrappingShowing) wrapped++;
                }
            int trucks = World.FindAll<GoldTruck>(includeInactive: false).Count;
            return new State(RandomRewardController.Instance?.currTime ?? 0, Bought, merging, racing, trucks, wrapped);
        }
    }

    sealed class Run : IDisposable
    {
        readonly ChallengeMap c;
        readonly List<string> faults;
        Random random = new(0);
        string where = "";

        public int Frames { get; private set; }

        public Run(int seed, List<string> faults)
        {
            this.faults = faults;
            c = new ChallengeMap();
            c.Host.Ads.HoldsVideos = true;
            c.Host.Run(() =>
            {
                LevelManager.Instance!.levelSettings[1].unlocked = true;
                var game = GameController.Instance!;
                game.CurrCurrency = 1e7;
                game.CurrLevel = 10;
                foreach (AutomationRung rung in Enum.GetValues<AutomationRung>()) AutomationController.Instance!.SetEnabled(rung, true);
            });
            var watcher = new FrameWatcher { fault = Fault, topName = () => TopName() };
            c.Host.Run(() =>
            {
                new GameObject("ScreenWatcher").AddComponent(watcher);
            });
            CloseEverything();
        }

        public void Dispose() => c.Dispose();

        /// <summary>Adds what the game counted on this map (purchases, merges, videos, spins, claims…) to the totals.</summary>
        public void Tally(Dictionary<string, long> totals)
        {
            var kinds = new[] { Lapyard.Game.stats.StatKind.CarsBought, Lapyard.Game.stats.StatKind.Merges, Lapyard.Game.stats.StatKind.Laps,
                Lapyard.Game.stats.StatKind.CratesOpened, Lapyard.Game.stats.StatKind.BoostsWatched, Lapyard.Game.stats.StatKind.Spins,
                Lapyard.Game.stats.StatKind.ChallengesClaimed };
            var record = Host.Run(() => Lapyard.Game.stats.GameStatistics.Current);
            foreach (var kind in kinds) totals[kind.ToString()] = totals.GetValueOrDefault(kind.ToString()) + record.Count(kind);
            totals["videos shown"] = totals.GetValueOrDefault("videos shown") + Host.Ads.ShowCount;
        }

        HeadlessHost Host => c.Host;
        MainMap Map => c.Map;

        public void Sequence(int seed)
        {
            random = new Random(seed);
            CloseEverything();
            for (int i = 0; i < StepsPerSequence; i++)
            {
                var move = Pick();
                where = $"sequence {seed} step {i} ({move})";
                Do(move);
                CheckSettled();
            }
        }

        Move Pick()
        {
            int total = Moves.Sum(m => m.Weight), at = random.Next(total);
            foreach (var (move, weight) in Moves)
                if ((at -= weight) < 0) return move;
            return Move.Wait;
        }

        void Fault(string text)
        {
            if (faults.Count < 100_000) faults.Add(where + ": " + text);
        }

        // ---- moves -----------------------------------------------------------------------------

        void Do(Move move)
        {
            // While a video plays the window gives the game no pointer and no keys.
            bool video = Host.Ads.VideoShowing;
            switch (move)
            {
                case Move.Open:
                    Host.Run(OpenScreen.All[random.Next(OpenScreen.All.Count)].Open);
                    Wait(0.4);
                    break;
                case Move.Close:
                    var shown = Shown().ToList();
                    if (shown.Count > 0) Host.Run(shown[random.Next(shown.Count)].Close);
                    Wait(0.4);
                    break;
                case Move.Escape:
                    if (!video) Host.PressKey(Key.Escape);
                    Wait(0.4);
                    break;
                case Move.Buy:
                    if (!video) Pressed("Buy", () => Host.Click(Host.ToScreen(Map.Game.buyButton!.GameObject)));
                    break;
                case Move.Merge:
                    if (!video && Pair() is var (from, to)) Pressed("merge", () => Host.Drag(Host.ToScreen(from.Transform.Position), Host.ToScreen(to.Transform.Position), 8));
                    break;
                case Move.Race:
                    if (!video && Parked().FirstOrDefault() is { } car) Pressed("race", () => Host.Drag(Host.ToScreen(car.Transform.Position), Map.StartPad, 8));
                    break;
                case Move.Spin:
                    // With the map free the player opens the wheel with its button first.
                    if (!video && !Host.Run(() => Map.Game.UIIsOpen))
                    {
                        Click("SpinnerButton");
                        Wait(0.5);
                    }
                    if (!video && Host.Run(() => DoubleSpinnerController.Instance!.IsShown)) Click("SpinButton");
                    Wait(random.Next(2) == 0 ? 0.5 : 7);
                    if (!Host.Ads.VideoShowing) Click("SpinnerCollectButton");
                    Wait(0.4);
                    break;
                case Move.Claim:
                    Host.Run(() =>
                    {
                        if (DailyChallengeManager.GetSaveData() is { } save && save.activeChallenges.FirstOrDefault(a => !a.completed) is { } slot)
                            DailyChallengeManager.UpdateStat(Enum.Parse<StatOptions>(slot.challenge.statType), 5, 0);
                    });
                    if (!video && !Host.Run(() => Map.Game.UIIsOpen))
                    {
                        Click("ChallengeButton");
                        Wait(0.5);
                    }
                    if (!video)
                        for (int slot = 0; slot < 3; slot++) Click("ChallengeClaimButton" + slot);
                    Wait(0.4);
                    break;
                case Move.Video:
                    if (!video) Click(random.Next(2) == 0 ? "HypermodeButton" : "VideoButton");
                    Wait(0.4);
                    break;
                case Move.FinishVideo:
                    Host.Ads.FinishVideo();
                    Wait(0.4);
                    break;
                case Move.Minimise:
                    Host.SetPaused(true);
                    Host.Clock.Pass(TimeSpan.FromMinutes(random.Next(1, 90)));
                    Host.SetPaused(false);
                    Wait(0.6);
                    break;
                case Move.Wait:
                    Wait(0.5 + random.NextDouble() * 3);
                    break;
            }
        }

        void Click(string name)
        {
            if (Host.FindObject(name) is { ActiveInHierarchy: true } o) Host.Click(Host.ToScreen(o));
        }

        /// <summary>A press on the map: while something modal shows it must change nothing.</summary>
        void Pressed(string what, Action press)
        {
            bool blocked = Host.Run(() => Map.Game.UIIsOpen) && !Fading();
            int before = Cars();
            press();
            Host.Step();
            if (blocked && Cars() != before) Fault($"a {what} press reached the map behind {TopName()}: {before} → {Cars()} cars");
            Wait(0.4);
        }

        /// <summary>Lets time pass; the watcher looks at every frame.</summary>
        void Wait(double seconds)
        {
            int n = (int)Math.Ceiling(seconds * 60);
            Host.Step(n);
            Frames += n;
        }

        void CloseEverything()
        {
            for (int i = 0; i < 30; i++)
            {
                Host.Ads.FinishVideo();
                var shown = Shown().ToList();
                if (shown.Count == 0 && !Host.Ads.VideoShowing && !Host.Run(() => Map.Game.UIIsOpen)) return;
                foreach (var s in shown) Host.Run(s.Close);
                Host.Advance(1.3);
            }
            Fault("could not close everything: " + string.Join(", ", Shown()));
        }

        // ---- what the player sees ------------------------------------------------------------

        int Cars() => Host.Run(() => ParkingController.Instance!.GetCarCount());

        List<Car> Parked() => Host.Run(() => ParkingController.Instance!.parkingSpots
            .Where(s => s.GameObject.ActiveInHierarchy && s.CurrCar is { IsDestroyed: false } car && !car.IsRacing && !car.IsMerging && car.CanDrag && !car.GiftWrappingShowing && car.CurrParkingSpot == s)
            .Select(s => s.CurrCar!).ToList());

        (Car, Car)? Pair()
        {
            var parked = Parked();
            foreach (var a in parked)
                if (parked.FirstOrDefault(b => b != a && b.CarLevel == a.CarLevel) is { } b) return (a, b);
            return null;
        }

        float Alpha(OpenScreen s) => Host.Run(() =>
        {
            var root = ScreenView.RootOf(Map, s);
            return root.ActiveInHierarchy ? CanvasGroup.EffectiveAlpha(root) : 0f;
        });

        /// <summary>The screens fully on screen now.</summary>
        IEnumerable<OpenScreen> Shown() => OpenScreen.All.Where(s => Alpha(s) > 0.99f);

        /// <summary>A screen is on its way in or out: on screen but not yet (or no longer) fully shown.</summary>
        bool Fading() => OpenScreen.All.Any(s => Alpha(s) <= 0.99f && Host.Run(() => ScreenView.RootOf(Map, s).ActiveInHierarchy));

        string TopName() => Shown().OrderByDescending(s => s.DrawRank).FirstOrDefault()?.Name ?? (Host.Ads.VideoShowing ? "the video" : "nothing");

        // ---- after every step ------------------------------------------------------------------

        void CheckSettled()
        {
            if (Fading()) Wait(0.3);
            if (Fading()) Wait(0.6);
            if (Fading())
            {
                Fault("a screen is stuck part-shown: " + string.Join(", ", OpenScreen.All.Where(s => Alpha(s) <= 0.99f && Host.Run(() => ScreenView.RootOf(Map, s).ActiveInHierarchy)).Select(s => s.Name + " α" + Alpha(s).ToString("0.00"))));
                return;
            }
            var shown = Shown().ToList();
            bool modal = shown.Count > 0 || Host.Ads.VideoShowing;
            bool blocked = Host.Run(() => Map.Game.UIIsOpen);
            if (blocked != modal)
                Fault($"UIIsOpen is {blocked} with {(modal ? string.Join(", ", shown) + (Host.Ads.VideoShowing ? " video" : "") : "nothing")} shown"
                    + $" (open: {string.Join(", ", Host.Run(() => Lapyard.Game.screen.ScreenLayers.Instance!.Open.Select(l => l.Name + " α" + (l.Root == null ? 1 : CanvasGroup.EffectiveAlpha(l.Root)).ToString("0.00"))))})" + (Environment.GetEnvironmentVariable("LAPYARD_INTERLEAVINGS_LOG") == "1" ? "\n" + string.Join("\n", Host.Log.Select(l => l.Text).Where(t => !t.StartsWith("Save data", StringComparison.Ordinal) && !t.StartsWith("Earnings", StringComparison.Ordinal)).TakeLast(40)) : ""));

            bool hides = Host.Run(() => LevelPopupController.Instance!.IsActive || UnlockPopupController.Instance!.IsActive
                || UpgradeCarPopup.Instance!.IsActive || IdleEarningsPopupController.Instance!.IsOpen);
            bool menuHidden = !Host.Run(() => FoldoutMenu.Instance!.GameObject.ActiveSelf);
            if (menuHidden != hides) Fault($"the menu is {(menuHidden ? "hidden" : "shown")} while a popup that hides it is {(hides ? "" : "not ")}open");

            if (Host.Ads.VideoShowing) return;
            var top = shown.Where(s => !(s.Name == OpenScreen.Menu && menuHidden)).OrderByDescending(s => s.DrawRank).FirstOrDefault();
            var layersBefore = OpenLayers();
            Host.PressKey(Key.Tab);
            // A popup the game opened or closed during the key's two frames (a merge's level-up, the
            // rate prompt's thank-you running out) changes the top under the key.
            if (!Shown().SequenceEqual(shown) || OpenLayers() != layersBefore) return;
            var focused = Host.Run(() => Host.Find<KeyboardControls>()!.Focused);
            // The challenge rows change their buttons every second: a highlighted reroll may just have given way to a countdown.
            if (top != null && focused == null)
            {
                Host.PressKey(Key.Tab);
                focused = Host.Run(() => Host.Find<KeyboardControls>()!.Focused);
            }
            if (top == null && focused != null) Fault($"Tab highlighted {focused.GameObject.Name} with nothing open");
            if (top != null && (focused == null || !Under(focused.GameObject, ScreenView.RootOf(Map, top))))
                Fault($"Tab highlighted {focused?.GameObject.Name ?? "nothing"}, not a button of the top screen {top}"
                    + $" (layers: {string.Join(", ", Host.Run(() => Lapyard.Game.screen.ScreenLayers.Instance!.Open.Select(l => l.Name)))}; top {Host.Run(() => Lapyard.Game.screen.ScreenLayers.Instance!.Top?.Name)})");
        }

        string OpenLayers() => Host.Run(() => string.Join(",", Lapyard.Game.screen.ScreenLayers.Instance!.Open.Select(l => l.Name)));

        static bool Under(GameObject o, GameObject root)
        {
            for (var at = o; at != null; at = at.Parent)
                if (at == root) return true;
            return false;
        }
    }
}
