using Lapyard.Platform.Hosting;

namespace Lapyard.Game.persistence;

/// <summary>
/// The earnings side of the saved state. Paying out the time spent away comes with idle earnings;
/// until then a return to the foreground only takes note of the instant.
/// </summary>
public sealed partial class GameData
{
    /// <summary>The return-to-foreground restore, run on the record just re-read from the main save.</summary>
    public void LoadOnlyTime() => time = GameWorld.Current.Services.Clock.UtcNow;

    /// <summary>The settlement of the active map's focus timeline when several maps are in play.</summary>
    public void PrestigeEarningsCheck() { }
}
