/*
 * Plays the game through key presses alone, with mostly one-line checks of what each key did.
 * MainMap serves the tests that stay on one map, and MapWorld those where digit keys may change
 * the scene. Presses are followed by host time or steps, because popups, toasts and map switches
 * need frames to answer.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Input;
using Lapyard.Tests.game;
using Lapyard.Tests.maps;
using Lapyard.Game.maps;

namespace Lapyard.Tests.comfort;

public class KeyboardScenario
{
    /// <summary>Presses a key and lets the game answer for a moment, as a player does between presses.</summary>
    static void Press(MainMap map, Key key, double after = 0.6)
    {
        // Callers that want to read a toast straight away pass after: 0 and step the host
        // themselves.
        map.Host.PressKey(key);
        map.Host.Advance(after);
    }

    [Fact]
    public void TheFirstTenMinutesPlayWithTheKeyboardAlone()
    {
        using var map = new MainMap();
        // A returning player's lot: one car already laps (sending one needs a drag, or the automation).
        var racer = map.Place(0, 0);
        // Starts the one car racing, because no key in this test sends a car off and the absence
        // further down needs earnings to collect.
        map.Host.Run(() => racer.HandleRaceStart(false));
        // Counted after the racer is placed. The loop presses B two times more than there are
        // spots, so the last presses meet a full lot and leave the "No more space" toast.
        int spots = map.Host.Run(() => map.Lot.GetAmountOfOpenSpots());
        // B buys as the Buy button does, one car a press, until the lot is full.
        for (int i = 0; i < spots + 2; i++) Press(map, Key.B);
        Assert.Equal(0, map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()));
        Assert.Equal("No more space", map.Toast);

        // Space starts hypermode through its video.
        Press(map, Key.Space, 3);
        // The three seconds given to the press let the video finish, since the hypermode time is
        // granted only through it.
        Assert.True(map.Host.Run(() => ZN_AdController.Instance!.currHypermodeDuration) > 0);

        // Escape folds the settings menu out and in again.
        Press(map, Key.Escape);
        Assert.True(map.Host.Run(() => FoldoutMenu.Instance!.IsVisible));
        Press(map, Key.Escape);
        Assert.False(map.Host.Run(() => FoldoutMenu.Instance!.IsVisible));

        // The rest of ten minutes, with an absence: Enter collects the idle earnings.
        map.Host.Advance(5 * 60);
        // An absence is focus lost, clock moved on, focus regained, in that order. Passing the
        // clock alone stands for half an hour away, and the popup is looked for one second after
        // the return.
        map.Host.SetFocus(false);
        map.Host.Clock.Pass(TimeSpan.FromMinutes(30));
        map.Host.SetFocus(true);
        map.Host.Advance(1);
        Assert.True(map.Host.Run(() => IdleEarningsPopupController.Instance!.IsOpen));
        Press(map, Key.B);
        Assert.Equal(0, map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()));
        Press(map, Key.Enter);
        Assert.False(map.Host.Run(() => IdleEarningsPopupController.Instance!.IsOpen));
        map.Host.Advance(4 * 60);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void TabWalksThePopupsButtonsAndEnterPressesTheHighlightedOne()
    {
        using var map = new MainMap();
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.Host.Advance(0.5);
        var keys = map.Host.Run(() => map.Host.Find<KeyboardControls>()!);
        map.Host.PressKey(Key.Tab);
        string first = map.Host.Run(() => keys.Focused!.GameObject.Name);
        Assert.NotNull(map.Host.FindObject("KeyboardFocusRing"));
        map.Host.PressKey(Key.Tab);
        Assert.NotEqual(first, map.Host.Run(() => keys.Focused!.GameObject.Name));
        // Shift is held down across the Tab press, which walks backwards, and released before
        // Enter is pressed. Landing on the first name again shows that the two directions undo
        // each other.
        map.Host.KeyDown(Key.LeftShift);
        map.Host.PressKey(Key.Tab);
        map.Host.KeyUp(Key.LeftShift);
        Assert.Equal(first, map.Host.Run(() => keys.Focused!.GameObject.Name));
        Assert.Equal("CloseShop", first);
        // The highlight is back on CloseShop, as asserted above, so Enter presses that button and
        // the shop goes away.
        Press(map, Key.Enter);
        Assert.False(map.Host.Run(() => ShopPopupController.Instance!.IsShown));
    }

    [Fact]
    public void EscapeClosesTheTopPopupAndDigitsSwitchOnlyToUnlockedMaps()
    {
        using var world = new MapWorld();
        world.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        world.Host.Advance(0.5);
        world.Host.PressKey(Key.Escape);
        world.Host.Advance(0.5);
        Assert.False(world.Host.Run(() => ShopPopupController.Instance!.IsShown));
        // One Escape does one thing: the press that closed the shop must not also fold out the
        // settings menu, which is what Escape does when no popup is open.
        Assert.False(world.Host.Run(() => FoldoutMenu.Instance!.IsVisible));

        // Digits count from one and map indexes from zero, so D2 stands for map 1. While that map
        // is locked, two seconds pass and the scene is still "Main".
        world.Host.PressKey(Key.D2);
        world.Host.Advance(2);
        Assert.Equal("Main", world.Scene);
        world.Unlock(1);
        world.Host.PressKey(Key.D2);
        // Waits for both the scene name and the end of loading, for at most 600 steps, as the name
        // by itself does not say that the switch is over.
        Assert.True(world.Host.StepUntil(() => world.Scene == "A2_Main" && !world.Host.Run(() => LevelManager.Instance!.IsLoading), 600));
    }

    /// <summary>Keys whose action a new game does not offer yet: each says why in a toast and changes nothing.</summary>
    public static TheoryData<Key, string> RefusedOnANewGame => new()
    {
        { Key.D2, "Desert canyon opens with a level 15 car on City lot" },
        { Key.D3, "Snowy pass opens with a level 15 car on Desert canyon" },
        { Key.P, "Automation unlocks at level 5" },
    };

    [Theory]
    [MemberData(nameof(RefusedOnANewGame))]
    public void AKeyForSomethingStillLockedSaysWhyInAToast(Key key, string toast)
    {
        using var world = new MapWorld();
        // Gives null unless the toast is active, so text left from an earlier toast cannot satisfy
        // the check.
        string? Toast() => world.Host.Run(() => InformationPopupController.Instance is { IsActive: true } t ? t.CurrentText : null);
        world.Host.PressKey(key);
        world.Host.Step();
        Assert.Equal(toast, Toast());
        // Two more seconds are let pass before the scene is checked, so a switch that began late
        // would be caught too.
        world.Host.Advance(2);
        Assert.Equal("Main", world.Scene);
        Assert.False(world.Host.Run(() => AutomationController.Instance!.Paused));
    }

    [Fact]
    public void PSaysWhetherAutomationNowPausesOrRuns()
    {
        using var map = new MainMap();
        // Level 5 is the level named in the locked toast above, so this is the lowest level at
        // which P works.
        map.Host.Run(() => map.Game.CurrLevel = 5);
        map.Host.Advance(0.5);
        Press(map, Key.Enter, after: 1.5);
        // The toast is read one step after the press, while it still shows. The second press below
        // toggles the same state back.
        Press(map, Key.P, after: 0);
        map.Host.Step();
        Assert.Equal("Automation paused (P)", map.Toast);
        Assert.True(map.Host.Run(() => AutomationController.Instance!.Paused));
        Press(map, Key.P, after: 0);
        map.Host.Step();
        Assert.Equal("Automation runs (P)", map.Toast);
        Assert.False(map.Host.Run(() => AutomationController.Instance!.Paused));
    }
}
