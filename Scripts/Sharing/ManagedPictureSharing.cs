using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>The game screen's sharing calls answered by the scene's screenshot and share managers.</summary>
/// <remarks>A manager that is missing answers as "no sharing" does: no texture, nothing shared, not saved.</remarks>
public sealed class ManagedPictureSharing : IPictureSharing
{
    /// <inheritdoc/>
    public bool Exists => NativePlugin.Exists() && ScreenshotManager.Exists() && ShareManager.Exists();

    /// <inheritdoc/>
    public void GetShareableTexture(LevelData level, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var screenshots = ScreenshotManager.Exists() ? ScreenshotManager.Instance : null;
        if (screenshots == null)
        {
            done(null);
            return;
        }

        screenshots.GetShareableTexture(level, done);
    }

    /// <inheritdoc/>
    public bool ShareToTwitter(Texture2D texture) => Share()?.ShareToTwitter(texture) ?? false;

    /// <inheritdoc/>
    public bool ShareToInstagram(Texture2D texture) => Share()?.ShareToInstagram(texture) ?? false;

    /// <inheritdoc/>
    public void ShareToOther(Texture2D texture) => Share()?.ShareToOther(texture);

    /// <inheritdoc/>
    public void SaveImageToPhotos(Texture2D texture, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var share = Share();
        if (share == null)
        {
            done(false);
            return;
        }

        share.SaveImageToPhotos(texture, done);
    }

    private static ShareManager? Share() => ShareManager.Exists() ? ShareManager.Instance : null;
}
