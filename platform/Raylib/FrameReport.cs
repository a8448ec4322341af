using System.Globalization;
using System.Text;

namespace Quorvel.Platform.Raylib;

/// <summary>Per-frame timings kept in memory and written as CSV: frame number, CPU milliseconds, frame milliseconds, generation-0 collections.</summary>
/// <remarks>
/// CPU time is the host's own work for the frame (input, updates, building and submitting the draw) up to the buffer
/// swap; frame time is the wall time from this frame's start to the next one's, so it includes the GPU and the swap.
/// The collections are those of generation 0 (or older, which include it) that ran during the frame, on any thread.
/// </remarks>
public sealed class FrameReport
{
    private readonly List<(double Cpu, double Frame, int Gen0)> frames = new(4096);

    /// <summary>The number of frames recorded.</summary>
    public int Count => frames.Count;

    /// <summary>The recorded frames in order.</summary>
    public IReadOnlyList<(double CpuMs, double FrameMs, int Gen0)> Frames => frames;

    /// <summary>Records one frame.</summary>
    public void Add(double cpuMs, double frameMs, int gen0Collections = 0) => frames.Add((cpuMs, frameMs, gen0Collections));

    /// <summary>The CSV text: a header line, then one line per frame.</summary>
    public string ToCsv()
    {
        var text = new StringBuilder("frame,cpu_ms,frame_ms,gen0\n");
        for (var i = 0; i < frames.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i + 1},{frames[i].Cpu:0.0000},{frames[i].Frame:0.0000},{frames[i].Gen0}\n");
        }

        return text.ToString();
    }

    /// <summary>Writes the CSV to a file, creating its folder.</summary>
    public void Write(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, ToCsv());
    }
}
