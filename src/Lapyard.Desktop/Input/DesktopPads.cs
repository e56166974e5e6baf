using Lapyard.Platform.Input;
using Lapyard.Platform.Services;
using Microsoft.Xna.Framework.Input;

namespace Lapyard.Desktop.Input;

/// <summary>
/// The game pads through MonoGame's GamePad API (SDL's game-controller mapping, so Xbox,
/// PlayStation, Nintendo and Steam Deck pads all come as one layout), polled once a frame into the
/// game's <see cref="PadFeed"/>. A pad plugged in or pulled out while playing is noticed on the
/// next frame and logged once. While the game is blocked (the video overlay shows, the window is
/// in the background) it hears nothing, and what was held counts as let go.
/// </summary>
public sealed class DesktopPads
{
    /// <summary>One pad as the device reports it this frame.</summary>
    public readonly record struct Reading(bool Connected, string Name, GamePadState State);

    /// <summary>MonoGame's pads: the capabilities say whether one is there and its name, the state what it holds.</summary>
    public static Reading ReadDevice(int index)
    {
        var caps = GamePad.GetCapabilities(index);
        if (!caps.IsConnected) return default;
        var name = string.IsNullOrWhiteSpace(caps.DisplayName) ? caps.Identifier ?? "game pad" : caps.DisplayName;
        return new Reading(true, name, GamePad.GetState(index));
    }

    static readonly (PadButton Pad, Buttons Device)[] Map =
    [
        (PadButton.A, Buttons.A), (PadButton.B, Buttons.B), (PadButton.X, Buttons.X), (PadButton.Y, Buttons.Y),
        (PadButton.LeftShoulder, Buttons.LeftShoulder), (PadButton.RightShoulder, Buttons.RightShoulder),
        (PadButton.Start, Buttons.Start), (PadButton.Back, Buttons.Back),
        (PadButton.DPadUp, Buttons.DPadUp), (PadButton.DPadDown, Buttons.DPadDown),
        (PadButton.DPadLeft, Buttons.DPadLeft), (PadButton.DPadRight, Buttons.DPadRight),
    ];

    /// <summary>More pads than this at once is no single player's game.</summary>
    const int MostPads = 4;

    readonly ILog log;
    readonly Func<int, Reading> read;
    readonly int count;
    readonly string?[] connected = new string?[MostPads];
    bool bWasDown;

    public DesktopPads(ILog log, Func<int, Reading>? read = null)
    {
        this.log = log;
        this.read = read ?? ReadDevice;
        count = read != null ? MostPads : Math.Min(MostPads, GamePad.MaximumGamePadCount);
    }

    /// <summary>Polls every pad; returns whether B went down on any pad (the overlay closes on it).</summary>
    public bool Sample(PadFeed pads, bool blocked)
    {
        bool anyB = false;
        for (int i = 0; i < count; i++)
        {
            Reading pad;
            try { pad = read(i); }
            catch (Exception e)
            {
                // A driver that fails to answer is a pad that is not there; playing goes on.
                if (connected[i] != null) log.Warning($"Game pad {i} stopped answering: {e.Message}");
                pad = default;
            }
            if (!pad.Connected)
            {
                if (connected[i] is { } gone)
                {
                    log.Debug($"Game pad removed: {gone}");
                    connected[i] = null;
                    pads.Disconnect(i);
                }
                continue;
            }
            if (connected[i] == null)
            {
                connected[i] = pad.Name;
                log.Debug($"Game pad connected: {pad.Name}");
                pads.Connect(i, StyleOf(pad.Name));
            }
            var state = pad.State;
            if (state.IsButtonDown(Buttons.B)) anyB = true;
            if (blocked) continue;
            foreach (var (button, device) in Map) pads.Set(i, button, state.IsButtonDown(device));
            var stick = state.ThumbSticks.Left;
            pads.SetStick(i, new System.Numerics.Vector2(stick.X, -stick.Y));
        }
        if (blocked) pads.ReleaseAll();
        bool pressedB = anyB && !bWasDown;
        bWasDown = anyB;
        return pressedB;
    }

    /// <summary>Which labels a pad's face buttons carry, from the name SDL's mapping gives it.</summary>
    public static PadStyle StyleOf(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense") || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5") || n.Contains("sony")) return PadStyle.PlayStation;
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con") || n.Contains("pro controller")) return PadStyle.Nintendo;
        if (n.Contains("xbox") || n.Contains("x-box") || n.Contains("steam") || n.Contains("xinput")) return PadStyle.Xbox;
        return PadStyle.Generic;
    }
}
