using System;
using Mofurin.Engine.Media;
using Mofurin.Game.Art;
using Xunit;

namespace Mofurin.Tests.Art;

/// <summary>The art drawn at a share of its full density for a small window: fewer pixels, the same size on the stage, the same look.</summary>
public class PictureScaleTests
{
    static readonly string FixtureDir = System.IO.Path.Combine(AppContext.BaseDirectory, "Art", "fixture");

    [Theory]
    [InlineData(ArtPaths.MachineGlobe, 0.5f)]
    [InlineData(ArtPaths.BtnBook, 0.5f)]
    [InlineData("UI/btn_book_off", 0.75f)]       // made from the button itself
    [InlineData(ArtPaths.BookCapsuleIcon, 0.5f)] // paints a capsule inside itself
    [InlineData(ArtPaths.MessageWindow, 0.75f)]
    [InlineData("Comic/comic001", 0.5f)]
    public void A_picture_drawn_smaller_keeps_its_world_size_and_its_look(string path, float scale)
    {
        var full = new ArtLibrary(ArtCatalogue.Load(FixtureDir)).GetPicture(path);
        var art = new ArtLibrary(ArtCatalogue.Load(FixtureDir));
        art.DrawPicturesAt(scale);
        var small = art.GetPicture(path);

        Assert.InRange(small.width, (int)(full.width * scale) - 1, (int)(full.width * scale) + 1);
        Assert.InRange(small.height, (int)(full.height * scale) - 1, (int)(full.height * scale) + 1);
        Assert.InRange(small.WorldWidth, full.WorldWidth - 1.5f / small.pixelsPerUnit, full.WorldWidth + 1.5f / small.pixelsPerUnit);
        Assert.InRange(small.WorldHeight, full.WorldHeight - 1.5f / small.pixelsPerUnit, full.WorldHeight + 1.5f / small.pixelsPerUnit);
        // the same picture, not one drawn into a corner or over the edge: coverage and colour in each quarter agree
        for (int q = 0; q < 4; q++)
        {
            var a = Quarter(full, q);
            var b = Quarter(small, q);
            Assert.True(Math.Abs(a.alpha - b.alpha) < 0.03, $"{path} quarter {q}: coverage {a.alpha:F3} drawn whole, {b.alpha:F3} at {scale}");
            Assert.True(Math.Abs(a.red - b.red) < 0.04 && Math.Abs(a.green - b.green) < 0.04 && Math.Abs(a.blue - b.blue) < 0.04,
                $"{path} quarter {q}: colour ({a.red:F2},{a.green:F2},{a.blue:F2}) drawn whole, ({b.red:F2},{b.green:F2},{b.blue:F2}) at {scale}");
        }
    }

    [Fact]
    public void Dots_and_icons_stay_whole_and_a_new_scale_forgets_the_pictures_kept()
    {
        var art = new ArtLibrary(ArtCatalogue.Load(FixtureDir));
        var dot = art.GetPicture("Dots/001");
        var icon = art.GetPicture(ArtPaths.AppIcon(64));
        var back = art.GetPicture(ArtPaths.Backs[0]);
        art.DrawPicturesAt(0.5f);
        Assert.Equal(0.5f, art.PictureScale);
        Assert.Equal(dot.rgba, art.GetPicture("Dots/001").rgba);
        Assert.Equal(64, art.GetPicture(ArtPaths.AppIcon(64)).width);
        var smallBack = art.GetPicture(ArtPaths.Backs[0]);
        Assert.Equal(back.width / 2, smallBack.width);
        Assert.Same(smallBack, art.GetPicture(ArtPaths.Backs[0]));  // kept at the new scale
        art.DrawPicturesAt(1f);
        Assert.Equal(back.width, art.GetPicture(ArtPaths.Backs[0]).width);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_scale_outside_0_to_1_is_refused(float scale)
    {
        var art = new ArtLibrary(ArtCatalogue.Load(FixtureDir));
        Assert.Throws<ArgumentOutOfRangeException>(() => art.DrawPicturesAt(scale));
        Assert.Equal(1f, art.PictureScale);
    }

    // mean coverage and mean un-premultiplied colour of one quarter of the picture (0 top left, 1 top right, 2, 3 below)
    static (double alpha, double red, double green, double blue) Quarter(Picture p, int q)
    {
        int x0 = q % 2 * p.width / 2, y0 = q / 2 * p.height / 2, x1 = x0 + p.width / 2, y1 = y0 + p.height / 2;
        double a = 0, r = 0, g = 0, b = 0;
        long n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * p.width + x) * 4;
                a += p.rgba[i + 3]; r += p.rgba[i]; g += p.rgba[i + 1]; b += p.rgba[i + 2];
                n++;
            }
        // premultiplied sums: the colour is the sum of channel over the sum of alpha
        return (a / n / 255.0, a > 0 ? r / a : 0, a > 0 ? g / a : 0, a > 0 ? b / a : 0);
    }
}
