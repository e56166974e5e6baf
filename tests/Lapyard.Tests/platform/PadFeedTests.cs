using System.Numerics;
using Lapyard.Platform.Input;

namespace Lapyard.Tests.platform;

/// <summary>Two pads in two hands, pads pulled out, sticks at rest: what one frame of the game sees.</summary>
public class PadFeedTests
{
    /// <summary>
    /// Each script is a list of steps: "p0:A" presses A on pad 0, "r1:A" releases it on pad 1,
    /// "s0:x,y" sets pad 0's stick, "d0" pulls pad 0 out, "|" begins a frame. The last frame is asked.
    /// </summary>
    [Theory]
    // The second pad takes over when pressed; the first pad's held A counts as let go and is not heard again while held.
    [InlineData("p0:A | p1:B |", "B", "B", "A")]
    [InlineData("p0:A | p1:B | r1:B p0:A |", "", "", "B")]
    // Let go and pressed afresh, the first pad is heard again.
    [InlineData("p0:A | p1:B | r0:A p0:A |", "A", "A", "B")]
    // A pad pulled out with A held: A comes up, nothing stays down.
    [InlineData("p0:A | d0 |", "", "", "A")]
    // A press shorter than a frame still counts once.
    [InlineData("p0:X r0:X |", "", "X", "X")]
    // A stick resting in its dead zone does not take over from the pad in use.
    [InlineData("p0:A | s1:0.2,0.1 |", "A", "", "")]
    [InlineData("p0:A | s1:0.9,0 |", "", "", "A")]
    public void OnePadAtATimeIsHeard(string script, string down, string pressed, string released)
    {
        var pads = new PadFeed();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|") { pads.BeginFrame(); continue; }
            int id = step[1] - '0';
            switch (step[0])
            {
                case 'p': pads.Press(id, Enum.Parse<PadButton>(step[3..])); break;
                case 'r': pads.Release(id, Enum.Parse<PadButton>(step[3..])); break;
                case 'd': pads.Disconnect(id); break;
                case 's':
                    var xy = step[3..].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                    pads.SetStick(id, new Vector2(xy[0], xy[1]));
                    break;
            }
        }
        string Set(Func<PadButton, bool> ask) => string.Join(",", Enum.GetValues<PadButton>().Where(ask));
        Assert.Equal((down, pressed, released), (Set(pads.IsDown), Set(pads.WasPressed), Set(pads.WasReleased)));
    }

    [Fact]
    public void TheStyleFollowsThePadInHandAndABadStickReadsAsCentred()
    {
        var pads = new PadFeed();
        pads.Connect(0, PadStyle.Xbox);
        pads.Connect(1, PadStyle.PlayStation);
        pads.Press(1, PadButton.A);
        pads.SetStick(0, new Vector2(float.NaN, 1));
        pads.BeginFrame();
        Assert.Equal(PadStyle.PlayStation, pads.Style);
        Assert.Equal(Vector2.Zero, pads.Stick);
        Assert.True(pads.UsedThisFrame);
        pads.BeginFrame();
        Assert.False(pads.UsedThisFrame);
    }
}
