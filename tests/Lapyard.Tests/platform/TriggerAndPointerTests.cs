/*
 * Tests how colliders report to the components beside them, through trigger enter and exit and
 * through pointer presses. Each test builds a small scene, moves an object or the pointer through
 * the host, and compares the event list that TriggerLog or Pressable has collected, so order and
 * repeats count as much as presence.
 */
using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Tests.platform;

public class TriggerAndPointerTests
{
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
        /// Returned from OnPointerDown: true claims the press, false passes it on to the next hit
        /// below.
        /// </summary>
        public bool Takes = true;
        public bool OnPointerDown(PointerEventData e) { Events.Add("down"); return Takes; }
        public void OnPointerDrag(PointerEventData e) => Events.Add("drag");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// Called by the pointer test alone, the one that converts between world and screen positions.
    /// </summary>
    static void Camera() => new GameObject("cam") { Tag = "MainCamera" }.AddComponent(new Camera { OrthographicSize = 10 });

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
            // The finish spans x 4.5 to 5.5, so the car is clear of it at 0, has its centre inside
            // at 4.6 and is past it at 8.
            finish.AddComponent(new BoxCollider2D { Size = new Vector2(1, 4) });
        });
        var car = host.FindObject("car")!;
        var log = car.GetComponent<TriggerLog>()!;
        host.Step();
        Assert.Empty(log.Events);
        car.Transform.Position = new Vector3(4.6f, 0, 0);
        // Three frames of overlap must still give a single enter.
        host.Step(3);
        Assert.Equal(["enter Finish"], log.Events);
        car.Transform.Position = new Vector3(8, 0, 0);
        host.Step();
        Assert.Equal(["enter Finish", "exit Finish"], log.Events);
    }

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
        // The release happens 400 px away, off the box. The pressed object still gets the drags
        // and the up, but no click.
        host.PointerMove(centre + new Vector2(400, 0));
        host.PointerUp(centre + new Vector2(400, 0));
        Assert.Empty(low.Events);
        // Four drags from two idle steps, one move and one release: a held press reports drags
        // even while the pointer stands still.
        Assert.Equal(["down", "drag", "drag", "drag", "drag", "up"], high.Events);

        // A handler that declines lets the press fall through to the next hit; a click needs the release over it.
        high.Events.Clear();
        high.Takes = false;
        host.Click(centre);
        // Having declined, the upper object hears nothing more of this press, neither drag nor up.
        Assert.Equal(["down"], high.Events);
        Assert.Equal(["down", "drag", "up", "click"], low.Events);
    }
}
