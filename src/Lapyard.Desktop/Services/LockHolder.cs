using System.Globalization;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Which computer plays on the data folder, kept in "lapyard.holder" beside the lock. The system's
/// lock only keeps out copies on this computer; a folder synced between computers carries this file
/// instead, so a second computer that finds a fresh record from another says so rather than playing
/// over that computer's progress. The running game writes the record when it takes the folder and
/// again every <see cref="RefreshEvery"/> (written beside the file and renamed over it, so a sync
/// tool never copies half of it); a clean exit marks it released. A record not refreshed for
/// <see cref="FreshFor"/> is stale: that computer stopped without saying so (a crash, a power cut).
/// </summary>
public readonly record struct LockHolder(string Computer, int ProcessId, DateTime SeenUtc, bool Released)
{
    public const string FileName = "lapyard.holder";
    public static readonly TimeSpan RefreshEvery = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan FreshFor = TimeSpan.FromMinutes(5);

    /// <summary>The configuration key that names this computer in the record (its host name when unset).</summary>
    public const string ComputerKey = DesktopServiceFactory.ConfigurationPrefix + "COMPUTER";

    public static string ThisComputer(IReadOnlyDictionary<string, string>? configuration) =>
        configuration != null && configuration.TryGetValue(ComputerKey, out var name) && !string.IsNullOrWhiteSpace(name)
            ? name.Trim()
            : Environment.MachineName;

    /// <summary>Another computer that played here within <see cref="FreshFor"/> and did not release the folder.</summary>
    public bool HoldsAgainst(string computer, DateTime nowUtc) =>
        !Released && !string.Equals(Computer, computer, StringComparison.OrdinalIgnoreCase)
        && (nowUtc - SeenUtc).Duration() < FreshFor;

    public string Describe(DateTime nowUtc)
    {
        var ago = nowUtc - SeenUtc;
        string when = ago < TimeSpan.FromMinutes(1) ? "less than a minute ago" : $"{(int)ago.TotalMinutes} min ago";
        return $"the data folder is in use on the computer \"{Computer}\" (last seen {when}, {SeenUtc:yyyy-MM-dd HH:mm} UTC)";
    }

    public string Format() => string.Join("\n",
        "computer=" + Computer.Replace('\n', ' '),
        "pid=" + ProcessId.ToString(CultureInfo.InvariantCulture),
        "seen=" + SeenUtc.ToString("O", CultureInfo.InvariantCulture),
        "released=" + (Released ? "yes" : "no")) + "\n";

    /// <summary>The record in a file's text, or null when it is not one (damaged, empty, from an unknown writer).</summary>
    public static LockHolder? Parse(string text)
    {
        string? computer = null;
        int pid = 0;
        DateTime? seen = null;
        bool released = false;
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var value = line[(eq + 1)..].Trim();
            switch (line[..eq].Trim())
            {
                case "computer": computer = value; break;
                case "pid": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out pid); break;
                case "seen":
                    if (DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) seen = t.ToUniversalTime();
                    break;
                case "released": released = value == "yes"; break;
            }
        }
        if (string.IsNullOrEmpty(computer) || seen == null) return null;
        return new LockHolder(computer, pid, seen.Value, released);
    }

    /// <summary>The record in <paramref name="folder"/>, or null when there is none or it cannot be read.</summary>
    public static LockHolder? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path) || !RegularFiles.Inspect(path).Regular) return null;
            return Parse(RegularFiles.ReadAllText(path, 4096, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Too big, not a regular file, unreadable: no record, so nobody is kept out by it.
            return null;
        }
    }

    /// <summary>Writes the record beside its file and renames it over, so a reader (or a sync tool) sees the old record or the new one.</summary>
    public void Write(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".temp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(Format());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
