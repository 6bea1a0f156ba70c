namespace Velmoro.Desktop;

/// <summary>The mask a rounded corner is drawn through: each pixel as much alpha as it has of the disc.</summary>
public static class CornerPainter
{
    // samples a side within a pixel the arc crosses: 256 levels, as many as alpha has
    const int Samples = 16;

    /// <summary>
    /// The top-left quarter of a disc of <paramref name="radius"/> pixels, its centre at the
    /// lower-right corner: straight white RGBA, alpha the share of each pixel inside the arc.
    /// </summary>
    public static byte[] PaintQuarter(int radius)
    {
        var pixels = new byte[radius * radius * 4];
        double r2 = (double)radius * radius;
        for (int y = 0; y < radius; y++)
        {
            for (int x = 0; x < radius; x++)
            {
                // distances from the centre to the pixel's nearest and farthest corners
                double nx = radius - (x + 1), ny = radius - (y + 1), fx = radius - x, fy = radius - y;
                int alpha;
                if (nx * nx + ny * ny >= r2) alpha = 0;
                else if (fx * fx + fy * fy <= r2) alpha = 255;
                else alpha = Coverage(nx, ny, r2);
                int i = (y * radius + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)alpha;
            }
        }
        return pixels;
    }

    static int Coverage(double nearX, double nearY, double r2)
    {
        int inside = 0;
        for (int sy = 0; sy < Samples; sy++)
        {
            double dy = nearY + (sy + 0.5) / Samples;
            for (int sx = 0; sx < Samples; sx++)
            {
                double dx = nearX + (sx + 0.5) / Samples;
                if (dx * dx + dy * dy < r2) inside++;
            }
        }
        return (int)Math.Round(inside * 255.0 / (Samples * Samples));
    }
}
