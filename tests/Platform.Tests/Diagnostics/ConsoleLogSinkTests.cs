/*
 * Checks when and in what order a console log sink hands its lines to a writer. Each test puts a
 * sink over a LineWriter, an in-memory TextWriter that keeps whole lines, then compares what Lines
 * returns. The sink's background thread may be writing while the test reads, so the list sits
 * behind a lock and is read as a copy.
 */
using Quorvel.Platform;

namespace Platform.Tests.Diagnostics;

/// <summary>The console sink: information lines written off the calling thread, warnings and errors at once, every line in order.</summary>
public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void WarningsAndErrorsAreWrittenAtOnceAfterTheInformationBeforeThemAndEveryLineKeepsItsOrder()
    {
        var output = new LineWriter();
        var sink = new ConsoleLogSink(output);
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Info, "two");
        sink.Write(LogLevel.Warning, "three");
        // No flush here: the warning itself must push out the two information lines queued before
        // it, then follow them.
        Assert.Equal(["one", "two", "warning: three"], Lines(output, sink, flush: false));

        sink.Write(LogLevel.Info, "four");
        sink.Write(LogLevel.Error, "five");
        sink.Write(LogLevel.Info, "six");
        sink.Flush();
        // "six" comes after the error and is only information, so the flush is what guarantees it
        // has arrived.
        Assert.Equal(["one", "two", "warning: three", "four", "error: five", "six"], Lines(output, sink, flush: true));
    }

    [Fact]
    public void InformationLinesReachTheOutputWithoutAFlushAndLinesBelowTheMinimumNever()
    {
        var output = new LineWriter();
        var sink = new ConsoleLogSink(output);
        for (var i = 0; i < 100; i++)
        {
            sink.Write(LogLevel.Info, "line " + i);
        }

        // The background writer gets to them; nothing else writes them.
        Assert.True(SpinWait.SpinUntil(() => Lines(output, sink, flush: false).Length == 100, TimeSpan.FromSeconds(10)));
        // The wait above proves only the count; this compares content and order.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "line " + i), Lines(output, sink, flush: false));

        var quiet = new LineWriter();
        var warnings = new ConsoleLogSink(quiet) { MinimumLevel = LogLevel.Warning };
        warnings.Write(LogLevel.Info, "hidden");
        warnings.Write(LogLevel.Warning, "shown");
        // Flushing first means a missing "hidden" was dropped rather than still waiting in the
        // queue.
        warnings.Flush();
        Assert.Equal(["warning: shown"], Lines(quiet, warnings, flush: true));
    }

    private static string[] Lines(LineWriter output, ConsoleLogSink sink, bool flush)
    {
        if (flush)
        {
            sink.Flush();
        }

        return output.Lines;
    }

    // Keeps each line written; read while the sink's background thread may be writing.
    private sealed class LineWriter : TextWriter
    {
        private readonly Lock linesLock = new();
        private readonly List<string> lines = [];

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public string[] Lines
        {
            get
            {
                lock (linesLock)
                {
                    return [.. lines];
                }
            }
        }

        public override void WriteLine(string? value)
        {
            lock (linesLock)
            {
                lines.Add(value ?? string.Empty);
            }
        }

        /// <summary>
        /// The base TextWriter funnels its other Write overloads into this one, so a line written
        /// in pieces fails the test.
        /// </summary>
        public override void Write(char value) => throw new InvalidOperationException("the sink writes whole lines");
    }
}
