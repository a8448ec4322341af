namespace Tessaline.Bench.Sides;

/// <summary>A fresh folder under the system's temporary path for one side's run, deleted on dispose.</summary>
internal sealed class BenchFolder : IDisposable
{
    public BenchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The folder's full path; nothing creates it but what writes there.</summary>
    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // Never created, or a file still held open: the temporary path keeps it.
        }
    }
}
