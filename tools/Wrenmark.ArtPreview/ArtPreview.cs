/*
 * Renders the game's pictures once in memory, then writes them out as PNG files for inspection.
 * The same pixel buffers feed three kinds of output: one file per picture, a sample cell stacked
 * from several layers, and a contact sheet on a checkerboard. WriteAll drives the whole run,
 * calling Cell to compose layers at full size, Blit to shrink buffers onto the sheet, and WritePng
 * for each file. Buffers are RGBA, four bytes per pixel, row by row from the top.
 */
using StbImageWriteSharp;
using Wrenmark.Art;

namespace Wrenmark.ArtPreview;

/// <summary>Writes every picture as PNG plus one contact sheet, for looking at the art by eye.</summary>
internal static class ArtPreview
{
    private const int Box = 240;
    private const int Gap = 12;

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        // ToList runs the rendering here, once per picture; a lazy query would render again on
        // each later pass over it.
        var rendered = GameArt.Pictures.Select(p => (Picture: p, Rgba: p.Render().ToRgba())).ToList();
        foreach (var (picture, rgba) in rendered)
            WritePng(Path.Combine(dir, picture.Name + ".png"), rgba, picture.PixelWidth, picture.PixelHeight);
        var avatar = rendered.First(r => r.Picture.Name == "Avatar");
        // Writes the Avatar pixels a second time under another file name; First throws if no
        // picture is called Avatar.
        WritePng(Path.Combine(dir, "avplus01.png"), avatar.Rgba, avatar.Picture.PixelWidth, avatar.Picture.PixelHeight);
        foreach (var size in AppIconArt.Sizes)
            WritePng(Path.Combine(dir, $"_icon{size}.png"), AppIconArt.Render(size).Pixels, size, size);

