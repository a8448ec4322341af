namespace Quorvel.Platform;

/// <summary>The three levels of the log.</summary>
public enum LogLevel
{
    /// <summary>Ordinary information.</summary>
    Info,

    /// <summary>Something odd that the program recovered from.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}

/// <summary>Receives log entries.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The process-wide log; entries go to every added sink (standard error by default).</summary>
public static class Log
{
    private static readonly Lock SinkLock = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Logs an information message.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Sends one entry to every sink; safe from any thread.</summary>
    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }

    /// <summary>Adds a sink.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            sinks = [.. sinks, sink];
        }
    }

    /// <summary>Removes a sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Removes every sink of the given type (for example the console sink in quiet tests).</summary>
    public static void RemoveSinks<T>() where T : ILogSink
    {
        lock (SinkLock)
        {
            sinks = sinks.Where(s => s is not T).ToArray();
        }
    }
}

/// <summary>Writes entries to standard error, warnings and errors marked by level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The lowest level written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>Keeps every entry in memory; tests add one to check what was logged.</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly Lock entriesLock = new();
    private readonly List<(LogLevel Level, string Message)> entries = [];

    /// <summary>Creates a recorder and adds it to the log.</summary>
    public LogRecorder()
    {
        Log.AddSink(this);
    }

    /// <summary>A copy of the entries so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (entriesLock)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The messages logged at one level.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>Whether a message equal to the given text was logged at that level.</summary>
    public bool Contains(LogLevel level, string message) => Messages(level).Contains(message);

    /// <summary>Forgets the entries so far.</summary>
    public void Clear()
    {
        lock (entriesLock)
        {
            entries.Clear();
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (entriesLock)
        {
            entries.Add((level, message));
        }
    }

    /// <summary>Removes the recorder from the log.</summary>
    public void Dispose() => Log.RemoveSink(this);
}
