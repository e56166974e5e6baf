using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The <c>--bench-idle SECONDS</c> measurement: the full "Main" map played at the normal frame
/// rate, first focused, then as if unfocused, then unfocused in desk mode (the small strip), then as
/// if minimised, each for the given seconds
/// after a warm-up. The window's state is stood in for (the game is told of focus and pause as a
/// real change would tell it), so the run needs no window manager. Prints each stretch's game
/// frames, drawn frames and process CPU, and the CPU as a share of the focused stretch.
/// </summary>
internal sealed class IdleBench(double seconds)
{
    public const double WarmupSeconds = 5;

    public enum State { Focused, Unfocused, Desk, Minimised }

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<(State State, int Updates, int Draws, double CpuSeconds)> results = new();
    double stretchStart = double.NaN;
    TimeSpan cpuAtStart;
    int updates, draws;

    public State Current { get; private set; } = State.Focused;
    public bool Done { get; private set; }

    /// <summary>Raised when the stood-in window state changes, for the window to tell the game.</summary>
    public event Action<State, State>? Changed;

    /// <summary>Once a game frame, before it runs.</summary>
    public void OnUpdate()
    {
        if (Done) return;
        double now = clock.Elapsed.TotalSeconds;
        if (double.IsNaN(stretchStart))
        {
            if (now < WarmupSeconds) return;
            Begin(now);
        }
        updates++;
        if (now - stretchStart < seconds) return;
        results.Add((Current, updates, draws, (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds));
        if (Current == State.Minimised)
        {
            Done = true;
            Console.WriteLine(Report());
            return;
        }
        var previous = Current;
        Current = Current + 1;
        Changed?.Invoke(previous, Current);
        Begin(now);
    }

    public void OnDraw()
    {
        if (!double.IsNaN(stretchStart)) draws++;
    }

    void Begin(double now)
    {
        stretchStart = now;
        cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        updates = draws = 0;
    }

    string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Format(c, "idle bench, {0:0} s a stretch:", seconds));
        text.AppendLine("  state       game frames  drawn  cpu s  cpu share of focused  of unfocused");
        double focused = results[0].CpuSeconds, unfocused = results[1].CpuSeconds;
        foreach (var r in results)
            text.AppendLine(string.Format(c, "  {0,-10} {1,12} {2,6} {3,6:0.00} {4,10:0.000} {5,22:0.000}", r.State, r.Updates, r.Draws, r.CpuSeconds, r.CpuSeconds / focused, r.CpuSeconds / unfocused));
        return text.ToString().TrimEnd();
    }
}
