using Lapyard.Platform.Hosting;

namespace Lapyard.Game.shell;

/// <summary>
/// The one entry point for haptic pulses. It honours the player's haptics switch (settings key
/// "VibrationEnabled", 1 = on) and whether the device can vibrate. Its state is kept per game.
/// </summary>
public static class VibrationController
{
    public enum VibrationType { Null = 0, Light = 1, Medium = 2, Heavy = 3, Warning = 4, Error = 5, Success = 6, SelectionChange = 7 }

    const string EnabledKey = "VibrationEnabled";

    sealed class State
    {
        public bool isInitialized;
        public AndroidHapticFeedbackManager.HapticFeedbackConstants currentType = AndroidHapticFeedbackManager.HapticFeedbackConstants.VIRTUAL_KEY;
        public bool isEnabled = true;
    }

    static State S => GameWorld.Current.State<State>();

    /// <summary>Read from the settings store on the first read; until then the start value (on) applies.</summary>
    public static bool IsEnabled
    {
        get
        {
            var s = S;
            if (!s.isInitialized)
            {
                s.isEnabled = GameWorld.Current.Services.Settings.GetInt(EnabledKey, 1) == 1;
                s.isInitialized = true;
            }
            return s.isEnabled;
        }
        set
        {
            var s = S;
            s.isEnabled = value;
            s.isInitialized = true;
            GameWorld.Current.Services.Settings.SetInt(EnabledKey, value ? 1 : 0);
        }
    }

    public static bool HasHaptic() => GameWorld.Current.Services.Haptics.HasVibrator;

    /// <summary>Every kind of request gives the same key-press pulse.</summary>
    public static void Vibrate(VibrationType type)
    {
        var s = S;
        if (HasHaptic() && s.isEnabled) AndroidHapticFeedbackManager.HapticFeedback(s.currentType);
    }
}

/// <summary>The device's key-press haptic feedback.</summary>
public static class AndroidHapticFeedbackManager
{
    public enum HapticFeedbackConstants { VIRTUAL_KEY = 1 }

    public static bool HapticFeedback(HapticFeedbackConstants feedbackType)
    {
        var haptics = GameWorld.Current.Services.Haptics;
        if (!haptics.HasVibrator) return false;
        return haptics.KeyPress();
    }
}
