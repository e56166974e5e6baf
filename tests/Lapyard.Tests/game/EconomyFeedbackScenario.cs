/*
 * Drives object pooling, the notification toast and vibration through a headless host and reads
 * the results back from game state, logs and recorded device calls. The pool and toast tests each
 * build their own MainMap, enter the game through Host.Run and move time on with Step or Advance,
 * so delays and fades happen at exact moments. The haptics tests start a bare TestGame instead,
 * because the stored switch and the device flag must be in place before VibrationController first
 * reads them.
 */
using System.Numerics;
using Lapyard.Game.presentation;
using Lapyard.Game.shell;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.game;

/// <summary>The object pool, the information toast and haptics, on the "Main" map.</summary>
public class EconomyFeedbackScenario
{
    // ---- object pool ------------------------------------------------------------------------

    [Fact]
    public void APoolKeepsOneIdleCopyAndNamesCopiesAfterTheirTemplate()
    {
        var map = new MainMap();
        map.Host.Run(() =>
        {
            var pools = ObjectPoolManager.FindOrCreate();
            var template = GameObject.CreateTemplate("Puff");

            var a = pools.SpawnObject(template);
            Assert.Equal("Puff(Clone)", a.Name);
            Assert.Equal(new Vector3(100, 0, 0), a.Transform.Position);
            Assert.True(a.ActiveSelf);
            Assert.Null(a.Parent);
            var pool = pools.GetPool("Puff")!;
            Assert.Equal("Puff_Pool", pool.Name);
            Assert.Equal("Puff_Pool", pool.ParentTransform.GameObject.Name);

            Assert.True(pools.RemoveObject(a));
            Assert.False(a.ActiveSelf);
            Assert.Same(pool.ParentTransform.GameObject, a.Parent);
            Assert.Equal(1, pool.IdleCount);

            // One idle copy is never handed out.
            var b = pools.SpawnObject(template);
            Assert.NotSame(a, b);
            Assert.Equal(1, pool.IdleCount);

            // With two, the older one comes back, active and at the scene root.
            Assert.True(pools.RemoveObject(b));
            // The idle count went to 2 when b came back. Taking a leaves b behind, so the count
            // below is 1 again.
            var c = pools.SpawnObject(template);
            Assert.Same(a, c);
            Assert.True(c.ActiveSelf);
            Assert.Null(c.Parent);
            Assert.Equal(1, pool.IdleCount);
        });
    }

    /// <summary>
    /// Returns one copy twice and then takes three. If the second return were queued, the idle list
    /// would be a, a, b, c and three spawns would give only two different objects. With the
    /// duplicate ignored it is a, b, c: the first two spawns take a and b, and the third makes a
    /// new copy because c is the last idle one.
    /// </summary>
    [Fact]
    public void AnObjectReturnedTwiceIsHandedOutOnce()
    {
        var map = new MainMap();
        map.Host.Run(() =>
        {
            var pools = ObjectPoolManager.FindOrCreate();
            var template = GameObject.CreateTemplate("Puff");
            var a = pools.SpawnObject(template);
            var b = pools.SpawnObject(template);
            var c = pools.SpawnObject(template);
            pools.RemoveObject(a);
            pools.RemoveObject(a);
            pools.RemoveObject(b);
            pools.RemoveObject(c);
            var taken = new[] { pools.SpawnObject(template), pools.SpawnObject(template), pools.SpawnObject(template) };
            Assert.Equal(3, taken.Distinct().Count());
        });
    }

    [Fact]
    public void ReturningAnObjectWithoutAPoolIsRefusedAndLogged()
    {
        var map = new MainMap();
        // The name carries the clone suffix but no pool was made for it. The expected message says
        // "Stray", so the suffix is cut off before the pool is looked up.
        var stray = map.Host.Run(() => new GameObject("Stray(Clone)"));
        Assert.False(map.Host.Run(() => ObjectPoolManager.FindOrCreate().RemoveObject(stray)));
        Assert.True(stray.ActiveSelf);
        Assert.Contains(map.Host.Log, l => l.Text ==
            "<color=red>Object Pool Error</color>: Failed to remove object, no object pool exists for object <color=red>Stray</color>");
    }

