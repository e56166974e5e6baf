using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>The software renderer's thread count: capped on a many-core machine, the player's own setting always winning.</summary>
public sealed class RasterizerThreadsTests
{
    [Theory]
    [InlineData(null, 15, 4)]
    [InlineData(null, 64, 4)]
    [InlineData(null, 4, null)]
    [InlineData(null, 2, null)]
    [InlineData("12", 15, null)]
    [InlineData("", 15, null)]
    public void TheCountAskedForLeavesAPlayersChoiceAndFewCoresAlone(string? chosen, int cores, int? asked) =>
        Assert.Equal(asked, RasterizerThreads.Choose(chosen, cores));
}