        var small = rendered.Where(r => !r.Picture.Opaque || r.Picture.Name == "Avatar").ToList();
        // Each composed cell is paired with CellGround only for its pixel size, which Blit uses to
        // index the buffer, so that size must match Cell's 440 by 440 canvas.
        small.Add((GameArt.Find("CellGround")!, Cell(rendered, 0xFB8C00, eggs: true)));
        small.Add((GameArt.Find("CellGround")!, Cell(rendered, 0x42A5F5, eggs: false)));
        small.Add((GameArt.Find("CellGround")!, Cell(rendered, 0xAB47BC, eggs: false, highlight: true)));
        // Counts back from the end to the first of the three cells just added, the one with eggs;
        // adding another cell after them shifts this index.
        var cellFile = small[^3].Rgba;
        WritePng(Path.Combine(dir, "_cell.png"), cellFile, 440, 440);
        var themes = rendered.Where(r => r.Picture.Name.StartsWith("Theme", StringComparison.Ordinal)).ToList();
        const int columns = 6;
        // Rounds up so a partly filled last row still gets space: 13 pictures give (13 + 5) / 6 =
        // 3 rows.
        var rows = (small.Count + columns - 1) / columns;
        const int themeW = 360, themeH = 640;
        var width = Math.Max(columns * (Box + Gap), themes.Count * (themeW + Gap)) + Gap;
        var height = rows * (Box + Gap) + themeH + 2 * Gap;
        var sheet = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Integer division makes 16-pixel squares: at y = 0, x from 0 to 15 is light and 16 to
            // 31 is darker.
            var light = ((x / 16) + (y / 16)) % 2 == 0;
            var i = (y * width + x) * 4;
            sheet[i] = light ? (byte)0xFF : (byte)0xF1;
            sheet[i + 1] = light ? (byte)0xF8 : (byte)0xE6;
            sheet[i + 2] = light ? (byte)0xE1 : (byte)0xC8;
            sheet[i + 3] = 255;
        }
        for (var k = 0; k < small.Count; k++)
        {
            var (p, rgba) = small[k];
            Blit(sheet, width, Gap + k % columns * (Box + Gap), Gap + k / columns * (Box + Gap), Box, Box, rgba, p.PixelWidth, p.PixelHeight);
        }
        for (var k = 0; k < themes.Count; k++)
        {
            var (p, rgba) = themes[k];
            Blit(sheet, width, Gap + k * (themeW + Gap), rows * (Box + Gap) + Gap, themeW, themeH, rgba, p.PixelWidth, p.PixelHeight);
        }
        WritePng(Path.Combine(dir, "_sheet.png"), sheet, width, height);
    }

    // A cell as the field stacks it: the chicken layers tinted with a type colour.
    private static byte[] Cell(List<(ArtPicture Picture, byte[] Rgba)> all, int tint, bool eggs, bool highlight = false)
    {
        const int size = 440;
        var canvas = new byte[size * size * 4];
        // Centres the named picture on the canvas, shifted down by dy, and blends it over the
        // earlier layers, so calls must run from bottom to top.
        void Layer(string name, int rgb, int dy = 0)
        {
            var (p, rgba) = all.First(r => r.Picture.Name == name);
            var ox = (size - p.PixelWidth) / 2;
            var oy = (size - p.PixelHeight) / 2 + dy;
            for (var y = 0; y < p.PixelHeight; y++)
            for (var x = 0; x < p.PixelWidth; x++)
            {
                int tx = ox + x, ty = oy + y;
                if (tx < 0 || ty < 0 || tx >= size || ty >= size) continue;
                var si = (y * p.PixelWidth + x) * 4;
                var a = rgba[si + 3] / 255f;
                var di = (ty * size + tx) * 4;
                for (var c = 0; c < 3; c++)
                {
                    // Takes red, green and blue from the top byte down: 0xFB8C00 gives 251, 140
                    // and 0, each divided by 255. White multiplies by 1 and leaves the picture's
                    // colours alone.
                    var t = ((rgb >> (16 - 8 * c)) & 0xFF) / 255f;
                    canvas[di + c] = (byte)(rgba[si + c] * t * a + canvas[di + c] * (1 - a));
                }
                canvas[di + 3] = (byte)Math.Min(255, rgba[si + 3] + canvas[di + 3] * (1 - a));
            }
        }
        Layer("CellGround", 0xFFFFFF);
        if (highlight) { Layer("Highlight", 0xFFEB04); return canvas; }
        Layer("BackgroundSquare", tint);
        Layer("Hay", 0xFFFFFF);
        Layer("Hen", 0xFFFFFF);
        Layer("HenJacket", tint);
        // The negative offset lifts the counter 150 pixels above centre.
        if (eggs) Layer("EggCounter", 0xFFFFFF, -150);
        return canvas;
    }

    // Fits the picture in the box, scaled down by averaging, over what is there.
    private static void Blit(byte[] dst, int dstW, int left, int top, int boxW, int boxH, byte[] src, int w, int h)
    {
        // The cap of 1 keeps small pictures at their own size, centred in the box. A 720 by 1280
        // picture in a 360 by 640 box gets scale 0.5, so step is 2 and each output pixel averages
        // a 2 by 2 block.
        var scale = Math.Min(1f, Math.Min((float)boxW / w, (float)boxH / h));
        var outW = (int)(w * scale);
        var outH = (int)(h * scale);
        var ox = left + (boxW - outW) / 2;
        var oy = top + (boxH - outH) / 2;
        var step = 1f / scale;
        for (var y = 0; y < outH; y++)
        for (var x = 0; x < outW; x++)
        {
            float r = 0, g = 0, b = 0, a = 0; var n = 0;
            for (var sy = (int)(y * step); sy < Math.Min(h, (int)((y + 1) * step) + (step < 1.5f ? 1 : 0)); sy++)
            for (var sx = (int)(x * step); sx < Math.Min(w, (int)((x + 1) * step) + (step < 1.5f ? 1 : 0)); sx++)
            {
                var si = (sy * w + sx) * 4;
                var sa = src[si + 3] / 255f;
                // Weighting by alpha keeps the hidden colour of transparent pixels out of the
                // average. The sums therefore already include alpha, which is why the blend below
                // multiplies only the destination.
                r += src[si] * sa; g += src[si + 1] * sa; b += src[si + 2] * sa; a += sa; n++;
            }
            if (n == 0 || a <= 0) continue;
            var alpha = a / n;
            var di = ((oy + y) * dstW + ox + x) * 4;
            // Destination alpha is left untouched, which relies on the caller having filled the
            // sheet as opaque.
            dst[di] = (byte)(r / n + dst[di] * (1 - alpha));
            dst[di + 1] = (byte)(g / n + dst[di + 1] * (1 - alpha));
            dst[di + 2] = (byte)(b / n + dst[di + 2] * (1 - alpha));
        }
    }

    /// <summary>
    /// Expects w * h * 4 bytes in rgba, and replaces any file already at the path.
    /// </summary>
    private static void WritePng(string path, byte[] rgba, int w, int h)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
