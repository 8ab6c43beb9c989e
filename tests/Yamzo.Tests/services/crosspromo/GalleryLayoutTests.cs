using System;
using Engine;
using Tiko.CrossPromotion;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The gallery's parts on screens of every shape, worked out by hand from the default options: the close
/// button's side is 0.12 of the smaller screen side, the row's raw height 0.2 (0.25 on a tall screen) of it before
/// snapping to whole pairs of cells, the arrows 0.12 (0.1025 at 9:16) of it, and a tall screen lifts the row and
/// lowers the close button to 0.253 of the height.</summary>
public sealed class GalleryLayoutTests
{
    private static readonly BannerGalleryOptions Defaults = BannerGalleryOptions.CreateInstance<BannerGalleryOptions>();

    public static TheoryData<string, float, float, float[], float[], float[], float[], float[]> Screens => new()
    {
        // name, cw, ch, close, icon row, left arrow, right arrow, banner area (x, y, width, height)
        { "16:9", 1280, 720, new[] { 0f, 633.6f, 86.4f, 86.4f }, new[] { 0f, 0f, 1280f, 160f }, new[] { 0f, 160f, 86.4f, 400f }, new[] { 1193.6f, 160f, 86.4f, 400f }, new[] { 86.4f, 160f, 1107.2f, 540f } },
        { "4:3", 1024, 768, new[] { 0f, 675.84f, 92.16f, 92.16f }, new[] { 0f, 0f, 1024f, 170.667f }, new[] { 0f, 170.667f, 92.16f, 426.667f }, new[] { 931.84f, 170.667f, 92.16f, 426.667f }, new[] { 92.16f, 170.667f, 839.68f, 576f } },
        { "21:9", 2560, 1080, new[] { 0f, 950.4f, 129.6f, 129.6f }, new[] { 0f, 0f, 2560f, 213.333f }, new[] { 0f, 213.333f, 129.6f, 653.333f }, new[] { 2430.4f, 213.333f, 129.6f, 653.333f }, new[] { 129.6f, 213.333f, 2300.8f, 810f } },
        { "9:16", 720, 1280, new[] { 0f, 956f, 86.4f, 86.4f }, new[] { 0f, 144f, 720f, 180f }, new[] { 0f, 324f, 73.8f, 632f }, new[] { 646.2f, 324f, 73.8f, 632f }, new[] { 73.8f, 324f, 572.4f, 956f } },
    };

