using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Platform;
using PlatformColor = Quorvel.Platform.Color;

namespace Quorvel.Tessaline;

/// <summary>Lights one region of the picture for a moment: a short flash after a wrong tap, a few pulses after a hint.</summary>
/// <remarks>
/// It lies over the picture inside the picture container, so its local units are picture pixels, and draws the
/// region's own triangles in a colour whose opacity rises and falls once per pulse. It takes no input.
/// </remarks>
public sealed class RegionHighlight : Graphic
{
    private Region? region;
    private PlatformColor peakColor = PlatformColor.White;
    private float duration;
    private int pulses;
    private float elapsed;

    /// <summary>The region lit now, or none.</summary>
    public Region? Region => region;

    /// <summary>Whether a region is being lit.</summary>
    public bool IsShowing => region != null;

    /// <summary>The opacity of the light at this moment, 0 to the colour's own alpha.</summary>
    public float CurrentAlpha => Color.A;

    /// <summary>Lights the region in the colour (its alpha is the peak) for the duration, rising and falling that many times.</summary>
    /// <param name="target">The region to light.</param>
    /// <param name="color">The light's colour; its alpha is the peak opacity.</param>
    /// <param name="seconds">How long the pulses last.</param>
    /// <param name="pulseCount">How many times the light rises and falls.</param>
    /// <param name="delay">Seconds of darkness before the first pulse (for example while the view zooms to the region).</param>
    public void Show(Region target, PlatformColor color, float seconds, int pulseCount, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        region = target;
        peakColor = color;
        duration = System.Math.Max(seconds, 0.01f);
        pulses = System.Math.Max(pulseCount, 1);
        elapsed = -System.Math.Max(delay, 0f);
        TakesInput = false;
        Enabled = true;
        Color = Envelope(0f);
        SetDirty();
    }

    /// <summary>Stops lighting at once.</summary>
    public void Hide()
    {
        region = null;
        Enabled = false;
        SetDirty();
    }

    /// <summary>Advances the light by a frame's time.</summary>
    internal void Tick(float deltaTime)
    {
        if (region == null)
        {
            return;
        }

        elapsed += deltaTime;
        if (elapsed >= duration)
        {
            Hide();
            return;
        }

        Color = Envelope(elapsed / duration);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        TakesInput = false;
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => Tick(App.Time.DeltaTime);

    /// <inheritdoc/>
    protected override void OnPopulateMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (region == null)
        {
            return;
        }

        var rect = RectT.Rect;
        var dx = region.Bounds.MinX - (RectT.Pivot.X * rect.Width);
        var dy = region.Bounds.MinY - (RectT.Pivot.Y * rect.Height);
        var points = CollectionsMarshal.AsSpan(region.Points);
        var triangles = CollectionsMarshal.AsSpan(region.Triangles);
        if (points.Length > Mesh.MaxVertices)
        {
            return;
        }

        var c = Color.ToColor32();
        foreach (var p in points)
        {
            mesh.AddVertex(new Vector3(dx + p.X, dy + p.Y, 0f), c, Vector2.Zero);
        }

        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            mesh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        }
    }

    // Each pulse is half a sine wave: soft in, soft out, nothing abrupt.
    private PlatformColor Envelope(float t)
    {
        var wave = MathF.Sin(MathF.PI * pulses * System.Math.Clamp(t, 0f, 1f));
        return peakColor with { A = peakColor.A * wave * wave };
    }
}
