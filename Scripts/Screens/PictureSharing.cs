using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Where the game screen reaches the sharing services; until they are plugged in, sharing does not exist.</summary>
public static class PictureSharing
{
    private static IPictureSharing current = new None();

    /// <summary>The services answering the calls; setting none restores "no sharing".</summary>
    public static IPictureSharing Current
    {
        get => current;
        set => current = value ?? new None();
    }

    /// <summary>Whether services have been plugged in, so a manager that offers them does not replace others set on purpose.</summary>
    public static bool IsPluggedIn => current is not None;

    /// <summary>No sharing: the row stays hidden, no texture is made and nothing is shared or saved.</summary>
    private sealed class None : IPictureSharing
    {
        public bool Exists => false;

        public void GetShareableTexture(LevelData level, Action<Texture2D?> done) => done(null);

        public bool ShareToTwitter(Texture2D texture) => false;

        public bool ShareToInstagram(Texture2D texture) => false;

        public void ShareToOther(Texture2D texture)
        {
        }

        public void SaveImageToPhotos(Texture2D texture, Action<bool> done) => done(false);
    }
}
