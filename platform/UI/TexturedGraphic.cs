namespace Quorvel.Platform;

/// <summary>A graphic drawing one texture, set in code or loaded by resource name when the graphic is created.</summary>
public abstract class TexturedGraphic : Graphic
{
    private Texture2D? texture;

    /// <summary>The texture drawn, or none for plain colour.</summary>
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

    /// <summary>Resource name of a PNG loaded as <see cref="Texture"/> when the graphic is created (scene data sets it).</summary>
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
