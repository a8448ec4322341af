using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>The framework's log front: every message goes to the platform log and, when the scene holds a logger with a text box, to that text too.</summary>
/// <remarks>
/// Tagged messages are written as "[{tag}] {message}". Warnings and errors shown on screen are wrapped in colour tags
/// when <see cref="EnableTextColor"/> is set. The instance also copies errors that reach the platform log from
/// elsewhere (failed handlers and other caught exceptions) onto the screen.
/// </remarks>
public sealed class Logger : Component
{
    private static Logger? instance;
    private Text? logText;
    private bool enableTextColor;
    private UIColor warningColor = UIColor.White;
    private UIColor errorColor = UIColor.White;
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> foreignLines = new();
    private PlatformListener? listener;
    private int mainThreadId;

    [ThreadStatic]
    private static bool writingHere;

    /// <summary>The text box the log is appended to, or none.</summary>
    public Text? LogText { get => logText; set => logText = value; }

    /// <summary>Whether warnings and errors on screen are coloured.</summary>
    public bool EnableTextColor { get => enableTextColor; set => enableTextColor = value; }

    /// <summary>The colour of warnings on screen.</summary>
    public UIColor WarningColor { get => warningColor; set => warningColor = value; }

    /// <summary>The colour of errors on screen.</summary>
    public UIColor ErrorColor { get => errorColor; set => errorColor = value; }

    /// <summary>The scene's logger; the first one in the scene becomes it when none is set.</summary>
    public static Logger? Instance
    {
        get
        {
            if (instance == null && App.IsRunning && App.Scene.FindComponent<Logger>() is { } found)
            {
                found.Become();
            }

            return instance;
        }
    }

    /// <summary>Logs an information message.</summary>
    public static void Log(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs an information message under a tag.</summary>
    public static void Log(string tag, string message) => Write(LogLevel.Info, Tagged(tag, message));

    /// <summary>Logs a warning.</summary>
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a warning under a tag.</summary>
    public static void LogWarning(string tag, string message) => Write(LogLevel.Warning, Tagged(tag, message));

    /// <summary>Logs an error.</summary>
    public static void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error under a tag.</summary>
    public static void LogError(string tag, string message) => Write(LogLevel.Error, Tagged(tag, message));

    /// <summary>The on-screen form of a warning or error line: the text wrapped in a colour tag "&lt;color=#RRGGBBAA&gt;".</summary>
    public static string ColorTagged(string text, UIColor color)
    {
        var c = color.ToColor32();
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}", text);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (instance != null && instance != this)
        {
            LogWarning("[Logger] There is more than one Logger in the scene.");
            return;
        }

        Become();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // Lines from worker threads wait here for the main thread, which owns the text.
        while (foreignLines.TryDequeue(out var line))
        {
            Append(line.Level, line.Text);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (listener != null)
        {
            Platform.Log.RemoveSink(listener);
            listener = null;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    private static string Tagged(string tag, string message) => string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", tag, message);

    private static void Write(LogLevel level, string text)
    {
        // The platform listener skips what this front end writes itself.
        writingHere = true;
        try
        {
            Platform.Log.Write(level, text);
        }
        finally
        {
            writingHere = false;
        }

        var shown = instance;
        if (shown == null)
        {
            return;
        }

        if (Environment.CurrentManagedThreadId == shown.mainThreadId)
        {
            shown.Append(level, text);
        }
        else
        {
            shown.foreignLines.Enqueue((level, text));
        }
    }

    private void Become()
    {
        instance = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        if (listener == null)
        {
            listener = new PlatformListener(this);
            Platform.Log.AddSink(listener);
        }
    }

    private void Append(LogLevel level, string text)
    {
        if (logText == null || logText.Object == null || logText.Object.IsDestroyed)
        {
            return;
        }

        var line = level switch
        {
            LogLevel.Warning when enableTextColor => ColorTagged(text, warningColor),
            LogLevel.Error when enableTextColor => ColorTagged(text, errorColor),
            _ => text,
        };
        logText.Value = new StringBuilder(logText.Value).Append('\n').Append(line).ToString();
    }

    /// <summary>Copies errors written to the platform log by other code onto the screen.</summary>
    private sealed class PlatformListener(Logger owner) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && !writingHere)
            {
                owner.foreignLines.Enqueue((LogLevel.Error, message.TrimEnd()));
            }
        }
    }
}
