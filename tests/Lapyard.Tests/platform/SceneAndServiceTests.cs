/*
 * Runs the platform layer through a headless host and checks world transforms, the main camera,
 * scene loading, saved settings, the file store and the clock. Two tests compare a value the
 * platform returns with one worked out by a plain walk, after building or changing a tree of
 * objects. Changes to the world go through host.Run, while host.Step advances frames for work that
 * needs time. The settings and clock tests imitate a second run of the game by restarting the host
 * or by building a new clock from the stored time.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

public class SceneAndServiceTests
{
    [Fact]
    public void WorldPositionsAreBitForBitThoseOfWalkingUpForEachPart()
    {
        // The fixed seed gives the same tree on each run, so a failure can be repeated.
        var random = new Random(11);
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            var objects = new List<GameObject>();
            for (int i = 0; i < 60; i++)
            {
                // The first four objects are roots. Later ones take a parent from those already
                // made, so chains can grow deep but never form a cycle.
                var parent = i < 4 ? null : objects[random.Next(objects.Count)];
                var o = new GameObject($"o{i}", parent);
                o.Transform.LocalPosition = new System.Numerics.Vector3(R(10), R(10), R(1));
                o.Transform.LocalRotation = R(400);
                o.Transform.LocalScale = new System.Numerics.Vector3(R(2), R(2), 1);
                objects.Add(o);
            }
            foreach (var o in objects)
            {
                // The comparison has no tolerance: regrouping the float operations in the
                // transform code can change the last bit and fail here, even where the mathematics
                // is equal.
                Assert.Equal(Walked(o.Transform), o.Transform.Position);
                var local = new System.Numerics.Vector3(R(3), R(3), R(3));
                Assert.Equal(WalkedPoint(o.Transform, local), o.Transform.TransformPoint(local));
            }
        });

        float R(float range) => (random.NextSingle() - 0.5f) * range;

        // The world values as each one was once worked out, walking up the parents on its own.
        static float Rotation(Transform t) => t.Parent is { } p ? Rotation(p) + t.LocalRotation : t.LocalRotation;
        static System.Numerics.Vector3 Scale(Transform t) => t.Parent is { } p ? Scale(p) * t.LocalScale : t.LocalScale;
        static System.Numerics.Vector3 Walked(Transform t) => t.Parent is { } p ? WalkedPoint(p, t.LocalPosition) : t.LocalPosition;
        // Scales the point by the whole chain, turns it by the summed rotation, then adds the
        // world position. That position comes from Walked, which calls back here for the parent,
        // so the recursion climbs one level each time and ends at a root.
        static System.Numerics.Vector3 WalkedPoint(Transform t, System.Numerics.Vector3 local)
        {
            var scaled = local * Scale(t);
            float r = Rotation(t) * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            var p = Walked(t);
            return new System.Numerics.Vector3(p.X + scaled.X * c - scaled.Y * s, p.Y + scaled.X * s + scaled.Y * c, p.Z + scaled.Z);
        }
    }

    [Fact]
    public void TheKeptMainCameraIsTheOneAWalkOfTheScenesFinds()
    {
        var host = TestGame.Start(_ =>
        {
            // The camera on "plain" is untagged and sits under a parent; the tagged one is on a
            // root of its own. Either can thus be switched off, moved or destroyed without the
            // other.
            var holder = new GameObject("holder");
            new GameObject("plain", holder).AddComponent(new Lapyard.Platform.Rendering.Camera());
            new GameObject("tagged") { Tag = "MainCamera" }.AddComponent(new Lapyard.Platform.Rendering.Camera());
        });
        host.Run(() =>
        {
            var w = host.World;
            GameObject holder = w.FindObject("holder")!, plain = w.FindObject("plain")!, tagged = w.FindObject("tagged")!;
            GameObject? late = null;
            // The steps build on one another, so their order matters: step 9, for instance, puts
            // "plain" under "tagged", and step 10 then carries both out of the scene. Between them
            // they change activity, the enabled flag, tags, sibling order, parents, scene and
            // existence.
            Action[] steps =
            [
                () => tagged.SetActive(false),
                () => tagged.SetActive(true),
                () => tagged.GetComponent<Lapyard.Platform.Rendering.Camera>()!.Enabled = false,
                () => holder.SetActive(false),
                () => holder.SetActive(true),
                () => tagged.GetComponent<Lapyard.Platform.Rendering.Camera>()!.Enabled = true,
                () => tagged.Tag = "Untagged",
                () => tagged.SetAsLastSibling(),
                () => plain.SetParent(null),
                () => plain.SetParent(tagged),
                () => w.Scenes.DontDestroyOnLoad(tagged),
                () => plain.Tag = "MainCamera",
                () => (late = new GameObject("late") { Tag = "MainCamera" }).AddComponent(new Lapyard.Platform.Rendering.Camera()),
                () => plain.GetComponent<Lapyard.Platform.Rendering.Camera>()!.DestroySelf(),
                () => GameObject.Destroy(tagged),
                () => GameObject.Destroy(late),
            ];
            Assert.Same(tagged.GetComponent<Lapyard.Platform.Rendering.Camera>(), w.MainCamera);
            for (int i = 0; i < steps.Length; i++)
            {
                steps[i]();
                // Null on both sides also passes, as in steps where no camera qualifies. The
                // number in the message counts from zero.
                Assert.True(ReferenceEquals(w.FindMainCamera(), w.MainCamera), $"after step {i}");
            }
            // Step 13 removed the camera on "plain", step 14 destroyed "tagged" and step 15
            // destroyed "late", so no camera is left to be kept by mistake.
            Assert.Null(w.MainCamera);
        });
    }

    [Fact]
    public void ALoadDestroysTheOldSceneKeepsSurvivorsAndRaisesLoadedBeforeStart()
    {
        var journal = new List<string>();
        var game = new TestGame(
            ("first", _ =>
            {
                new GameObject("stays").AddComponent(new Probe { Journal = journal, Label = "stays" });
                new GameObject("goes").AddComponent(new Probe { Journal = journal, Label = "goes" });
            }),
            ("second", _ => new GameObject("new").AddComponent(new Probe { Journal = journal, Label = "new" })));
        var host = HeadlessHost.Create(game);
        // The handler writes into the same journal as the probes, which is what lets the test
        // place the event among their callbacks.
        host.Run(() => host.World.Scenes.SceneLoaded += (s, _) => journal.Add("loaded " + s.Name));
        host.LoadScene("first");
        // The survivor must be marked before the second load, since that load destroys what still
        // belongs to the old scene.
        host.Run(() => host.World.Scenes.DontDestroyOnLoad(host.FindObject("stays")!));
        // Drops the entries of the first load, so that only those of the second are compared.
        journal.Clear();

        host.LoadScene(1);
        // "stays" has no entry at all: surviving a load neither disables nor restarts it. The
        // loaded event falls after the new objects are enabled but before they start, so a handler
        // can still prepare them.
        Assert.Equal(["goes.disabled", "goes.destroyed", "new.created", "new.enabled", "loaded second", "new.started"], journal);
        Assert.NotNull(host.FindObject("stays"));
        Assert.Null(host.FindObject("goes"));
        Assert.Equal("second", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEndAndAsyncLoadsTakeFrames()
    {
        var game = new TestGame(("a", _ => new GameObject("a")), ("b", _ => new GameObject("b")));
        var host = HeadlessHost.Create(game);
        host.LoadScene("a");
        // The load is asked for inside Run and has taken place by the time Run returns, with no
        // Step needed.
        host.Run(() => host.World.Scenes.LoadScene("b"));
        Assert.Equal("b", host.World.Scenes.ActiveScene.Name);

        SceneLoadOperation? op = null;
        host.Run(() => op = host.World.Scenes.LoadSceneAsync("a"));
        // One frame is not enough for an asynchronous load. The test then allows up to ten more
        // without fixing the exact number.
        host.Step();
        Assert.False(op!.IsDone);
        Assert.True(host.StepUntil(() => op.IsDone, 10));
        Assert.Equal("a", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void SettingsSurviveARestartAndADamagedFileIsKeptAside()
    {
        var host = HeadlessHost.Create(new TestGame(("s", _ => { })));
        host.Settings.SetInt("SFX", 1);
        host.Settings.SetString("Language", "de");
        host.Settings.Save();
        var again = host.Restart();
        Assert.Equal(1, again.Settings.GetInt("SFX"));
        Assert.Equal("de", again.Settings.GetString("Language"));
        Assert.True(again.Settings.HasKey("SFX"));

        // Text that does not parse must not stop the start: the settings come up empty, an error
        // is logged and exactly one copy of the bad file is kept.
        File.WriteAllText(Path.Combine(host.DataDir, "settings.json"), "{ not json");
        var damaged = again.Restart();
        Assert.False(damaged.Settings.HasKey("SFX"));
        Assert.Contains(damaged.Log, l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));
        Assert.Single(Directory.GetFiles(host.DataDir, "settings.json.damaged-*"));

        // This one parses but holds nulls. A null table and a null entry are dropped, while the
        // good entry beside them is still read.
        File.WriteAllText(Path.Combine(host.DataDir, "settings.json"), "{ \"Ints\": null, \"Strings\": { \"a\": null, \"b\": \"x\" } }");
        var nulls = damaged.Restart();
        Assert.Equal("x", nulls.Settings.GetString("b"));
        Assert.False(nulls.Settings.HasKey("a"));
    }

    [Fact]
    public void FileNamesAreJoinedToTheFolderAndCannotLeaveIt()
    {
        var dir = TemporaryDataFolders.Make("files");
        var files = new FolderFileStore(dir);
        files.WriteAllText("/data.txt", "x");
        Assert.True(File.Exists(Path.Combine(dir, "data.txt")));
        files.WriteAllText("/data.txt.temp", "y");
        // Replace overwrites a target that already exists and leaves no temporary file behind.
        files.Replace("/data.txt.temp", "/data.txt");
        Assert.Equal("y", files.ReadAllText("/data.txt"));
        Assert.False(files.Exists("/data.txt.temp"));
        Assert.Throws<UnauthorizedAccessException>(() => files.WriteAllText("/../escape.txt", "z"));
    }

    [Fact]
    public void TheTamperResistantClockNeverRunsBackwards()
    {
        // The clock reads both time sources through lambdas over these locals, so assigning to
        // them later changes what it sees.
        var device = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var elapsed = TimeSpan.Zero;
        DateTime? stored = null;
        var clock = new TamperResistantClock(() => device, () => elapsed, null, t => stored = t);
        elapsed = TimeSpan.FromMinutes(10);
        device = device.AddDays(-3); // the player winds the device clock back while playing
        // The clock started at 12:00 and ten minutes have elapsed, so it reports 12:10 on 1 May
        // although the device now says 28 April.
        Assert.Equal(new DateTime(2026, 5, 1, 12, 10, 0), clock.UtcNow);
        clock.Persist();

        // Next run: the device clock is still three days behind; the clock starts from what it last reported.
        var next = new TamperResistantClock(() => device, () => TimeSpan.Zero, stored, _ => { });
        // Comparing with a null stored time gives false, so these checks also fail if Persist
        // handed nothing to its callback.
        Assert.True(next.UtcNow >= stored);
        Assert.True(next.DeviceUtcNow < stored);
    }
}
