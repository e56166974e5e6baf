/*
 * Pins down which calls a component gets from the world, in what order, and how lookups, cloning
 * and activation behave around them. Many tests build a scene through TestGame.Start with Probe
 * components that write "label.event" into one shared journal, then compare the exact list. Start
 * has already created, enabled and started the active objects when it returns, but has run no
 * step, so tests about later frames clear the journal first. Changes to a live world go through
 * host.Run.
 */
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

public class LifecycleTests
{
    [Fact]
    public void SceneObjectsAreCreatedInBuildingOrderThenStartedBeforeTheFirstStep()
    {
        // One list for all the probes, so the order between objects shows as well as the order
        // within each.
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            new GameObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            var hidden = new GameObject("b");
            // Switched off before the component is added, so b is created with the others but is
            // not enabled, started or stepped.
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal, Label = "b" });
            new GameObject("c").AddComponent(new Probe { Journal = journal, Label = "c" });
        });

        // Creating and enabling run object by object in building order; starting is a second pass
        // over the active ones.
        Assert.Equal(["a.created", "a.enabled", "b.created", "c.created", "c.enabled", "a.started", "c.started"], journal);
        journal.Clear();
        host.Step();
        // Every step runs before the first late call, so a late call can rely on the others' steps
        // being done.
        Assert.Equal(["a.step", "c.step", "a.late", "c.late"], journal);
    }

    [Fact]
    public void ABuilderConfiguresComponentsBeforeAnyIsCreated()
    {
        // A controller that loads state is built after the controllers it loads into; both exist when it is created.
        string? seen = null;
        TestGame.Start(_ =>
        {
            var loader = new GameObject("loader").AddComponent(new Probe { Label = "loader" });
            var target = new GameObject("target").AddComponent(new Probe { Label = "configured" });
            // Set after both objects are built. It takes effect, and finds the target already
            // labelled, only because no component is created until the builder has returned. If
            // AddComponent created at once, seen would stay null.
            loader.OnCreatedAction = p => seen = p.World.FindObject("target")!.GetComponent<Probe>()!.Label;
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void ObjectsMadeDuringAFrameAreCreatedAtOnceAndStartOnTheNextFrame()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            var spawner = new GameObject("spawner").AddComponent(new Probe { Journal = journal, Label = "spawner" });
            spawner.OnStepAction = p =>
            {
                // Steps already includes the running step, so 1 means the spawner's first.
                if (p.Steps == 1) new GameObject("late").AddComponent(new Probe { Journal = journal, Label = "late" });
            };
        });
        journal.Clear();
        host.Step();
        // The new object is created and enabled inside the spawner's step, but gets neither a step
        // nor a late call in this frame.
        Assert.Equal(["spawner.step", "late.created", "late.enabled", "spawner.late"], journal);
        journal.Clear();
        host.Step();
        // Starting comes at the beginning of the next frame, ahead of the older object's step.
        Assert.Equal(["late.started", "spawner.step", "late.step", "spawner.late", "late.late"], journal);
    }

    [Fact]
    public void ADestroyedObjectIsGoneFromLookupsAndGetsNoMoreCalls()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            var parent = new GameObject("parent");
            parent.AddComponent(new Probe { Journal = journal, Label = "p" });
            new GameObject("child", parent).AddComponent(new Probe { Journal = journal, Label = "c" });
        });
        var parentObj = host.FindObject("parent")!;
        journal.Clear();
        host.Run(() => GameObject.Destroy(parentObj));

        // The child goes before its parent, each disabled and then destroyed, all within the
        // Destroy call and without waiting for a frame.
        Assert.Equal(["c.disabled", "c.destroyed", "p.disabled", "p.destroyed"], journal);
        Assert.Null(host.FindObject("parent"));
        Assert.Null(host.FindObject("child"));
        Assert.Empty(host.FindAll<Probe>());
        journal.Clear();
        host.Step(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void DeactivationDisablesAndReactivationEnablesWithoutStartingTwice()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ => new GameObject("o").AddComponent(new Probe { Journal = journal, Label = "o" }));
        var o = host.FindObject("o")!;
        journal.Clear();
        host.Run(() => o.SetActive(false));
        host.Step();
        host.Run(() => o.SetActive(true));
        host.Step();
        // The Step taken while inactive leaves no entry, and the second enabling brings no second
        // "started".
        Assert.Equal(["o.disabled", "o.enabled", "o.step", "o.late"], journal);
    }

    [Fact]
    public void AnInactiveObjectStartsWhenFirstActivated()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            var o = new GameObject("o");
            o.SetActive(false);
            o.AddComponent(new Probe { Journal = journal, Label = "o" });
        });
        host.Step();
        // Being inactive delays enabling and starting but not creation.
        Assert.Equal(["o.created"], journal);
        host.Run(() => host.FindObject("o")!.SetActive(true));
        host.Step();
        // The journal was not cleared, so this also shows that activation does not create the
        // component again.
        Assert.Equal(["o.created", "o.enabled", "o.started", "o.step", "o.late"], journal);
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheFrameGoesOn()
    {
        var host = TestGame.Start(_ =>
        {
            // Built before "good", so its exception comes first in the frame and would stop the
            // other's step if it escaped.
            new GameObject("bad").AddComponent(new Probe { OnStepAction = _ => throw new InvalidOperationException("boom") });
            new GameObject("good").AddComponent(new Probe());
        });
        host.Step(2);
        Assert.Equal(2, host.FindObject("good")!.GetComponent<Probe>()!.Steps);
        // One error per frame: a component that throws is not switched off and is called again on
        // the next step.
        Assert.Equal(2, host.Log.Count(l => l.Level == LogLevel.Error && l.Text.Contains("boom")));
    }

    [Fact]
    public void ACloneIsCreatedInsideTheCallWithItsReferencesRemapped()
    {
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("car");
            var probe = template.AddComponent(new Probe { Label = "template" });
            var wheel = new GameObject("wheel", template);
            // Both references point inside the template, so in the clone they must lead to the
            // clone's own wheel.
            var link = template.AddComponent(new Link { Other = wheel, Items = [wheel] });
            Assert.False(probe.IsCreated);

            var clone = GameObject.Instantiate(template);
            var cloneProbe = clone.GetComponent<Probe>()!;
            Assert.Equal("car(Clone)", clone.Name);
            Assert.True(cloneProbe.IsCreated);
            // Created and enabled before Instantiate returns. The label is copied from the
            // template, hence the "template" prefix.
            Assert.Equal(["template.created", "template.enabled"], cloneProbe.Journal);
            Assert.NotSame(probe.Journal, cloneProbe.Journal);
            var cloneLink = clone.GetComponent<Link>()!;
            Assert.Same(clone.FindChild("wheel"), cloneLink.Other);
            Assert.Same(clone.FindChild("wheel"), cloneLink.Items[0]);
            // The list itself must be a new one; sharing it would let a change in the clone alter
            // the template.
            Assert.NotSame(link.Items, cloneLink.Items);
            // The template itself stays out of the scene.
            Assert.Single(host.FindAll<Probe>());
        });
    }

    [Fact]
    public void ApplicationEventsReachActiveComponents()
    {
        var journal = new List<string>();
        var host = TestGame.Start(_ =>
        {
            new GameObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            var off = new GameObject("off");
            off.SetActive(false);
            off.AddComponent(new Probe { Journal = journal, Label = "off" });
        });
        journal.Clear();
        host.SetFocus(false);
        host.SetPaused(true);
        host.Quit();
        // The inactive object hears none of the three events.
        Assert.Equal(["a.focus:False", "a.pause:True", "a.quit"], journal);
    }

    [Fact]
    public void AClassWideInstanceAcceptsTheNextScenesOneOnceTheFirstIsDestroyed()
    {
        // Both scenes claim the same class-wide slot. The second claim holds only if the first
        // scene's component has been destroyed and its claim released by then.
        var game = new TestGame(
            ("one", _ => new GameObject("s1").AddComponent(new Single())),
            ("two", _ => new GameObject("s2").AddComponent(new Single())));
        var host = Lapyard.Platform.Hosting.HeadlessHost.Create(game);
        host.LoadScene("one");
        Assert.Equal("s1", host.Run(() => Single.Instance!.Name));
        host.LoadScene("two");
        Assert.Equal("s2", host.Run(() => Single.Instance!.Name));
    }

    [Fact]
    public void ActivityInTheHierarchyFollowsEveryActivationMoveAndDestruction()
    {
        var host = TestGame.Start(_ =>
        {
            var root = new GameObject("root");
            var a = new GameObject("a", root);
            new GameObject("b", a);
            new GameObject("other");
        });
        host.Run(() =>
        {
            var w = host.World;
            GameObject root = w.FindObject("root")!, a = w.FindObject("a")!, b = w.FindObject("b")!, other = w.FindObject("other")!;
            var all = new[] { root, a, b, other };
            // Works out activity afresh by climbing the parents, as an independent reference for
            // ActiveInHierarchy.
            static bool Walked(GameObject o) => o.ActiveSelf && !o.IsDestroyed && (o.Parent == null || Walked(o.Parent));
            void Check(string after)
            {
                // Checks all four objects after each step, so a change that wrongly spreads to an
                // unrelated object is caught too.
                foreach (var o in all) Assert.True(Walked(o) == o.ActiveInHierarchy, $"{o.Name} after {after}");
            }
            // The order matters, as each step builds on the last. For example, b is switched off
            // under an inactive root and must stay off when root returns. Later b is switched on
            // under the inactive "other" and becomes active only when a, its parent, moves to the
            // top. Before the last step b moves to "other", so destroying a does not take b with
            // it.
            Action[] steps =
            [
                () => root.SetActive(false),
                () => b.SetActive(false),
                () => root.SetActive(true),
                () => other.SetActive(false),
                () => a.SetParent(other),
                () => b.SetActive(true),
                () => a.SetParent(null),
                () => other.SetActive(true),
                () => b.SetParent(other),
                () => other.SetActive(false),
                () => GameObject.Destroy(a),
            ];
            Check("building");
            for (int i = 0; i < steps.Length; i++)
            {
                steps[i]();
                Check($"step {i}");
            }
            // States the last result outright, without leaning on Walked.
            Assert.False(a.ActiveInHierarchy);
        });
    }

    /// <summary>
    /// Only names are listed, because the actions need a world that exists only once the test runs.
    /// </summary>
    public static TheoryData<string> ChangesWhileDrawing => ["make", "add", "copy", "destroy", "destroy later", "destroy component"];

    [Theory]
    [MemberData(nameof(ChangesWhileDrawing))]
    public void ChangingTheWorldWhileItIsDrawnThrowsAndLeavesItAsItWas(string change)
    {
        var host = TestGame.Start(_ => new GameObject("a").AddComponent(new Probe { Label = "a" }));
        host.Run(() =>
        {
            var world = host.World;
            var a = world.FindObject("a")!;
            // The last arm stands for "destroy component", so a new name in the list above would
            // land there unless it gets an arm of its own.
            Action act = change switch
            {
                "make" => () => new GameObject("b"),
                "add" => () => a.AddComponent(new Probe { Label = "b" }),
                "copy" => () => GameObject.Instantiate(a),
                "destroy" => () => GameObject.Destroy(a),
                "destroy later" => () => GameObject.Destroy(a, 0.1f),
                _ => () => a.GetComponent<Probe>()!.DestroySelf(),
            };
            // The drawing state lasts as long as this scope, and InDraw is false again after it.
            using (world.BeginDraw())
            {
                var thrown = Assert.Throws<InvalidOperationException>(act);
                Assert.Contains("while the world is being drawn", thrown.Message);
            }
            Assert.False(world.InDraw);
            // The refusal must come before anything is changed: no half-made object, no extra
            // component, nothing marked destroyed.
            Assert.Null(world.FindObject("b"));
            Assert.Single(world.FindAll<Probe>());
            Assert.False(a.IsDestroyed);
            // Once drawn, the same change goes through.
            act();
        });
        host.Step();
        // Goes past the 0.1 second delay of "destroy later".
        host.Advance(0.2f);
        // "make" adds an object without a Probe, so one remains; "add" and "copy" each bring a
        // second; the three destroy cases leave none.
        Assert.Equal(change.StartsWith("destroy") ? 0 : change == "make" ? 1 : 2, host.FindAll<Probe>().Count);
    }

    /// <summary>
    /// Holds one direct reference and one inside a list, the two forms that the clone test expects
    /// to be remapped.
    /// </summary>
    sealed class Link : Component
    {
        public GameObject? Other;
        public List<GameObject> Items = new();
    }

    sealed class Single : Component
    {
        /// <summary>
        /// Looked up in the current world, so the tests read it inside host.Run.
        /// </summary>
        public static Single? Instance => Lapyard.Platform.Engine.GameWorld.Current.Instances.Get<Single>();
        /// <summary>
        /// Claims on creation, so the slot is taken before any component is started.
        /// </summary>
        protected override void OnCreated() => World.Instances.ClaimFirst(this);
    }
}
