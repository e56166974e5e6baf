using System.Globalization;
using System.Text;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The game's log on the desktop: every line to "lapyard.log" in the data folder, stamped with the
/// time and level and flushed at once so a crash loses nothing; warnings and errors also go to
/// stderr. The previous run's log is kept beside it as "lapyard.previous.log".
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "lapyard.log";
    public const string PreviousFileName = "lapyard.previous.log";

    readonly object gate = new();
    readonly TextWriter? errors;
    StreamWriter? writer;

    public FileLog(string dataDir, TextWriter? errors = null)
    {
        this.errors = errors ?? Console.Error;
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dataDir, PreviousFileName), overwrite: true);
            var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be opened must not stop the game: lines still reach stderr.
            this.errors.WriteLine($"Lapyard: cannot open the log file {Path}: {e.Message}");
        }
    }

    public string Path { get; }

    /// <summary>Opens the log file again at its path (appending): after the data folder was deleted and made again, lines go to the new one.</summary>
    public void Reopen()
    {
        lock (gate)
        {
            try
            {
                var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                writer?.Dispose();
                writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors?.WriteLine($"Lapyard: cannot open the log file {Path} again: {e.Message}");
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        var line = Format(DateTime.Now, level, text);
        lock (gate)
        {
            try { writer?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { writer = null; }
            if (level != LogLevel.Debug) errors?.WriteLine(line);
        }
    }

    /// <summary>
    /// One log entry. Continuation lines of a multi-line text are indented, so a text can never
    /// pass itself off as a separate entry.
    /// </summary>
    public static string Format(DateTime time, LogLevel level, string text)
    {
        var body = (text ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", "\n    ");
        return time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelName(level) + " " + body;
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
