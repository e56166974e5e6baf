namespace Lapyard.Platform.Services;

public enum LogLevel { Debug, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log: debug, warning and error lines. Fixed texts of the game go through it.</summary>
public interface ILog
{
    void Write(LogLevel level, string text);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string text) => log.Write(LogLevel.Debug, text);
    public static void Warning(this ILog log, string text) => log.Write(LogLevel.Warning, text);
    public static void Error(this ILog log, string text) => log.Write(LogLevel.Error, text);
}
