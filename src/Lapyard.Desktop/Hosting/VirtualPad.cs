using System.Globalization;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// A game pad made inside SDL (a virtual joystick of the game-controller kind), pressed by a script
/// one frame at a time. Its presses travel the whole way a real pad's do: SDL's controller
/// mapping, MonoGame's GamePad and the window's pad polling. It exists to try pad play where no
/// pad is plugged in (a virtual display, a test machine).
/// </summary>
internal sealed unsafe class VirtualPad
{
    // SDL_GameControllerButton order, which a virtual controller's buttons follow.
    static readonly Dictionary<string, int> Buttons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = 0, ["B"] = 1, ["X"] = 2, ["Y"] = 3, ["BACK"] = 4, ["START"] = 6,
        ["LB"] = 9, ["RB"] = 10, ["UP"] = 11, ["DOWN"] = 12, ["LEFT"] = 13, ["RIGHT"] = 14,
    };
    const int ButtonCount = 15;
    const int AxisCount = 6;
    const int GameControllerType = 1;
    const int HoldFrames = 4;
    const int GapFrames = 16;

    readonly IntPtr joystick;
    readonly delegate* unmanaged<IntPtr, int, byte, int> setButton;
    readonly Queue<(int Button, int Frames)> steps;
    int? holding;
    int wait = 30; // the pad is announced to the game before the first press

    VirtualPad(IntPtr joystick, IntPtr setButton, Queue<(int, int)> steps)
    {
        this.joystick = joystick;
        this.setButton = (delegate* unmanaged<IntPtr, int, byte, int>)setButton;
        this.steps = steps;
    }

    /// <summary>The script as steps: a button (-1 for a wait) and how many frames the step takes; null when it does not read.</summary>
    public static Queue<(int Button, int Frames)>? Parse(string script)
    {
        var steps = new Queue<(int, int)>();
        foreach (var raw in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.StartsWith("wait:", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(raw[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 100000) return null;
                steps.Enqueue((-1, n));
            }
            else if (Buttons.TryGetValue(raw, out var b)) steps.Enqueue((b, HoldFrames));
            else return null;
        }
        return steps.Count > 0 ? steps : null;
    }

    public static VirtualPad? Attach(string script, ILog log)
    {
        var steps = Parse(script);
        var attach = SdlLibrary.Export("SDL_JoystickAttachVirtual");
        var open = SdlLibrary.Export("SDL_JoystickOpen");
        var set = SdlLibrary.Export("SDL_JoystickSetVirtualButton");
        if (steps == null || attach == IntPtr.Zero || open == IntPtr.Zero || set == IntPtr.Zero)
        {
            log.Warning("Virtual pad: this SDL cannot make one (SDL 2.0.14 or later is needed).");
            return null;
        }
        int index = ((delegate* unmanaged<int, int, int, int, int>)attach)(GameControllerType, AxisCount, ButtonCount, 0);
        var joystick = index < 0 ? IntPtr.Zero : ((delegate* unmanaged<int, IntPtr>)open)(index);
        if (joystick == IntPtr.Zero)
        {
            log.Warning("Virtual pad: SDL refused to make one.");
            return null;
        }
        log.Debug($"Virtual pad attached as device {index}, {steps.Count} steps.");
        return new VirtualPad(joystick, set, steps);
    }

    /// <summary>One frame of the script: holds a button a few frames, lets go, waits, takes the next step.</summary>
    public void Update()
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (holding is int held)
        {
            setButton(joystick, held, 0);
            holding = null;
            wait = GapFrames;
            return;
        }
        if (!steps.TryDequeue(out var step)) return;
        if (step.Button < 0)
        {
            wait = step.Frames;
            return;
        }
        setButton(joystick, step.Button, 1);
        holding = step.Button;
        wait = step.Frames;
    }
}
