/*
 * Sends cars to the track by dragging them onto the START pad and follows them frame by frame
 * through laps, taps and recalls. A race has two stages: IsRacing is set at the start and the
 * place is taken at once, but the car becomes an active racer with lap movement only after its way
 * in from the pad. The Race helper waits for the second stage; tests about the first stage call
 * SendRacing themselves. Laps and boosts are read from the reports MainMap collects, and income
 * from the labels on screen.
 */
using System.Numerics;
using DailyChallenges;
using Lapyard.Game.cars;
using Lapyard.Game.presentation;

namespace Lapyard.Tests.game;

/// <summary>Sending cars to the track with the pointer: laps and their income, tap boosts, capacity and recall.</summary>
public class RacingScenario
{
    /// <summary>
    /// Counts from the creation of the map, so tests compare it with an earlier reading to find new
    /// laps.
    /// </summary>
    static int Laps(MainMap map) => map.Reports.Count(r => r.Stat == StatOptions.LapDriven);

    static double Now(MainMap map) => map.Host.World.Time.GameTime;

    /// <summary>Drops the car on a spot on the START pad and waits until it drives laps.</summary>
    static Car Race(MainMap map, int spot)
    {
        // The spot must hold a car. A racing car keeps its spot, but it is read first so that the
        // wait follows this very car.
        var car = map.Spot(spot).CurrCar!;
        map.SendRacing(map.Spot(spot));
        Assert.True(map.Host.StepUntil(() => map.Race.CheckIfActiveRacer(car) && car.HasLapMovement, 60 * 5));
        // The income label reads the lot in the frame after the lap movement begins.
        map.Host.Step();
        return car;
    }

    /// <summary>
    /// The car keeps moving, so its screen position is worked out at the moment of the tap.
    /// </summary>
    static void Tap(MainMap map, Car car) => map.Host.Click(map.Host.ToScreen(car.Transform.Position));

    static void Recall(MainMap map, int spot) => map.Host.Click(map.Host.ToScreen(map.Object("Spot " + spot).Children.First(c => c.Name == "Recall")));

    [Fact]
    public void ALevelZeroCarLapsInItsLapTimeAndEarnsFiftyPerFinish()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Host.Step();
        var game = map.Game;
        var car = Race(map, 0);
        Assert.Equal("10.00", map.Label("IncomePerSecond"));
        // The way in from the START pad stays short of the finish line: nothing is paid before the first lap.
        Assert.Equal(0, Laps(map));

        var finishes = new List<double>();
        int seen = Laps(map);
        // Earnings wait in CurrencyToAdd before they reach CurrCurrency, so only the sum of both
        // shows what was paid.
        var startTotal = game.CurrCurrency + game.CurrencyToAdd;
        var startLifetime = game.LifetimeEarnings;
        int startLaps = seen;
        while (finishes.Count < 4)
        {
            map.Host.Step();
            // Looks for a new report after each frame, so a finish time is exact to one frame,
            // which is the tolerance used below.
            if (Laps(map) == seen) continue;
            seen = Laps(map);
            finishes.Add(Now(map));
        }

        // The first pass starts with the car still turning onto the track, so its collider meets the
        // line a frame or two apart from later passes; from the second pass on every lap is 5 s.
        for (int i = 2; i < finishes.Count; i++) Assert.Equal(5.0, finishes[i] - finishes[i - 1], 1 / 60.0 + 1e-6);
        // A lap takes 5 s, so after exactly that time the car must be back at the same point.
        var here = car.Transform.Position;
        map.Host.Advance(5);
        Assert.True(Vector3.Distance(here, car.Transform.Position) < 1e-3f, $"{here} then {car.Transform.Position}");
        seen = Laps(map);
        // Pay and sounds are checked against the laps really reported: five laps, for example,
        // must pay 250.
        int laps = seen - startLaps;
        Assert.Equal(50f * laps, (game.LifetimeEarnings - startLifetime).ToFloat(), 0.001f);
        Assert.Equal(50f * laps, (game.CurrCurrency + game.CurrencyToAdd - startTotal).ToFloat(), 0.01f);
        Assert.Equal(laps, map.Played("sfx_finish"));
        Assert.Contains(map.Host.FindAll<FloatingText>(), t => t.GameObject.ActiveInHierarchy && t.label!.Value == "50");
        Assert.True(car.IsRacing);
        Assert.Same(car, map.Spot(0).CurrCar);
        Assert.True(map.Spot(0).IsTaken);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void ATapBoostRaisesTheIncomeForAMomentAndASecondTapDoesNothing()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Host.Step();
        var car = Race(map, 0);

