using Quorvel.Platform;

/// <summary>One promoted app of the promotion document: its store package name and its two pictures.</summary>
public sealed class AppPromo
{
    /// <summary>The entry's id; not used.</summary>
    public int Id { get; set; }

    /// <summary>The app's name; not used.</summary>
    public string Name { get; set; } = "";

    /// <summary>The store package name opened on a tap.</summary>
    public string PackegName { get; set; } = "";

    /// <summary>The address of the portrait picture.</summary>
    public string ImgP { get; set; } = "";

    /// <summary>The address of the landscape picture.</summary>
    public string ImgL { get; set; } = "";

    /// <summary>The downloaded picture, none until its download succeeds.</summary>
    public Texture2D? Picture { get; set; }
}
