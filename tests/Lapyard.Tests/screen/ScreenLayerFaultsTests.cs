/*
 * Opens popups, the fold-out menu and the crash notice over one another and checks that the map
 * stays blocked for as long as one of them is open. Each test builds its own map, drives the
 * controllers through Host.Run or button clicks, then advances the host's time so that fades and
 * delayed steps have happened before the state is read. UIIsOpen tells whether the map is blocked,
 * and the car count shows the same from the player's side. Tests that cover several screens take
 * their open and close actions from OpenScreen.
 */
using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Tests.game;
using Quorvex.Module.DoubleSpinner;
using Lapyard.Game.maps;

namespace Lapyard.Tests.screen;

/// <summary>Where two screens meet on the real map: what stays open under what, and what may be touched.</summary>
public sealed class ScreenLayerFaultsTests
{
    [Fact]
    public void The_rate_prompt_asked_for_over_the_open_shop_leaves_the_shop_blocking_the_map_after_later()
    {
        using var map = new MainMap();
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.Host.Run(() => UpgradeCarPopup.Instance!.ShowUpgradeCar("car/iso/0"));
        map.Host.Advance(0.5);
        // The test never opens the rate prompt itself: it comes up once the upgrade popup is
        // declined, with the shop still open beneath.
        map.ClickButton("NoThanks");
        map.Host.Advance(0.5);
        Assert.True(map.Host.Run(() => ImprovedRateUsPrompt.Instance!.IsActive));
        map.ClickButton("Later");
        map.Host.Advance(1.5);

        Assert.False(map.Host.Run(() => ImprovedRateUsPrompt.Instance!.IsActive));
        Assert.True(map.Host.Run(() => ShopPopupController.Instance!.IsShown));
        Assert.True(map.Game.UIIsOpen);
        Assert.True(map.Host.Run(() => AchievementBanner.Covered));
        // Crates wait behind the shop.
        map.Host.Advance(120);
        Assert.Equal(0, map.Lot.GetCarCount());
        Assert.Empty(map.Host.FindAll<GoldTruck>());

        map.ClickButton("CloseShop");
        // No time is advanced after the click, so the map must be free as soon as the shop closes
        // and not only when a fade has ended.
        Assert.False(map.Game.UIIsOpen);
    }

    [Theory]
    [InlineData("idle earnings")]
    [InlineData("upgrade")]
    [InlineData("level-up")]
    [InlineData("unlock")]
    public void A_popup_over_the_folded_out_menu_hides_it_and_the_menu_comes_back_still_blocking_the_map(string popup)
    {
        using var map = new MainMap();
        var screen = OpenScreen.Named(popup);
        var menu = map.Host.Run(() => FoldoutMenu.Instance!);
        map.Host.Run(() => menu.PressedShowFoldout());
        map.Host.Advance(0.5);
        map.Host.Run(screen.Open);
        map.Host.Advance(0.5);
        Assert.False(menu.GameObject.ActiveSelf);

        map.Host.Run(screen.Close);
        map.Host.Advance(0.5);
        Assert.True(menu.GameObject.ActiveSelf);
        // ActiveSelf alone would also hold for a menu that came back folded in, so IsVisible is
        // checked as well.
        Assert.True(menu.IsVisible);
        Assert.True(map.Game.UIIsOpen);
        // The menu is the last thing open here, so folding it in must free the map.
        map.Host.Run(() => menu.PressedCloseFoldout());
        Assert.False(map.Game.UIIsOpen);
    }

    [Fact]
    public void Collect_on_the_welcome_back_popup_over_the_open_menu_brings_the_menu_back_and_keeps_the_map_blocked()
    {
        using var map = new MainMap();
        map.Host.Run(() => FoldoutMenu.Instance!.PressedShowFoldout());
        map.Host.Advance(0.5);
        map.Host.Run(() => IdleEarningsPopupController.Instance!.ShowEarningsPopup(250));
        map.Host.Advance(0.5);
        // Here the popup is closed by its own button instead of a direct call to its close action,
        // and the menu must return on that path too.
        map.ClickButton("CollectButton");
        map.Host.Advance(0.5);
        Assert.False(map.Host.Run(() => IdleEarningsPopupController.Instance!.IsOpen));
        Assert.True(map.Object("FoldoutMenu").ActiveSelf);
        Assert.True(map.Game.UIIsOpen);
    }

    /// <summary>
    /// Each entry needs a root that is still active one step after its close begins, because the
    /// test asserts that before it presses the map.
    /// </summary>
    public static TheoryData<string> Closing => new() { "shop", "wheel", "idle earnings", "level-up", "achievements", "statistics", OpenScreen.Menu };

    /// <summary>A press on the map right after a popup's close began reaches the map, though the popup still fades.</summary>
    [Theory]
    [MemberData(nameof(Closing))]
    public void A_closing_popup_takes_no_press_during_its_fade(string name)
    {
        using var map = new MainMap();
        var screen = OpenScreen.Named(name);
        map.Host.Run(screen.Open);
        map.Host.Advance(0.6);
        map.Host.Run(screen.Close);
        // A single step begins the close without finishing it. The assertion that follows proves
        // the root is still there, so the click really falls within the fade.
        map.Host.Step();
        Assert.True(ScreenView.RootOf(map, screen).ActiveInHierarchy);
        map.Host.Click(map.Host.ToScreen(map.Game.buyButton!.GameObject));
        map.Host.Advance(0.5);
        // One car means the press went through the fading popup to the buy button.
        Assert.Equal(1, map.Lot.GetCarCount());
    }

