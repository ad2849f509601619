/*
 * Checks that a window placement survives saving and loading through PlayerPrefs, that it is moved
 * or shrunk to fit a screen, and that a window scale gives the right size.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Desktop.Tests;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_reads_back_as_saved_and_one_that_does_not_read_is_none()
    {
        // The preferences of a platform of its own, in memory.
        using var entered = new Platform().Enter();
        new WindowPlacement(40, 60, 675, 1200, 1.25f, true).Save();
        Assert.Equal(new WindowPlacement(40, 60, 675, 1200, 1.25f, true), WindowPlacement.Load());
        foreach (var bad in new[] { "", "1,2,3", "a,b,c,d,1", "0,0,100,100,1", "0,0,540,960,0", "0,0,540,960,x" })
        {
            // The bad value overwrites the key that Save has just filled, so Load cannot fall back
            // on the good placement.
            PlayerPrefs.SetString(WindowPlacement.Key, bad);
            Assert.Null(WindowPlacement.Load());
        }
    }

    [Theory]
    // On the screen: kept. Off to the right or above: moved back. Larger than the screen: shrunk to it.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(1800, -40, 540, 960, 1380, 0, 540, 960)]
    [InlineData(0, 0, 1200, 2400, 0, 0, 1200, 1080)]
    public void A_placement_is_kept_on_a_1920_by_1080_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // 1800 + 540 passes the right edge at 1920, so x becomes 1920 - 540 = 1380.
        var fit = new WindowPlacement(x, y, w, h, 1, false).FitInto(0, 0, 1920, 1080);
        Assert.Equal((ex, ey, ew, eh), (fit.X, fit.Y, fit.Width, fit.Height));
    }

    /// <summary>
    /// At 1.5 the height would be 1440; it is held to 1080, and the width follows as 1080 * 540 /
    /// 960 = 607.5, expected as 608.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 540, 960)]
    [InlineData(1.25f, 1280, 675, 1200)]
    [InlineData(1.5f, 1080, 608, 1080)]
    public void The_window_scale_keeps_the_design_shape_and_fits_the_screen(float scale, int screenHeight, int w, int h)
        => Assert.Equal((w, h), WindowPlacement.SizeFor(scale, 540, 960, 1920, screenHeight));
}
