using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>What the completion panel's share and save buttons need: a picture of the finished work, and the places it can go.</summary>
/// <remarks>Each call answers for itself; a place that is not there says so (false), never a success it did not have.</remarks>
public interface IPictureSharing
{
    /// <summary>Whether sharing is possible at all on this machine; the share and save row shows only then.</summary>
    bool Exists { get; }

    /// <summary>Renders the finished picture into a new texture and calls back once with it, or with none when it failed.</summary>
    void GetShareableTexture(LevelData level, Action<Texture2D?> done);

    /// <summary>Shares to Twitter; false when Twitter is not installed.</summary>
    bool ShareToTwitter(Texture2D texture);

    /// <summary>Shares to Instagram; false when Instagram is not installed.</summary>
    bool ShareToInstagram(Texture2D texture);

    /// <summary>Offers the picture to any other program.</summary>
    void ShareToOther(Texture2D texture);

    /// <summary>Saves the picture to the device's pictures and calls back with whether it was saved.</summary>
    void SaveImageToPhotos(Texture2D texture, Action<bool> done);
}