    [Fact]
    public void ADelayedReturnWaitsAndSkipsADestroyedObject()
    {
        var map = new MainMap();
        var (pool, kept, lost) = map.Host.Run(() =>
        {
            var pools = ObjectPoolManager.FindOrCreate();
            var template = GameObject.CreateTemplate("Coin");
            var kept = pools.SpawnObject(template);
            var lost = pools.SpawnObject(template);
            pools.RemoveObject(kept, 2);
            pools.RemoveObject(lost, 2);
            return (pools.GetPool("Coin")!, kept, lost);
        });
        // 1.9 s stops just short of the 2 s delay, and the 0.2 s further down carries the clock to
        // 2.1 s, past it. Destroying one copy in between leaves its return pending on a dead
        // object, which must add nothing to the pool and log no error.
        map.Host.Advance(1.9);
        Assert.True(kept.ActiveSelf);
        map.Host.Run(() => GameObject.Destroy(lost));

        map.Host.Advance(0.2);
        Assert.False(kept.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void TheScenePreloadsItsPoolsOneCopyPerFrameAndAPreloadedPoolIsNotRefilled()
    {
        var map = new MainMap();
        var pool = map.Host.Run(() => ObjectPoolManager.FindOrCreate().GetPool("FloatingText")!);
        // The first sample is taken before any further step, so a pool filled all at once would
        // already fail the limit of 2 below.
        var counts = new List<int> { pool.IdleCount };
        for (int i = 0; i < 8; i++)
        {
            map.Host.Step();
            counts.Add(pool.IdleCount);
        }
        Assert.Equal(6, counts[^1]);
        Assert.True(counts[0] <= 2, string.Join(",", counts));
        // Pairs each sample with the next one: the count may stand still or grow by one in a
        // frame, but never jump or fall.
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));

        var template = map.Host.Find<PoolPreloader>()!.objectsToPreload[0];
        Assert.Equal("FloatingText", template.Name);
        // Asks for five more copies with no delay. The pool already holds its six, so the count
        // must still be 6 after ten frames, not 11.
        map.Host.Run(() => ObjectPoolManager.FindOrCreate().PreloadObject(template, 5, 0));
        map.Host.Step(10);
        Assert.Equal(6, pool.IdleCount);
    }

    [Fact]
    public void PoolsBelongToTheirScene()
    {
        var map = new MainMap();
        var first = map.Host.Run(() =>
        {
            var pools = ObjectPoolManager.FindOrCreate();
            pools.SpawnObject(GameObject.CreateTemplate("Puff"));
            return pools;
        });
        // Loading the same scene again must destroy the old manager with its pools. FindOrCreate
        // then builds a new one, which knows nothing of "Puff".
        map.Host.LoadScene("Main");
        map.Host.Step();
        var second = map.Host.Run(() => ObjectPoolManager.FindOrCreate());
        Assert.NotSame(first, second);
        Assert.False(second.HasPool("Puff"));
        Assert.True(first.IsDestroyed);
    }

    // ---- the information toast --------------------------------------------------------------

    static InformationPopupController Toast(MainMap map) => map.Host.Run(() => InformationPopupController.Instance!);

    /// <summary>
    /// Toast enters Host.Run by itself, so this nests one Run inside another; ShowNotification is
    /// called within the outer one.
    /// </summary>
    static void Show(MainMap map, string text) => map.Host.Run(() => Toast(map).ShowNotification(text));

    /// <summary>
    /// Follows two toasts on one clock. The first starts at 0 s and the second at 0.5 s. At 1.05 s
    /// the second is 0.55 s old and still opaque, at 1.35 s it is 0.85 s old and fading, and at 1.6
    /// s it is 1.1 s old and gone.
    /// </summary>
    [Fact]
    public void ASecondToastReplacesTheFirstAndRestartsTheTimer()
    {
        var map = new MainMap();
        var toast = Toast(map);
        Assert.Equal(InformationPopupController.ParkedOffset, toast.Transform.LocalPosition);
        Assert.False(toast.IsActive);
        Show(map, "No more space");
        // Scale and position are read before any time passes: the toast has left its parked offset
        // at once but starts at zero size, and reaches full scale only later.
        Assert.Equal(Vector3.Zero, toast.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, toast.Transform.LocalPosition);
        // It shows over the track's infield, clear of the lot's top row, on a canvas above the popups.
        map.Host.Advance(0.3);
        var rect = map.Host.Run(() => toast.GetComponent<RectTransform>()!.ScreenRect);
        float topRow = map.Host.Run(() => map.ScreenOf(map.Spot(0)).Y);
        // Screen Y grows downwards, so the bottom edge of the toast must lie more than 60 pixels
        // above the centre of the first spot.
        Assert.True(rect.Y + rect.Height < topRow - 60, $"the toast {rect} covers the top row at {topRow}");
        Assert.True(map.Host.Run(() => toast.GetComponentInParent<Canvas>()!.SortOrder) > 20);
        map.Host.Advance(0.2);
        Show(map, "No room on the track");
        Assert.Equal("No room on the track", toast.CurrentText);

        // 1.05 s after the first: it would be gone by now, the second holds for 0.75 s from its own start.
        map.Host.Advance(0.55);
        Assert.True(toast.IsActive);
        Assert.Equal(1f, toast.group!.Alpha);
        Assert.Equal(Vector3.One, toast.Transform.LocalScale);

        map.Host.Advance(0.3);
        Assert.InRange(toast.group.Alpha, 0f, 0.99f);
        map.Host.Advance(0.25);
        Assert.False(toast.IsActive);
        Assert.Equal(0f, toast.group.Alpha);
    }

