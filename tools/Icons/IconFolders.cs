namespace Quorvel.Tessaline.Icons;

/// <summary>Where the icon sources and the shipped icons live in the repository, and the build over all of them.</summary>
internal static class IconFolders
{
    /// <summary>The sources, from the repository root.</summary>
    public const string Sources = "tools/Icons/Sources";

    /// <summary>The shipped icons, from the repository root.</summary>
    public const string Output = "Resources/Textures/Icons";

    /// <summary>The nearest folder at or above the start that holds the sources, or none.</summary>
    public static string? FindRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, Sources)))
            {
                return d.FullName;
            }
        }

        return null;
    }

    /// <summary>Draws every icon into the output folder, or with check only compares; 0 when all is well, 1 otherwise.</summary>
    public static int Build(string root, bool check, Action<string> report)
    {
        var output = Path.Combine(root, Output);
        if (!check)
        {
            Directory.CreateDirectory(output);
        }

        var failures = 0;
        foreach (var icon in IconSet.All)
        {
            var source = Path.Combine(root, Sources, icon.Source + ".svg");
            var target = Path.Combine(output, icon.Name + ".png");
            if (!File.Exists(source))
            {
                report($"{icon.Name}: the source {Sources}/{icon.Source}.svg is missing");
                failures++;
                continue;
            }

            var png = IconRenderer.RenderPng(File.ReadAllText(source), IconSet.Size, icon.Filled, out var error);
            if (png == null)
            {
                report($"{icon.Name}: {Sources}/{icon.Source}.svg: {error}");
                failures++;
                continue;
            }

            if (check)
            {
                if (!File.Exists(target) || !SameLook(File.ReadAllBytes(target), png))
                {
                    report($"{icon.Name}: {Output}/{icon.Name}.png differs from its source; run the icon tool");
                    failures++;
                }

                continue;
            }

            File.WriteAllBytes(target, png);
            report($"{icon.Name}: {png.Length} bytes");
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>Whether two icon PNGs show the same pixels, allowing the small coverage differences of another CPU's rasteriser.</summary>
    public static bool SameLook(byte[] a, byte[] b, int tolerance = 8)
    {
        if (!Quorvel.Platform.PngCodec.TryDecode(a, out var wa, out var ha, out var pa, out _)
            || !Quorvel.Platform.PngCodec.TryDecode(b, out var wb, out var hb, out var pb, out _)
            || wa != wb || ha != hb)
        {
            return false;
        }

        for (var i = 0; i < pa.Length; i++)
        {
            if (System.Math.Abs(pa[i].A - pb[i].A) > tolerance || pa[i].R != pb[i].R || pa[i].G != pb[i].G || pa[i].B != pb[i].B)
            {
                return false;
            }
        }

        return true;
    }
}
