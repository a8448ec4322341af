namespace Quorvel.Platform;

/// <summary>A rectangle in a solid colour or showing a whole texture tinted by that colour.</summary>
public class Image : Graphic
{
    private Texture2D? texture;

    /// <summary>The texture, or none for a solid colour.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (texture != value)
            {
                texture = value;
                SetDirty();
            }
        }
    }

    /// <summary>Resource name of a PNG loaded as <see cref="Texture"/> when the image is created (scene data sets it).</summary>
    public string TextureName { get; set; } = "";

    /// <inheritdoc/>
    public override Texture2D? MainTexture => texture;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (texture == null && TextureName.Length > 0)
        {
            texture = App.Host.UI.LoadTexture(TextureName);
        }
    }
}
