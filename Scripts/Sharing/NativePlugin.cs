using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The bridge to the system's share, gallery and permission services; on the desktop, the default opener and the Pictures folder.</summary>
/// <remarks>
/// The desktop has no Twitter or Instagram share targets, so those answer "not installed". Sharing to any other app
/// opens the picture with the desktop's default program; saving to the gallery copies it into Pictures/Tessaline.
/// Every member may be called from a worker thread.
/// </remarks>
public static class NativePlugin
{
    private static readonly Lock Gate = new();
    private static GalleryFolder? gallery;
    private static Func<string, Action<bool>, bool>? opener;

    /// <summary>The gallery that saved pictures go to; the user's Pictures folder unless replaced.</summary>
    public static GalleryFolder Gallery
    {
        get
        {
            lock (Gate)
            {
                return gallery ??= GalleryFolder.FromEnvironment();
            }
        }

        set
        {
            lock (Gate)
            {
                gallery = value;
            }
        }
    }

    /// <summary>Opens a file with the default program: (path, exited) gives whether it started; exited says later whether it worked.</summary>
    public static Func<string, Action<bool>, bool> Opener
    {
        get
        {
            lock (Gate)
            {
                return opener ?? OpenWithDefaultProgram;
            }
        }

        set
        {
            lock (Gate)
            {
                opener = value;
            }
        }
    }

    /// <summary>Goes back to the user's Pictures folder and the desktop's default program.</summary>
    internal static void UseDesktopDefaults()
    {
        lock (Gate)
        {
            gallery = null;
            opener = null;
        }
    }

    /// <summary>Whether the share services are there; always on the desktop.</summary>
    public static bool Exists() => true;

    /// <summary>Shares the image to Twitter; false because the desktop has no Twitter app to hand it to.</summary>
    public static bool TryShareToTwitter(string imagePath) => false;

    /// <summary>Shares the image to Instagram; false because the desktop has no Instagram app to hand it to.</summary>
    public static bool TryShareToInstagram(string imagePath) => false;

    /// <summary>Opens the image with the desktop's default program.</summary>
    public static void ShareToOther(string imagePath) => ShareToOther(imagePath, null);

    /// <summary>Opens the image with the desktop's default program; false when no opener could be started.</summary>
    /// <param name="imagePath">The image file.</param>
    /// <param name="finished">Told on a worker thread whether the opener did its job; never called when it did not start.</param>
    public static bool ShareToOther(string imagePath, Action<bool>? finished)
    {
        ArgumentNullException.ThrowIfNull(imagePath);
        return Opener(imagePath, finished ?? (_ => { }));
    }

    /// <summary>Whether saved pictures can be written: the gallery folder exists or can be made, and takes a new file.</summary>
    public static bool HasPhotosPermission() => Gallery.CanWrite();

    /// <summary>Whether the camera may be used; the desktop game has no camera access.</summary>
    public static bool HasCameraPermission() => false;

    /// <summary>Whether files outside the game's folder may be read; always on the desktop.</summary>
    public static bool HasReadExternalStoragePermission() => true;

    /// <summary>Copies the image into the gallery under a new name made from <paramref name="imageName"/>; false (logged) when it failed.</summary>
    public static bool SaveImageToPhotos(string imagePath, string imageName, string imageDescription) =>
        SaveImageToPhotos(imagePath, imageName, imageDescription, out _, out _);

    /// <summary>Copies the image into the gallery; the saved file's path, or a reason for the player when it failed.</summary>
    /// <remarks>The description has no place in a desktop file and is not used.</remarks>
    public static bool SaveImageToPhotos(string imagePath, string imageName, string imageDescription, out string savedPath, out string failure)
    {
        ArgumentNullException.ThrowIfNull(imagePath);
        savedPath = Gallery.Save(imagePath, imageName, DateTime.Now, out failure) ?? string.Empty;
        return savedPath.Length > 0;
    }

    /// <summary>Would show the system's image picker; the desktop game has none, so nothing answers.</summary>
    public static void ShowImagePicker(string receiverObject, string receiverMethod, string imagePath) =>
        Logger.LogWarning("[NativePlugin] ShowImagePicker | There is no image picker on this platform.");

    /// <summary>Asks for the camera permission; does nothing on this platform.</summary>
    public static void RequestCameraPermission(string receiverObject, string receiverMethod)
    {
    }

    /// <summary>Asks for the photos permission; does nothing on this platform.</summary>
    public static void RequestPhotosPermission(string receiverObject, string receiverMethod)
    {
    }

    private static bool OpenWithDefaultProgram(string path, Action<bool> exited) =>
        AddressOpener.Open(new Uri(Path.GetFullPath(path)), exited);
}
