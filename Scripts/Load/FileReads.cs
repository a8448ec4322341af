using Microsoft.Win32.SafeHandles;

namespace Quorvel.Tessaline;

/// <summary>Whole-file reads through one open handle, shared by the tap's parse and the thumbnail draws.</summary>
internal static class FileReads
{
    /// <summary>Reads from the start of the file into the span until it is full or the file ends; the bytes read.</summary>
    public static int ReadInto(SafeFileHandle handle, Span<byte> into)
    {
        var read = 0;
        while (read < into.Length)
        {
            var n = RandomAccess.Read(handle, into[read..], read);
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        return read;
    }
}
