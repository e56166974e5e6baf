/*
 * Plays the game's main map headless, through its buttons, pointer and clock, and checks how
 * achievements are won, announced by the banner, listed in the gallery and recovered from a
 * corrupted file. Game state is read or changed inside Host.Run, and Step, Advance and Settle let
 * frames pass in between, which the banner needs before it can react. Tests that need just one win
 * call GameStatistics.Count instead of playing for it. BannerWatch samples the banner on each
 * frame for the long playthrough, while Box and RectBox serve the overlap check.
 */
using System.Globalization;
using System.Numerics;
using Lapyard.Game.achievements;
using Lapyard.Game.cars;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Lapyard.Tests.stats;

namespace Lapyard.Tests.achievements;

/// <summary>Achievements in play: the first minutes of a new game, the banner, the gallery and a damaged file.</summary>
public class AchievementScenario
{
    /// <summary>Records, frame by frame, which achievement the banner shows.</summary>
    sealed class BannerWatch
    {
        readonly MainMap map;
        /// <summary>
        /// Banner ids in the order they appeared, with direct repeats folded into one entry.
        /// </summary>
        public readonly List<string> shown = new();
        /// <summary>
        /// Ids in the order the engine reported them, whether or not a banner followed, so the two
        /// lists can be compared.
        /// </summary>
        public readonly List<string> unlocked = new();

        /// <summary>
        /// Both lists fill from this point on, so the watch is created before the test's first
        /// click.
        /// </summary>
        public BannerWatch(MainMap map)
        {
            this.map = map;
            map.Host.Run(() => AchievementEngine.AddOnUnlockedListener(a => unlocked.Add(a.id)));
        }

        /// <summary>
        /// Adds an id when it differs from the last one recorded: a banner up for 100 frames gives
        /// one entry, and A, B, A gives three. Frames without a banner leave the list alone, so the
        /// same id shown again after a gap is not counted twice.
        /// </summary>
        public void Look()
        {
            var now = map.Host.Run(() => AchievementBanner.Instance!.Shown);
            if (now != null && (shown.Count == 0 || shown[^1] != now.id)) shown.Add(now.id);
        }

        /// <summary>
        /// Counts 60 frames to the second, so 0.55 becomes 33 frames, and looks after each one so
        /// that no short banner slips by between two looks. A negative time plays nothing.
        /// </summary>
        public void Play(double seconds)
        {
            int frames = (int)Math.Round(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                map.Host.Step();
                Look();
            }
        }

