/*
 * Feeds image files that point outside themselves, or that are damaged, to the sanitizer, the
 * image loader and the command line. The first test makes outside content recognisable by colour
 * and by a local network listener, then checks both the sanitized text and the rendered pixels.
 * The second writes one broken file per case and runs a whole build on it, expecting a readable
 * error and no level. Both work in a temporary folder of their own.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quorvel.Tessaline.Authoring.Imaging;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

/// <summary>Images from someone else: nothing outside the file is read, and broken files fail cleanly.</summary>
public sealed class UntrustedInputTests
{
    [Fact]
    public void AnSvgsExternalReferencesAreNeitherFetchedNorOpened()
    {
        using var temp = new Fixtures.TempFolder();
        // Red marks content from outside the SVG: this picture and the rectangle in other.svg are
        // both red, so a red pixel in the result means that one of them was read. Blue and green
        // come from inside the SVG and have to appear.
        var red = Fixtures.Png(Fixtures.Draw(8, 8, (c, p) =>
        {
            p.Color = new SKColor(255, 0, 0);
            c.DrawRect(0, 0, 8, 8, p);
        }));
        File.WriteAllBytes(Path.Combine(temp.Path, "red.png"), red);
        File.WriteAllText(Path.Combine(temp.Path, "other.svg"), """<svg xmlns="http://www.w3.org/2000/svg"><rect id="r" width="100" height="100" fill="#ff0000"/></svg>""");
        var green = Convert.ToBase64String(Fixtures.Png(Fixtures.Draw(8, 8, (c, p) =>
        {
            p.Color = new SKColor(0, 255, 0);
            c.DrawRect(0, 0, 8, 8, p);
        })));

        // Port 0 lets the system pick a free port, which can be read once the listener has
        // started. The test does not accept connections, so an attempt to connect would stay
        // queued for the check at the end.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var http = $"http://127.0.0.1:{port}";
            var absolute = new Uri(Path.Combine(temp.Path, "red.png")).AbsoluteUri;
            var svg = Path.Combine(temp.Path, "in.svg");
            // The SVG tries a different route with each element: stylesheet, import, CSS fill,
            // remote, absolute and relative images, another file's element and a filter image. The
            // red images come after the blue rectangle, so if they were loaded they would cover
            // it. CSS braces are inserted as strings because a bare brace opens an interpolation
            // here.
            File.WriteAllText(svg, $"""
                <?xml-stylesheet href="{http}/sheet.css"?>
                <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 100 100">
                  <style>@import url({http}/import.css); .x {"{"} fill: url({http}/paint); {"}"}</style>
                  <defs><linearGradient id="g"><stop offset="0" stop-color="#0000ff"/><stop offset="1" stop-color="#0000ff"/></linearGradient></defs>
                  <rect width="100" height="50" fill="url(#g)"/>
                  <image href="{http}/remote.png" x="0" y="50" width="50" height="50"/>
                  <image xlink:href="{absolute}" x="50" y="50" width="50" height="50"/>
                  <image href="red.png" x="0" y="0" width="100" height="100"/>
                  <use href="other.svg#r"/>
                  <rect class="x" x="0" y="50" width="10" height="10" style="fill: url('{http}/fill')"/>
                  <filter id="f"><feImage href="{http}/filter.png"/></filter>
                  <image href="data:image/png;base64,{green}" x="50" y="75" width="50" height="25"/>
                </svg>
                """);

            // The text is checked before anything is drawn, since a reference could survive here
            // and still leave no trace in the pixels.
            var clean = Encoding.UTF8.GetString(SvgSanitizer.Sanitize(File.OpenRead(svg), svg));
            foreach (var reference in new[] { "127.0.0.1", "red.png", "file:", "other.svg", "@import" })
            {
                Assert.DoesNotContain(reference, clean, StringComparison.Ordinal);
            }

            var image = ImageLoader.Load(svg, 100);
            // Collects the distinct colours of the fully opaque pixels, reading four bytes per
            // pixel; partly covered edge pixels are left out.
            var colours = Enumerable.Range(0, image.Width * image.Height)
                .Where(i => image.Pixels[(i * 4) + 3] == 255)
                .Select(i => (image.Pixels[i * 4], image.Pixels[(i * 4) + 1], image.Pixels[(i * 4) + 2]))
                .ToHashSet();
            Assert.DoesNotContain(((byte)255, (byte)0, (byte)0), colours);
            // Blue proves that the local gradient still works and green that the embedded image
            // does. Without these two checks an empty picture would pass.
            Assert.Contains(((byte)0, (byte)0, (byte)255), colours);
            Assert.Contains(((byte)0, (byte)255, (byte)0), colours);
            Assert.False(listener.Pending(), "the build connected to the loopback listener");
        }
        finally
        {
            // Runs after a failed assertion as well, so the port is released either way.
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("truncated.png", "cut short")]
    [InlineData("deep.svg", "nests elements more than")]
    [InlineData("entity.svg", "not a readable SVG file")]
    [InlineData("unclosed.svg", "not a readable SVG file")]
    public void BrokenFilesAreAClearError(string name, string message)
    {
        using var temp = new Fixtures.TempFolder();
        var file = Path.Combine(temp.Path, name);
        switch (name)
        {
            case "truncated.png":
                // Gives each of the 64 columns its own colour, so the PNG has varied image data to
                // cut through.
                var noise = Fixtures.Draw(64, 64, (c, p) =>
                {
                    for (var i = 0; i < 64; i++)
                    {
                        p.Color = new SKColor((byte)(i * 4), (byte)(255 - (i * 3)), (byte)(i * 7));
                        c.DrawRect(i, 0, 1, 64, p);
                    }
                });
                var bytes = Fixtures.Png(noise);
                // Keeps the first two thirds: the file still starts as a PNG but ends before its
                // data does.
                File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "deep.svg":
                // Deep enough to overflow the stack of a recursive reader.
                var text = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">");
                // Insert takes a repeat count, so inserting at the end adds 50,000 tags in one
                // call. The second text.Length is read after the calls before it have run, which
                // puts the closing tags behind the rectangle. The document is well formed, so
                // depth is the reason it is refused.
                text.Insert(text.Length, "<g>", 50_000).Append("<rect width=\"10\" height=\"10\" fill=\"#123456\"/>").Insert(text.Length, "</g>", 50_000).Append("</svg>");
                File.WriteAllText(file, text.ToString());
                break;
            case "entity.svg":
                // The entity refers to this very file, which exists, so the expected error cannot
                // come from a missing target.
                File.WriteAllText(file, $"""
                    <!DOCTYPE svg [ <!ENTITY secret SYSTEM "{new Uri(file).AbsoluteUri}"> ]>
                    <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><text>&secret;</text><rect width="10" height="10"/></svg>
                    """);
                break;
            default:
                File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"10\" height=\"10\">");
                break;
        }

        // Goes through the command line to cover the exit code and the error output as well as the
        // reader.
        var (code, _, error) = Fixtures.RunCli("build", file, "--id", "x", "--out", temp.Path);
        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // The level would be named after the id, x, in the output folder; a failed build must not
        // leave it behind.
        Assert.False(File.Exists(Path.Combine(temp.Path, "x_bytes.bytes")));
    }
}
