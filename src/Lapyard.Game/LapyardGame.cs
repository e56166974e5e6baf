using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Game;

/// <summary>The game as the hosts see it: its scenes by name and build index, and its languages.</summary>
public sealed class LapyardGame : IGameDefinition, ILocalizedGame
{
    public static readonly LapyardGame Instance = new();

    public string Name => "Lapyard";

    public IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new SceneDefinition(content.Maps.Main.SceneName, content.Maps.Main.BuildIndex, content.MapSceneBuilder.For(content.Maps.Main)),
        new SceneDefinition("sandbox", 100, content.SandboxScene.Build),
    ];

    /// <summary>Until the splash and consent scenes exist, the game opens on the first map.</summary>
    public string StartScene => content.Maps.Main.SceneName;

    public IReadOnlyList<(string Name, string Code)> Languages { get; } =
    [
        ("English", "en"), ("简体中文", "zh-CH"), ("繁體中文", "zh-TW"), ("Français", "fr"), ("Deutsch", "de"),
        ("Italiano", "it"), ("日本語", "ja"), ("Português", "pt-PT"), ("Русский", "ru"), ("Español", "es"),
    ];

    public void LoadTables(TableLocalization localization, ILog log) =>
        localization.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "locale"), log);
}
