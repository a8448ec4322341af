using System.Diagnostics;

namespace Window.Tests;

/// <summary>Runs the built game executable (copied beside the tests) and collects its exit code and output.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, (Action<Process>?)null, args);

    /// <summary>Runs the game; <paramref name="whileRunning"/> gets the process once it started.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, Action<Process>? whileRunning, params string[] args) =>
        Run(timeout, whileRunning, null, null, args);

    /// <summary>Runs the game with some environment variables replaced, such as HOME.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(timeout, null, environment.ToDictionary(e => e.Key, e => (string?)e.Value), null, args);

    /// <summary>Runs the game with environment variables changed (a null value removes one) and in a working folder of choice.</summary>
    public static (int ExitCode, string Output) Run(
        TimeSpan timeout, Action<Process>? whileRunning, IReadOnlyDictionary<string, string?>? environment, string? workingFolder, params string[] args)
    {
        var folder = AppContext.BaseDirectory;
        var appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Tessaline.exe" : "Tessaline");
        var start = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, "Tessaline.dll") } };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.WorkingDirectory = workingFolder ?? folder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within " + timeout + ": " + string.Join(' ', args));
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
