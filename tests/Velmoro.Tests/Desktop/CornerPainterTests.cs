using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The corner mask the window draws rounded rectangles through, read from the program's assembly.</summary>
public sealed class CornerPainterTests
{
    static byte[] PaintQuarter(int radius) =>
        (byte[])DesktopProgram.Assembly.GetType("Velmoro.Desktop.CornerPainter", throwOnError: true)!
            .GetMethod("PaintQuarter")!.Invoke(null, [radius])!;

    // a tiny band's corner, a pill's at window size and a card's in full screen
    [Theory]
    [InlineData(3)]
    [InlineData(22)]
    [InlineData(86)]
    public void A_corner_is_clear_outside_its_arc_solid_inside_and_shaded_along_it(int radius)
    {
        var pixels = PaintQuarter(radius);
        Assert.Equal(radius * radius * 4, pixels.Length);
        int shaded = 0, arcPixels = 0;
        for (int y = 0; y < radius; y++)
        {
            for (int x = 0; x < radius; x++)
            {
                int i = (y * radius + x) * 4;
                Assert.Equal((255, 255, 255), (pixels[i], pixels[i + 1], pixels[i + 2]));
                byte alpha = pixels[i + 3];
                // the disc's centre is the quarter's lower-right corner
                double near = Distance(radius - (x + 1.0), radius - (y + 1.0));
                double far = Distance(radius - (double)x, radius - (double)y);
                if (near >= radius) Assert.True(alpha == 0, $"pixel {x},{y} lies outside the arc but has alpha {alpha}");
                else if (far <= radius) Assert.True(alpha == 255, $"pixel {x},{y} lies inside the arc but has alpha {alpha}");
                else
                {
                    arcPixels++;
                    if (alpha is > 0 and < 255) shaded++;
                }
            }
        }
        // smooth, not stepped: most pixels the arc crosses are partly covered
        Assert.True(shaded * 2 > arcPixels, $"{shaded} of the {arcPixels} pixels on the arc are partly covered");
    }

    [Fact]
    public void The_shading_follows_the_share_of_each_pixel_inside_the_arc()
    {
        const int radius = 40;
        var pixels = PaintQuarter(radius);
        double painted = 0;
        for (int i = 3; i < pixels.Length; i += 4) painted += pixels[i] / 255.0;
        // a quarter of the disc's area, within a pixel's worth along the arc
        double area = Math.PI * radius * radius / 4;
        Assert.True(Math.Abs(painted - area) < radius * 0.1, $"painted {painted:F1} px², the quarter disc is {area:F1}");
    }

    static double Distance(double dx, double dy) => Math.Sqrt(Math.Max(0, dx) * Math.Max(0, dx) + Math.Max(0, dy) * Math.Max(0, dy));
}
