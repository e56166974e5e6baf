using Lapyard.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Haptics on the desktop: a computer has no vibrator, but a connected gamepad with rumble motors
/// stands in for one. Pulses run for their length and are stopped by <see cref="Update"/>.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    const float KeyPressStrength = 0.35f;
    const float KeyPressSeconds = 0.04f;

    readonly ILog log;
    float remaining;
    bool broken;

    public DesktopHaptics(ILog log) => this.log = log;

    public bool HasVibrator
    {
        get
        {
            if (broken) return false;
            try
            {
                var caps = GamePad.GetCapabilities(PlayerIndex.One);
                return caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor);
            }
            catch (Exception e)
            {
                // The input layer is not up (no window yet, or no SDL): no vibrator, asked once.
                broken = true;
                log.Debug($"Gamepad rumble unavailable: {e.GetType().Name}: {e.Message}");
                return false;
            }
        }
    }

    public void Pulse(float strength, float seconds) => TryPulse(strength, seconds);

    /// <summary>True when the gamepad took the rumble.</summary>
    public bool KeyPress() => TryPulse(KeyPressStrength, KeyPressSeconds);

    bool TryPulse(float strength, float seconds)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || seconds <= 0f || !HasVibrator) return false;
        var s = Math.Clamp(strength, 0f, 1f);
        bool started;
        try { started = GamePad.SetVibration(PlayerIndex.One, s, s); }
        catch (Exception e)
        {
            broken = true;
            log.Debug($"Gamepad rumble failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
        if (started) remaining = MathF.Max(remaining, seconds);
        return started;
    }

    public void Update(float unscaledDt)
    {
        if (remaining <= 0f) return;
        remaining -= unscaledDt;
        if (remaining <= 0f) Stop();
    }

    public void Stop()
    {
        remaining = 0f;
        if (broken) return;
        try { GamePad.SetVibration(PlayerIndex.One, 0f, 0f); }
        catch (Exception) { broken = true; }
    }
}
