namespace Quorvel.Platform;

/// <summary>A loaded named resource.</summary>
public abstract class Resource
{
    /// <summary>The resource's name: its path under the resource folder without the extension.</summary>
    public required string Name { get; init; }

    /// <summary>The file the resource came from.</summary>
    public required string FilePath { get; init; }
}

/// <summary>A text or binary resource: any file that is not an image, font or sound.</summary>
public sealed class TextResource : Resource
{
    private string? text;

    /// <summary>The raw bytes of the file.</summary>
    public required byte[] Bytes { get; init; }

    /// <summary>The file read as UTF-8 text (a byte-order mark is skipped).</summary>
    public string Text => text ??= DecodeText(Bytes);

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>A resource of another kind (image, font, sound), known by its file only.</summary>
public sealed class FileResource : Resource
{
}
