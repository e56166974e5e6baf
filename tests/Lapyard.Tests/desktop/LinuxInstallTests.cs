/*
 * Builds a small package and a home folder under one temporary root, runs the scripts from
 * packaging/linux on them, and compares the home's tree before and after. The constructor prepares
 * both folders for each test and Dispose deletes them. Processes start through Run, which points
 * HOME at the test folder. On Windows the setup and the tests return early, so they pass there
 * without checking anything.
 */
using Lapyard.Platform.Hosting;
using System.Diagnostics;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The Linux package's install.sh and uninstall.sh, run on a stand-in package (a tiny script in
/// place of the game) in a home folder of their own: what is installed, that the menu entry
/// starts it, and that uninstalling removes exactly that and never the saves.
/// </summary>
public sealed class LinuxInstallTests : IDisposable
{
    readonly string root = TemporaryDataFolders.MakeCreated("install");
    /// <summary>
    /// The space in the name makes a path left unquoted in a script or in the menu entry break.
    /// </summary>
    string Home => Path.Combine(root, "home dir");
    string Package => Path.Combine(root, "package");

    public LinuxInstallTests()
    {
        // The root already exists at this point, so Dispose still has a folder to delete.
        if (OperatingSystem.IsWindows()) return;
        var source = Path.Combine(RepositoryRoot(), "packaging", "linux");
        Directory.CreateDirectory(Path.Combine(Package, "lapyard", "assets"));
        Directory.CreateDirectory(Path.Combine(Package, "icons"));
        foreach (var f in new[] { "install.sh", "uninstall.sh", "lapyard.desktop.in" }) File.Copy(Path.Combine(source, f), Path.Combine(Package, f));
        File.WriteAllText(Path.Combine(Package, "VERSION"), "9.8.7\n");
        File.WriteAllText(Path.Combine(Package, "icons", "16x16.png"), "png16");
        File.WriteAllText(Path.Combine(Package, "icons", "512x512.png"), "png512");
        File.WriteAllText(Path.Combine(Package, "lapyard", "assets", "table.json"), "{}");
        var game = Path.Combine(Package, "lapyard", "Lapyard");
        // Printing the argument count shows whether a launcher passes its arguments on.
        File.WriteAllText(game, "#!/bin/sh\necho \"started with $# arguments\"\n");
        // WriteAllText does not set the execute bit, and the game is started directly.
        File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // What the player had before: a save, another program's menu entry and command.
        Write(".local/share/Lapyard/data.txt", "the save");
        Write(".local/share/applications/other.desktop", "[Desktop Entry]");
        Write(".local/bin/othertool", "#!/bin/sh");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    void Write(string relative, string text)
    {
        var path = Path.Combine(Home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries, so the working directory does not matter. Past the
        // topmost folder Parent is null, which ends in the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !Directory.Exists(Path.Combine(folder.FullName, "packaging", "linux"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("packaging/linux not found above the test assembly");
    }

    (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList hands over each argument whole, so the space in Home needs no quoting here.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Home;
        // The child inherits the environment, and an XDG_DATA_HOME set there could lead the
        // scripts outside the test home.
        start.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(start)!;
        // Both streams are read at once and before the wait. A child that fills a pipe nobody
        // reads would block, and WaitForExit would not return.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Lists files and folders by relative path, so a leftover empty folder counts as a difference.
    /// Contents are not compared.
    /// </summary>
    SortedSet<string> Everything() =>
        new(Directory.EnumerateFileSystemEntries(Home, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Home, p)), StringComparer.Ordinal);

    /// <summary>The Exec line as a desktop would run it: quotes and backslash escapes undone.</summary>
    static string ExecProgram(string desktopFile)
    {
        var exec = File.ReadAllLines(desktopFile).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        // Two layers of escaping come off in order: first the doubled backslashes of the file's
        // string value, then the backslash before a quote, backtick, dollar or backslash inside
        // the quoted argument. So \\$ in the file becomes \$ and then $.
        exec = exec.Replace("\\\\", "\\");
        Assert.StartsWith("\"", exec);
        var inner = exec[1..exec.LastIndexOf('"')];
        return System.Text.RegularExpressions.Regex.Replace(inner, "\\\\([\"`$\\\\])", "$1");
    }

    [Fact]
    public void InstallPutsTheGameMenuEntryAndIconsInPlaceAndUninstallTakesExactlyThemAway()
    {
        if (OperatingSystem.IsWindows()) return;
        // Taken after the constructor wrote the save and the other program's files, so these must
        // survive as well.
        var before = Everything();

        var (code, output) = Run("sh", Path.Combine(Package, "install.sh"));
        Assert.True(code == 0, output);
        var entry = Path.Combine(Home, ".local/share/applications/lapyard.desktop");
        Assert.Contains("X-Lapyard-Version=9.8.7", File.ReadAllText(entry));
        Assert.Equal("png512", File.ReadAllText(Path.Combine(Home, ".local/share/icons/hicolor/512x512/apps/lapyard.png")));
        Assert.True(File.Exists(Path.Combine(Home, ".local/lib/lapyard/assets/table.json")));
        var program = ExecProgram(entry);
        Assert.Equal(Path.Combine(Home, ".local/lib/lapyard/Lapyard"), program);
        Assert.Equal((0, "started with 0 arguments\n"), Run(program));
        // The command in .local/bin must pass its argument on: one given, one counted.
        Assert.Equal((0, "started with 1 arguments\n"), Run(Path.Combine(Home, ".local/bin/lapyard"), "--version"));

        // A second install replaces the first.
        (code, output) = Run("sh", Path.Combine(Package, "install.sh"));
        Assert.True(code == 0, output);
        Assert.Contains("Replacing the installed Lapyard 9.8.7", output);

        // A list tampered with to name the save is not followed there.
        var manifest = Path.Combine(Home, ".local/lib/lapyard/install-manifest.txt");
        // One added line names the save file and the other its folder. The tree comparison below
        // fails if uninstalling removes either.
        File.AppendAllText(manifest, $"F {Path.Combine(Home, ".local/share/Lapyard/data.txt")}\nd {Path.Combine(Home, ".local/share/Lapyard")}\n");

        (code, output) = Run("sh", Path.Combine(Home, ".local/lib/lapyard/uninstall.sh"));
        Assert.True(code == 0, output);
        Assert.Equal(before, Everything());
        // Everything compares names only, so the save's text needs its own check.
        Assert.Equal("the save", File.ReadAllText(Path.Combine(Home, ".local/share/Lapyard/data.txt")));
        Assert.NotEqual(0, Run("sh", Path.Combine(Package, "uninstall.sh")).Code); // nothing left to remove
    }

    [Fact]
    public void InstallWritesOverNothingItDidNotInstall()
    {
        if (OperatingSystem.IsWindows()) return;
        // Occupies the path of the command the installer would create.
        Write(".local/bin/lapyard", "someone else's lapyard");
        var before = Everything();
        var (code, output) = Run("sh", Path.Combine(Package, "install.sh"));
        Assert.NotEqual(0, code);
        Assert.Contains("already exists", output);
        // A refused install must leave no partial copy behind, not even an empty folder.
        Assert.Equal(before, Everything());
        Assert.Equal("someone else's lapyard", File.ReadAllText(Path.Combine(Home, ".local/bin/lapyard")));
    }
}