        /// <summary>
        /// Tests the condition before each step and once more after the last, so a condition met by
        /// the final frame still counts and maxFrames of 0 is a plain check.
        /// </summary>
        public bool Until(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                map.Host.Step();
                Look();
            }
            return condition();
        }
    }

    [Fact]
    public void TheFirstTenMinutesUnlockTheEarlyAchievementsInOrderWithBannersThatNeverStopADrag()
    {
        var map = new MainMap();
        var watch = new BannerWatch(map);

        map.ClickButton("BuyButton");
        watch.Play(0.5);
        StatisticsScenario.OpenGifts(map);
        var racer = StatisticsScenario.SendBestRacing(map);
        map.ClickButton("BuyButton");
        watch.Play(0.55); // past the button's half-second guard against double clicks
        map.ClickButton("BuyButton");
        watch.Play(0.5);
        StatisticsScenario.OpenGifts(map);
        // The two cars bought after the racer left are the pair to merge; the racer is filtered
        // out because it may still be tied to its spot.
        var parked = Enumerable.Range(0, 4).Where(i => map.Spot(i).CurrCar is { IsRacing: false }).ToArray();
        Assert.Equal(2, parked.Length);

        // A drag held while the first lap's banner comes up still merges when it is dropped.
        var from = map.ScreenOf(map.Spot(parked[0]));
        var to = map.ScreenOf(map.Spot(parked[1]));
        map.Host.PointerDown(from);
        // Stops the drag part way, so the lap banner has to arrive while the pointer is still
        // down.
        map.Host.PointerMove(Vector2.Lerp(from, to, 0.3f));
        Assert.True(watch.Until(() => watch.shown.Contains("first_lap"), 60 * 20));
        map.Host.PointerMove(Vector2.Lerp(from, to, 0.7f));
        map.Host.Step();
        map.Host.PointerMove(to);
        map.Host.Step();
        // The banner must still be up just before the drop; otherwise the merge would say nothing
        // about dragging under a banner.
        Assert.NotNull(map.Host.Run(() => AchievementBanner.Instance!.Shown));
        Assert.True(map.Object("AchievementBanner").ActiveInHierarchy);
        map.Host.PointerUp(to);
        watch.Play(1.5);
        // A level 1 car on the target spot and an empty source spot together show a merge rather
        // than a move or a swap.
        Assert.Equal(1, map.Spot(parked[1]).CurrCar!.CarLevel);
        Assert.Null(map.Spot(parked[0]).CurrCar);
        StatisticsScenario.ClosePopups(map);

        // The tap on the racing car comes after the merge, which matches the place of
        // first_speedup behind first_merge in the expected order.
        map.Host.Click(map.Host.ToScreen(racer.Transform.Position));
        // Plays up to 15 seconds past the ten-minute mark, whatever the steps above took: with 40
        // seconds gone it plays 600 - 40 + 15 = 575 seconds. The extra time lets the last banner
        // come up.
        watch.Play(10 * 60 - map.Host.World.Time.RealTime + 15);

        // The crate the ten minutes drop opens by itself, and that opening counts too.
        string[] early = ["first_purchase", "first_lap", "first_merge", "first_speedup", "first_gift", "earn_1k", "laps_100", "play_10min"];
        // The same array is held against both lists, so a win out of order, a missing banner or an
        // extra one fails.
        Assert.Equal(early, watch.unlocked);
        Assert.Equal(early, watch.shown);
        Assert.Empty(map.Errors);
        var book = map.Host.Run(() => AchievementEngine.Book);
        // Also catches an achievement that the book holds as unlocked but that never reached the
        // listener.
        Assert.Equal(early.Length, book.UnlockedCount);
    }

    [Fact]
    public void TheBannerTakesNoInputAndCoversNoButton()
    {
        var map = new MainMap();
        map.ClickButton("BuyButton");
        Assert.True(map.Host.StepUntil(() => map.Host.Run(() => AchievementBanner.Instance!.Shown) != null, 10));
        var banner = map.Object("AchievementBanner");
        // Input is ruled out twice, on the group as a whole and on each graphic in it, so a
        // graphic added later with its raycast target on fails here.
        Assert.False(banner.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.All(banner.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));

        var box = Box(map.Host, banner);
        // "Outside" is skipped because it takes the presses beside an open menu, so lying over it
        // hides no control.
        foreach (var button in map.Host.FindAll<Button>().Where(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name != "Outside"))
            Assert.False(box.Overlaps(Box(map.Host, button.GameObject)), button.GameObject.Name + " is under the banner");

        // A click where the banner is reaches what is below it (the empty map): the banner is gone after its time, nothing else changed.
        map.Host.Click(map.Host.ToScreen(banner));
        // Waits for the banner's whole life plus a margin, counted from the click, so the frames
        // it had already been up only add slack.
        map.Host.Advance(AchievementBanner.FadeIn + AchievementBanner.Hold + AchievementBanner.FadeOut + 0.2f);
        Assert.False(banner.ActiveSelf);
        Assert.False(map.Game.UIIsOpen);

        // With the settings menu open the banner would sit on its buttons: it waits until the menu folds in.
        map.ClickButton("SettingsButton");
        map.Host.Advance(0.5);
        map.Host.Run(() => GameStatistics.Count(StatKind.Laps));
        map.Host.Advance(1);
        // Shown already names the achievement while the banner's object is inactive, so waiting
        // and visible are two separate states and both are checked.
        Assert.Equal("first_lap", map.Host.Run(() => AchievementBanner.Instance!.Shown)?.id);
        Assert.False(banner.ActiveSelf);
        map.Host.Run(() => Lapyard.Game.shell.FoldoutMenu.Instance!.PressedCloseFoldout());
        map.Host.Step(2);
        Assert.True(banner.ActiveSelf);
    }

    /// <summary>
    /// The win happens in Russian and the banner appears in German, so the text has to be made when
    /// the banner is shown, not when the achievement is won.
    /// </summary>
    [Fact]
    public void ABannerWonUnderAPopupShowsWhenItClosesInTheLanguageShownThen()
    {
        using var map = new MainMap();
        var text = map.Host.World.Services.Localization;
        var label = map.Host.Run(() => AchievementBanner.Instance!.label!);
        map.Host.Run(() => text.SetLanguage("Russian", "ru"));
        map.ClickButton("SpinnerButton");
        map.Settle(0.5);
        map.Host.Run(() => GameStatistics.Count(StatKind.Spins));
        map.Host.Advance(5);
        Assert.False(map.Object("AchievementBanner").ActiveSelf);

        map.Host.Run(() => text.SetLanguage("Deutsch", "de"));
        map.Host.Run(() => Quorvex.Module.DoubleSpinner.DoubleSpinnerController.Instance!.HideSpinner());
        map.Host.Step(2);
        Assert.True(map.Object("AchievementBanner").ActiveSelf);
        Assert.Equal("Erfolg: Glücksdreh", label.Value);

        // A language chosen while it shows rewrites it.
        map.Host.Run(() => text.SetLanguage("Russian", "ru"));
        map.Host.Step(2);
        Assert.Equal("Достижение: Счастливый оборот", label.Value);
    }

    /// <summary>
    /// Whatever covered the map when an achievement was won, and however it was closed (its close
    /// control, Escape, a press outside the menu), the banner shows as soon as the map is visible.
    /// </summary>
    [Theory]
    [InlineData("SpinnerButton", "SpinnerCloseButton")]
    [InlineData("SpinnerButton", "Escape")]
    [InlineData("SettingsButton", "Outside")]
    [InlineData("SettingsButton", "Escape")]
    [InlineData("ShopButton", "CloseShop")]
    [InlineData("ShopButton", "Escape")]
    public void ABannerWonUnderACoverShowsAsSoonAsTheCoverCloses(string opener, string closer)
    {
        using var map = new MainMap();
        // Makes sure the shop's button is active, so the shop rows have something to press; the
        // other rows are not affected.
        map.Host.Run(() => map.Object("ShopButton").SetActive(true));
        map.ClickButton(opener);
        map.Settle(0.6);
        map.Host.Run(() => GameStatistics.Count(StatKind.Laps));
        map.Settle(2);
        Assert.False(map.Object("AchievementBanner").ActiveSelf, "the banner showed over " + opener);
        // Escape is a key, while the other closers are names of objects to click.
        if (closer == "Escape") map.Host.PressKey(Lapyard.Platform.Input.Key.Escape);
        else map.ClickButton(closer);
        Assert.True(map.Host.StepUntil(() => map.Object("AchievementBanner").ActiveSelf, 30), "no banner half a second after " + closer);
        Assert.Equal("first_lap", map.Host.Run(() => AchievementBanner.Instance!.Shown)?.id);
    }

    [Fact]
    public void TheGalleryShowsDatesGreysLockedOnesHidesSecretOnesAndCounts()
    {
        var map = new MainMap();
        map.ClickButton("BuyButton");
        map.Host.Advance(0.5);
        map.Host.PressKey(Key.A);
        var gallery = map.Host.Run(() => AchievementGallery.Instance!);
        Assert.True(gallery.IsShown);
        Assert.True(map.Game.UIIsOpen);
        var book = map.Host.Run(() => AchievementEngine.Book);
        Assert.Equal("1 / " + book.Total, gallery.count!.Value);

        var all = book.Catalogue.achievements;
        // Gallery rows follow the catalogue's order, so an index found there picks the row too. A
        // missing id gives -1 and the row access throws.
        int first = Array.FindIndex(all, a => a.id == "first_purchase");
        // The expected date comes from the game's clock, not the machine's, and uses English month
        // names.
        var date = map.Host.Run(() => map.Host.World.Services.Clock.Now).ToString("d MMM yyyy", CultureInfo.GetCultureInfo("en"));
        Assert.Equal("Buy your first car · " + date, gallery.rows[first].line.Value);
        Assert.Equal(Lapyard.Platform.Rendering.Color.White, gallery.rows[first].icon.Color);

        int locked = Array.FindIndex(all, a => a.id == "first_merge");
        // A locked row carries only the task, with no date after it.
        Assert.Equal("Merge two cars into one", gallery.rows[locked].line.Value);
        Assert.Equal(AchievementGallery.LockedTint, gallery.rows[locked].icon.Color);

        int hidden = Array.FindIndex(all, a => a.hidden);
        // A secret achievement must give away neither name, task nor picture, so all three are
        // compared at once.
        Assert.Equal(("?", "?", AchievementGallery.HiddenSprite), (gallery.rows[hidden].name.Value, gallery.rows[hidden].line.Value, gallery.rows[hidden].icon.Sprite));

        // A drag on the list scrolls it toward the locked ones further down.
        var list = map.Host.ToScreen(gallery.scroll!.GameObject);
        map.Host.Drag(list + new Vector2(0, 300), list - new Vector2(0, 300), 20);
        map.Host.Advance(0.5);
        // The threshold is low on purpose: it proves that the list moved, not how far.
        Assert.True(gallery.scroll!.NormalizedPosition.Y > 0.05f, "scrolled to " + gallery.scroll.NormalizedPosition);
        // The drag's release must not be taken for a press that closes the gallery.
        Assert.True(gallery.IsShown);

        map.ClickButton("CloseAchievements");
        map.Host.Advance(0.5);
        Assert.False(gallery.IsShown);
        Assert.False(map.Game.UIIsOpen);

        // From the settings menu too, and the statistics beside it.
        map.ClickButton("SettingsButton");
        map.Host.Advance(0.5);
        map.Host.Click(map.Host.ToScreen(map.Object("AchievementsRow").Children.First(c => c.Name == "Switch")));
        Assert.True(gallery.IsShown);
        map.ClickButton("CloseAchievements");
        map.Host.Advance(0.5);
        map.ClickButton("SettingsButton");
        map.Host.Advance(0.5);
        map.Host.Click(map.Host.ToScreen(map.Object("StatisticsRow").Children.First(c => c.Name == "Switch")));
        var stats = map.Host.Run(() => StatisticsScreen.Instance!);
        Assert.True(stats.IsShown);
        // The values run parallel to StatisticsScreen.Lines, so the line's term finds its value;
        // the single purchase above makes it 1.
        Assert.Equal("1", stats.values[Array.FindIndex(StatisticsScreen.Lines.ToArray(), l => l.Term == "Cars bought")].Value);
    }

    [Fact]
    public void ADamagedAchievementsFileIsKeptAsideAndTheStatisticsUnlockWhatTheyProve()
    {
        var dir = TemporaryDataFolders.MakeCreated("achievements");
        try
        {
            var options = new HeadlessOptions { DataDir = dir, Culture = MainMap.English };
            using (var first = new MainMap(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, options)))
            {
                StatisticsScenario.PlayAFewMinutes(first);
                // Quits before the folder is opened again, so the next game starts from what this
                // one left on disk.
                first.Host.Quit();
            }
            var path = Path.Combine(dir, AchievementEngine.FileName.TrimStart('/'));
            var unlockedBefore = new HashSet<string>();
            // Reopens the undamaged folder first, so the baseline is what a normal start reads
            // back rather than what the first game held in memory.
            using (var peek = new MainMap(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, options)))
            {
                var book = peek.Host.Run(() => AchievementEngine.Book);
                unlockedBefore.UnionWith(book.Catalogue.achievements.Where(a => book.IsUnlocked(a.id)).Select(a => a.id));
                peek.Host.Quit();
            }
            // Without this, two empty sets would pass the comparison further down.
            Assert.Contains("first_merge", unlockedBefore);
            var bytes = File.ReadAllBytes(path);
            // XOR with a non-zero value is certain to change the byte, and the file keeps its
            // length.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(path, bytes);

            using var next = new MainMap(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, options));
            Assert.True(next.Host.Run(() => AchievementEngine.WasDamaged));
            Assert.Single(Directory.GetFiles(dir, "achievements.dat.damaged-*"));
            var again = next.Host.Run(() => AchievementEngine.Book);
            Assert.Equal(unlockedBefore, again.Catalogue.achievements.Where(a => again.IsUnlocked(a.id)).Select(a => a.id).ToHashSet());
            Assert.Empty(next.Errors);
            // Recounted quietly: no banner for what was already earned.
            next.Host.Step(5);
            // The unlocked set was rebuilt during start-up, so a banner here would announce an old
            // achievement again.
            Assert.Null(next.Host.Run(() => AchievementBanner.Instance!.Shown));
        }
        finally
        {
            // The last map is disposed when the try block ends, before the folder is deleted here.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Turns an object's screen rectangle into its two corners, read inside Host.Run. The object
    /// must have a RectTransform.
    /// </summary>
    static RectBox Box(HeadlessHost host, Lapyard.Platform.Scenes.GameObject o)
    {
        var r = host.Run(() => o.GetComponent<RectTransform>()!.ScreenRect);
        return new RectBox(r.Position, new Vector2(r.Right, r.Bottom));
    }

    readonly record struct RectBox(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only touch do not overlap: with X from 0 to 10
        /// and from 10 to 20, 10 &lt; 10 is false.
        /// </summary>
        public bool Overlaps(RectBox o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
    }
}
