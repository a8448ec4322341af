using System.Collections.Concurrent;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Writes a finished picture to the share file and hands it to the system: another app or the gallery.</summary>
/// <remarks>
/// Encoding and writing a full-size picture takes longer than a frame, so it runs on a worker thread from a copy
/// of the pixels (the caller may destroy its texture at once) and its result comes back on a later frame. Failures
/// that the player should hear of are raised through <see cref="OnShareFailed"/> as a sentence to show.
/// </remarks>
public sealed class ShareManager : SingletonComponent<ShareManager>
{
    /// <summary>Why the game uses the photo library.</summary>
    public const string LibraryUsageDescription = "Save completed images to the device.";

    /// <summary>Shown when no program to open the picture could be started.</summary>
    public const string NoOpenerMessage = "No program was found to open the picture.";

    /// <summary>Shown when the program that should open the picture failed.</summary>
    public const string OpenFailedMessage = "The picture could not be opened.";

    private const string ReplayFileName = "replay_image.png";

    private readonly ConcurrentQueue<Action> completed = new();
    private string androidGallaryImageName = string.Empty;
    private string androidGallaryImageDescription = string.Empty;
    private Texture2D? saveToPhotosTexture;
    private Action<bool>? saveToPhotosCallback;
    private int running;

    /// <summary>The name saved pictures are given in the gallery (the stem of the file name on the desktop).</summary>
    public string AndroidGallaryImageName
    {
        get => androidGallaryImageName;
        set => androidGallaryImageName = value ?? string.Empty;
    }

    /// <summary>The description given to saved pictures where the gallery keeps one.</summary>
    public string AndroidGallaryImageDescription
    {
        get => androidGallaryImageDescription;
        set => androidGallaryImageDescription = value ?? string.Empty;
    }

    /// <summary>Raised on the main thread with a sentence for the player when writing, saving or opening failed.</summary>
    public UIEvent<string> OnShareFailed { get; } = new();

    /// <summary>Whether a write or save is still running on a worker thread.</summary>
    public bool IsBusy => Volatile.Read(ref running) > 0 || !completed.IsEmpty;

    /// <summary>The folder of the share file: "images" in the game's data folder.</summary>
    public static string ImagesDirectory => string.Format(CultureInfo.InvariantCulture, "{0}/images", App.DataPath);

    /// <summary>The share file, replaced by every share or save and never deleted.</summary>
    public static string ShareImagePath => string.Format(CultureInfo.InvariantCulture, "{0}/share_image.png", ImagesDirectory);

    /// <summary>Writes the texture as the share file now, on this thread; its full path, or empty (logged) when the write failed.</summary>
    public string SaveImageForSharing(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);