    /// <summary>
    /// The second toast comes at 0.8 s, after the 0.75 s hold, while the first is fading. At 1.15 s
    /// the first fade would have ended; if it were still running it would switch off the object
    /// both toasts share.
    /// </summary>
    [Fact]
    public void AToastShownWhileTheLastOneFadesStaysActive()
    {
        var map = new MainMap();
        var toast = Toast(map);
        Show(map, "Can't sell your last car");
        map.Host.Advance(0.8);
        Show(map, "Can't sell cars right now");
        map.Host.Advance(0.35);
        Assert.True(toast.IsActive);
        Assert.Equal(1f, toast.group!.Alpha);
        Assert.Equal("Can't sell cars right now", toast.CurrentText);
    }

    [Theory]
    [InlineData("Please complete the tutorial")]
    [InlineData("No more space")]
    [InlineData("Sorry, Ad is not available")]
    [InlineData("Wait for the car to finish")]
    [InlineData("Can't sell your last car")]
    [InlineData("Can't sell cars right now")]
    [InlineData("No room on the track")]
    public void EveryToastPlaysTheCancelSoundAndOneWarningPulse(string text)
    {
        var map = new MainMap();
        // Taken as a baseline, so that only the pulse caused by this toast is counted.
        int pulses = map.Host.Haptics.KeyPresses;
        Show(map, text);
        Assert.Equal(text, Toast(map).CurrentText);
        Assert.Equal("sfx_cancel", map.Host.Sound.Played[^1].Name);
        Assert.Equal(pulses + 1, map.Host.Haptics.KeyPresses);
    }

    // ---- haptics ------------------------------------------------------------------------------

    /// <summary>
    /// Every kind of request gives the same key-press pulse, only while the device can vibrate and the switch is
    /// on. The stored switch counts from its first read on; before that the start value (on) holds.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, 2)]
    [InlineData(0, false, true, 2)]
    [InlineData(0, true, true, 0)]
    [InlineData(1, true, true, 2)]
    [InlineData(2, true, true, 0)]
    [InlineData(1, true, false, 0)]
    public void VibrateHonoursTheSwitchAndTheDevice(int? stored, bool readFirst, bool hasVibrator, int pulses)
    {
        var host = TestGame.Start(_ => { });
        host.Haptics.HasVibrator = hasVibrator;
        // A null row leaves the key unwritten, which is different from storing 0: an unwritten
        // switch reads as on.
        if (stored is { } v) host.Settings.SetInt("VibrationEnabled", v);
        host.Run(() =>
        {
            // The read matters as much as the assertion, because it loads the stored value. A
            // stored 0 therefore gives 0 pulses after a read but 2 without one. Only 1 counts as
            // on, so a stored 2 reads as off.
            if (readFirst) Assert.Equal(stored is null or 1, VibrationController.IsEnabled);
            Assert.Equal(hasVibrator, VibrationController.HasHaptic());
            VibrationController.Vibrate(VibrationController.VibrationType.Heavy);
            VibrationController.Vibrate(VibrationController.VibrationType.Light);
        });
        Assert.Equal(pulses, host.Haptics.KeyPresses);
        // Heavy and Light both go out as key presses, so the separate pulse record must stay
        // empty.
        Assert.Empty(host.Haptics.Pulses);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SwitchingHapticsStoresTheFlag(bool on, int stored)
    {
        var host = TestGame.Start(_ => { });
        host.Run(() => VibrationController.IsEnabled = on);
        // The default of -1 tells a flag that was never written from a stored 0.
        Assert.Equal(stored, host.Settings.GetInt("VibrationEnabled", -1));
        host.Run(() => VibrationController.Vibrate(VibrationController.VibrationType.Success));
        // One request is made, so the stored flag is also the expected number of pulses: 1 when
        // on, 0 when off.
        Assert.Equal(stored, host.Haptics.KeyPresses);
    }
}
