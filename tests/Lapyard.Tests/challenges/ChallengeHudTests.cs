/*
 * Checks that the challenge button stays aside for as long as at least one hide request is
 * outstanding on the prompt. Requests come either straight from a test or from the popups, which
 * Show opens and closes by name. Each test builds its own ChallengeMap, acts through the host and
 * then advances host time before reading the result, because the panel closes and the button
 * slides over time rather than at once.
 */
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Game.presentation;
using Lapyard.Game.shell;
using Quorvex.Module.DoubleSpinner;
using Lapyard.Game.maps;

namespace Lapyard.Tests.challenges;

/// <summary>The challenge button standing aside for other screens: nested requests, and the screens that make them.</summary>
public sealed class ChallengeHudTests
{
    /// <summary>
    /// The letters are replayed in order, H adding a request and S taking one back, with zero as
    /// the floor. In "SSH" the two early shows leave the count at 0 and are not saved up, so the H
    /// brings it to 1 and the button hides. A count that could go negative would end at -1.
    /// </summary>
    [Theory]
    [InlineData("HHS", 1, true)]
    [InlineData("HHSS", 0, false)]
    [InlineData("S", 0, false)]
    [InlineData("SSH", 1, true)]
    [InlineData("HSHS", 0, false)]
    public void Hide_requests_nest_and_the_panel_opens_only_when_none_is_outstanding(string calls, int count, bool hidden)
    {
        using var c = new ChallengeMap();
        float home = c.ButtonX;
        foreach (var call in calls)
        {
            if (call == 'H') c.Hide();
            else c.ShowHud();
        }
        c.Host.Advance(0.5);
        Assert.Equal((count, hidden), (c.Prompt.IsHiddenCount, c.Prompt.IsHidden));
        Assert.Equal(hidden ? home + 260 : home, c.ButtonX, 1);

        // Asks the prompt directly instead of clicking the button, so a refusal comes from the
        // prompt itself and not from the button being out of reach.
        c.Host.Run(() => c.Prompt.OpenPrompt());
        c.Host.Advance(0.5);
        Assert.Equal(!hidden, c.Shown("ChallengePrompt"));
        Assert.Equal(!hidden, c.Prompt.PromptOpen);
    }

    [Fact]
    public void A_hide_while_the_panel_is_open_closes_it_first_and_a_show_before_it_has_closed_keeps_the_button()
    {
        using var c = new ChallengeMap();
        float home = c.ButtonX;
        c.Open();
        c.Hide();
        c.Host.Advance(0.5);
        Assert.False(c.Shown("ChallengePrompt"));
        // The button moves only after the panel has closed, so the hide needs this extra time
        // beyond the 0.5 s in which the panel goes.
        c.Host.Advance(0.3);
        Assert.True(c.Prompt.IsHidden);
        Assert.Equal(home + 260, c.ButtonX, 1);
        c.ShowHud();

        // Here the show arrives while the panel is still closing. The close still completes, but
        // the slide that would follow it must not happen.
        c.Open();
        c.Hide();
        c.ShowHud();
        c.Host.Advance(0.5);
        Assert.False(c.Shown("ChallengePrompt"));
        Assert.False(c.Prompt.IsHidden);
        Assert.Equal(home, c.ButtonX, 1);
    }

    [Fact]
    public void A_request_made_on_a_map_since_left_is_over_and_the_next_one_goes_to_the_new_map()
    {
        using var c = new ChallengeMap();
        c.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        Assert.Equal(1, c.Prompt.IsHiddenCount);
        c.Host.LoadScene("A2_Main");
        c.Host.Step();
        // Prompt looks up the current instance on each call, so this reads the new map's prompt.
        // The shop on the old map was never hidden, yet its request must not carry over.
        Assert.Equal(0, c.Prompt.IsHiddenCount);
        c.Host.Run(() => c.Prompt.HideHUD());
        Assert.Equal(1, c.Prompt.IsHiddenCount);
        c.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        Assert.Equal(2, c.Prompt.IsHiddenCount);
        c.Host.Run(() => ShopPopupController.Instance!.HideShop(false));
        Assert.Equal(1, c.Prompt.IsHiddenCount);
    }

    /// <summary>
    /// Each name needs a pair of cases in Show. A name without them would do nothing there, and the
    /// count of 1 expected below would fail.
    /// </summary>
    public static TheoryData<string> Screens => new() { "shop", "wheel", "level", "unlock", "earnings", "settings" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_popup_hides_the_button_while_it_shows_and_closes_an_open_panel(string screen)
    {
        using var c = new ChallengeMap();
        c.Open();
        c.Host.Run(() => Show(screen, true));
        // The covering screen keeps the map blocked although the panel closes under it.
        Assert.True(c.Map.Game.UIIsOpen);
        // Showing a screen that is already up must not add a second request, hence the count of 1
        // below.
        c.Host.Run(() => Show(screen, true));
        c.Host.Advance(0.6);
        Assert.Equal(1, c.Prompt.IsHiddenCount);
        Assert.False(c.Prompt.PromptOpen);
        Assert.True(c.Prompt.IsHidden);
        Assert.True(c.Map.Game.UIIsOpen);

        c.Host.Run(() => Show(screen, false));
        c.Host.Run(() => Show(screen, false));
        c.Host.Advance(0.6);
        Assert.Equal(0, c.Prompt.IsHiddenCount);
        Assert.False(c.Prompt.IsHidden);
        c.Open();
        Assert.True(c.Prompt.PromptOpen);
    }

    /// <summary>
    /// The guarded case for a name is tried first, so the plain case after it is reached only when
    /// shown is false.
    /// </summary>
    static void Show(string screen, bool shown)
    {
        switch (screen)
        {
            case "shop" when shown: ShopPopupController.Instance!.ShowShop(); break;
            case "shop": ShopPopupController.Instance!.HideShop(false); break;
            case "wheel" when shown: DoubleSpinnerController.Instance!.ShowSpinner(); break;
            case "wheel": DoubleSpinnerController.Instance!.HideSpinner(); break;
            case "level" when shown: LevelPopupController.Instance!.ShowLevelPopup(); break;
            case "level": LevelPopupController.Instance!.HideLevelPopup(); break;
            case "unlock" when shown: UnlockPopupController.Instance!.ShowUnlockObject("car/iso/1", false, false); break;
            case "unlock": UnlockPopupController.Instance!.HideUnlockPopup(); break;
            case "earnings" when shown: IdleEarningsPopupController.Instance!.ShowEarningsPopup(100); break;
            case "earnings": IdleEarningsPopupController.Instance!.HideEarningsPopup(); break;
            // Its button toggles the menu.
            case "settings" when shown: if (!FoldoutMenu.Instance!.IsVisible) FoldoutMenu.Instance.PressedShowFoldout(); break;
            case "settings": FoldoutMenu.Instance!.PressedCloseFoldout(); break;
        }
    }
}