        Tap(map, car);
        map.Host.Step();
        // A tap lifts the rate by 30 percent at its start, from 10 to 13 per second.
        Assert.Equal("13.00", map.Label("IncomePerSecond"));
        Tap(map, car);
        Assert.Equal(1, map.Played("sfx_speed_up"));
        Assert.Single(map.Reports, r => r.Stat == StatOptions.CarSpedUp);

        // 0.25 s plus about ln(1 + 5 / 2) s, then the rate eases back.
        map.Settle(2.5);
        Assert.Equal("10.00", map.Label("IncomePerSecond"));
        // Once the rate is back to normal a tap counts again, so the refusal above lasts only as
        // long as the boost.
        Tap(map, car);
        Assert.Equal(2, map.Played("sfx_speed_up"));
    }

    [Fact]
    public void ATapOnACarStillOnItsWayFromStartNeitherBoostsNorCounts()
    {
        var map = new MainMap();
        var car = map.Place(0, 0);
        map.Host.Step();
        map.SendRacing(map.Spot(0));
        Assert.True(car.IsRacing);
        Assert.False(car.HasLapMovement);

        // These taps must also not use up the boost: the one tap after the lap movement begins has
        // to count.
        Tap(map, car);
        Tap(map, car);
        Assert.Equal(0, map.Played("sfx_speed_up"));
        Assert.DoesNotContain(map.Reports, r => r.Stat == StatOptions.CarSpedUp);
        Assert.True(map.Host.StepUntil(() => car.HasLapMovement, 60 * 5));
        map.Host.Step();
        Tap(map, car);
        Assert.Single(map.Reports, r => r.Stat == StatOptions.CarSpedUp);
    }

    [Fact]
    public void ASecondCarIsRefusedWhileTheOnlyPlaceIsTakenEvenDuringTheFirstLeg()
    {
        var map = new MainMap();
        var first = map.Place(0, 0);
        var second = map.Place(1, 0);
        map.Host.Step();

        map.SendRacing(map.Spot(0));
        Assert.True(first.IsRacing);
        // The car is on its way in and not yet an active racer, but CurrCarsOnTrack already counts
        // it. Without that, a second car could slip in during the first leg.
        Assert.False(map.Race.CheckIfActiveRacer(first));
        map.SendRacing(map.Spot(1));

        Assert.Equal("No room on the track", map.Toast);
        var indicator = map.Object("TrackLimitIndicator");
        Assert.Contains(map.Host.World.Tweens.AnimationsById("TrackLimit", indicator), a => a.IsPlaying);
        Assert.All(map.Host.World.Tweens.AnimationsById("ArrowWrong", indicator), a => Assert.True(a.IsPlaying));
        Assert.False(second.IsRacing);
        Assert.False(map.Race.CheckIfActiveRacer(first));
        Assert.Equal(1, map.Race.CurrCarsOnTrack);
        map.Settle();
        // The refused car must glide back to its own spot instead of staying on the pad.
        Assert.True(Vector3.Distance(map.Spot(1).RestingPosition, second.Transform.Position) < 0.2f);
    }

    [Fact]
    public void ARecallFreesThePlaceAndTheCarGlidesBack()
    {
        var map = new MainMap();
        var car = map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step();
        Race(map, 0);
        Assert.Equal("1\n1", map.Label("TrackLimitLabel"));

        Recall(map, 0);
        Assert.False(car.IsRacing);
        // The place is free at once, before the car has glided home.
        Assert.Equal(0, map.Race.CurrCarsOnTrack);
        Assert.Equal("0\n1", map.Label("TrackLimitLabel"));
        map.Settle(3);

        Assert.True(Vector3.Distance(map.Spot(0).RestingPosition, car.Transform.Position) < 0.06f);
        Assert.Same(car, map.Spot(0).CurrCar);
        Assert.Equal(0f, car.Transform.Rotation);
        Assert.Equal("0.00", map.Label("IncomePerSecond"));
        // Sending the other car proves that the place can be used again; a refusal would have
        // shown a toast.
        Race(map, 1);
        Assert.Null(map.Toast);
    }

    [Fact]
    public void ARecallDuringATapBoostEndsTheBoostQuietly()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Host.Step();
        var car = Race(map, 0);
        Tap(map, car);
        // Five frames in, the boost is still running when the recall comes.
        map.Host.Step(5);

        Recall(map, 0);
        map.Settle(3);
        Assert.Empty(map.Errors);
        Assert.False(car.speedParticles!.IsPlaying);
        Assert.False(car.speedStars!.IsPlaying);

        Race(map, 0);
        map.Host.Step();
        // A boost left over from before the recall would show as more than 10.00 here or as a lap
        // rate other than 1.
        Assert.Equal("10.00", map.Label("IncomePerSecond"));
        Assert.Equal(1f, car.LapRate);
        Tap(map, car);
        Assert.Equal(2, map.Played("sfx_speed_up"));
        Assert.Empty(map.Errors);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void ACarRestoredAsRacingJoinsAtItsRacePointRunsOnToTheEndAndThenLaps(int waypoint)
    {
        var map = new MainMap();
        var car = map.Place(0, 0);
        map.Host.Step();
        var race = map.Race;
        map.Host.Run(() =>
        {
            // The race point has to be set before HandleRaceStart, which with true puts the car
            // straight there as an active racer, without the way in or the start sound.
            car.randomWaypoint = waypoint;
            car.HandleRaceStart(true);
        });
        map.Host.Step();

        Assert.True(car.IsRacing);
        Assert.True(race.CheckIfActiveRacer(car));
        Assert.Equal(1, race.CurrCarsOnTrack);
        Assert.Equal(0, map.Played("sfx_race_start"));
        Assert.True(Vector3.Distance(race.GetRacePoint(waypoint), car.Transform.Position) < 0.2f);

        var last = race.GetRacePoint(race.GetRacePointCount() - 1);
        Assert.True(map.Host.StepUntil(() => Vector3.Distance(last, car.Transform.Position) < 0.1f, 60 * 5));
        // Taken at the last race point, so the next finish belongs to the run-in and the one after
        // it closes the first full lap, 5 s later.
        int laps = Laps(map);
        Assert.True(map.Host.StepUntil(() => Laps(map) > laps, 60));
        double first = Now(map);
        Assert.True(map.Host.StepUntil(() => Laps(map) > laps + 1, 60 * 6));
        Assert.Equal(5.0, Now(map) - first, 2 / 60.0 + 1e-6);
        Assert.Equal(laps + 2, map.Played("sfx_finish"));
        Assert.Empty(map.Errors);
    }

    /// <summary>
    /// The turn covers frame time × (11 − 5) of the remaining angle. At 1/60 s that is a tenth, so
    /// 170° becomes 153° and 40° becomes 36°; at 0.25 s it is 1.5, which is held at the whole
    /// angle.
    /// </summary>
    public static TheoryData<float, float, float> Turns => new()
    {
        // frame time, start offset from the target angle, expected offset after one frame
        { 1 / 60f, 170f, 153f },   // 10 % of the short way round (−170°), not of the long way (+190°)
        { 1 / 60f, -170f, -153f },
        { 1 / 60f, 40f, 36f },
        { 0.25f, 120f, 0f },       // 0.25 × (11 − 5) would overshoot: the turn stops on the target
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ARacingCarTurnsTheShortWayWithoutOvershooting(float frameTime, float offset, float expected)
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Host.Step();
        var car = Race(map, 0);

        var race = map.Race;
        var point = race.GetRacePoint(car.CurrRacePoint);
        var pos = car.Transform.Position;
        // Converts radians to degrees and takes off 90, because a car with rotation zero points
        // up, along +Y.
        float target = MathF.Atan2(point.Y - pos.Y, point.X - pos.X) * 57.29578f - 90f;
        car.Transform.Rotation = target + offset;
        // Runs a single frame of the given length, since the expected offset holds for exactly one
        // step.
        map.Host.World.RunFrame(frameTime);

        // Brings the difference into the range from −180 up to 180. The remainder keeps its sign
        // in C#, hence the 540: −153 gives 387, then 27, then −153 again.
        float after = ((car.Transform.Rotation - target) % 360f + 540f) % 360f - 180f;
        Assert.Equal(expected, after, 0.01f);
    }
}
