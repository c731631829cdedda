using System.Text.RegularExpressions;
using System.Xml;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Makes an SVG document self-contained before it is drawn: a picture may use its own elements
/// (<c>href="#id"</c>, <c>url(#id)</c>) and inline data (<c>data:</c>), never a file on disk or
/// an address on the network. A reference that points outside is dropped, so the picture draws
/// without it, and no file or server is ever asked. A document that is not well-formed XML is an
/// <see cref="InvalidDataException"/>, like any other unreadable picture.
/// </summary>
public static partial class SvgSafety
{
    /// <summary>No art file needs more; a larger one is a mistake, not a picture.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>
    /// An art file's bytes, read only if it is a regular file of at most <see cref="MaxBytes"/>
    /// (a FIFO or a device put in its place is refused at once); every refusal is an
    /// <see cref="InvalidDataException"/> naming the picture.
    /// </summary>
    public static byte[] ReadFile(string path, string name)
    {
        try { return Storage.RegularFile.ReadAllBytes(path, MaxBytes); }
        catch (InvalidDataException e) when (Storage.RegularFile.RefusalOf(e) is { } refused)
        {
            throw new InvalidDataException(refused.TooLarge ? $"{name}: the SVG is larger than {MaxBytes / (1024 * 1024)} MB" : $"{name}: the file {refused.Reason}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InvalidDataException($"{name}: cannot read the file: {e.Message}", e); }
    }

    /// <summary>The document with every outside reference removed, and how many were.</summary>
    public static (string Text, int Dropped) SelfContained(string svgText, string name)
    {
        if (svgText.Length > MaxBytes) throw new InvalidDataException($"{name}: the SVG is larger than {MaxBytes / (1024 * 1024)} MB");
        var doc = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{name}: not a readable SVG document (line {e.LineNumber}: {e.Message})", e);
        }
        if (doc.DocumentElement is not { LocalName: "svg" }) throw new InvalidDataException($"{name}: not an SVG document (the root element is not <svg>)");
        int dropped = 0;
        // A stylesheet processing instruction names an outside file too.
        foreach (XmlNode pi in doc.SelectNodes("//processing-instruction()")!)
        {
            pi.ParentNode!.RemoveChild(pi);
            dropped++;
        }
        foreach (XmlElement element in doc.SelectNodes("//*")!)
        {
            for (int i = element.Attributes.Count - 1; i >= 0; i--)
            {
                var a = element.Attributes[i];
                if (a.LocalName == "href" && !IsInside(a.Value)) { element.Attributes.RemoveAt(i); dropped++; }
                else if (a.Value.Contains("url(", StringComparison.OrdinalIgnoreCase)) a.Value = InsideUrlsOnly(a.Value, ref dropped);
            }
            if (element.LocalName == "style") element.InnerText = InsideUrlsOnly(ImportRule().Replace(element.InnerText, m => { dropped++; return ""; }), ref dropped);
        }
        return (doc.OuterXml, dropped);
    }

    private static bool IsInside(string reference)
    {
        var r = reference.Trim();
        return r.StartsWith('#') || r.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static string InsideUrlsOnly(string text, ref int dropped)
    {
        int count = 0;
        var result = UrlReference().Replace(text, m =>
        {
            if (IsInside(m.Groups[1].Value.Trim('\'', '"', ' '))) return m.Value;
            count++;
            return "none";
        });
        dropped += count;
        return result;
    }

    [GeneratedRegex(@"url\(\s*([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlReference();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex ImportRule();
}