    private static void Near(float[] expected, Rect actual, string what)
    {
        var got = new[] { actual.X, actual.Y, actual.Width, actual.Height };
        for (int i = 0; i < 4; i++)
            Assert.True(Math.Abs(expected[i] - got[i]) < 0.01f, $"{what}: expected ({string.Join(", ", expected)}), got ({string.Join(", ", got)})");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_parts_fit_each_screen_shape(string name, float cw, float ch, float[] close, float[] row, float[] left, float[] right, float[] banner)
    {
        var r = GalleryLayout.Compute(cw, ch, new Rect(0, 0, cw, ch), default, Defaults, isSingleBanner: false);
        Near(close, r.Close, name + " close");
        Near(row, r.IconRow, name + " row");
        Near(left, r.LeftArrow, name + " left");
        Near(right, r.RightArrow, name + " right");
        Near(banner, r.BannerArea, name + " banner");
        // Nothing overlaps the row, and the banner area stays on the screen.
        Assert.True(r.BannerArea.Y >= r.RowTop - 0.01f && r.BannerArea.YMax <= ch + 0.01f && r.BannerArea.X >= 0 && r.BannerArea.XMax <= cw + 0.01f);
    }

    [Fact]
    public void A_single_banner_has_no_row_and_no_arrows_and_takes_the_middle_of_the_screen()
    {
        var r = GalleryLayout.Compute(1280, 720, new Rect(0, 0, 1280, 720), default, Defaults, isSingleBanner: true);
        Assert.Equal(0f, r.IconRow.Height);
        Assert.Equal(0f, r.LeftArrow.Width);
        Near(new[] { 0f, 90f, 1280f, 540f }, r.BannerArea, "banner");
    }

    [Fact]
    public void The_safe_area_and_its_margins_keep_the_row_the_arrows_and_the_banner_off_the_cut_outs()
    {
        // A cut-out of 40 pixels on the left and right and 20 below.
        var r = GalleryLayout.Compute(1280, 720, new Rect(40, 20, 1200, 700), default, Defaults, isSingleBanner: false);
        Near(new[] { 0f, 20f, 1280f, 160f }, r.IconRow, "row");
        Near(new[] { 40f, 180f, 86.4f, 360f }, r.LeftArrow, "left");
        Near(new[] { 1153.6f, 180f, 86.4f, 360f }, r.RightArrow, "right");
        Near(new[] { 126.4f, 180f, 1027.2f, 540f }, r.BannerArea, "banner");
        // Margins of a tenth of the safe area's width on each side move the arrows in by 120 pixels more.
        var m = GalleryLayout.Compute(1280, 720, new Rect(40, 20, 1200, 700), new Rect(0.1f, 0f, 0.1f, 0f), Defaults, isSingleBanner: false);
        Assert.Equal(160f, m.LeftArrow.X, 2);
        Assert.Equal(1120f - 86.4f, m.RightArrow.X, 2);
    }

    [Fact]
    public void The_close_button_and_the_arrows_grow_in_about_their_centres()
    {
        var full = GalleryLayout.Compute(1280, 720, new Rect(0, 0, 1280, 720), default, Defaults, false);
        var half = GalleryLayout.Compute(1280, 720, new Rect(0, 0, 1280, 720), default, Defaults, false, closeFactor: 0.5f, arrowsFactor: 0f);
        Assert.Equal(full.Close.Center, half.Close.Center);
        Assert.Equal(full.Close.Width / 2f, half.Close.Width, 3);
        Assert.Equal(0f, half.LeftArrow.Width);
        Assert.Equal(full.LeftArrow.Center, half.LeftArrow.Center);
    }

    [Theory]
    [InlineData(0f, 2f, 0.5f, 0f)] // not started yet
    [InlineData(1f, 1f, 0.5f, 0f)] // just started
    [InlineData(1f, 1.25f, 0.5f, 0.5f)] // half-way, on the ease-in-out curve's middle
    [InlineData(1f, 1.1f, 0.5f, 0.104f)] // 3s² - 2s³ at s = 0.2
    [InlineData(1f, 3f, 0.5f, 1f)] // done, and it stays so
    [InlineData(0f, 0f, 0f, 1f)] // no duration: there at once
    public void Appearance_runs_from_its_start_time_along_the_appearance_curve(float start, float now, float duration, float expected) =>
        Assert.Equal(expected, GalleryLayout.AppearanceFactor(start, now, duration, Defaults.AppearanceCurve), 3);

    [Theory]
    [InlineData(0.5f, 1.5f, true, 3f, 2f)] // endless: the offset counts within one loop
    [InlineData(0.5f, -3.5f, true, 3f, 0f)] // with the sign of the offset
    [InlineData(0.5f, -1f, false, 3f, 0.5f)] // bounded: stops at the first item's centre
    [InlineData(1.5f, 5f, false, 3f, 2.5f)] // and at the last one's
    public void The_item_offset_wraps_or_stops_at_the_ends(float centre, float offset, bool infinite, float total, float expected) =>
        Assert.Equal(expected, GalleryLayout.ItemOffset(centre, offset, infinite, total, 0.5f, 2.5f), 3);

    [Theory]
    [InlineData(300f, true, 300f)] // within half a loop of the centre: stays
    [InlineData(1100f, true, 500f)] // more than half a loop right: one loop back
    [InlineData(-300f, true, 300f)] // left: one loop on
    [InlineData(1100f, false, 1100f)] // bounded lists do not wrap
    public void A_cell_of_the_endless_row_is_drawn_at_its_copy_nearest_the_centre(float x, bool infinite, float expected) =>
        Assert.Equal(expected, GalleryLayout.NearestCopy(x, 100f, 500f, 600f, infinite), 3);

    [Fact]
    public void A_box_is_fitted_into_its_rectangle_and_drawn_towards_the_offset_only_within_its_free_room()
    {
        // A 200 x 100 box centred at (50, 0) in a 400 x 400 rectangle: scale 2, 100 pixels free above and below.
        var fit = GalleryLayout.Fit(new(50, 0), new(100, 50), new Rect(0, 0, 400, 400), new(30, 500))!.Value;
        Assert.Equal(2f, fit.Scale);
        Assert.Equal(200f - 100f, fit.Position.X, 3);
        Assert.Equal(200f + 100f, fit.Position.Y, 3);
        Assert.Null(GalleryLayout.Fit(new(0, 0), new(0, 0), new Rect(0, 0, 400, 400), default));
    }
}
