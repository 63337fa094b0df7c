using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;
using Tintaro.Engine;

namespace Tintaro.ContentTool.Sources;

/// <summary>
/// Turns an outlined flat-colour SVG (black outlines over flat fills, as the emoji set draws) into the two
/// images a picture is made from: the colour image (the whole drawing) and the line art (the black that shows
/// in the finished drawing, plus thin lines wherever two colours meet without an outline, so every patch of
/// colour becomes a region of its own). Black that a later coloured shape paints over is not line art: the
/// line art is the drawing redrawn in its own order with black kept and every other paint turned white.
/// </summary>
public static class SvgArt
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly HashSet<string> Shapes = new(StringComparer.Ordinal) { "path", "circle", "ellipse", "rect", "line", "polyline", "polygon" };

    /// <summary>Parameters of one rendering.</summary>
    public sealed record Options(int Size = 1024, float ViewMin = 3f, float ViewSize = 66f, float BoundaryWidth = 4.5f);

    /// <summary>The colour image and the line art (both opaque, on white) of an SVG body of a 72-unit view box.</summary>
    public static (RgbaImage Colour, RgbaImage Lines) Render(string body, Options? options = null)
    {
        var o = options ?? new Options();
        var colour = Rasterise(Wrap(body), o.Size, o);
        var lines = Rasterise(Wrap(Filter(body, keepBlack: true)), o.Size, o);

        // Colour meetings without an outline, found at twice the size and drawn as a thin black line.
        var colourOnlyBody = Filter(body, keepBlack: false);
        var palette = PaletteOf(colourOnlyBody);
        if (palette.Count > 1)
        {
            var big = Rasterise(Wrap(colourOnlyBody), o.Size * 2, o);
            var boundary = ColourBoundaries(big, palette, o.BoundaryWidth);
            DrawCoverage(lines, boundary, o.Size);
        }
        return (colour, lines);
    }

    /// <summary>
    /// The colour image and line art of a whole SVG document (any view box), <paramref name="size"/> pixels on
    /// its longer side. Document types are skipped and outside entities never read.
    /// </summary>
    public static (RgbaImage Colour, RgbaImage Lines) RenderDocument(string svgText, int size)
    {
        XElement root;
        try
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader(svgText),
                new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null });
            root = XElement.Load(reader);
        }
        catch (System.Xml.XmlException e)
        {
            throw new InvalidDataException("the SVG could not be read: " + e.Message);
        }
        if (root.Name.LocalName != "svg") throw new InvalidDataException("the file is not an SVG drawing");
        float vx = 0, vy = 0, vw, vh;
        var viewBox = ((string?)root.Attribute("viewBox"))?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (viewBox is { Length: 4 } && viewBox.All(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            vx = float.Parse(viewBox[0], CultureInfo.InvariantCulture);
            vy = float.Parse(viewBox[1], CultureInfo.InvariantCulture);
            vw = float.Parse(viewBox[2], CultureInfo.InvariantCulture);
            vh = float.Parse(viewBox[3], CultureInfo.InvariantCulture);
        }
        else
        {
            vw = Length(root, "width");
            vh = Length(root, "height");
        }
        if (!(vw > 0 && vh > 0)) throw new InvalidDataException("the SVG has no size (no view box, width or height)");
        var side = Math.Max(vw, vh);
        var body = new System.Text.StringBuilder();
        foreach (var child in root.Elements()) body.Append(child.ToString(SaveOptions.DisableFormatting));
        var text = body.ToString().Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "", StringComparison.Ordinal);
        var o = new Options(size, 0, side);
        string Doc(string b) => string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{vx} {vy} {side} {side}\" width=\"{side}\" height=\"{side}\">{b}</svg>");
        var origin = new SKPoint(vx, vy);
        var colour = Rasterise(Doc(text), size, o, origin);
        var lines = Rasterise(Doc(FilterBody(text, true)), size, o, origin);
        var colourOnly = FilterBody(text, false);
        var palette = PaletteOf(colourOnly);
        if (palette.Count > 1)
        {
            var big = Rasterise(Doc(colourOnly), size * 2, o, origin);
            DrawCoverage(lines, ColourBoundaries(big, palette, 4.5f), size);
        }
        return (colour, lines);
    }

    private static float Length(XElement e, string name)
    {
        var v = ((string?)e.Attribute(name))?.Replace("px", "", StringComparison.Ordinal);
        return v is not null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    private static string FilterBody(string body, bool keepBlack)
    {
        var doc = XElement.Parse("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\">" + body + "</svg>");
        Visit(doc, "#000", "none", keepBlack);
        var sb = new System.Text.StringBuilder();
        foreach (var child in doc.Elements()) sb.Append(child.ToString(SaveOptions.DisableFormatting));
        return sb.ToString().Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The colour image with the white the drawing paints itself (a panda's face, a snowman) in
    /// <paramref name="snow"/>, so it becomes a colour of the picture rather than paper.
    /// </summary>
    public static RgbaImage PaintedWhiteAs(string body, RgbaImage colour, Color32 snow, Options? options = null)
    {
        var o = options ?? new Options(colour.Width);
        var painted = Rasterise(Wrap(body), colour.Width, o, new SKPoint(o.ViewMin, o.ViewMin), transparent: true);
        var result = colour.Clone();
        var px = result.Colours;
        var alpha = painted.Colours;
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            if (alpha[i].A >= 250 && c.R >= 240 && c.G >= 240 && c.B >= 240) px[i] = snow;
        }
        return result;
    }

    /// <summary>Wraps a body into a whole SVG document of the 72-unit view box.</summary>
    public static string Wrap(string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 72 72\" width=\"72\" height=\"72\">{body}</svg>";

    /// <summary>
    /// The body with only its black parts (<paramref name="keepBlack"/>) or only its coloured parts: every
    /// shape gets its inherited fill and stroke spelt out. Keeping black, every other paint becomes white, so
    /// what is drawn later still covers the black beneath it; keeping colour, black paint becomes "none".
    /// </summary>
    public static string Filter(string body, bool keepBlack)
    {
        var doc = XElement.Parse(Wrap(body));
        Visit(doc, "#000", "none", keepBlack);
        var sb = new System.Text.StringBuilder();
        foreach (var child in doc.Elements()) sb.Append(child.ToString(SaveOptions.DisableFormatting));
        return sb.ToString().Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "", StringComparison.Ordinal);
    }

    private static void Visit(XElement element, string fill, string stroke, bool keepBlack)
    {
        fill = (string?)element.Attribute("fill") ?? fill;
        stroke = (string?)element.Attribute("stroke") ?? stroke;
        var name = element.Name.LocalName;
        if (Shapes.Contains(name))
        {
            element.SetAttributeValue("fill", Paint(fill, keepBlack));
            element.SetAttributeValue("stroke", Paint(stroke, keepBlack));
            element.SetAttributeValue("style", null);
            element.SetAttributeValue("opacity", null);
            return;
        }
        if (name == "g")
        {
            element.SetAttributeValue("fill", null);
            element.SetAttributeValue("stroke", null);
        }
        foreach (var child in element.Elements()) Visit(child, fill, stroke, keepBlack);
    }

    private static string Paint(string paint, bool keepBlack)
    {
        if (paint == "none") return "none";
        var black = IsBlack(paint);
        if (keepBlack) return black ? paint : "#FFFFFF";
        return black ? "none" : paint;
    }

    /// <summary>Black or nearly black (each channel at most 0x18).</summary>
    public static bool IsBlack(string paint)
    {
        if (string.Equals(paint, "black", StringComparison.OrdinalIgnoreCase)) return true;
        return TryParseHex(paint, out var c) && c.R <= 0x18 && c.G <= 0x18 && c.B <= 0x18;
    }

    public static bool TryParseHex(string text, out Color32 colour)
    {
        colour = default;
        if (!text.StartsWith('#')) return false;
        var hex = text[1..];
        if (hex.Length == 3) hex = string.Concat(hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]);
        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        colour = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
        return true;
    }

    /// <summary>The distinct paint colours of a body, white first (the paper).</summary>
    private static List<Color32> PaletteOf(string body)
    {
        var palette = new List<Color32> { new(255, 255, 255, 255) };
        var doc = XElement.Parse(Wrap(body));
        foreach (var e in doc.DescendantsAndSelf())
        foreach (var attr in new[] { "fill", "stroke" })
        {
            var value = (string?)e.Attribute(attr);
            if (value is null || !TryParseHex(value, out var c) || palette.Contains(c)) continue;
            palette.Add(c);
        }
        return palette;
    }

    /// <summary>Renders a whole SVG document on white at size × size over the options' part of the view box.</summary>
    public static RgbaImage Rasterise(string svgText, int size, Options o) => Rasterise(svgText, size, o, new SKPoint(o.ViewMin, o.ViewMin));

    private static RgbaImage Rasterise(string svgText, int size, Options o, SKPoint origin, bool transparent = false)
    {
        using var svg = new SKSvg();
        if (svg.FromSvg(svgText) is null || svg.Picture is null) throw new InvalidDataException("the SVG could not be read");
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(transparent ? SKColors.Transparent : SKColors.White);
            canvas.Scale(size / o.ViewSize);
            canvas.Translate(-origin.X, -origin.Y);
            canvas.DrawPicture(svg.Picture);
            canvas.Flush();
        }
        return RgbaImage.FromBitmap(bmp);
    }

    /// <summary>
    /// Coverage (0..255 per pixel of the given image) of lines where two paint colours (the paper's white
    /// among them) meet. Each pixel takes the nearest palette colour when it is close to one (anti-aliased
    /// pixels in between take the nearest such pixel's colour); a pixel whose colour differs from its right or
    /// upper neighbour's is on a meeting, and the lines are that set widened to <paramref name="width"/> pixels.
    /// </summary>
    private static byte[] ColourBoundaries(RgbaImage image, List<Color32> palette, float width)
    {
        int w = image.Width, h = image.Height, n = w * h;
        var label = new int[n];
        var px = image.Colours;
        var queue = new Queue<int>();
        for (var i = 0; i < n; i++)
        {
            var c = px[i];
            var best = -1;
            var bestD = int.MaxValue;
            for (var k = 0; k < palette.Count; k++)
            {
                int dr = c.R - palette[k].R, dg = c.G - palette[k].G, db = c.B - palette[k].B;
                var d = dr * dr + dg * dg + db * db;
                if (d < bestD) { bestD = d; best = k; }
            }
            label[i] = bestD <= 14 * 14 ? best : -1;
            if (label[i] >= 0) queue.Enqueue(i);
        }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            int x = i % w, y = i / w;
            if (x + 1 < w && label[i + 1] < 0) { label[i + 1] = label[i]; queue.Enqueue(i + 1); }
            if (x > 0 && label[i - 1] < 0) { label[i - 1] = label[i]; queue.Enqueue(i - 1); }
            if (y > 0 && label[i - w] < 0) { label[i - w] = label[i]; queue.Enqueue(i - w); }
            if (y + 1 < h && label[i + w] < 0) { label[i + w] = label[i]; queue.Enqueue(i + w); }
        }

        // distance (in pixels) from the meeting set, by a breadth-first spread, then a soft edge
        var dist = new int[n];
        Array.Fill(dist, int.MaxValue);
        for (var i = 0; i < n; i++)
        {
            int x = i % w, y = i / w;
            var a = label[i];
            if (x + 1 < w && label[i + 1] != a) { Seed(i); Seed(i + 1); }
            if (y + 1 < h && label[i + w] != a) { Seed(i); Seed(i + w); }
        }
        void Seed(int i)
        {
            if (dist[i] == 0) return;
            dist[i] = 0;
            queue.Enqueue(i);
        }
        var reach = (int)Math.Ceiling(width / 2) + 1;
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            if (dist[i] >= reach) continue;
            int x = i % w, y = i / w;
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                var j = nx + w * ny;
                if (dist[j] <= dist[i] + 1) continue;
                dist[j] = dist[i] + 1;
                queue.Enqueue(j);
            }
        }
        var cover = new byte[n];
        var half = width / 2f;
        for (var i = 0; i < n; i++)
        {
            if (dist[i] == int.MaxValue) continue;
            cover[i] = (byte)Math.Round(Math.Clamp(half + 0.5f - dist[i], 0f, 1f) * 255f);
        }
        return cover;
    }

    /// <summary>Darkens the line art by a coverage map of twice its size (2 × 2 pixels averaged into one).</summary>
    private static void DrawCoverage(RgbaImage lines, byte[] cover, int size)
    {
        var big = size * 2;
        var px = lines.Colours;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = 2 * x + big * 2 * y;
            var a = (cover[i] + cover[i + 1] + cover[i + big] + cover[i + big + 1] + 2) / 4;
            if (a == 0) continue;
            var p = px[x + size * y];
            px[x + size * y] = new Color32((byte)(p.R * (255 - a) / 255), (byte)(p.G * (255 - a) / 255), (byte)(p.B * (255 - a) / 255), 255);
        }
    }
}
