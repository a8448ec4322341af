namespace Quorvel.Platform;

/// <summary>An RGBA image with pixel access that backends draw from.</summary>
/// <remarks>
/// Pixel (0, 0) is the lower-left corner and rows run upward, as texture coordinates do (v = 0 at the bottom).
/// Pixel writes take effect on screen after <see cref="Apply"/>, which bumps <see cref="Version"/>; a backend
/// uploads when it differs from <see cref="BackendVersion"/>.
/// </remarks>
public sealed class Texture2D : IDisposable
{
    private Color32[] pixels;

    /// <summary>Creates a texture of the given size, transparent black.</summary>
    public Texture2D(int width, int height)
        : this(width, height, false)
    {
    }

    /// <summary>Creates a texture of the given size, transparent black; pinned pixels are kept off the collected generations, for textures that live long and are reused.</summary>
    public Texture2D(int width, int height, bool pinned)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = pinned ? GC.AllocateArray<Color32>(width * height, pinned: true) : new Color32[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>A name for logs and diagnostics.</summary>
    public string Name { get; set; } = "texture";

    /// <summary>Sampling outside 0..1.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Interpolation between texels.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Linear;

    /// <summary>Grows on every <see cref="Apply"/> and resize.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's GPU copy; the backend owns it and frees it when the texture is disposed.</summary>
    public IDisposable? BackendHandle { get; set; }

    /// <summary>The <see cref="Version"/> the backend last uploaded.</summary>
    public int BackendVersion { get; set; } = -1;

    /// <summary>The pixel storage, bottom row first; writes show after <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => pixels;

    /// <summary>The pixel at (x, y); coordinates are clamped to the image.</summary>
    public Color32 GetPixel(int x, int y) =>
        pixels[(System.Math.Clamp(y, 0, Height - 1) * Width) + System.Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets the pixel at (x, y); writes outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            pixels[(y * Width) + x] = color;
        }
    }

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels() => (Color32[])pixels.Clone();

    /// <summary>Replaces every pixel; the source must hold exactly Width × Height entries.</summary>
    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}.", nameof(source));
        }

        source.CopyTo(pixels);
    }

    /// <summary>Every pixel as float colours, bottom row first.</summary>
    public Color[] GetPixelsFloat()
    {
        var result = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            result[i] = pixels[i].ToColor();
        }

        return result;
    }

    /// <summary>Replaces every pixel from float colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}.", nameof(source));
        }

        for (var i = 0; i < source.Length; i++)
        {
            pixels[i] = source[i].ToColor32();
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color32 color) => pixels.AsSpan().Fill(color);

    /// <summary>Changes the size, clearing the pixels.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Publishes pixel writes to the backend.</summary>
    public void Apply() => Version++;

    /// <summary>The texture as PNG bytes (with alpha unless told otherwise).</summary>
    public byte[] EncodeToPng(bool withAlpha = true) => PngCodec.Encode(Width, Height, pixels, withAlpha);

    /// <summary>Replaces size and pixels with a decoded PNG; false (logged) when the bytes are not a readable PNG.</summary>
    public bool LoadImage(ReadOnlySpan<byte> png)
    {
        if (!PngCodec.TryDecode(png, out var w, out var h, out var decoded, out var error))
        {
            Log.Error("[Texture2D] LoadImage | " + error);
            return false;
        }

        Width = w;
        Height = h;
        pixels = decoded;
        Apply();
        return true;
    }

    /// <summary>A texture from PNG bytes, or none (logged) when they are not a readable PNG.</summary>
    public static Texture2D? FromPng(ReadOnlySpan<byte> png, string name = "texture")
    {
        if (!PngCodec.TryDecode(png, out var w, out var h, out var decoded, out var error))
        {
            Log.Error($"[Texture2D] {name} | {error}");
            return null;
        }

        var t = new Texture2D(w, h) { Name = name };
        t.pixels = decoded;
        return t;
    }

    /// <summary>A texture from a PNG file, or none (logged) when it is missing or unreadable.</summary>
    public static Texture2D? FromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Texture2D] {path} could not be read: {e.Message}");
            return null;
        }

        return FromPng(bytes, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Frees the backend's copy; the pixels stay usable.</summary>
    public void Dispose()
    {
        BackendHandle?.Dispose();
        BackendHandle = null;
        BackendVersion = -1;
    }
}
