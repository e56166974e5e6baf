/*
 * Checks the clean-up that creating the desktop services does in the data folder. The test fills
 * one folder with abandoned temporary files and with near misses, and a second folder with the
 * target of a link. It creates the services, shuts them down and then looks at what is left in
 * both.
 */
using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>A start clears the temporary files earlier runs abandoned mid-write, and nothing else.</summary>
public sealed class AbandonedTemporariesTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.MakeCreated("temporaries");
    readonly string outside = TemporaryDataFolders.MakeCreated("temporaries-outside");

    /// <summary>
    /// Stands in for real sound output, so that creating the services plays nothing.
    /// </summary>
    sealed class Silence : ISoundOutput
    {
        public void Load(string name, byte[] pcm, int sampleRate) { }
        public void Play(string name, float volume, float pitch) { }
        public void Dispose() { }
    }

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void AStartRemovesEveryAbandonedTemporaryFileAndTouchesNothingElse()
    {
        // What a full disk and kills leave: empty and partial temporary files of every kind the game writes.
        string[] abandoned = ["data.txt.temp", "settings.json.temp", "clock.json.temp", "LevelData.temp", "crash-20261224-101500.txt.temp", "crash-pending.txt.temp"];
        foreach (var name in abandoned) File.WriteAllText(Path.Combine(dir, name), name.StartsWith("data") ? "partial" : "");
        var target = Path.Combine(outside, "kept.temp");
        File.WriteAllText(target, "not the game's");
        // The link itself must go while the file it points to, outside the data folder, must stay.
        File.CreateSymbolicLink(Path.Combine(dir, "linked.temp"), target);
        Directory.CreateDirectory(Path.Combine(dir, "folder.temp"));
        // Near misses: "notes.tempo" only contains ".temp", and "temp" has no dot.
        string[] kept = ["data.txt", "notes.tempo", "temp", "data.txt.backup-20260101T000000000Z"];
        foreach (var name in kept) File.WriteAllText(Path.Combine(dir, name), "kept");

        var services = DesktopServiceFactory.Create(dir, "never", null, LapyardGame.Instance, new Silence());
        services.Shutdown();

        // File.Exists is false for a folder, which is why folder.temp is checked separately with
        // Directory.Exists.
        Assert.All(abandoned.Append("linked.temp"), n => Assert.False(File.Exists(Path.Combine(dir, n)), n + " is still there"));
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.True(Directory.Exists(Path.Combine(dir, "folder.temp")));
        Assert.All(kept, n => Assert.Equal("kept", File.ReadAllText(Path.Combine(dir, n))));
    }
}

