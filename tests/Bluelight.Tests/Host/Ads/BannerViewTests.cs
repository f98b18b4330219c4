/*
 * Checks banner sizing as a plain calculation, and the life of one banner through an engine run
 * frame by frame. The second test logs the banner's events by name, so it can compare their order
 * and number with what the view reports about itself.
 */
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Host.Ads;

public sealed class BannerViewTests
{
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 400, 60)]
    [InlineData(ScreenOrientation.Portrait, 1000, 90)]
    [InlineData(ScreenOrientation.Landscape, 1280, 90)]
    [InlineData(ScreenOrientation.Landscape, 800, 56)]
    [InlineData(ScreenOrientation.Landscape, 320, 50)]
    [InlineData(ScreenOrientation.Portrait, 0, 50)]
    public void The_adaptive_strip_spans_the_width_at_a_height_for_the_orientation(ScreenOrientation orientation, int width, int height)
    {
        BannerSize size = BannerSize.AnchoredAdaptive(orientation, width);

        // The rows fit 15% of the width in portrait and 7% in landscape, kept within 50 to 90: 400
        // gives 60, 800 gives 56, 1000 is cut to 90. A width of 0 comes back as 1.
        Assert.Equal((Math.Max(width, 1), height, true), (size.Width, size.Height, size.Adaptive));
    }

    [Fact]
    public void A_banner_shows_hides_and_moves_at_once_and_is_paid_once_when_seen()
    {
        var kit = new AdTestKit();
        var view = new BannerView(kit.Engine.Ads.Primary, "test-banner", BannerSize.MediumRectangle, BannerPosition.BottomLeft);
        view.Loaded += (_, _) => kit.Note("loaded");
        view.Paid += (_, _) => kit.Note("paid");
        view.Opening += (_, _) => kit.Note("opening");
        view.Closed += (_, _) => kit.Note("closed");

        view.LoadAd(AdRequest.Empty);
        // Hidden before the answer arrives, the banner still raises its load event but is not
        // paid, as nobody has seen it.
        view.Hide();
        kit.Run(1);
        Assert.Equal(["loaded"], kit.Names);
        Assert.False(view.Visible);

        view.Show();
        view.SetPosition(BannerPosition.TopRight);
        view.Hide();
        view.Show();
        view.Click();
        kit.Run(1);

        Assert.True(view.Visible);
        Assert.Equal(BannerPosition.TopRight, view.Position);
        // Two calls to Show gave a single payment.
        Assert.Equal(["loaded", "paid", "opening", "closed"], kit.Names);
        Assert.Same(view, kit.Engine.Ads.Banners.Single());

        view.Destroy();
        Assert.Empty(kit.Engine.Ads.Banners);
        Assert.False(view.Visible);
    }
}
