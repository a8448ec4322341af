using System.Text;

namespace Quorvel.Tessaline;

/// <summary>An image file read into memory after the checks that come before decoding: a plain file, within the size cap, of a known kind.</summary>
public sealed class ImageFile
{
    /// <summary>The default cap on the file's size in bytes.</summary>
    public const long DefaultMaxBytes = 40L * 1024 * 1024;

    // How far into a text file the SVG root element is looked for.
    private const int SvgSniffLength = 64 * 1024;

    private ImageFile(byte[] bytes, ImageKind kind)
    {
        Bytes = bytes;
        Kind = kind;
    }

    /// <summary>The file's bytes, read once.</summary>
    public byte[] Bytes { get; }

    /// <summary>The kind told by the content.</summary>
    public ImageKind Kind { get; }

    /// <summary>Reads and checks the file at the path; on failure gives none and the player's message.</summary>
    /// <remarks>The file is only read, never written, moved or kept open.</remarks>
    public static ImageFile? Read(string? path, long maxBytes, out string message)
    {
        message = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            message = ImportMessages.NoPath;
            return null;
        }

        path = Normalise(path);
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                message = ImportMessages.NotAFile;
                return null;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                message = ImportMessages.NotFound;
                return null;
            }

            // Devices, pipes and other special files report no length (or would never end); only plain files pass.
            if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
            {
                message = ImportMessages.NotAFile;
                return null;
            }

            if (SizeRefusal(info.Length, maxBytes) is { } refusal)
            {
                message = refusal;
                return null;
            }

            bytes = ReadAtMost(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogWarning("[ImageFile] Read | " + e.Message);
            message = ImportMessages.Unreadable;
            return null;
        }

        // The file may have changed between its measure and its read.
        if (SizeRefusal(bytes.Length, maxBytes) is { } late)
        {
            message = late;
            return null;
        }

        var kind = KindOf(bytes);
        if (kind == ImageKind.None)
        {
            message = ImportMessages.NotAnImage;
            return null;
        }

        return new ImageFile(bytes, kind);
    }

    /// <summary>The path as the player meant it: trimmed, out of surrounding quotes, a file:// address made a path, ~/ the home folder.</summary>
    /// <remarks>File managers paste file:// addresses and shells quoted paths; both name a file to read, nothing more.</remarks>
    public static string Normalise(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var text = path.Trim();
        if (text.Length >= 2 && (text[0] is '"' or '\'') && text[^1] == text[0])
        {
            text = text[1..^1].Trim();
        }

        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            return uri.LocalPath;
        }

        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), text.Length > 2 ? text[2..] : string.Empty);
        }

        return text;
    }

    /// <summary>The kind of image the bytes hold, told by the PNG and JPEG signatures or an SVG root element.</summary>
    public static ImageKind KindOf(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.StartsWith(png))
        {
            return ImageKind.Png;
        }

        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            return ImageKind.Jpeg;
        }

        var head = bytes[..System.Math.Min(bytes.Length, SvgSniffLength)];
        if (head.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            head = head[3..];
        }

        var text = Encoding.UTF8.GetString(head).TrimStart();
        return text.StartsWith('<') && text.Contains("<svg", StringComparison.Ordinal) ? ImageKind.Svg : ImageKind.None;
    }

    private static string? SizeRefusal(long length, long maxBytes) =>
        length == 0 ? ImportMessages.Empty : length > maxBytes ? ImportMessages.TooLarge : null;

    // One byte more than the cap tells a file that grew since it was measured.
    private static byte[] ReadAtMost(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var limit = (int)System.Math.Min(maxBytes + 1, int.MaxValue);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while (buffer.Length < limit && (read = stream.Read(chunk, 0, (int)System.Math.Min(chunk.Length, limit - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
