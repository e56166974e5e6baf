using Lapyard.Desktop.Art;
using Lapyard.Desktop.Hosting;
using Lapyard.Desktop.Rendering;
using Lapyard.Desktop.Services;
using Lapyard.Game.persistence;
using Lapyard.Platform.Scenes;
using SkiaSharp;

namespace Lapyard.Desktop;

public sealed partial class LapyardWindow
{
    /// <summary>
    /// The part of a start that needs neither the window nor the graphics device — the device
    /// services (settings, clock, language tables, rendered sounds) and the art library with its
    /// cache key — begun on worker threads before the window opens, so it runs while the main thread
    /// opens the window and its GL context, which takes as long again. The window waits for each
    /// where it first needs it; what failed there is thrown there, as if it had been made in place.
    /// Nothing of the game runs on those threads: the game world is made on the main thread, after.
    /// </summary>
    sealed class EarlyStart
    {
        readonly Task<DesktopServiceSet> services;
        readonly Task<(ArtLibrary Library, string CacheKey, ArtCache.ReadAhead? Kept)> art;
        readonly Task<bool> warmUp;

        EarlyStart(Options options, IGameDefinition game, IReadOnlyDictionary<string, string> configuration,
            RenderBench? bench, IdleBench? idleBench, MemoryBench? memoryBench, string dataDir, string? benchDataDir)
        {
            MemoryBench = memoryBench;
            Options = options;
            Game = game;
            Configuration = configuration;
            Bench = bench;
            IdleBench = idleBench;
            BenchDataDir = benchDataDir;
            services = OnOwnThread("services", () => DesktopServiceFactory.Create(dataDir, options.Ads, options.Cohort, game, configuration, benchDataDir == null && !options.DataDirGiven ? options.HomeDataDir : null));
            // The records the first scenes read (and the save on closing writes), made ready for the serializer.
            warmUp = OnOwnThread("save records", () =>
            {
                SaveDataUtility.WarmUp(SaveCipherSettings.From(configuration));
                return true;
            });
            art = OnOwnThread("art", () =>
            {
                var library = new ArtLibrary();
                // The pictures of the last start, for this build and art; the rendering libraries draw them too.
                var key = ArtCache.SourceKey(SvgSource.FindArtDirectory(),
                    [typeof(ArtLibrary).Assembly, typeof(SKBitmap).Assembly, typeof(Svg.Skia.SKSvg).Assembly]);
                // The window opens at the size asked for, so the file its first frame opens is known:
                // read it here rather than on the main thread in that frame. A window that comes up
                // at another size (a kept placement) reads its own file then.
                int width = options.WindowWidth, height = options.WindowHeight;
                var kept = ArtCache.Read(ArtCache.DefaultDirectory(), key, Letterbox.Fit(width, height).Scale, PageSideFor(width, height));
                // The font library loaded here, before the window makes its text renderer, which waits for this thread.
                TextRenderer.WarmUp();
                return (library, key, kept);
            });
        }

        /// <summary>
        /// Runs the work on a thread of its own: the thread pool's own start would cost the main thread
        /// more than the few threads it would save.
        /// </summary>
        static Task<T> OnOwnThread<T>(string name, Func<T> work)
        {
            var done = new TaskCompletionSource<T>();
            new Thread(() =>
            {
                try { done.SetResult(work()); }
                catch (Exception e) { done.SetException(e); }
            }) { IsBackground = true, Name = "Start: " + name }.Start();
            return done.Task;
        }

        public static EarlyStart Begin(Options options, IGameDefinition game, IReadOnlyDictionary<string, string> configuration)
        {
            RenderBench? bench = null;
            IdleBench? idleBench = null;
            if (options.BenchScene is { } benchScene) bench = new RenderBench(benchScene, game, measure: options.Screenshot == null);
            else if (options.BenchIdleSeconds > 0)
            {
                // The idle measurement plays the full map at the normal pace and stands in for the window's state.
                bench = new RenderBench(BenchScenes.MainFull, game, measure: false);
                idleBench = new IdleBench(options.BenchIdleSeconds);
            }
            MemoryBench? memoryBench = null;
            if (bench == null && options.BenchMemorySeconds > 0)
            {
                // The memory measurement plays the full map as a player would see it, at the normal pace.
                bench = new RenderBench(BenchScenes.MainFull, game, measure: false);
                memoryBench = new MemoryBench(options.BenchMemorySeconds);
            }
            // A measurement plays on a fresh folder of its own so it never touches the player's save.
            string? benchDataDir = bench != null ? Directory.CreateTempSubdirectory("lapyard-bench-").FullName : null;
            return new EarlyStart(options, bench?.Game ?? game, configuration, bench, idleBench, memoryBench, benchDataDir ?? options.DataDir, benchDataDir);
        }

        public Options Options { get; }
        public IGameDefinition Game { get; }
        public IReadOnlyDictionary<string, string> Configuration { get; }
        public RenderBench? Bench { get; }
        public IdleBench? IdleBench { get; }
        public MemoryBench? MemoryBench { get; }
        public string? BenchDataDir { get; }

        /// <summary>The services, waiting for them if they are still being made.</summary>
        public DesktopServiceSet Services => services.GetAwaiter().GetResult();

        public (ArtLibrary Library, string CacheKey, ArtCache.ReadAhead? Kept) Art => art.GetAwaiter().GetResult();

        /// <summary>
        /// The services when they were made, waiting for the worker to finish either way; null when
        /// making them failed. For closing a window that never got as far as taking them.
        /// </summary>
        public DesktopServiceSet? ServicesIfMade()
        {
            try { services.Wait(); }
            catch (AggregateException) { }
            art.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            warmUp.Wait();
            return services.IsCompletedSuccessfully ? services.Result : null;
        }
    }
}
