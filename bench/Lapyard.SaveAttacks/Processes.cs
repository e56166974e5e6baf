/*
 * Finds built assemblies and starts them under the dotnet host with their output piped back to the
 * caller.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lapyard.SaveAttacks;

static class Processes
{
    /// <summary>
    /// Prefers the Release build; the Debug path is returned unchecked, so a missing build shows
    /// when dotnet starts.
    /// </summary>
    public static string Dll(string root, string project, string folder, string name) =>
        Path.Combine(root, folder, project, "bin", "Release", "net10.0", name) is var release && File.Exists(release)
            ? release
            : Path.Combine(root, folder, project, "bin", "Debug", "net10.0", name);

    public static Process Start(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList does the quoting, so paths with spaces arrive whole.
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Signal(int pid, int signal);
}
