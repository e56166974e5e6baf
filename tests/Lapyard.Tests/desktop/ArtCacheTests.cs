/*
 * Checks the cache that keeps drawn pictures on disk between starts. Each test works in its own
 * temporary folder, where a new ArtCache on the same folder plays the part of the next start.
 * Pictures go in with Add, reach the disk with Save and come back through TryGet after an Open for
 * a window scale. The tests vary the key, the scale, the size limits and the state of the file,
 * and collect the cache's messages in a shared list.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Desktop.Art;

namespace Lapyard.Tests.desktop;

public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = TemporaryDataFolders.MakeCreated("art-cache");
    /// <summary>
    /// Receives the cache's messages. Tests of healthy files expect it to stay empty, and the
    /// damage test looks in it for the complaint.
    /// </summary>
    readonly List<string> logged = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    ArtCache Open(string key, float scale = 0.5f)
    {
        var cache = new ArtCache(folder, key, logged.Add);
        cache.Open(scale, 2048);
        return cache;
    }

    /// <summary>
    /// Six values, one for each pixel of a picture 3 wide and 2 high.
    /// </summary>
    static readonly uint[] Car = [0xff0000ff, 0x00000000, 0x80402010, 0xffffffff, 1, 2];

    [Fact]
    public void PicturesKeptAtOneStartAreReadBackAtTheNext()
    {
        var first = Open("k1");
        Assert.False(first.TryGet("car/iso/3", 3, 2, out _));
        first.Add("car/iso/3", 3, 2, Car);
        first.Add("lot/spot", 1, 1, [7u]);
        first.Save();

        var next = Open("k1");
        Assert.True(next.TryGet("car/iso/3", 3, 2, out var pixels));
        Assert.Equal(Car, pixels);
        Assert.True(next.TryGet("lot/spot", 1, 1, out var spot));
        Assert.Equal([7u], spot);
        // The size must match as well as the name: 2 by 3 also makes six pixels, yet it is a miss.
        Assert.False(next.TryGet("car/iso/3", 2, 3, out _));
        Assert.Empty(logged);
    }

    [Fact]
    public void AnotherBuildOrScaleReadsNothingAndTheOldBuildsFileGoes()
    {
        var old = Open("oldbuild");
        old.Add("icon/coin", 1, 1, [5u]);
        old.Save();

        Assert.False(Open("oldbuild", scale: 1f).TryGet("icon/coin", 1, 1, out _));
        var fresh = Open("newbuild");
        Assert.False(fresh.TryGet("icon/coin", 1, 1, out _));
        fresh.Add("icon/coin", 1, 1, [6u]);
        fresh.Save();
        // The new build's save leaves one file, so the old build's file was removed by then.
        Assert.Single(Directory.GetFiles(folder, "art-*.bin"));
        Assert.True(Open("newbuild").TryGet("icon/coin", 1, 1, out var pixels) && pixels[0] == 6u);
    }

    static uint[] Picture(int pixels, uint colour) => Enumerable.Repeat(colour, pixels).ToArray();

    [Fact]
    public void AFileKeepsTheLastUsedPicturesWithinItsBound()
    {
        // Room for about three 1,000-pixel pictures.
        ArtCache Bounded() { var c = new ArtCache(folder, "k", logged.Add, maxFileBytes: 12_500); c.Open(0.5f, 2048); return c; }
        // At four bytes a pixel each picture takes 4,000 bytes. Three make 12,000 and leave 500 of
        // the limit for everything else, and a fourth would go past it.
        var first = Bounded();
        foreach (var name in new[] { "a", "b", "c" }) first.Add(name, 1000, 1, Picture(1000, 1));
        first.Save();

        // The next start uses "c" and "a" and draws a new "d": "b", unused, is the one left out.
        var next = Bounded();
        Assert.True(next.TryGet("c", 1000, 1, out _));
        Assert.True(next.TryGet("a", 1000, 1, out _));
        next.Add("d", 1000, 1, Picture(1000, 2));
        next.Save();
        Assert.InRange(new FileInfo(Assert.Single(Directory.GetFiles(folder, "art-*.bin"))).Length, 1, 12_500);

        var third = Bounded();
        // The answers follow the order a, b, c, d, so the one false is "b".
        Assert.Equal([true, false, true, true], new[] { "a", "b", "c", "d" }.Select(n => third.TryGet(n, 1000, 1, out _)));
    }

    [Fact]
    public void OnlyTheRecentlyUsedWindowScalesStayWithinTheTotal()
    {
        // A picture of 2,000 pixels takes 8,000 bytes. Three files come to about 24,000, while a
        // fourth would break both the limit of 30,000 bytes and that of three files.
        var cache = new ArtCache(folder, "k", logged.Add, maxTotalBytes: 30_000, maxFiles: 3);
        // Starts an hour back so that a file just written is newer than this time and gets the
        // next minute, while files already stamped are left alone. The five scales end up 59 to 55
        // minutes old, in the order they were written.
        var at = DateTime.UtcNow.AddHours(-1);
        foreach (var scale in new[] { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f })
        {
            cache.Open(scale, 2048);
            cache.Add("ground", 2000, 1, Picture(2000, 3));
            cache.Save();
            // Each scale written a minute after the one before.
            foreach (var f in Directory.GetFiles(folder, "art-*.bin")) if (File.GetLastWriteTimeUtc(f) > at) File.SetLastWriteTimeUtc(f, at = at.AddMinutes(1));
        }
        var files = Directory.GetFiles(folder, "art-*.bin");
        Assert.Equal(3, files.Length);
        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, 30_000);
        // Of the five scales the three written last remain, so 0.9 is found and 0.5 is gone.
        cache.Open(0.9f, 2048);
        Assert.True(cache.TryGet("ground", 2000, 1, out _));
        cache.Open(0.5f, 2048);
        Assert.False(cache.TryGet("ground", 2000, 1, out _));
    }

    [Fact]
    public void AFileReadAheadIsTakenByTheFirstOpenOfItsScaleAndOnlyThat()
    {
        var first = Open("k");
        first.Add("car/iso/3", 3, 2, Car);
        first.Save();
        // Found before the second scale is saved, while there is still only one file to pick.
        var file = Directory.GetFiles(folder, "art-*.bin").Single();
        var big = Open("k", scale: 1f);
        big.Add("lot/spot", 1, 1, [7u]);
        big.Save();
        // Both files are read into memory before the first is deleted, so after that only the
        // read-ahead copy can supply the car.
        var ahead = ArtCache.Read(folder, "k", 0.5f, 2048);
        var otherScale = ArtCache.Read(folder, "k", 1f, 2048);
        File.Delete(file);

        // Another scale's file read ahead is not this one's: the open reads its own (gone now).
        var cache = new ArtCache(folder, "k", logged.Add);
        cache.Open(0.5f, 2048, otherScale);
        Assert.False(cache.TryGet("car/iso/3", 3, 2, out _) || cache.TryGet("lot/spot", 1, 1, out _));
        cache.Open(0.5f, 2048, ahead);
        Assert.True(cache.TryGet("car/iso/3", 3, 2, out var pixels));
        Assert.Equal(Car, pixels);
        // Taken once: a later open of the same scale (after a resize and back) reads the disk again.
        cache.Open(1f, 2048);
        // Hands over the same copy again. It was used up by the earlier open and the file is gone
        // from disk, so the picture is missing.
        cache.Open(0.5f, 2048, ahead);
        Assert.False(cache.TryGet("car/iso/3", 3, 2, out _));
        // Without a cache folder there is nothing to read ahead, and the answer is null.
        Assert.Null(ArtCache.Read(null, "k", 0.5f, 2048));
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData(0, false)]      // empty file
    [InlineData(3, false)]      // cut inside the header
    [InlineData(20, false)]     // cut inside an entry
    [InlineData(-1, false)]     // garbage in place of the header
    [InlineData(20, true)]      // the same, read ahead of the open
    [InlineData(-1, true)]
    public void ADamagedFileIsDrawnAgainAndRewritten(int keep, bool readAhead)
    {
        var cache = Open("k");
        cache.Add("car/top/1", 3, 2, Car);
        cache.Save();
        var file = Directory.GetFiles(folder, "art-*.bin").Single();
        var bytes = File.ReadAllBytes(file);
        // Zero or more keeps that many leading bytes, so 3 leaves the first three. -1 keeps the
        // whole file but puts foreign text in front, so the header is not where it is expected.
        File.WriteAllBytes(file, keep >= 0 ? bytes[..keep] : [.. "not a cache at all"u8.ToArray(), .. bytes]);

        var damaged = new ArtCache(folder, "k", logged.Add);
        // Read is given no logger, so when the file was read ahead the complaint has to come from
        // the cache that receives it.
        damaged.Open(0.5f, 2048, readAhead ? ArtCache.Read(folder, "k", 0.5f, 2048) : null);
        Assert.False(damaged.TryGet("car/top/1", 3, 2, out _));
        Assert.Contains(logged, l => l.Contains("could not be read", StringComparison.Ordinal));
        damaged.Add("car/top/1", 3, 2, Car);
        damaged.Save();
        // A new cache finds the picture, which shows that the save replaced the damaged file.
        Assert.True(Open("k").TryGet("car/top/1", 3, 2, out var pixels));
        Assert.Equal(Car, pixels);
    }

    [Fact]
    public void TheCacheFolderFollowsXdgAndIgnoresARelativeOne()
    {
        if (OperatingSystem.IsWindows()) return;
        // The variables come from a function, so the real environment plays no part. An absolute
        // XDG_CACHE_HOME wins, a relative one gives way to .cache under HOME, and with neither set
        // the result is null.
        Assert.Equal("/x/cache/Lapyard", ArtCache.DefaultDirectory(n => n == "XDG_CACHE_HOME" ? "/x/cache" : n == "HOME" ? "/home/ann" : null));
        Assert.Equal("/home/ann/.cache/Lapyard", ArtCache.DefaultDirectory(n => n == "XDG_CACHE_HOME" ? "rel" : n == "HOME" ? "/home/ann" : null));
        Assert.Null(ArtCache.DefaultDirectory(_ => null));
    }

    [Fact]
    public void TheKeyChangesWithTheArtFilesAndTheBuild()
    {
        var art = Directory.CreateDirectory(Path.Combine(folder, "art")).FullName;
        File.WriteAllText(Path.Combine(art, "a.svg"), "<svg/>");
        string before = ArtCache.SourceKey(art, []);
        // Unchanged files must give the same key, or each start would discard the pictures of the
        // last.
        Assert.Equal(before, ArtCache.SourceKey(art, []));
        File.WriteAllText(Path.Combine(art, "a.svg"), "<svg />");
        Assert.NotEqual(before, ArtCache.SourceKey(art, []));
        // Another build of the drawing code is another key.
        Assert.NotEqual(ArtCache.SourceKey(art, []), ArtCache.SourceKey(art, [typeof(ArtCache).Assembly]));
    }
}
