using Lapyard.Platform.Input;
using Microsoft.Xna.Framework.Input;

namespace Lapyard.Desktop.Input;

/// <summary>
/// The game's keyboard on the desktop: the window samples MonoGame's keyboard once per frame,
/// just before the game's frame, through <see cref="Sample"/>. A digit counts from the main row
/// or the number pad. A press shorter than a frame can be missed, as sampling does not see it.
/// While the game is blocked from input (the ad overlay shows, the window is inactive) it sees no
/// keys, and a key held through the block stays up for the game until it is let go, so the Escape
/// that closed the overlay does not reach the game as well.
/// </summary>
public sealed class DesktopKeyboard : IKeyboard
{
    static readonly (Key Key, Keys Main, Keys Alternative)[] Map = BuildMap();

    readonly KeyboardFeed input = new();
    readonly HashSet<Key> ignoredUntilReleased = new();

    public void Sample(KeyboardState state, bool blocked)
    {
        foreach (var (key, main, alternative) in Map)
        {
            var held = state.IsKeyDown(main) || (alternative != Keys.None && state.IsKeyDown(alternative));
            if (blocked && held) ignoredUntilReleased.Add(key);
            else if (!held) ignoredUntilReleased.Remove(key);
            input.Set(key, held && !ignoredUntilReleased.Contains(key));
        }
        input.BeginFrame();
    }

    public bool IsDown(Key key) => input.IsDown(key);
    public bool WasPressed(Key key) => input.WasPressed(key);
    public bool WasReleased(Key key) => input.WasReleased(key);

    static (Key, Keys, Keys)[] BuildMap()
    {
        var map = new List<(Key, Keys, Keys)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, Keys.A + i, Keys.None));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, Keys.D0 + i, Keys.NumPad0 + i));
        map.Add((Key.Space, Keys.Space, Keys.None));
        map.Add((Key.Escape, Keys.Escape, Keys.None));
        map.Add((Key.Enter, Keys.Enter, Keys.None));
        map.Add((Key.Left, Keys.Left, Keys.None));
        map.Add((Key.Right, Keys.Right, Keys.None));
        map.Add((Key.Up, Keys.Up, Keys.None));
        map.Add((Key.Down, Keys.Down, Keys.None));
        map.Add((Key.F9, Keys.F9, Keys.None));
        map.Add((Key.F10, Keys.F10, Keys.None));
        map.Add((Key.Tab, Keys.Tab, Keys.None));
        map.Add((Key.F11, Keys.F11, Keys.None));
        map.Add((Key.LeftShift, Keys.LeftShift, Keys.None));
        map.Add((Key.RightShift, Keys.RightShift, Keys.None));
        return map.ToArray();
    }
}
