/*
 * Runs one theory case for each entry of OpenScreen.All on a fresh ChallengeMap. The screen is
 * opened, Tab is pressed once per pressable button while the focused buttons are collected, and
 * Escape must then bring the map back to what an empty ScreenModel predicts.
 */
using Lapyard.Game.comfort;
using Lapyard.Platform.Input;
using Lapyard.Platform.UI;
using Lapyard.Tests.challenges;

namespace Lapyard.Tests.screen;

/// <summary>The keyboard on every screen: Tab reaches each of its buttons, Escape closes it.</summary>
public sealed class ScreenKeysTests
{
    public static TheoryData<string> Screens => new(OpenScreen.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_button_of_the_screen_and_Escape_closes_it(string name)
    {
        using var c = new ChallengeMap();
        var screen = OpenScreen.Named(name);
        c.Host.Run(screen.Open);
        c.Host.Advance(0.6);
        var root = ScreenView.RootOf(c.Map, screen);
        var pressable = c.Host.Run(() => root.GetComponentsInChildren<Button>()
            .Where(b => b.IsInteractable() && b.GameObject.ActiveInHierarchy && b.GameObject.Name != "Outside").ToHashSet());
        Assert.NotEmpty(pressable);
        var reached = new HashSet<Button>();
        // With four buttons there are four presses, so each must land on a new one: a repeat
        // leaves the set short and the name lists differ.
        for (int i = 0; i < pressable.Count; i++)
        {
            c.Host.PressKey(Key.Tab);
            if (c.Host.Run(() => c.Host.Find<KeyboardControls>()!.Focused) is { } f) reached.Add(f);
        }
        Assert.Equal(pressable.Select(b => b.GameObject.Name).Order(), reached.Select(b => b.GameObject.Name).Order());

        c.Host.PressKey(Key.Escape);
        c.Host.Advance(screen.CloseSeconds);
        // Nothing was opened in this model, so the comparison is with a map without screens.
        var model = new ScreenModel();
        Assert.Empty(ScreenView.Differences(c.Map, model, pressTab: false));
    }
}