    [Fact]
    public void A_level_up_beneath_the_wheel_keeps_the_map_blocked_after_the_wheel_closes()
    {
        using var map = new MainMap();
        map.Host.Run(() => DoubleSpinnerController.Instance!.ShowSpinner());
        map.Host.Advance(0.5);
        map.Host.Run(() => LevelPopupController.Instance!.ShowLevelPopup());
        map.Host.Advance(0.5);
        // The level-up was opened second but the wheel closes first, so closing the wheel must not
        // release the block that the level-up still needs.
        map.ClickButton("SpinnerCloseButton");
        map.Host.Advance(0.5);
        Assert.True(map.Host.Run(() => LevelPopupController.Instance!.IsActive));
        Assert.True(map.Game.UIIsOpen);
        // Two minutes without a new car show that the block holds in play and not just in the
        // flag.
        map.Host.Advance(120);
        Assert.Equal(0, map.Lot.GetCarCount());
        map.Host.Run(() => LevelPopupController.Instance!.HideLevelPopup());
        Assert.False(map.Game.UIIsOpen);
    }

    /// <summary>A screen opened during the short pause before a gift opens itself holds the gift until it closes.</summary>
    [Fact]
    public void A_gift_waits_for_a_screen_opened_during_its_opening_pause()
    {
        using var map = new MainMap();
        var car = map.Place(0, 0);
        map.Host.Run(() => car.EnableGiftWrapping());
        map.Host.Run(() => car.DetonateGift());
        // One step leaves the gift inside its opening pause, so the shop opens before the wrapping
        // comes off.
        map.Host.Step();
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.Host.Advance(10);
        Assert.True(car.GiftWrappingShowing);
        map.Host.Run(() => ShopPopupController.Instance!.HideShop(false));
        // The same ten seconds that changed nothing under the shop are now enough, so it was the
        // shop that held the gift back.
        map.Host.Advance(10);
        Assert.False(car.GiftWrappingShowing);
    }

    /// <summary>The crash notice sits above every popup: while it shows the map waits, B buys nothing, and Escape is its OK.</summary>
    [Fact]
    public void The_crash_notice_blocks_the_map_and_takes_the_keys_until_it_is_closed()
    {
        var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new Lapyard.Platform.Hosting.HeadlessOptions { Culture = MainMap.English });
        // Set before MainMap is built on this host, since the notice is expected to be showing as
        // soon as the map is ready.
        host.PlatformInfo.PreviousCrashReport = "/tmp/crash-test.txt";
        using var map = new MainMap(host);
        var notice = host.Find<CrashNotice>()!;
        Assert.True(notice.IsShowing);
        Assert.True(map.Game.UIIsOpen);
        map.Host.PressKey(Lapyard.Platform.Input.Key.B);
        map.Host.Advance(0.5);
        Assert.Equal(0, map.Lot.GetCarCount());
        map.Host.PressKey(Lapyard.Platform.Input.Key.Escape);
        Assert.False(notice.IsShowing);
        Assert.False(map.Game.UIIsOpen);
        // The Escape that closed the notice must not also fold out the menu.
        Assert.False(map.Host.Run(() => FoldoutMenu.Instance!.IsVisible));
    }

    public static TheoryData<string> Activations => new() { "challenge reward", "grant" };

    [Theory]
    [MemberData(nameof(Activations))]
    public void A_hypermode_started_without_a_video_takes_the_over_badge_down_at_once(string how)
    {
        using var map = new MainMap();
        // Puts the badge up first, so that its disappearance below can be put down to the new
        // hypermode.
        map.Host.Run(() => map.Game.MarkHypermodeFinished());
        map.Host.Step();
        var badge = map.Object("HypermodeIndicator");
        Assert.True(badge.ActiveSelf);
        map.Host.Run(() =>
        {
            // Any name other than "grant" takes the reward path, so a further entry in Activations
            // needs its own branch here.
            if (how == "grant") ZN_AdController.Instance!.GrantHypermode(60);
            else map.Host.Find<FreeHypermodeReward>()!.GrantReward(60);
        });
        map.Host.Step();
        Assert.False(badge.ActiveSelf);
        Assert.Equal(LevelSetting.NotificationReason.None, map.Game.NotificationReason);
    }

    [Fact]
    public void The_wheel_and_challenge_buttons_stand_aside_together_and_come_back_together()
    {
        using var c = new Lapyard.Tests.challenges.ChallengeMap();
        var wheel = c.Map.Object("SpinnerButton");
        // Moves are measured from these starting positions, so the two buttons can be compared
        // although they sit in different places.
        float wheelHome = wheel.Transform.LocalPosition.X, challengeHome = c.ButtonX;
        // Both popups run on the same map, so the return home checked at the end of one pass is
        // also the start of the next.
        foreach (var popup in new[] { "shop", "upgrade" })
        {
            var screen = OpenScreen.Named(popup);
            c.Host.Run(screen.Open);
            c.Host.Advance(0.6);
            float wheelMoved = wheel.Transform.LocalPosition.X - wheelHome, challengeMoved = c.ButtonX - challengeHome;
            Assert.Equal(challengeMoved, wheelMoved, 1);
            // A screen with HidesSide shifts both buttons by 260 and another leaves them at 0,
            // compared to one decimal place.
            Assert.Equal(screen.HidesSide ? 260 : 0, wheelMoved, 1);
            c.Host.Run(screen.Close);
            c.Host.Advance(0.6);
            Assert.Equal(wheelHome, wheel.Transform.LocalPosition.X, 1);
            Assert.Equal(challengeHome, c.ButtonX, 1);
        }
    }
}
