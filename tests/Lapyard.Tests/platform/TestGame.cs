/*
 * Lets a test drive the engine with scenes given as delegates instead of a real game. TestGame
 * turns name and builder pairs into scene definitions, and Start wraps the usual case of one
 * scene, created and loaded. Probe is the component the builders add: it records each call it
 * receives as "label.event" and can run a test's own action when it is created or stepped.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Tests.platform;

/// <summary>A game made of scenes built by test code, for driving the engine layer alone.</summary>
public sealed class TestGame : IGameDefinition
{
    readonly List<SceneDefinition> scenes = new();

    public TestGame(params (string Name, Action<SceneBuildContext> Build)[] scenes)
    {
        // The position in the argument list becomes the scene's index, so LoadScene(1) picks the
        // second pair. The parameter hides the field, hence "this".
        for (int i = 0; i < scenes.Length; i++) this.scenes.Add(new SceneDefinition(scenes[i].Name, i, scenes[i].Build));
    }

    public string Name => "test";
    public IReadOnlyList<SceneDefinition> Scenes => scenes;
    /// <summary>
    /// Needs at least one scene; with none, the index throws when this is read.
    /// </summary>
    public string StartScene => scenes[0].Name;

    /// <summary>A host with one scene built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessHost Start(Action<SceneBuildContext> build)
    {
        var host = HeadlessHost.Create(new TestGame(("test", build)));
        host.LoadScene("test");
        return host;
    }
}

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class Probe : Component, IFrameStep, ILateFrameStep, IApplicationEvents
{
    /// <summary>
    /// Private to the probe unless a test assigns a common list, which it must do to compare the
    /// order between objects.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe>? OnCreatedAction { get; set; }
    /// <summary>
    /// May be assigned after AddComponent in a builder, because components are not created until
    /// the builder has finished.
    /// </summary>
    public Action<Probe>? OnStepAction { get; set; }
    public int Steps;

    protected override void OnCreated()
    {
        // Recorded before the action runs, so entries caused by the action come after this probe's
        // own.
        Journal.Add($"{Label}.created");
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"{Label}.enabled");
    protected override void OnStarted() => Journal.Add($"{Label}.started");
    protected override void OnDisabled() => Journal.Add($"{Label}.disabled");
    protected override void OnDestroyed() => Journal.Add($"{Label}.destroyed");

    public void Step()
    {
        // Counted before the action, so an action sees 1 in the first step. The count also stands
        // when the action throws.
        Steps++;
        Journal.Add($"{Label}.step");
        OnStepAction?.Invoke(this);
    }

    public void LateStep() => Journal.Add($"{Label}.late");
    /// <summary>
    /// A bool is formatted as "True" or "False", so the entry reads "a.focus:False".
    /// </summary>
    public void OnApplicationFocus(bool focused) => Journal.Add($"{Label}.focus:{focused}");
    public void OnApplicationPause(bool paused) => Journal.Add($"{Label}.pause:{paused}");
    public void OnApplicationQuit() => Journal.Add($"{Label}.quit");
}
