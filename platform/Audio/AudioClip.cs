namespace Quorvel.Platform;

/// <summary>A sound file (WAV or OGG) known by its resource name.</summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>Creates a clip for a file; nothing is read until it is first played.</summary>
    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
        Length = WaveLength(filePath);
    }

    /// <summary>The resource name.</summary>
    public string Name { get; }

    /// <summary>The file.</summary>
    public string FilePath { get; }

    /// <summary>Seconds of sound when known from the file header (WAV), otherwise 0.</summary>
    public float Length { get; internal set; }

    /// <summary>The backend's loaded data; the backend owns it.</summary>
    public IDisposable? BackendHandle { get; set; }

    /// <summary>Whether a backend load was tried and failed, so it is not tried every frame.</summary>
    public bool LoadFailed { get; set; }

    /// <summary>The clip of a resource name, or none (logged) when there is no such sound.</summary>
    public static AudioClip? Load(string name)
    {
        var file = App.IsRunning ? App.Resources.FileOf(name) : null;
        if (file == null)
        {
            Log.Warning("[AudioClip] No sound resource named " + name);
            return null;
        }

        return new AudioClip(name, file);
    }

    /// <summary>Frees the backend's data.</summary>
    public void Dispose()
    {
        BackendHandle?.Dispose();
        BackendHandle = null;
    }

    private static float WaveLength(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return 0f;
        }

        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (f.Length < 12 || r.ReadUInt32() != 0x46464952u)
            {
                return 0f;
            }

            r.ReadUInt32();
            r.ReadUInt32();
            uint byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = r.ReadUInt32();
                var size = r.ReadUInt32();
                if (id == 0x20746D66u && size >= 16)
                {
                    r.ReadUInt16();
                    r.ReadUInt16();
                    r.ReadUInt32();
                    byteRate = r.ReadUInt32();
                    f.Position += size - 12;
                }
                else if (id == 0x61746164u)
                {
                    return byteRate == 0 ? 0f : size / (float)byteRate;
                }
                else
                {
                    f.Position += size + (size & 1);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0f;
    }
}
