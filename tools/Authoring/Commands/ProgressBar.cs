namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>A progress bar on the console for batches: redrawn in place on a terminal, a line per tenth otherwise.</summary>
internal sealed class ProgressBar(int total)
{
    private readonly Lock gate = new();
    private readonly bool interactive = !Console.IsOutputRedirected;
    private int lastTenth = -1;

    /// <summary>Reports that done of total items are finished, the last being the named one.</summary>
    public void Report(int done, int count, string name)
    {
        lock (gate)
        {
            const int Width = 40;
            var filled = count == 0 ? Width : done * Width / count;
            var line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{count} {name}";
            if (interactive)
            {
                Console.Write("\r" + line.PadRight(Width + 40));
            }
            else if (done * 10 / System.Math.Max(1, count) != lastTenth || done == count)
            {
                lastTenth = done * 10 / System.Math.Max(1, count);
                Console.WriteLine(line);
            }
        }
    }

    /// <summary>Ends the bar's line.</summary>
    public void Finish()
    {
        if (interactive && total > 0)
        {
            Console.WriteLine();
        }
    }
}
