/*
 * Checks the values the object tree keeps up to date against simple models or known outcomes while
 * objects are created, moved, reordered and destroyed. Two tests make hundreds of random changes
 * from a fixed seed and compare after each one, with plain lists for the order of children and a
 * recursive walk for world places. The others follow short scripts that watch teardown, trigger
 * events, tweens and canvas groups. Small components defined here record callbacks in lists, so
 * the tests can assert on order as well as on outcome.
 */
using System.Numerics;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

/// <summary>What the tree keeps for speed (child lists, world places, collider bounds, animations by id) against working it out afresh.</summary>
public class TreeBookkeepingTests
{
    sealed class TeardownWitness : Component
    {
        public List<string> Journal = new();
        /// <summary>
        /// Reads the parent's child list at the moment of the callback, so the entry shows which
        /// siblings were still attached. A root has no parent and writes "-" with an empty list.
        /// </summary>
        protected override void OnDestroyed()
        {
            var siblings = GameObject.Parent?.Children.Select(c => c.Name) ?? [];
            Journal.Add($"{Name} under {GameObject.Parent?.Name ?? "-"} [{string.Join(",", siblings)}]");
        }
    }

    [Fact]
    public void ATreeIsDestroyedChildrenFirstInOrderAndEachSeesItsParentWithTheSiblingsStillThere()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            var root = new GameObject("root");
            root.AddComponent(new TeardownWitness { Journal = journal });
            for (int i = 0; i < 4; i++)
            {
                var child = new GameObject("c" + i, root);
                child.AddComponent(new TeardownWitness { Journal = journal });
                // Only c1 gets a child, which is enough to show that a grandchild goes before its
                // own parent but after the earlier sibling c0.
                if (i == 1) new GameObject("g", child).AddComponent(new TeardownWitness { Journal = journal });
            }
        });
        host.Run(() => GameObject.Destroy(host.FindObject("root")));
        // Each child is still in the list during its own callback and gone by the next one, so the
        // list shrinks from the front: c0 sees four names, c1 three.
        Assert.Equal(
        [
            "c0 under root [c0,c1,c2,c3]",
            "g under c1 [g]",
            "c1 under root [c1,c2,c3]",
            "c2 under root [c2,c3]",
            "c3 under root [c3]",
            "root under - []",
        ], journal);
    }

    [Fact]
    public void ChildrenAndRootsKeepTheOrderOfAPlainListThroughEveryChange()
    {
        var host = TestGame.Start(_ => new GameObject("parent"));
        host.Run(() =>
        {
            var parent = host.FindObject("parent")!;
            var elsewhere = new GameObject("elsewhere");
            var scene = parent.Scene!;
            var children = new List<GameObject>();
            // Copied after "elsewhere" is made, so the model starts with both fixed roots in it.
            var roots = scene.RootObjects.ToList();
            var random = new Random(7);
            int made = 0;
            for (int step = 0; step < 400; step++)
            {
                int pick = children.Count == 0 ? 0 : random.Next(children.Count);
                // With no children left only case 0 can run, since the other child cases index
                // into the list. Otherwise two of the seven values add a child and one removes
                // one, so the list tends to grow.
                switch (children.Count == 0 ? 0 : random.Next(7))
                {
                    case 0 or 1:
                        children.Add(new GameObject("o" + made++, parent));
                        break;
                    case 2:
                        GameObject.Destroy(children[pick]);
                        children.RemoveAt(pick);
                        break;
                    case 3:
                        children[pick].SetAsFirstSibling();
                        // Inserting at the front shifts the old entry by one, hence the removal at
                        // pick + 1.
                        children.Insert(0, children[pick]);
                        children.RemoveAt(pick + 1);
                        break;
                    case 4:
                        children[pick].SetAsLastSibling();
                        // Adding at the end leaves earlier positions alone, so the old entry is
                        // still at pick.
                        children.Add(children[pick]);
                        children.RemoveAt(pick);
                        break;
                    case 5:
                        var moved = children[pick];
                        // Leaving and coming back puts the child last, even if it was in the
                        // middle before. Both moves happen before the check, so the parent's list
                        // must be right after a removal and an addition together.
                        moved.SetParent(elsewhere);
                        moved.SetParent(parent);
                        children.RemoveAt(pick);
                        children.Add(moved);
                        break;
                    default:
                        // The scene's roots: one made, one taken out, one moved to the end.
                        var root = new GameObject("r" + made++);
                        roots.Add(root);
                        if (random.Next(2) == 0)
                        {
                            // The upper bound leaves out the root just added. The two fixed roots
                            // are spared because later steps still use them.
                            var gone = roots[random.Next(roots.Count - 1)];
                            if (gone != parent && gone != elsewhere) { GameObject.Destroy(gone); roots.Remove(gone); }
                        }
                        // Any root may be picked here, "parent" and "elsewhere" included, so the
                        // order among roots changes while their children stay put.
                        var last = roots[random.Next(roots.Count)];
                        last.SetAsLastSibling();
                        roots.Remove(last);
                        roots.Add(last);
                        break;
                }
                Assert.Equal(children, parent.Children);
                Assert.Equal(roots, scene.RootObjects);
                // The index each child reports must agree with its place in the list, not only the
                // list itself.
                for (int i = 0; i < children.Count; i++) Assert.Equal(i, children[i].SiblingIndex);
            }
        });
    }

    /// <summary>World values by the walk up the parents, worked out afresh at every level.</summary>
    static (Vector3 Position, float Rotation, Vector3 Scale) Afresh(GameObject o)
    {
        var t = o.Transform;
        if (o.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        // The parent's world values come first, because the local position is scaled and turned by
        // them before it is added. With a parent at (1, 0), turned 90 degrees and scaled by 2, a
        // local (1, 0) becomes (2, 0), then (0, 2), and ends at about (1, 2).
        var (pp, pr, ps) = Afresh(o.Parent);
        var scaled = t.LocalPosition * ps;
        float r = pr * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var position = new Vector3(pp.X + scaled.X * c - scaled.Y * s, pp.Y + scaled.X * s + scaled.Y * c, pp.Z + scaled.Z);
        return (position, pr + t.LocalRotation, ps * t.LocalScale);
    }

    [Fact]
    public void WorldPlacesAreThoseOfAFreshWalkAfterEveryChangeAbove()
    {
        // Builds a chain a, b, c, d with e beside b under a, and f as a separate root. A change to
        // a must reach four objects, through up to three levels.
        var host = TestGame.Start(_ =>
        {
            var a = new GameObject("a");
            var b = new GameObject("b", a);
            var c = new GameObject("c", b);
            new GameObject("d", c);
            new GameObject("e", a);
            new GameObject("f");
        });
        host.Run(() =>
        {
            var all = "abcdef".Select(n => host.FindObject(n.ToString())!).ToArray();
            var random = new Random(11);
            // Gives a value from -size up to size, so scales can also be negative.
            float Next(float size) => (float)(random.NextDouble() * 2 - 1) * size;
            for (int step = 0; step < 500; step++)
            {
                var o = all[random.Next(all.Length)];
                switch (random.Next(5))
                {
                    case 0: o.Transform.LocalPosition = new Vector3(Next(5), Next(5), Next(1)); break;
                    case 1: o.Transform.LocalRotation = Next(180); break;
                    case 2: o.Transform.LocalScale = new Vector3(Next(2), Next(2), 1); break;
                    // Sets the world position, so the local one has to be worked back through the
                    // parents. Afresh then starts from that local value.
                    case 3: o.Transform.Position = new Vector3(Next(5), Next(5), 0); break;
                    default:
                        var to = all[random.Next(all.Length)];
                        // Walks from the new parent up to its root. If o is met on the way, or is
                        // the new parent itself, the move would close a loop and is skipped.
                        bool below = false;
                        for (var p = to; p != null; p = p.Parent) below |= p == o;
                        // Whether the world position is kept or the local one, the world values
                        // must afterwards follow from the local values under the new parent.
                        if (!below) o.SetParent(random.Next(3) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                        break;
                }
                // Some are read between changes, so that what is kept is asked for as well as worked out.
                foreach (var x in all)
                {
                    if (random.Next(3) != 0) continue;
                    var (position, rotation, scale) = Afresh(x);
                    // These are exact comparisons, so the kept values must come from the same
                    // float operations in the same order as in Afresh.
                    Assert.Equal(position, x.Transform.Position);
                    Assert.Equal(rotation, x.Transform.Rotation);
                    Assert.Equal(scale, x.Transform.LossyScale);
                }
            }
        });
    }

    sealed class TouchLog : Component, ITriggerHandler
    {
        public List<string> Events = new();
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The ring covers x from 3 to 5. The box itself is never moved: first its parent moves, then
    /// its parent's scale changes, then its own size, and each change must refresh its bounds.
    /// </summary>
    [Fact]
    public void AStillColliderNoticesItsParentMovingAndItsOwnSizeChanging()
    {
        var host = TestGame.Start(_ =>
        {
            var holder = new GameObject("holder");
            var box = new GameObject("box", holder);
            box.AddComponent(new BoxCollider2D());
            box.AddComponent(new TouchLog());
            var ring = new GameObject("ring");
            ring.Transform.LocalPosition = new Vector3(4, 0, 0);
            ring.AddComponent(new CircleCollider2D { Radius = 1 });
        });
        var holder = host.FindObject("holder")!;
        var box = host.FindObject("box")!;
        var log = box.GetComponent<TouchLog>()!;
        // Lets the colliders rest for several frames first, so the later changes meet bounds that
        // have already been worked out.
        host.Step(10);
        Assert.Empty(log.Events);
        host.Run(() => holder.Transform.LocalPosition = new Vector3(2.8f, 0, 0));
        host.Step();
        Assert.Equal(["enter ring"], log.Events);
        // The box's centre stays at 2.8, since it sits at its parent's origin, but its right edge
        // draws back to the left of 3 and the contact ends.
        host.Run(() => holder.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1));
        host.Step();
        Assert.Equal(["enter ring", "exit ring"], log.Events);
        // Ten units at a scale of 0.1 make a box one unit wide, from 2.3 to 3.3, which reaches
        // into the ring again.
        host.Run(() => box.GetComponent<BoxCollider2D>()!.Size = new Vector2(10, 10));
        host.Step();
        Assert.Equal(["enter ring", "exit ring", "enter ring"], log.Events);
    }

    [Fact]
    public void AnimationsPlayedByIdUnderAnObjectGoInTheOrderTheyJoinedNotTheTreeOrder()
    {
        var host = TestGame.Start(_ =>
        {
            var shown = new GameObject("shown");
            var root = new GameObject("root");
            var kid = new GameObject("kid", root);
            // The child's animation joins first; in the tree the root's comes first. Each drops its
            // tween when done, so playing them again makes their tweens in the order they are played.
            kid.AddComponent(new TweenAnimation { Id = "Grow", Kind = AnimationKind.Scale, Target = shown, To = new Vector3(2, 2, 1), Duration = 0.5f, AutoKill = true });
            root.AddComponent(new TweenAnimation { Id = "Grow", Kind = AnimationKind.Scale, Target = shown, To = new Vector3(3, 3, 1), Duration = 0.5f, AutoKill = true });
        });
        var shown = host.FindObject("shown")!;
        // One second is enough for both half-second animations to finish and drop their tweens,
        // which the second run depends on.
        host.Step(60);
        Assert.Equal(new Vector3(3, 3, 1), shown.Transform.LocalScale);
        // Puts the scale back, so that the final check cannot pass on the value left by the first
        // run.
        host.Run(() => shown.Transform.LocalScale = Vector3.One);
        // The count of two shows that the search covers the root itself as well as its child.
        Assert.Equal(2, host.Run(() => host.World.Tweens.PlayForward(host.FindObject("root")!, "Grow")));
        host.Step(60);
        // Both drive the same scale; the tween made later decides, as across the whole scene.
        Assert.Equal(new Vector3(3, 3, 1), shown.Transform.LocalScale);
    }

    [Fact]
    public void ATweenAimedAgainDiesWithItsNewTargetAndNotWithTheOld()
    {
        var host = TestGame.Start(_ =>
        {
            new GameObject("old");
            new GameObject("new");
        });
        GameObject old = host.FindObject("old")!, aimed = host.FindObject("new")!;
        // The tween still moves "old", but SetTarget ties its life to "aimed". Destroying "old"
        // must leave it active, and destroying "aimed" must end it.
        var tween = host.Run(() => host.World.Tweens.MoveX(old, 5f, 2f).SetTarget(aimed));
        host.Step();
        host.Run(() => GameObject.Destroy(old));
        Assert.True(tween.IsActive);
        host.Run(() => GameObject.Destroy(aimed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AWidgetHearsOfCanvasGroupsAddedRemovedAndMovedAboveIt()
    {
        var host = TestGame.Start(_ =>
        {
            var panel = new GameObject("panel");
            new GameObject("other").AddComponent(new CanvasGroup { Interactable = false });
            new GameObject("button", new GameObject("row", panel)).AddComponent(new Button());
        });
        host.Run(() =>
        {
            var button = host.Find<Button>()!;
            GameObject panel = host.FindObject("panel")!, row = host.FindObject("row")!, other = host.FindObject("other")!;
            // No group stands above the button yet, so the first reading is true. Each later
            // reading follows one change, which shows that the widget does not hold on to an
            // earlier answer.
            var seen = new List<bool> { button.IsInteractable() };
            var group = panel.AddComponent(new CanvasGroup { Interactable = false });
            seen.Add(button.IsInteractable());
            // The panel's group still forbids interaction, but the nearer group on "row" ends the
            // upward search, so the button answers true again.
            row.AddComponent(new CanvasGroup { IgnoreParentGroups = true });
            seen.Add(button.IsInteractable());
            group.DestroySelf();
            seen.Add(button.IsInteractable());
            // The row's own group has to go before the move, because it would otherwise shield the
            // button from the group on "other". The reading then turns false through the change of
            // parent alone.
            row.GetComponent<CanvasGroup>()!.DestroySelf();
            row.SetParent(other);
            seen.Add(button.IsInteractable());
            // Here only a property of an existing group changes, with no move and no component
            // added or removed, and the button must still notice.
            other.GetComponent<CanvasGroup>()!.Interactable = true;
            seen.Add(button.IsInteractable());
            Assert.Equal([true, false, true, true, false, true], seen);
        });
    }
}
