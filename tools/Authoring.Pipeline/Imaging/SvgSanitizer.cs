using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Quorvel.Tessaline.Authoring.Imaging;

/// <summary>Rewrites an SVG file so that drawing it reads nothing but the file itself.</summary>
/// <remarks>
/// Every reference that is neither a fragment of the file (<c>#id</c>) nor inline data (<c>data:</c>) is
/// dropped: hrefs of images, uses and filters, <c>url(...)</c> in styles and attributes, style imports and
/// style-sheet instructions. Scripts and foreign objects are removed whole. No DTD is read, and nesting deeper
/// than <see cref="MaxDepth"/> is refused before the SVG library can recurse into it.
/// </remarks>
internal static partial class SvgSanitizer
{
    /// <summary>The deepest element nesting accepted.</summary>
    public const int MaxDepth = 256;

    /// <summary>The largest SVG file accepted, in bytes.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private static readonly HashSet<string> DroppedElements = new(StringComparer.OrdinalIgnoreCase) { "script", "foreignObject", "iframe" };

    /// <summary>The sanitized SVG as UTF-8 bytes; throws an authoring error when it is not well-formed XML.</summary>
    public static byte[] Sanitize(Stream input, string name)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxBytes,
        };
        using var output = new MemoryStream();
        try
        {
            using var reader = XmlReader.Create(input, settings);
            using (var writer = XmlWriter.Create(output, new XmlWriterSettings { Encoding = new UTF8Encoding(false), OmitXmlDeclaration = true }))
            {
                Copy(reader, writer, name);
            }
        }
        catch (XmlException e)
        {
            throw new AuthoringException($"{name}: not a readable SVG file ({e.Message})", e);
        }

        return output.ToArray();
    }

    /// <summary>Whether a reference stays inside the file: a fragment id or inline data.</summary>
    public static bool IsInternal(string reference)
    {
        var value = reference.Trim();
        return value.StartsWith('#') || value.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static void Copy(XmlReader reader, XmlWriter writer, string name)
    {
        var skipDepth = -1;
        var inStyle = false;
        while (reader.Read())
        {
            if (reader.Depth >= MaxDepth)
            {
                throw new AuthoringException($"{name}: the SVG nests elements more than {MaxDepth} deep");
            }

            if (skipDepth >= 0)
            {
                if (reader.Depth == skipDepth && (reader.NodeType == XmlNodeType.EndElement || reader.IsEmptyElement))
                {
                    skipDepth = -1;
                }

                continue;
            }

            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (DroppedElements.Contains(reader.LocalName))
                    {
                        if (!reader.IsEmptyElement)
                        {
                            skipDepth = reader.Depth;
                        }

                        break;
                    }

                    var empty = reader.IsEmptyElement;
                    writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                    CopyAttributes(reader, writer);
                    if (empty)
                    {
                        writer.WriteEndElement();
                    }
                    else
                    {
                        inStyle = reader.LocalName == "style";
                    }

                    break;
                case XmlNodeType.EndElement:
                    inStyle = false;
                    writer.WriteFullEndElement();
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    writer.WriteString(inStyle ? CleanStyle(reader.Value) : reader.Value);
                    break;
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    writer.WriteWhitespace(reader.Value);
                    break;
                case XmlNodeType.EntityReference:
                    throw new AuthoringException($"{name}: the SVG uses an entity reference (&{reader.Name};), which is not read");
            }
        }
    }

    private static void CopyAttributes(XmlReader reader, XmlWriter writer)
    {
        if (!reader.MoveToFirstAttribute())
        {
            return;
        }

        do
        {
            var value = reader.Value;
            if (reader.LocalName == "href" && !IsInternal(value))
            {
                continue;
            }

            if (reader.LocalName == "xmlns" || reader.Prefix == "xmlns")
            {
                writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, value);
                continue;
            }

            writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, CleanStyle(value));
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
    }

    // url(...) that leaves the file becomes none; imports are removed.
    private static string CleanStyle(string text)
    {
        if (!text.Contains("url", StringComparison.OrdinalIgnoreCase) && !text.Contains('@', StringComparison.Ordinal))
        {
            return text;
        }

        text = ImportPattern().Replace(text, "");
        return UrlPattern().Replace(text, m => IsInternal(m.Groups["ref"].Value.Trim().Trim('"', '\'')) ? m.Value : "none");
    }

    [GeneratedRegex(@"url\(\s*(?<ref>[^)]*)\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ImportPattern();
}
