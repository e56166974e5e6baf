using Lapyard.Game.content;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Game;

/// <summary>The game as the hosts see it: its scenes by name and build index, and its languages.</summary>
public sealed class LapyardGame : IGameDefinition, ILocalizedGame
{
    public static readonly LapyardGame Instance = new();

    public string Name => "Lapyard";

    /// <summary>Build index 0 the start-up scene, 1 the consent scene, then the maps from index 2 in bar order.</summary>
    public IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new SceneDefinition(shell.StartupScenes.FirstSceneName, 0, shell.StartupScenes.BuildFirst),
        new SceneDefinition(shell.StartupScenes.ConsentSceneName, 1, shell.StartupScenes.BuildConsent),
        .. Maps.All.Select(m => new SceneDefinition(m.SceneName, m.BuildIndex, MapSceneBuilder.For(m))),
        new SceneDefinition("sandbox", 100, SandboxScene.Build),
    ];

    public string StartScene => shell.StartupScenes.FirstSceneName;

    /// <summary>The player's sound levels reach the sound service before the first sound.</summary>
    public void Configure(GameWorld world) => sound.SoundSettings.Apply(world.Services);

    public IReadOnlyList<(string Name, string Code)> Languages { get; } =
    [
        ("English", "en"), ("简体中文", "zh-CH"), ("繁體中文", "zh-TW"), ("Français", "fr"), ("Deutsch", "de"),
        ("Italiano", "it"), ("日本語", "ja"), ("Português", "pt-PT"), ("Русский", "ru"), ("Español", "es"),
    ];

    public void LoadTables(TableLocalization localization, IResourceStore resources, ILog log) =>
        localization.LoadTables(resources, "locale", log);
}
