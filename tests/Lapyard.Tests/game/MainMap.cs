using System.Globalization;
using System.Numerics;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.game;

/// <summary>The "Main" map in a headless host, with the helpers scenario tests share.</summary>
public sealed class MainMap : IDisposable
{
    public static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    /// <param name="tutorial">keep the first-run tutorial running; without it the map starts as for a player who finished it</param>
    public MainMap(HeadlessHost? host = null, bool tutorial = false)
        : this(host ?? HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = English }), sceneLoaded: false, tutorial)
    {
    }

    MainMap(HeadlessHost host, bool sceneLoaded, bool tutorial = false)
    {
        Host = host;
        Host.Run(() => DailyChallenges.DailyChallengeManager.AddOnStatReportedListener((stat, value, second) => reports.Add((stat, (int)value, second))));
        if (!sceneLoaded) Host.LoadScene("Main");
        Host.Step();
        if (!tutorial)
        {
            Host.Run(() => Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial());
            // The video buttons look as they do for a player who finished the tutorial before this start.
            Host.Run(() => { foreach (var b in Host.FindAll<Lapyard.Game.rewards.VideoAdButtonDisabler>()) if (b.IsStarted) b.CheckAvailability(); });
        }
    }

    /// <summary>The map on a host that has loaded "Main" already (to set things up before its first frame).</summary>
    public static MainMap OnLoaded(HeadlessHost host) => new(host, sceneLoaded: true);

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
    public GameController Game => Host.Run(() => GameController.Instance!);
    public ParkingController Lot => Host.Run(() => ParkingController.Instance!);
    public RaceController Race => Host.Run(() => RaceController.Instance!);

    public GameObject Object(string name) => Host.FindObject(name) ?? throw new InvalidOperationException($"No object {name}");
    public string Label(string name) => Object(name).GetComponent<Text>()!.Value;

    public void ClickButton(string name) => Host.Click(Host.ToScreen(Object(name)));

    public ParkingSpot Spot(int index) => Lot.GetParkingSpotById(index)!;

    public Vector2 ScreenOf(ParkingSpot spot) => Host.ToScreen(spot.Transform.Position);

    /// <summary>Drags the car on one spot to a point, over several frames, as a player would.</summary>
    public void DragCar(ParkingSpot from, Vector2 to, int frames = 12) => Host.Drag(ScreenOf(from), to, frames);

    /// <summary>Lets cars glide home and animations end.</summary>
    public void Settle(double seconds = 1.5) => Host.Advance(seconds);

    /// <summary>Puts a car of a level on a spot directly, as the loader does.</summary>
    public Car Place(int spot, int level) => Host.Run(() => Game.SpawnNewCarFromLoad(Spot(spot), level));

    public IEnumerable<LogLine> Errors => Host.Log.Where(l => l.Level == LogLevel.Error);

    readonly List<(DailyChallenges.StatOptions Stat, int Value, int SecondValue)> reports = new();

    /// <summary>What the game reported to the challenge engine since this map was made, in order.</summary>
    public IReadOnlyList<(DailyChallenges.StatOptions Stat, int Value, int SecondValue)> Reports => reports.ToList();

    /// <summary>The toast's latest message, or null while none was shown.</summary>
    public string? Toast => Host.Run(() => Lapyard.Game.shell.InformationPopupController.Instance is { IsActive: true } t ? t.CurrentText : null);

    public Vector2 StartPad => Host.ToScreen(Game.StartObject);
    public Vector2 SellButton => Host.ToScreen(Object("SellButton"));

    /// <summary>Drags the car on a spot onto the START pad.</summary>
    public void SendRacing(ParkingSpot from) => DragCar(from, StartPad);

    /// <summary>Sets the track capacity through the race controller.</summary>
    public void SetTrackCapacity(int capacity) => Host.Run(() => Race.MaxCarsOnTrack = capacity);

    public int Played(string sound) => Host.Sound.Played.Count(p => p.Name == sound);
}
