namespace Lapyard.Platform.Services;

/// <summary>How much a line matters, least first: a log may keep only the lines from some level up.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log: debug, information, warning and error lines. Fixed texts of the game go through it.</summary>
public interface ILog
{
    void Write(LogLevel level, string text);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string text) => log.Write(LogLevel.Debug, text);
    public static void Info(this ILog log, string text) => log.Write(LogLevel.Info, text);
    public static void Warning(this ILog log, string text) => log.Write(LogLevel.Warning, text);
    public static void Error(this ILog log, string text) => log.Write(LogLevel.Error, text);
}
