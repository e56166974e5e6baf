using System.Globalization;
using System.Text;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The game's log on the desktop: every line from <see cref="Minimum"/> up to "lapyard.log" in the
/// data folder, stamped with the time and level and flushed at once so a crash loses nothing;
/// warnings and errors also go to stderr. The previous run's log is kept beside it as
/// "lapyard.previous.log". A log that reaches <see cref="MaxBytes"/> is moved there too and started
/// afresh, so the two files together never hold much more than twice that, however long or often
/// the game runs.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "lapyard.log";
    public const string PreviousFileName = "lapyard.previous.log";
    /// <summary>The size at which a log is set aside and a new one begun.</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    readonly object gate = new();
    readonly TextWriter? errors;
    string previousPath;
    StreamWriter? writer;

    /// <param name="minimum">the least important level written to the file (a release build keeps information and up)</param>
    /// <param name="maxBytes">the size at which the file is set aside and begun again</param>
    public FileLog(string dataDir, TextWriter? errors = null, LogLevel minimum = LogLevel.Debug, long maxBytes = DefaultMaxBytes)
    {
        this.errors = errors ?? Console.Error;
        Minimum = minimum;
        MaxBytes = Math.Max(4096, maxBytes);
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        previousPath = System.IO.Path.Combine(dataDir, PreviousFileName);
        lock (gate) Begin();
    }

    public string Path { get; private set; }
    public LogLevel Minimum { get; }
    public long MaxBytes { get; }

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

    /// <summary>Goes on writing in <paramref name="dataDir"/> (the data folder moved there, with this log's lines so far).</summary>
    public void MoveTo(string dataDir)
    {
        lock (gate)
        {
            Path = System.IO.Path.Combine(dataDir, FileName);
            previousPath = System.IO.Path.Combine(dataDir, PreviousFileName);
        }
        Reopen();
    }

    /// <summary>The level a build writes from: everything in a development build, information and up in a release.</summary>
    public static LogLevel MinimumFor(bool developmentBuild) => developmentBuild ? LogLevel.Debug : LogLevel.Info;

    public void Write(LogLevel level, string text)
    {
        if (level < Minimum) return;
        var line = Format(DateTime.Now, level, text);
        lock (gate)
        {
            try
            {
                if (writer != null && writer.BaseStream.Length + Encoding.UTF8.GetByteCount(line) + 1 > MaxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    Begin();
                    writer?.WriteLine(Format(DateTime.Now, LogLevel.Info, $"The log reached {MaxBytes} bytes; the earlier lines are in {PreviousFileName}."));
                }
                writer?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { writer = null; }
            if (level >= LogLevel.Warning) errors?.WriteLine(line);
        }
    }

    /// <summary>Sets the current file aside as the previous one and opens a new one.</summary>
    void Begin()
    {
        try
        {
            if (File.Exists(Path)) File.Move(Path, previousPath, overwrite: true);
            var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be opened must not stop the game: lines still reach stderr.
            writer = null;
            errors?.WriteLine($"Lapyard: cannot open the log file {Path}: {e.Message}");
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
        LogLevel.Info => "INFO ",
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
