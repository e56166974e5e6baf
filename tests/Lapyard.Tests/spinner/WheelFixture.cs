/*
 * Builds a one-scene game in code and runs it headless, so a test can drive a single wheel without
 * the rest of the map. The constructor wires the wheel inside the scene builder, loads the scene
 * and steps once, leaving the wheel ready for the first press. A test then calls Spin, reads
 * captions through Text and Shown, and finds each amount the wheel reported on collecting in
 * Collected. The fixture owns its host, so disposing it ends the run.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using Lapyard.Tests.platform;
using Quorvex.Module.DoubleSpinner;

namespace Lapyard.Tests.spinner;

/// <summary>A prize wheel alone in a scene, with its buttons and texts, for the rules of the wheel itself.</summary>
public sealed class WheelFixture : IDisposable
{
    public WheelFixture(SpinReward[]? inner = null, SpinReward[]? outer = null, Action<DoubleSpinner>? configure = null, HeadlessOptions? options = null, Action<HeadlessHost>? beforeLoad = null)
    {
        // With both defaults, each ring holds a single reward, so the outcome needs no luck: 100
        // on the inner ring and a doubling on the outer.
        inner ??= [new("100", RewardEffect.Equals, 100)];
        outer ??= [new("x2", RewardEffect.Multiply, 2)];
        void Build(SceneBuildContext _)
        {
            new GameObject("Ad").AddComponent(new Quorvex.Pellory.Ads.Ad());
            var root = new GameObject("Wheel");
            var innerRing = new GameObject("InnerRing", root);
            var outerRing = new GameObject("OuterRing", root);
            Button NewButton(string name, out Text caption)
            {
                // The caption hangs under its button and takes its name plus "Text", so a test
                // reads the spin caption as Text("SpinButtonText").
                var o = new GameObject(name, root);
                caption = new GameObject(name + "Text", o).AddComponent(new Text());
                return o.AddComponent(new Button());
            }
            var spin = NewButton("SpinButton", out var spinText);
            var collect = NewButton("CollectButton", out var collectText);
            var wheel = new DoubleSpinner
            {
                spinLayers =
                [
                    new SpinLayer { layerName = "Inner", RingTransform = innerRing, Rewards = inner },
                    new SpinLayer { layerName = "Outer", RingTransform = outerRing, Rewards = outer },
                ],
                SpinCounterText = new GameObject("Counter", root).AddComponent(new Text()),
                NewSpinText = new GameObject("NewSpin", root).AddComponent(new Text()),
                RewardText = new GameObject("RewardText", root).AddComponent(new Text()),
                SpinButton = spin,
                SpinButtonText = spinText,
                CollectButton = collect,
                CollectButtonText = collectText,
            };
            // Runs before the wheel joins its object, so a test's settings are in place when the
            // component is attached; the listener comes afterwards and so also lands on an
            // onCollect that configure replaced.
            configure?.Invoke(wheel);
            wheel.onCollect.AddListener(r => Collected.Add(r));
            root.AddComponent(wheel);
        }
        Host = HeadlessHost.Create(new TestGame(("test", Build)), options);
        // The host exists here but the scene does not, which leaves room to prepare state the
        // wheel will meet while loading.
        beforeLoad?.Invoke(Host);
        Host.LoadScene("test");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public List<float> Collected { get; } = new();
    public DoubleSpinner Wheel => Host.Run(() => DoubleSpinner.Instance!);
    public string Text(string name) => Host.FindObject(name)!.GetComponent<Text>()!.Value;
    public bool Shown(string name) => Host.FindObject(name)!.ActiveSelf;

    /// <summary>Presses the spin button and waits for every ring to stop.</summary>
    public void Spin()
    {
        Host.Run(() => Wheel.OnSpinPress());
        WaitForResult();
    }

    public void WaitForResult()
    {
        // Throws only if the wheel is still waiting after 1800 steps (60 * 30); a press that
        // started no spin passes without complaint.
        if (!Host.StepUntil(() => !Wheel.WaitingForSpinResult, 60 * 30)) throw new TimeoutException("The wheel never stopped.");
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A straight line from 1 at time 0 to the given value at time 1: EndingAt(3) passes 2 at time
    /// 0.5.
    /// </summary>
    public static AnimationCurve EndingAt(float value) => AnimationCurve.Linear(0f, 1f, 1f, value);
}
