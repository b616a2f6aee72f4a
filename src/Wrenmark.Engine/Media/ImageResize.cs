namespace Wrenmark.Engine.Media;

/// <summary>Shrinks pictures for upload and display; never enlarges.</summary>
public static class ImageResize
{
    /// <summary>
    /// A new texture no larger than <paramref name="maxSide"/> on its longer side, or the texture itself
    /// when it already fits. Each target pixel averages the source pixels it covers, weighted by alpha so
    /// transparent pixels lend no colour to the edge.
    /// </summary>
    public static Texture2D ToFit(Texture2D source, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        var (w, h) = (source.Width, source.Height);
        if (w <= maxSide && h <= maxSide) return source;
        var scale = (double)maxSide / Math.Max(w, h);
        var nw = Math.Max(1, (int)Math.Round(w * scale));
        var nh = Math.Max(1, (int)Math.Round(h * scale));
        var src = source.Pixels;
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = (int)((long)y * h / nh);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * h / nh));
            for (var x = 0; x < nw; x++)
            {
                var x0 = (int)((long)x * w / nw);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * w / nw));
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * w * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = row + sx * 4;
                        var alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                var o = (y * nw + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return new Texture2D(nw, nh, dst) { Name = source.Name };
    }

    /// <summary>The largest centred square of a picture (what a round frame shows), or the texture itself when square.</summary>
    public static Texture2D CenterSquare(Texture2D source)
    {
        var side = Math.Min(source.Width, source.Height);
        if (source.Width == source.Height) return source;
        var (x0, y0) = ((source.Width - side) / 2, (source.Height - side) / 2);
        var dst = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            Array.Copy(source.Pixels, ((y0 + y) * source.Width + x0) * 4, dst, y * side * 4, side * 4);
        return new Texture2D(side, side, dst) { Name = source.Name };
    }
}
