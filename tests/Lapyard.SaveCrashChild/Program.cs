using Lapyard.Game.persistence;
using Lapyard.Platform.Services;

namespace Lapyard.SaveCrashChild;

/// <summary>
/// Saves numbered states in a loop through the real write protocol until it is killed. The crash
/// test kills it at random moments and checks what is left on disk. Before each save it prints
/// "writing N" (stdout flushes every line), so the test knows which two states the file may hold.
/// Usage: Lapyard.SaveCrashChild DATA_DIR; with "--game DATA_DIR RUN" it plays the real map instead (<see cref="GameChild"/>).
/// </summary>
public static class Program
{
    public const string FileName = "/LevelData";

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--game") return GameChild.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        var files = new FolderFileStore(args[0]);
        var log = new ErrorsToStderr();
        // Continue from what the last run left, so the counter only moves forward.
        var state = SaveDataUtility.Load<CrashState>(FileName, files, log) ?? new CrashState();
        // One save elsewhere first, so the kills land in warm saves of the real file rather than in start-up work.
        SaveDataUtility.Save("/warmup", CrashState.For(0), files, log);
        Console.WriteLine("ready " + state.counter);
        while (true)
        {
            var next = CrashState.For(state.counter + 1);
            Console.WriteLine("writing " + next.counter);
            if (!SaveDataUtility.Save(FileName, next, files, log)) return 2;
            state = next;
        }
    }

    sealed class ErrorsToStderr : ILog
    {
        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
        }
    }
}

/// <summary>A state whose payload follows from its counter, so a torn or mixed file shows.</summary>
public sealed class CrashState
{
    public int counter;
    public string payload = "";

    public static CrashState For(int counter) => new() { counter = counter, payload = Payload(counter) };

    /// <summary>16 KB of seeded noise as hex: big enough that a write takes a while, and hard to compress.</summary>
    public static string Payload(int counter)
    {
        var bytes = new byte[16 * 1024];
        new Random(counter).NextBytes(bytes);
        return Convert.ToHexString(bytes);
    }
}
