namespace Quorvel.Platform;

/// <summary>A graphic that draws one texture over its rectangle with a chosen part of it (the UV rectangle).</summary>
public class RawImage : TexturedGraphic
{
    private Rect uvRect = new(0f, 0f, 1f, 1f);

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
    protected override void OnPopulateMesh(Mesh mesh) => AddQuad(mesh, RectT.Rect, Color.ToColor32(), uvRect);
}
