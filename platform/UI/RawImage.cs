namespace Quorvel.Platform;

/// <summary>A graphic that draws one texture over its rectangle with a chosen part of it (the UV rectangle).</summary>
public class RawImage : Graphic
{
    private Texture2D? texture;
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn, or none for plain vertex colour.</summary>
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

    /// <summary>Resource name of a PNG loaded as <see cref="Texture"/> when created (scene data sets it).</summary>
    public string TextureName { get; set; } = "";

    /// <summary>The part of the texture shown, in UV units.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect != value)
            {
                uvRect = value;
                SetDirty();
            }
        }
    }

    /// <inheritdoc/>
    public override Texture2D? MainTexture => texture;

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh) => AddQuad(mesh, RectT.Rect, Color.ToColor32(), uvRect);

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
