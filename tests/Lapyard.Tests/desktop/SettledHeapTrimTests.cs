using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>The heap is trimmed once, a while after each map opens, and never while a map plays on.</summary>
public sealed class SettledHeapTrimTests
{
    [Fact]
    public void TheTrimComesOnceASettleAfterEachMapOpensAndNotBefore()
    {
        var trim = new SettledHeapTrim();
        var trimmedAt = new List<int>();
        for (int frame = 1; frame <= 2000; frame++)
        {
            if (frame == 100 || frame == 1000 || frame == 1100) trim.MapOpened();
            if (trim.Step()) trimmedAt.Add(frame);
        }
        // A map opened again before the last settled waits for its own settle; no trim without a map.
        Assert.Equal([100 + SettledHeapTrim.SettleFrames, 1100 + SettledHeapTrim.SettleFrames], trimmedAt);
    }
}
