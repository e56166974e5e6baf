/*
 * Checks tweens that drive an object along a path of waypoints: timing, speed, heading, looping
 * and jumps. HostWithCar supplies a running host with one car, Lap starts a linear tween along
 * Track, and the tests then step the host and compare the car's position with the path. The
 * arithmetic rests on a frame lasting 1/60 second, so a two-second pass takes 120 steps. The tween
 * is started inside Run, and the car first moves along the path on the next Step.
 */
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Tests.platform;

public class PathMotionTests
{
    // A lopsided loop: short and long sides, so constant speed is not an accident of even spacing.
    static readonly Vector3[] Track =
    [
        new(0, 0, 0), new(4, 0, 0), new(5, 1, 0), new(5, 6, 0), new(1, 5, 0), new(-1, 2, 0),
    ];

    static (HeadlessHost Host, GameObject Car) HostWithCar()
    {
        var host = MotionGame.Start();
        var car = host.Run(() => new GameObject("car"));
        return (host, car);
    }

    /// <summary>
    /// Linear easing is what lets the tests turn a frame count straight into a share of the path;
    /// any other ease would break the speed and step-size checks. Leaving out the optional
    /// arguments gives a closed loop driven once.
    /// </summary>
    static PathTween Lap(HeadlessHost host, GameObject car, float duration, bool closed = true, int loops = 1) =>
        host.Run(() => host.World.Tweens.Path(car, Track, duration,
                new PathOptions { Closed = closed, Resolution = 10, Orientation = PathOrientation.TopDown2D })
            .SetEase(Ease.Linear).SetLoops(loops));

    /// <summary>
    /// The duration is built from the frame count, so 45 frames make 0.75 seconds: after 44 steps
    /// the tween must still play, and the 45th must finish it. The end position is compared
    /// exactly, so the tween has to land on the point itself, which for a closed path is the first
    /// point again.
    /// </summary>
    [Theory]
    [InlineData(true, 120)]
    [InlineData(false, 120)]
    [InlineData(true, 45)]
    public void OnePassTakesExactlyItsDurationAndEndsOnThePathsEnd(bool closed, int frames)
    {
        var (host, car) = HostWithCar();
        var lap = Lap(host, car, frames / 60f, closed);
        host.Step(frames - 1);
        Assert.True(lap.IsPlaying);
        host.Step();
        Assert.True(lap.IsComplete);
        Assert.Equal(closed ? Track[0] : Track[^1], car.Transform.Position);
    }

