using System.Diagnostics;
using System.Reflection;

namespace Lapyard.Tests.persistence;

/// <summary>Runs the crash child (tests/Lapyard.SaveCrashChild) and kills it (SIGKILL) a while after it says it is ready.</summary>
static class CrashChild
{
    public static string Path => typeof(CrashChild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "SaveCrashChild").Value!;

    /// <summary>Starts the child with <paramref name="args"/>, kills it <paramref name="delay"/> after its "ready" line, and returns every whole line it printed, the "ready" line among them.</summary>
    public static string[] RunAndKill(IEnumerable<string> args, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A killed runtime cannot remove its debugger pipes and diagnostics socket, which would pile up in the
        // temporary folder by the hundred every run; the child needs neither.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        string? problem = null;
        var lines = new List<string>();
        try
        {
            string? ready;
            do
            {
                ready = child.StandardOutput.ReadLine();
                if (ready != null) lines.Add(ready);
            }
            while (ready != null && !ready.StartsWith("ready "));
            if (ready is null) problem = "the child did not start";
            var wait = Stopwatch.StartNew();
            while (problem is null && wait.Elapsed < delay) Thread.SpinWait(1000);
            if (problem is null && child.HasExited) problem = "the child stopped by itself";
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
        }
        // Stderr is complete only once the child is gone.
        if (problem is not null || errors.Result.Length > 0) Assert.Fail(problem + ": " + errors.Result);

        // Only whole lines count; the child prints each one in a single write.
        var rest = child.StandardOutput.ReadToEnd();
        lines.AddRange(rest.Split('\n')[..^1]);
        return lines.ToArray();
    }
}
