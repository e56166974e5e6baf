/*
 * Checks that DrawOrder.Compare ranks scene objects by their place in the tree: a parent comes
 * before its children, and a whole branch before the next sibling. The objects are built inside a
 * running host, and each pair is compared both ways round.
 */
using Lapyard.Game.screen;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.screen;

public class DrawOrderTests
{
    [Fact]
    public void LaterSiblingsAndChildrenAreDrawnOverWhatCameBefore()
    {
        using var host = MotionGame.Start();
        host.Run(() =>
        {
            // Walked from the root down, the tree reads first, child, grandchild, laterChild,
            // second, cousin; whatever comes later is drawn on top. Depth alone does not decide,
            // since laterChild lies over the deeper grandchild.
            var first = new GameObject("first");
            var second = new GameObject("second");
            var child = new GameObject("child", first);
            var grandchild = new GameObject("grandchild", child);
            var cousin = new GameObject("cousin", second);
            var laterChild = new GameObject("laterChild", first);

            // (over, under): the first is drawn over the second, and the other way round gives the opposite sign.
            (GameObject Over, GameObject Under)[] cases =
            [
                (second, first), (child, first), (grandchild, first), (laterChild, child),
                (laterChild, grandchild), (cousin, grandchild), (cousin, first),
            ];
            foreach (var (over, under) in cases)
            {
                Assert.True(DrawOrder.Compare(over, under) > 0, $"{over.Name} over {under.Name}");
                Assert.True(DrawOrder.Compare(under, over) < 0, $"{under.Name} under {over.Name}");
            }
            Assert.Equal(0, DrawOrder.Compare(child, child));
        });
    }
}
