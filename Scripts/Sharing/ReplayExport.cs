using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Saves a picture's replay into the gallery as an animated PNG.</summary>
/// <remarks>
/// The frames are rendered off screen one per game frame by <see cref="ScreenshotManager"/> and encoded on a worker
/// thread as they arrive, so no frame of the game waits for the encoder. The file's still image is the finished
/// picture, which viewers that do not animate show.
/// </remarks>
public static class ReplayExport
{
    /// <summary>Frames from the white picture to the finished one.</summary>
    public const int FrameCount = 48;

    /// <summary>The longest side of the animation in pixels.</summary>
    public const int MaxSize = 512;

    /// <summary>Milliseconds each frame is shown, apart from the first and the last.</summary>
    public const int FrameDelay = 80;

    /// <summary>Milliseconds the white picture is shown first.</summary>
    public const int FirstDelay = 600;

    /// <summary>Milliseconds the finished picture is shown before the animation starts again.</summary>
    public const int LastDelay = 2500;

    /// <summary>Shown when the frames could not be made.</summary>
    public const string FailedMessage = "The replay could not be made.";

    /// <summary>Renders, encodes and saves the replay; the callback as for <see cref="ShareManager.SaveImageToPhotos"/>.</summary>
    /// <returns>False (logged) when the scene has no screenshot or share manager.</returns>
    public static bool Save(LevelData level, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(callback);
        var screenshots = ScreenshotManager.Instance;
        var share = ShareManager.Instance;
        if (screenshots == null || share == null)
        {
            Logger.LogError("[ReplayExport] Save | The scene has no screenshot or share manager.");
            return false;
        }

        if (!NativePlugin.HasPhotosPermission())
        {
            callback(false);
            return true;
        }

        ApngEncoder? encoder = null;
        var encoding = Task.CompletedTask;
        screenshots.GetReplayFrames(
            level,
            level.LevelSaveData.ReplayOrder(),
            FrameCount,
            MaxSize,
            (index, width, height, pixels) =>
            {
                encoder ??= new ApngEncoder(width, height);
                var e = encoder;
                var delay = index == 0 ? FirstDelay : index == FrameCount - 1 ? LastDelay : FrameDelay;
                encoding = encoding.ContinueWith(_ => e.AddFrame(pixels, delay), TaskScheduler.Default);
            },
            ok =>
            {
                if (!ok || encoder == null)
                {
                    share.OnShareFailed.Invoke(FailedMessage);
                    return;
                }

                var e = encoder;
                var frames = encoding;
                share.SaveReplayToPhotos(
                    () =>
                    {
                        frames.GetAwaiter().GetResult();
                        return e.ToArray();
                    },
                    callback);
            });
        return true;
    }
}