    [Fact]
    public void ThePathVisitsItsWaypointsInOrder()
    {
        var (host, car) = HostWithCar();
        var reached = new List<int>();
        var lap = Lap(host, car, 2f, closed: false);
        // The callback is attached after the tween was made at waypoint 0, so the expected list
        // begins at 1.
        lap.OnWaypointChange(reached.Add);
        var nearest = new float[Track.Length];
        // Starting from the largest float makes the first measured distance replace it, whatever
        // its size.
        Array.Fill(nearest, float.MaxValue);
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            for (int i = 0; i < Track.Length; i++) nearest[i] = MathF.Min(nearest[i], Vector3.Distance(Track[i], car.Transform.Position));
        }
        Assert.Equal([1, 2, 3, 4, 5], reached);
        // The straight legs add up to about 18.14 units, so 120 frames move the car at least 0.15
        // each on average. Frames seldom land on a waypoint, and the 0.2 limit leaves room for
        // that.
        Assert.All(nearest, d => Assert.True(d < 0.2f, $"passed {d} from a waypoint"));
    }

    [Fact]
    public void TheSpeedAlongThePathIsConstant()
    {
        var (host, car) = HostWithCar();
        var lap = Lap(host, car, 3f);
        var steps = new List<float>();
        var last = Track[0];
        for (int f = 0; f < 180; f++)
        {
            host.Step();
            steps.Add(Vector3.Distance(last, car.Transform.Position));
            last = car.Transform.Position;
        }
        float mean = lap.PathLength / 180f;
        // Each frame's distance must lie within 2% of the path length divided by 180. The distance
        // is measured straight between two positions, so it falls slightly short of the curve in
        // bends, and the margin has to cover that.
        Assert.All(steps, d => Assert.InRange(d, mean * 0.98f, mean * 1.02f));
    }

    [Fact]
    public void TheCarFacesTheWayItDrives()
    {
        var (host, car) = HostWithCar();
        Lap(host, car, 3f);
        host.Step(5);
        // Five steps and then 170 end at frame 175 of 180, so the car is still moving throughout.
        // Past the end the movement would be zero, and normalising it would give NaN and fail the
        // check.
        for (int f = 0; f < 170; f++)
        {
            var before = car.Transform.Position;
            var up = car.Transform.Up;
            host.Step();
            var moved = car.Transform.Position - before;
            var dir = Vector2.Normalize(new Vector2(moved.X, moved.Y));
            // Up is read before the step and compared with the movement that follows. A dot
            // product of 0.97 allows about 14 degrees between the two, enough for the turn made
            // within one frame.
            Assert.True(Vector2.Dot(up, dir) > 0.97f, $"frame {f}: facing {up}, moving {dir}");
        }
    }

    [Fact]
    public void AnEndlessLapRestartsFromTheFirstPointAndKeepsGoing()
    {
        var (host, car) = HostWithCar();
        int laps = 0;
        var lap = Lap(host, car, 1f, closed: false, loops: -1).OnStepComplete(() => laps++);
        host.Step(59);
        // One frame before the end of the pass, the car should be about one frame's distance from
        // the last point; the factor 1.2 is tolerance.
        Assert.True(Vector3.Distance(Track[^1], car.Transform.Position) < lap.PathLength / 60f * 1.2f);
        host.Step();
        // On the frame that ends a pass the car is already back at the first point, so an endless
        // tween is not seen resting on the last one.
        Assert.True(Vector3.Distance(Track[0], car.Transform.Position) < 1e-4f);
        host.Step(600);
        // 60 frames finish the first lap and 600 more finish ten, giving 11.
        Assert.Equal(11, laps);
        Assert.True(lap.IsPlaying);
    }

    [Fact]
    public void ChangingTheRateMidLapKeepsThePositionContinuousAndShortensTheRest()
    {
        var (host, car) = HostWithCar();
        var lap = Lap(host, car, 2f);
        host.Step(60);
        var before = car.Transform.Position;
        lap.PlaybackRate = 2f;
        host.Step();
        float normalStep = lap.PathLength / 120f;
        // The first frame after the change covers two normal steps. If the new rate were applied
        // to the time already played as well, the car would jump much further.
        Assert.InRange(Vector3.Distance(before, car.Transform.Position), normalStep * 1.9f, normalStep * 2.1f);
        // After 60 of 120 frames half the path is left, which takes 30 frames at double rate: one
        // was stepped above, 28 here, and the last one finishes it.
        host.Step(28);
        Assert.True(lap.IsPlaying);
        host.Step();
        Assert.True(lap.IsComplete);
    }

    [Fact]
    public void GotoWaypointJumpsThereAndDrivesTheRestOfThePass()
    {
        var (host, car) = HostWithCar();
        var lap = Lap(host, car, 2f, closed: false);
        // The jump moves the car within the call, since the position is checked before any step.
        host.Run(() => lap.GotoWaypoint(3, andPlay: true));
        Assert.Equal(Track[3], car.Transform.Position);
        Assert.Equal(3, lap.CurrentWaypoint);
        float remaining = 2f * (1f - lap.Elapsed / lap.Duration);
        // Rounds up to whole frames. The small amount taken off first keeps a rounding error from
        // adding a frame: 72.00001 gives 72, not 73.
        int frames = (int)MathF.Ceiling(remaining * 60f - 1e-3f);
        host.Step(frames - 1);
        Assert.True(lap.IsPlaying);
        host.Step();
        Assert.Equal(Track[^1], car.Transform.Position);

        // The earlier tween is complete, so only this one could move the car. With andPlay false,
        // 30 steps must leave it on waypoint 2.
        var parked = Lap(host, car, 2f, closed: false);
        host.Run(() => parked.GotoWaypoint(2, andPlay: false));
        host.Step(30);
        Assert.Equal(Track[2], car.Transform.Position);
    }

    [Fact]
    public void StartingFromTheCurrentPositionMakesItTheFirstPoint()
    {
        var (host, car) = HostWithCar();
        var start = new Vector3(-3, -3, 0);
        host.Run(() => car.Transform.Position = start);
        // Closed is not set, and the path ends on the last track point, so these options give an
        // open path.
        var path = host.Run(() => host.World.Tweens.Path(car, Track, 1f, new PathOptions { StartFromCurrentPosition = true }));
        host.Step();
        Assert.Equal(Track.Length + 1, path.WaypointCount);
        Assert.Equal(start, path.Points[0]);
        // Track[0] lies about 4.24 units from the start, so being within 1 unit shows that the car
        // set off from its own position and did not jump to the track.
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1f);
        host.Step(59);
        Assert.Equal(Track[^1], car.Transform.Position);
    }
}
