/*
 * Checks that a WindowPlacement survives being written and parsed, negative position included, and
 * that Parse gives null for text it cannot accept.
 */
using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

public class WindowPlacementTests
{
    [Fact]
    public void APlacementReadsBackAsItWasWritten()
    {
        var p = new WindowPlacement(-1200, 40, 720, 1280, true);
        Assert.Equal(p, WindowPlacement.Parse(p.Format()));
    }

    /// <summary>
    /// The rows fail for missing fields, a last field of 2, a third field of 50, a huge position or
    /// size, and non-numbers.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("10,20,540")]
    [InlineData("10,20,540,960,2")]
    [InlineData("10,20,50,960,0")]
    [InlineData("10,20,540,99999,0")]
    [InlineData("99999999,20,540,960,0")]
    [InlineData("a,b,c,d,e")]
    public void ADamagedOrImplausibleEntryIsIgnored(string? text) => Assert.Null(WindowPlacement.Parse(text));
}