        // Encoded here and now, so the texture's own pixels serve without a copy.
        var png = PngCodec.Encode(texture.Width, texture.Height, texture.Pixels, withAlpha: false);
        return WriteFile(ShareImagePath, () => png, out _) ? ShareImagePath : string.Empty;
    }

    /// <summary>Writes the share file and shares it to Twitter; false means Twitter is not installed.</summary>
    public bool ShareToTwitter(Texture2D texture)
    {
        WriteInBackground(texture, null);
        return NativePlugin.TryShareToTwitter(ShareImagePath);
    }

    /// <summary>Writes the share file and shares it to Instagram; false means Instagram is not installed.</summary>
    public bool ShareToInstagram(Texture2D texture)
    {
        WriteInBackground(texture, null);
        return NativePlugin.TryShareToInstagram(ShareImagePath);
    }

    /// <summary>Writes the share file and opens it with the desktop's default program once written.</summary>
    public void ShareToOther(Texture2D texture) => WriteInBackground(texture, path =>
    {
        var started = NativePlugin.ShareToOther(path, worked =>
        {
            if (!worked)
            {
                completed.Enqueue(() => Fail(OpenFailedMessage));
            }
        });
        if (!started)
        {
            Fail(NoOpenerMessage);
        }
    });

    /// <summary>Saves the picture into the gallery; the callback gets true once it is saved, or false at once without the permission.</summary>
    /// <remarks>
    /// Without the permission nothing is written. A save that fails on the way (a full disk) does not call the
    /// callback; it is reported through <see cref="OnShareFailed"/>.
    /// </remarks>
    public void SaveImageToPhotos(Texture2D texture, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(callback);
        if (!NativePlugin.HasPhotosPermission())
        {
            callback(false);
            return;
        }

        var snapshot = new PictureSnapshot(texture);
        SaveToGallery(
            path => WriteShareFile(snapshot, path, out var failure) ? string.Empty : failure,
            ShareImagePath,
            androidGallaryImageName,
            callback);
    }

    /// <summary>Saves an animation into the gallery, encoded on a worker thread; the callback as for <see cref="SaveImageToPhotos"/>.</summary>
    /// <param name="encode">Makes the file's bytes; it runs on a worker thread and must not touch the scene.</param>
    /// <param name="callback">True once it is saved, false at once without the permission.</param>
    public void SaveReplayToPhotos(Func<byte[]> encode, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(encode);
        ArgumentNullException.ThrowIfNull(callback);
        if (!NativePlugin.HasPhotosPermission())
        {
            callback(false);
            return;
        }

        var stem = (androidGallaryImageName.Length > 0 ? androidGallaryImageName : GalleryFolder.FolderName) + "-replay";
        SaveToGallery(
            path => WriteFile(path, encode, out var failure) ? string.Empty : failure,
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}", ImagesDirectory, ReplayFileName),
            stem,
            callback);
    }

    /// <summary>The answer to a permission request: "true" saves the waiting picture again; anything else answers it with false.</summary>
    public void OnPhotosPermissionGranted(string message)
    {
        var texture = saveToPhotosTexture;
        var callback = saveToPhotosCallback;
        saveToPhotosTexture = null;
        saveToPhotosCallback = null;
        if (callback == null)
        {
            return;
        }

        if (message == "true" && texture != null)
        {
            SaveImageToPhotos(texture, callback);
        }
        else
        {
            callback(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ShareManager.Instance == this && !PictureSharing.IsPluggedIn)
        {
            PictureSharing.Current = new ManagedPictureSharing();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A quit must not cut a gallery copy in half: the writes still running get a few seconds to end.
        if (!SpinWait.SpinUntil(() => Volatile.Read(ref running) == 0, TimeSpan.FromSeconds(10)))
        {
            Logger.LogWarning("[ShareManager] A picture was still being written when the game closed.");
        }

        if (ShareManager.Exists() && ShareManager.Instance == this && PictureSharing.Current is ManagedPictureSharing)
        {
            PictureSharing.Current = null!;
        }

        base.OnDestroyed();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        while (completed.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Logger.LogError("[ShareManager] A share result handler failed: " + e);
            }
        }
    }

    private static bool WriteShareFile(PictureSnapshot snapshot, string path, out string failure) =>
        WriteFile(path, () => PngCodec.Encode(snapshot.Width, snapshot.Height, snapshot.Pixels, withAlpha: false), out failure);

    // Written beside the old file and moved over it, so a failed write never leaves half a picture behind.
    private static bool WriteFile(string path, Func<byte[]> encode, out string failure)
    {
        failure = string.Empty;
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, encode());
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError($"[ShareManager] SaveImageForSharing | {path} could not be written: {e.Message}");
            failure = GalleryFolder.Describe(e);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Logger.LogWarning($"[ShareManager] {temporary} could not be removed: {cleanup.Message}");
            }

            return false;
        }
    }

    private static string CouldNotSave(string reason) => $"The picture could not be saved: {reason}.";

    private void Fail(string message) => OnShareFailed.Invoke(message);

    // The snapshot is taken now; writing runs on a worker, and `then` (when given) runs on a later frame with the path.
    private void WriteInBackground(Texture2D texture, Action<string>? then)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var snapshot = new PictureSnapshot(texture);
        var path = ShareImagePath;
        RunInBackground(() =>
        {
            if (!WriteShareFile(snapshot, path, out var failure))
            {
                return () => Fail(CouldNotSave(failure));
            }

            return then == null ? null : () => then(path);
        });
    }

    // write(path) makes the file to copy and gives an empty string, or a reason when it could not.
    private void SaveToGallery(Func<string, string> write, string path, string stem, Action<bool> callback)
    {
        var description = androidGallaryImageDescription;
        RunInBackground(() =>
        {
            var failure = write(path);
            if (failure.Length > 0)
            {
                return () => Fail(CouldNotSave(failure));
            }

            if (!NativePlugin.SaveImageToPhotos(path, stem, description, out var saved, out failure))
            {
                return () => Fail(CouldNotSave(failure));
            }

            return () =>
            {
                Logger.Log($"[ShareManager] Saved {saved}");
                callback(true);
            };
        });
    }

    // The work gives what to run on the main thread afterwards, or nothing.
    private void RunInBackground(Func<Action?> work)
    {
        Interlocked.Increment(ref running);
        _ = Task.Run(() =>
        {
            try
            {
                var then = work();
                if (then != null)
                {
                    completed.Enqueue(then);
                }
            }
            catch (Exception e)
            {
                Logger.LogError("[ShareManager] A background write failed: " + e);
                completed.Enqueue(() => Fail(CouldNotSave("an unexpected error happened")));
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        });
    }

    private sealed class PictureSnapshot(Texture2D texture)
    {
        public int Width { get; } = texture.Width;

        public int Height { get; } = texture.Height;

        public Color32[] Pixels { get; } = texture.GetPixels();
    }
}
