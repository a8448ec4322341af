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
/// <remarks>
/// Information lines are written by a background thread, every 50 ms, so a frame never waits on the console for a
/// line no player sees; a warning or an error is written at once, after the lines before it. Whatever is left is written when the
/// process exits, or by <see cref="Flush"/>.
/// </remarks>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock pendingLock = new();
    private readonly Lock writeLock = new();
    private List<string> pending = [];
    private List<string> writing = [];
    // How often the writer looks for information lines: waking it per line would cost the logging thread a system call.
    private static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(50);
    private readonly TextWriter? output;
    private Thread? writer;

    /// <summary>Creates a sink writing to standard error.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Creates a sink writing to the given writer instead of standard error.</summary>
    public ConsoleLogSink(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        this.output = output;
    }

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
        if (level != LogLevel.Info)
        {
            lock (writeLock)
            {
                WritePending();
                (output ?? Console.Error).WriteLine(prefix + message);
            }

            return;
        }

        lock (pendingLock)
        {
            pending.Add(message);
            if (writer == null)
            {
                writer = new Thread(WriteInBackground) { IsBackground = true, Name = "Console log" };
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                writer.Start();
            }
        }
    }

    /// <summary>Writes the information lines still waiting, on the calling thread.</summary>
    public void Flush()
    {
        lock (writeLock)
        {
            WritePending();
        }
    }

    // Takes the waiting lines and writes them; the caller holds the write lock, so lines keep their order, while new
    // lines are only held up for the swap.
    private void WritePending()
    {
        lock (pendingLock)
        {
            (pending, writing) = (writing, pending);
        }

        var to = output ?? Console.Error;
        foreach (var line in writing)
        {
            to.WriteLine(line);
        }

        writing.Clear();
    }

    private void WriteInBackground()
    {
        while (true)
        {
            Thread.Sleep(WriteInterval);
            bool any;
            lock (pendingLock)
            {
                any = pending.Count > 0;
            }

            if (any)
            {
                Flush();
            }
        }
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
