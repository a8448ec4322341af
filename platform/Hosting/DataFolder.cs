using System.Runtime.InteropServices;

namespace Quorvel.Platform;

/// <summary>Checks on the data folder and the files in it that a plain file API cannot make without blocking or throwing.</summary>
public static partial class DataFolder
{
    /// <summary>Creates the folder if needed; false, with a reason a player can act on, when it cannot be used.</summary>
    /// <remarks>A folder that exists but refuses writes is usable: the game runs and each save logs why it failed.</remarks>
    public static bool TryPrepare(string? path, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(path) || !System.IO.Path.IsPathRooted(path))
        {
            error = "there is no home folder to keep the save in (HOME is not set to an absolute path); name a folder with --data-dir";
            return false;
        }

        if (File.Exists(path))
        {
            error = path + " is a file, not a folder";
            return false;
        }

        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = path + " could not be created: " + e.Message;
            return false;
        }
    }

    /// <summary>Creates the folder if needed.</summary>
    /// <exception cref="DataFolderException">The folder cannot be used; the message names it and says why.</exception>
    public static void Prepare(string? path)
    {
        if (!TryPrepare(path, out var error))
        {
            throw new DataFolderException("The data folder cannot be used: " + error + ".");
        }
    }

    /// <summary>Whether the path names a regular file; false for a folder, a FIFO, a socket or a device, without waiting on any of them.</summary>
    /// <remarks>When the kind cannot be told (an unknown system, an open refused) the answer is true, so an ordinary read reports the problem.</remarks>
    public static bool IsRegularFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return false;
        }

        if (!File.Exists(path))
        {
            return false;
        }

        int nonBlocking;
        if (OperatingSystem.IsLinux())
        {
            nonBlocking = 0x800;
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            nonBlocking = 0x4;
        }
        else
        {
            return true;
        }

        // Opening a FIFO for reading waits for a writer unless the open is non-blocking; a FIFO cannot seek.
        var fd = Open(path, nonBlocking);
        if (fd < 0)
        {
            return true;
        }

        try
        {
            return Seek(fd, 0, 2) >= 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "lseek")]
    private static partial long Seek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
