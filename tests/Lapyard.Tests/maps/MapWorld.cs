using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Tests.maps;

/// <summary>A map opened in a headless host with the map manager it brings, and the helpers the map and earnings scenarios share.</summary>
sealed class MapWorld : IDisposable
{
    public MapWorld(HeadlessHost? host = null, string scene = "Main", bool loaded = false)
    {
        Host = host ?? HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        if (loaded) return;
        Host.LoadScene(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public void Dispose() => Host.Dispose();

    public GameController Game => Host.Run(() => GameController.Instance!);
    public LevelManager Manager => Host.Run(() => LevelManager.Instance!);
    public ZN_AdController Ads => Host.Run(() => ZN_AdController.Instance!);
    public string Scene => Host.Run(() => Host.World.Scenes.ActiveScene.Name);
    public Value Balance => Host.Run(() => GameController.Instance!.CurrCurrency);
    public Value Announced => Host.Run(() => IdleEarningsPopupController.Instance!.LastIdleEarnings);

    /// <summary>A level-0 car that counts as restarted by the last load: 50 per lap of 5 s, 10 per second.</summary>
    public void PlaceEarningCar(int spot = 0) => Host.Run(() =>
    {
        var car = GameController.Instance!.SpawnNewCarFromLoad(ParkingController.Instance!.GetParkingSpotById(spot)!, 0);
        car.isRacingOnLoad = true;
        DataController.Instance!.racerIDs.Add(spot);
    });

    public void SingleMapMode() => Host.Run(() => LevelManager.Instance!.ExtraLevelsEnabled = false);

    public void Away(TimeSpan span, bool pause = false)
    {
        if (pause) Host.SetPaused(true); else Host.SetFocus(false);
        Host.Clock.Pass(span);
        if (pause) Host.SetPaused(false); else Host.SetFocus(true);
    }

    public void Unlock(int map) => Host.Run(() => LevelManager.Instance!.levelSettings[map].unlocked = true);

    /// <summary>Taps a map's button and waits until the new map is shown.</summary>
    public void SwitchTo(int map)
    {
        Host.Run(() => LevelManager.Instance!.LevelButtonPressed(map));
        Assert.True(Host.StepUntil(() => !Host.Run(() => LevelManager.Instance!.IsLoading), 600));
        Host.Step();
    }

    public IEnumerable<string> Lines(string prefix) => Host.Log.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal));
}
