/*
 * Checks a running map against a ScreenModel. Differences reads the blocking, the menu, the side
 * button, the map bar and the top layer through the host, and collects each mismatch as text so
 * that one call reports them all. RootOf finds the object that stands for a screen, and IsUnder
 * tells whether the focused button belongs to it.
 */
using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.game;
using Lapyard.Game.maps;

namespace Lapyard.Tests.screen;

/// <summary>Reads what a player sees of the screen's layers on a map, and compares it with a model.</summary>
public static class ScreenView
{
    /// <summary>
    /// The menu's root is taken from the bgAnim of its instance, while other screens are looked up
    /// by their Root name.
    /// </summary>
    public static GameObject RootOf(MainMap map, OpenScreen s) =>
        s.Name == OpenScreen.Menu ? map.Host.Run(() => FoldoutMenu.Instance!.bgAnim!) : map.Object(s.Root);

    /// <summary>Every difference between the map and the model, as lines; empty when they agree.</summary>
    public static List<string> Differences(MainMap map, ScreenModel model, bool pressTab = true)
    {
        var found = new List<string>();
        void Check<T>(string what, T expected, T actual)
        {
            // Two nulls count as equal, which is how "no top layer" agrees with a model that has
            // nothing open.
            if (!EqualityComparer<T>.Default.Equals(expected, actual)) found.Add($"{what}: expected {expected}, was {actual}");
        }
        var host = map.Host;
        Check("UIIsOpen", model.Blocked, map.Game.UIIsOpen);
        Check("banner covered", model.Blocked, host.Run(() => AchievementBanner.Covered));
        Check("menu hidden", model.MenuHidden, !host.Run(() => FoldoutMenu.Instance!.GameObject.ActiveSelf));
        Check("challenge button aside", model.SideAside, host.Run(() => DailyChallengePrompt.Instance!.IsHidden));
        Check("map bar collapsed", model.Blocked, !host.Run(() => LevelButtons.Instance!.Expanded));
        var top = model.Top;
        var expectedRoot = top == null ? null : RootOf(map, top);
        var actualTop = host.Run(() => ScreenLayers.Instance!.Top);
        Check("top layer", expectedRoot?.Name, actualTop?.Root?.Name);
        // Pressing Tab can move the focus, so it comes after the other reads, and a caller that
        // wants no key sent passes false.
        if (pressTab)
        {
            host.PressKey(Key.Tab);
            var focused = host.Run(() => host.Find<KeyboardControls>()!.Focused);
            var inside = focused != null && expectedRoot != null && IsUnder(focused.GameObject, expectedRoot);
            // With nothing open the focus must be empty; otherwise any button beneath the top
            // screen's root will do.
            if (top == null) Check("keyboard focus", (string?)null, focused?.GameObject.Name);
            else if (!inside) found.Add($"keyboard focus: expected a button of {top.Name}, was {focused?.GameObject.Name ?? "none"}");
        }
        return found;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        // The walk starts at the object itself, so a root counts as being under itself, and a null
        // object gives false.
        for (var at = o; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
