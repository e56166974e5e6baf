/*
 * Checks trigger callbacks and pointer events by building small scenes in a test host, driving
 * them with steps and simulated input, and comparing the order of calls that recording components
 * wrote down. TriggerLog, Pressable and PairLog act as the recorders: the host calls their
 * handlers and the tests read the lists afterwards. Two tests use hand-placed scenes with fixed
 * expected lists. The random one builds its expected list from a brute-force pass over the
 * colliders, which has to run after each step because it also carries the touching pairs forward
 * to the next frame.
 */
using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Tests.platform;

public class TriggerAndPointerTests
{
    /// <summary>
    /// Leaves out OnTriggerStay2D, so steps during which two colliders remain in contact add
    /// nothing to the list.
    /// </summary>
    sealed class TriggerLog : Component, ITriggerHandler
    {
        public List<string> Events = new();
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Tag);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Tag);
    }

    sealed class Pressable : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = new();
        /// <summary>
        /// Becomes the answer of OnPointerDown: true claims the press, false declines it. The
        /// "down" entry is written either way, so a declined press still shows in Events.
        /// </summary>
        public bool Takes = true;
        public bool OnPointerDown(PointerEventData e) { Events.Add("down"); return Takes; }
        public void OnPointerDrag(PointerEventData e) => Events.Add("drag");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    static void Camera() => new GameObject("cam") { Tag = "MainCamera" }.AddComponent(new Camera { OrthographicSize = 10 });

    /// <summary>
    /// The finish is 1 wide and centred on x = 5, so it spans 4.5 to 5.5. A car centred on 4.6 is
    /// inside it, while one at 0 or 8 has to be clear of it.
    /// </summary>
    [Fact]
    public void TriggersReportEnterOnceAndExitByTag()
    {
        var host = TestGame.Start(_ =>
        {
            var car = new GameObject("car") { Tag = "Car" };
            car.AddComponent(new BoxCollider2D());
            car.AddComponent(new TriggerLog());
            var finish = new GameObject("finish") { Tag = "Finish" };
            finish.Transform.LocalPosition = new Vector3(5, 0, 0);
            finish.AddComponent(new BoxCollider2D { Size = new Vector2(1, 4) });
        });
        var car = host.FindObject("car")!;
        var log = car.GetComponent<TriggerLog>()!;
        host.Step();
        Assert.Empty(log.Events);
        car.Transform.Position = new Vector3(4.6f, 0, 0);
        // Three steps in contact must still give a single enter; one step could not tell "once"
        // from "once per step".
        host.Step(3);
        Assert.Equal(["enter Finish"], log.Events);
        car.Transform.Position = new Vector3(8, 0, 0);
        host.Step();
        Assert.Equal(["enter Finish", "exit Finish"], log.Events);
    }

    /// <summary>
    /// Both boxes are centred under the pointer, so the sorting layers have to decide which one is
    /// asked first. The higher object is created last and also has the smaller box.
    /// </summary>
    [Fact]
    public void ThePressGoesToTheTopmostTakerAndTheDragAndReleaseFollowIt()
    {
        var host = TestGame.Start(_ =>
        {
            Camera();
            var low = new GameObject("low");
            low.AddComponent(new SpriteRenderer { SortingLayer = "Background" });
            low.AddComponent(new BoxCollider2D { Size = new Vector2(4, 4) });
            low.AddComponent(new Pressable());
            var high = new GameObject("high");
            high.AddComponent(new SpriteRenderer { SortingLayer = "Foreground" });
            high.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
            high.AddComponent(new Pressable());
        });
        var low = host.FindObject("low")!.GetComponent<Pressable>()!;
        var high = host.FindObject("high")!.GetComponent<Pressable>()!;
        var centre = host.ToScreen(Vector3.Zero);

        host.PointerDown(centre);
        host.Step(2);
        // The move takes the pointer 400 pixels from the press, yet the drags and the release
        // still reach the object that took it. No click is expected, because the release is no
        // longer over that object.
        host.PointerMove(centre + new Vector2(400, 0));
        host.PointerUp(centre + new Vector2(400, 0));
        Assert.Empty(low.Events);
        Assert.Equal(["down", "drag", "drag", "drag", "drag", "up"], high.Events);

        // A handler that declines lets the press fall through to the next hit; a click needs the release over it.
        high.Events.Clear();
        high.Takes = false;
        host.Click(centre);
        Assert.Equal(["down"], high.Events);
        Assert.Equal(["down", "drag", "up", "click"], low.Events);
    }

    /// <summary>
    /// Writes to a journal shared by the objects, so the order of calls between different objects
    /// can be checked as well as the order within one. Journal must be set before the first
    /// callback, or the handler throws on null.
    /// </summary>
    sealed class PairLog : Component, ITriggerHandler
    {
        public List<string>? Journal;
        public void OnTriggerEnter2D(Collider2D other) => Journal!.Add($"{Name} enter {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Journal!.Add($"{Name} stay {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Journal!.Add($"{Name} exit {other.Name}");
    }

    [Fact]
    public void TriggerCallsMatchTestingEveryPairInEnablingOrder()
    {
        // Boxes (some turned or mirrored), circles (one with a negative radius), a few solid ones,
        // two colliders on one object, some switched off and on again: moved at random every frame.
        var journal = new List<string>();
        // The fixed seed makes each run repeat the same scene and moves. Adding, removing or
        // reordering a NextSingle call shifts every later value and so changes the whole scenario.
        var random = new Random(7);
        var objects = new List<GameObject>();
        var host = TestGame.Start(_ =>
        {
            for (int i = 0; i < 40; i++)
            {
                var o = new GameObject($"o{i}");
                o.Transform.LocalPosition = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 6 - 3, 0);
                o.Transform.LocalRotation = i % 5 == 0 ? random.NextSingle() * 90 : 0;
                if (i % 7 == 0) o.Transform.LocalScale = new Vector3(-1, 1, 1);
                Collider2D c = i % 3 == 0
                    ? new CircleCollider2D { Radius = i == 9 ? -0.8f : random.NextSingle() + 0.2f }
                    : new BoxCollider2D { Size = new Vector2(random.NextSingle() * 3 + 0.1f, random.NextSingle() * 2 + 0.1f) };
                // Objects 1, 5, 9 and so on are solid. A pair of two solid colliders must report
                // nothing, while a solid one against a trigger must report to both sides.
                c.IsTrigger = i % 4 != 1;
                o.AddComponent(c);
                // The two colliders of o12 must not report each other, but each can touch the same
                // neighbour, so identical lines may rightly appear twice in one frame.
                if (i == 12) o.AddComponent(new CircleCollider2D { Radius = 1.5f });
                o.AddComponent(new PairLog { Journal = journal });
                objects.Add(o);
            }
        });
        var touching = new List<(Collider2D, Collider2D)>();
        host.Step();
        // The result is dropped; the call is made to fill touching with the pairs of the first
        // step. Without it, frame 0 would expect "enter" where the world reports "stay".
        Expected(host, touching);
        for (int frame = 0; frame < 40; frame++)
        {
            var expected = new List<string>();
            host.Run(() =>
            {
                foreach (var o in objects)
                {
                    var p = o.Transform.LocalPosition;
                    o.Transform.LocalPosition = p + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 1.5f;
                }
                // A collider goes off for two frames and then returns: o2 is disabled in frame 2
                // and enabled in frame 4. This covers exits caused by disabling and any change of
                // place in the collider list.
                if (frame % 5 == 2) objects[frame % 40].GetComponent<Collider2D>()!.Enabled = false;
                if (frame % 5 == 4) objects[(frame - 2) % 40].GetComponent<Collider2D>()!.Enabled = true;
            });
            // Clearing after the moves and right before the step leaves only that step's calls to
            // compare.
            journal.Clear();
            host.Step();
            // Expected reads the positions the step used and also replaces touching, so it must
            // run exactly once per frame and after the step.
            Assert.Equal(Expected(host, touching), journal);
            // Guards against a scene where nothing touches, in which two empty lists would agree
            // and prove nothing.
            Assert.NotEmpty(journal);
        }

        // What a test of every pair gives: enters and stays in the order of the colliders, then exits.
        List<string> Expected(Lapyard.Platform.Hosting.HeadlessHost h, List<(Collider2D A, Collider2D B)> was)
        {
            var list = new List<string>();
            var now = new List<(Collider2D A, Collider2D B)>();
            var colliders = h.World.Physics.Colliders;
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    Collider2D a = colliders[i], b = colliders[j];
                    // Starting j at i + 1 visits each pair once, with the earlier collider first,
                    // and that fixes which side is listed first below.
                    if (a.GameObject != b.GameObject && (a.IsTrigger || b.IsTrigger) && a.Bounds.Overlaps(b.Bounds) && PhysicsWorld.IsTouching(a, b)) now.Add((a, b));
                }
            foreach (var (a, b) in now)
            {
                string kind = Holds(was, a, b) ? "stay" : "enter";
                list.Add($"{a.Name} {kind} {b.Name}");
                list.Add($"{b.Name} {kind} {a.Name}");
            }
            // Exits follow the order of the previous frame's pairs, not the current collider
            // order, since a collider switched off may no longer be in that list.
            foreach (var (a, b) in was)
                if (!Holds(now, a, b))
                {
                    list.Add($"{a.Name} exit {b.Name}");
                    list.Add($"{b.Name} exit {a.Name}");
                }
            // The caller's list is refilled in place, making this frame's pairs the "was" of the
            // next call.
            was.Clear();
            was.AddRange(now);
            return list;
        }

        // Matches a pair in either order, so two colliders that swapped places in the list still
        // count as the same contact.
        static bool Holds(List<(Collider2D A, Collider2D B)> pairs, Collider2D a, Collider2D b) =>
            pairs.Exists(p => (p.A == a && p.B == b) || (p.A == b && p.B == a));
    }
}
