using Quorvel.Platform;

namespace Quorvel;

/// <summary>The framework's log front: plain messages, or messages with a tag written as "[{tag}] {message}".</summary>
public static class Logger
{
    /// <summary>Logs an information message.</summary>
    public static void Log(string message) => Platform.Log.Info(message);

    /// <summary>Logs an information message under a tag.</summary>
    public static void Log(string tag, string message) => Platform.Log.Info(Tagged(tag, message));

    /// <summary>Logs a warning.</summary>
    public static void LogWarning(string message) => Platform.Log.Warning(message);

    /// <summary>Logs a warning under a tag.</summary>
    public static void LogWarning(string tag, string message) => Platform.Log.Warning(Tagged(tag, message));

    /// <summary>Logs an error.</summary>
    public static void LogError(string message) => Platform.Log.Error(message);

    /// <summary>Logs an error under a tag.</summary>
    public static void LogError(string tag, string message) => Platform.Log.Error(Tagged(tag, message));

    private static string Tagged(string tag, string message) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] {1}", tag, message);
}
