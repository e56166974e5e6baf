using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Quorvex.Module.DoubleSpinner;
using Lapyard.Game.maps;

namespace Lapyard.Tests.screen;

/// <summary>
/// Every popup, panel and the settings menu of a map, as the rules describe them: whether it hides
/// the settings menu, whether the side buttons (challenges, wheel) stand aside for it, where it is
/// drawn (a higher rank over a lower one), and how it opens and closes through its controller.
/// </summary>
public sealed record OpenScreen(string Name, string Root, bool HidesMenu, bool HidesSide, int DrawRank, Action Open, Action Close, double CloseSeconds = 0.6)
{
    public override string ToString() => Name;

    public const string Menu = "settings menu";
    public const string Challenges = "challenges";

    /// <summary>In the order they are drawn, lowest first: the menu under every popup, then the popups' canvas in building order.</summary>
    public static readonly IReadOnlyList<OpenScreen> All =
    [
        new(Menu, "Background", false, true, 0,
            () => { if (!FoldoutMenu.Instance!.IsVisible) FoldoutMenu.Instance.PressedShowFoldout(); },
            () => FoldoutMenu.Instance!.PressedCloseFoldout()),
        new("level-up", "LevelPopup", true, true, 1, () => LevelPopupController.Instance!.ShowLevelPopup(), () => LevelPopupController.Instance!.HideLevelPopup()),
        new("unlock", "UnlockPopup", true, true, 2, () => UnlockPopupController.Instance!.ShowUnlockObject("car/iso/1", true, false), () => UnlockPopupController.Instance!.HideUnlockPopup()),
        new("shop", "ShopPopup", false, true, 3, () => ShopPopupController.Instance!.ShowShop(), () => ShopPopupController.Instance!.HideShop(false)),
        new("upgrade", "UpgradeCarPopup", true, false, 4,
            () =>
            {
                // Not a fifth closing: the rate prompt is not asked for.
                UpgradeCarPopup.Instance!.UpgradesShown = 1;
                UpgradeCarPopup.Instance.ShowUpgradeCar("car/iso/0");
            },
            () => UpgradeCarPopup.Instance!.HideUpgradeCar()),
        new("rate", "RateUsPrompt", false, false, 5,
            () =>
            {
                // After a "later" the prompt counts requests before it shows again.
                for (int i = 0; i < 5 && !ImprovedRateUsPrompt.Instance!.IsActive; i++) ImprovedRateUsPrompt.Instance.RequestRateUs();
            },
            () => ImprovedRateUsPrompt.Instance!.PressedLater(), 1.3),
        new("idle earnings", "IdleEarningsPopup", true, true, 6, () => IdleEarningsPopupController.Instance!.ShowEarningsPopup(100), () => IdleEarningsPopupController.Instance!.HideEarningsPopup()),
        new("wheel", "SpinnerPopup", false, true, 7, () => DoubleSpinnerController.Instance!.ShowSpinner(), () => DoubleSpinnerController.Instance!.HideSpinner()),
        new(Challenges, "ChallengePrompt", false, false, 8, () => DailyChallengePrompt.Instance!.OpenPrompt(), () => DailyChallengePrompt.Instance!.ClosePrompt()),
        new("more settings", "ComfortMenu", false, false, 9, () => ComfortMenu.Instance!.Show(), () => ComfortMenu.Instance!.Hide()),
        new("restore", "RestoreMenu", false, false, 10, () => RestoreMenu.Instance!.Show(), () => RestoreMenu.Instance!.Hide()),
        new("statistics", "StatisticsPopup", false, false, 11, () => StatisticsScreen.Instance!.Show(), () => StatisticsScreen.Instance!.Hide()),
        new("achievements", "AchievementGallery", false, false, 12, () => AchievementGallery.Instance!.Show(), () => AchievementGallery.Instance!.Hide()),
    ];

    public static OpenScreen Named(string name) => All.Single(s => s.Name == name);
}

/// <summary>
/// What the screen should look like with a set of screens open, worked out from the rules alone:
/// the map blocked while any is open, the menu hidden while one that hides it is open, the side
/// buttons aside likewise, the map bar collapsed while anything is open, and the top layer the
/// highest drawn of those shown. Opening one the side buttons stand aside for closes the challenge
/// panel, and the panel does not open while they stand aside.
/// </summary>
public sealed class ScreenModel
{
    readonly List<OpenScreen> open = new();

    public IReadOnlyList<OpenScreen> Open => open;
    public bool Blocked => open.Count > 0;
    public bool MenuHidden => open.Exists(s => s.HidesMenu);
    public bool SideAside => open.Exists(s => s.HidesSide);

    public OpenScreen? Top =>
        open.Where(s => !(s.Name == OpenScreen.Menu && MenuHidden)).OrderByDescending(s => s.DrawRank).FirstOrDefault();

    public void Opened(OpenScreen s)
    {
        if (open.Contains(s)) return;
        if (s.Name == OpenScreen.Challenges && SideAside) return;
        open.Add(s);
        if (s.HidesSide) open.RemoveAll(o => o.Name == OpenScreen.Challenges);
    }

    public void Closed(OpenScreen s) => open.Remove(s);
}
