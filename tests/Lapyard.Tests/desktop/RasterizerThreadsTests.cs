using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>The software renderer's thread count: by the window's pixels on a many-core machine, the player's own setting always winning.</summary>
public sealed class RasterizerThreadsTests
{
    [Theory]
    [InlineData(null, 15, 540, 960, 2)]
    [InlineData(null, 64, 540, 960, 2)]
    [InlineData(null, 15, 1280, 800, 2)]
    [InlineData(null, 15, 1920, 1080, 4)]
    [InlineData(null, 64, 3840, 2160, 16)]
    [InlineData(null, 15, 7680, 4320, null)]
    [InlineData(null, 4, 1920, 1080, null)]
    [InlineData(null, 4, 540, 960, 2)]
    [InlineData(null, 2, 540, 960, null)]
    [InlineData("12", 15, 540, 960, null)]
    [InlineData("", 15, 1920, 1080, null)]
    public void TheCountAskedForGrowsWithTheWindowAndLeavesAPlayersChoiceAndFewCoresAlone(string? chosen, int cores, int width, int height, int? asked) =>
        Assert.Equal(asked, RasterizerThreads.Choose(chosen, cores, (long)width * height));
}
