namespace Lapyard.Platform.Services;

public interface IHaptics
{
    bool HasVibrator { get; }
    /// <summary>A short pulse; strength 0 … 1.</summary>
    void Pulse(float strength, float seconds);
    /// <summary>The key-press feedback on the game's view; true when the device performed it.</summary>
    bool KeyPress();
}
