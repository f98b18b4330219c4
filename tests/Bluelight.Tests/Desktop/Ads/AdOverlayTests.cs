/*
 * Drives the ad and analytics overlays against an engine that runs without a window, and checks
 * what they capture, draw and pass on to the ads. Most tests load an ad, step the engine by hand
 * through Frames, hand the overlay a made-up pair of input frames and then step again, because a
 * click's effect is read only after more frames have run. UpRewarded brings a rewarded ad onto the
 * screen for the full-screen tests. Drawing goes to TextCanvas, which records texts and fill
 * colours, so the checks need no renderer.
 */
using System.Numerics;
using Bluelight.Desktop.Ads;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Desktop.Ads;

public sealed class AdOverlayTests
{
    /// <summary>
    /// The pixel numbers in the tests below, such as banner corners and click points, are worked
    /// out for this size and change with it.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The current frame comes first and the previous one second. The press is flagged while the
    /// pointer is not held down in either frame, so this is a whole click inside one frame.
    /// </summary>
    private static OverlayInput Click(Vector2 at) =>
        new(new InputFrame { ScreenSize = Screen, Pointer = at, PointerPressed = true }, new InputFrame { ScreenSize = Screen, Pointer = at });

    /// <summary>
    /// The key is both newly pressed and held in the current frame and absent from the previous
    /// one, which makes it a fresh press and not a repeat.
    /// </summary>
    private static OverlayInput Press(Key key)
    {
        var now = new InputFrame { ScreenSize = Screen };
        now.KeysPressed.Add(key);
        now.KeysDown.Add(key);
        return new OverlayInput(now, new InputFrame { ScreenSize = Screen });
    }

    private static OverlayInput Nothing => new(new InputFrame { ScreenSize = Screen }, new InputFrame { ScreenSize = Screen });

    /// <summary>
    /// Steps the engine at a fixed 60 frames a second: 0.1 s is 6 frames and 2.1 s is 126. No real
    /// time passes, so the ad's countdown depends on the frame count alone.
    /// </summary>
    private static void Frames(Engine e, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            e.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Returns with the ad on screen for 0.1 s of its 2 s, so the reward is still open. The log
    /// collects the ad's events in the order they are raised, which lets a test check both which
    /// ones came and in what order.
    /// </summary>
    private static (Engine Engine, RewardedVideo Ad, List<string> Log) UpRewarded()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Ads.Config.RewardedSeconds = 2;
        // With Hold the simulated viewer leaves the ad up, so that what ends it is the test's own
        // click on the overlay.
        engine.Ads.Viewer.Default = ViewerAction.Hold;
        var log = new List<string>();
        var ad = new RewardedVideo(engine.Ads.Primary, "test-rv");
        ad.EarnedReward += (_, _) => log.Add("earned");
        ad.Closed += (_, _) => log.Add("closed");
        ad.LoadAd(AdRequest.Empty);
        // Loading takes frames to finish; the ad is shown only after a second of them.
        Frames(engine, 1);
        ad.Show();
        Frames(engine, 0.1);
        return (engine, ad, log);
    }

    [Fact]
    public void The_skip_button_ends_a_rewarded_ad_without_reward_and_the_close_button_waits_for_it()
    {
        (Engine engine, _, List<string> log) = UpRewarded();
        var overlay = new FullScreenAdOverlay(engine.Ads);

        Assert.True(overlay.Active);
        // The click on the close button is swallowed like any other input under a full-screen ad,
        // but before the reward it closes nothing, as the next check shows.
        Assert.Equal(OverlayCapture.All, overlay.HandleInput(Click(AdLayout.CloseButton(Screen).Center)));
        Frames(engine, 0.1);
        Assert.NotNull(engine.Ads.Showing);

        overlay.HandleInput(Click(AdLayout.SkipButton(Screen).Center));
        Frames(engine, 0.1);

        // The skip came about 0.3 s into the 2 s, so the ad closes and no reward event is logged.
        Assert.Equal(["closed"], log);
        Assert.False(overlay.Active);
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(Nothing));
    }

    [Fact]
    public void Once_the_reward_is_earned_the_close_button_collects_it()
    {
        (Engine engine, _, List<string> log) = UpRewarded();
        var overlay = new FullScreenAdOverlay(engine.Ads);
        // Together with the 0.1 s from UpRewarded this passes the 2 s mark, where the two buttons
        // change roles: skip stops working and close starts to.
        Frames(engine, 2.1);

        overlay.HandleInput(Click(AdLayout.SkipButton(Screen).Center));
        Frames(engine, 0.1);
        Assert.NotNull(engine.Ads.Showing);
        overlay.HandleInput(Click(AdLayout.CloseButton(Screen).Center));
        Frames(engine, 0.1);

        Assert.Equal(["earned", "closed"], log);
        Assert.Equal(AdOutcome.Completed, engine.Ads.Viewer.Seen.Single().Outcome);
    }

    [Fact]
    public void A_press_that_began_off_a_control_does_not_work_it_when_it_ends_there()
    {
        (Engine engine, _, List<string> log) = UpRewarded();
        var overlay = new FullScreenAdOverlay(engine.Ads);
        Vector2 skip = AdLayout.SkipButton(Screen).Center;
        // The pointer goes down at an empty spot, and the next input has it released over the skip
        // button. A control must see the press begin on itself, so the ad stays up.
        var down = new InputFrame { ScreenSize = Screen, Pointer = new Vector2(200, 300), PointerDown = true };
        overlay.HandleInput(new OverlayInput(down, new InputFrame { ScreenSize = Screen }));
        overlay.HandleInput(new OverlayInput(new InputFrame { ScreenSize = Screen, Pointer = skip }, down));
        Frames(engine, 0.1);
        Assert.NotNull(engine.Ads.Showing);

        // A whole click on the same button then works, which shows that the stray release did not
        // leave the overlay stuck.
        overlay.HandleInput(Click(skip));
        Frames(engine, 0.1);
        Assert.Equal(["closed"], log);
    }

    [Theory]
    [InlineData(BannerPosition.Top, 490, 0)]
    [InlineData(BannerPosition.Bottom, 490, 470)]
    [InlineData(BannerPosition.TopLeft, 0, 0)]
    [InlineData(BannerPosition.TopRight, 980, 0)]
    [InlineData(BannerPosition.BottomLeft, 0, 470)]
    [InlineData(BannerPosition.BottomRight, 980, 470)]
    [InlineData(BannerPosition.Center, 490, 235)]
    public void The_medium_rectangle_sits_at_each_of_the_seven_positions(BannerPosition position, float x, float y)
    {
        // Worked out for 1280×720 and a 300×250 banner: centred x is (1280 - 300) / 2 = 490, right
        // is 980, bottom is 720 - 250 = 470, and centred y is 235.
        Assert.Equal(new ScreenRect(x, y, 300, 250), AdLayout.Banner(BannerSize.MediumRectangle, position, Screen));
    }

    [Fact]
    public void The_adaptive_strip_spans_the_window_and_a_click_on_a_banner_is_its_tap()
    {
        var engine = new Engine();
        var view = new BannerView(engine.Ads.Primary, "test-b", BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1280), BannerPosition.Top);
        int taps = 0;
        view.Opening += (_, _) => taps++;
        var overlay = new BannerOverlay(engine.Ads);

        // The window's size reaches the networks before any banner is up.
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(new OverlayInput(new InputFrame { ScreenSize = new Vector2(360, 640) }, new InputFrame())));
        // The shorter side is brought to 720: 360×640 is doubled to 720×1280. A 1280×720 window
        // keeps its numbers, as the last check of this test shows.
        Assert.Equal((720, 1280), (engine.Ads.ScreenWidth, engine.Ads.ScreenHeight));
        view.LoadAd(AdRequest.Empty);
        Frames(engine, 1);

        Assert.True(overlay.Active);
        // In a window twice as large the strip takes the full 2560 width, and its height of 90
        // doubles with the scale to 180.
        Assert.Equal(new ScreenRect(0, 0, 2560, 90 * 2), AdLayout.Banner(view.Size, view.Position, Screen * 2));
        // The point at y 400 lies below the 90 pixel strip and stays with the game; the one at y
        // 40 lies on it and counts as the tap.
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(Click(new Vector2(600, 400))));
        Assert.Equal(OverlayCapture.Pointer, overlay.HandleInput(Click(new Vector2(600, 40))));
        Frames(engine, 0.1);
        Assert.Equal(1, taps);
        Assert.Equal((1280, 720), (engine.Ads.ScreenWidth, engine.Ads.ScreenHeight));
    }

    [Fact]
    public void Under_an_open_dialog_the_strip_is_dimmed_and_takes_no_click_while_the_medium_rectangle_stays_bright()
    {
        var engine = new Engine();
        var strip = new BannerView(engine.Ads.Primary, "test-b", BannerSize.AnchoredAdaptive(ScreenOrientation.Landscape, 1280), BannerPosition.Top);
        var mrec = new BannerView(engine.Ads.Primary, "test-m", BannerSize.MediumRectangle, BannerPosition.BottomRight);
        strip.LoadAd(AdRequest.Empty);
        mrec.LoadAd(AdRequest.Empty);
        SceneObject dialog = engine.CreateObject("dialog");
        dialog.AddComponent(new Dialog());
        // The dialog starts hidden, so the first draw and click below show the strip in its normal
        // state.
        dialog.Hide();
        Frames(engine, 1);
        var overlay = new BannerOverlay(engine.Ads);
        var canvas = new TextCanvas();
        Vector2 onStrip = new(600, 40);

        overlay.Draw(canvas);
        Assert.DoesNotContain(Theme.Default.Dim, canvas.Fills);
        Assert.Equal(OverlayCapture.Pointer, overlay.HandleInput(Click(onStrip)));

        // No engine frame runs between Show and the checks, so the overlay has to notice the open
        // dialog when it is asked to draw or take input.
        dialog.Show();
        canvas.Fills.Clear();
        overlay.Draw(canvas);
        // Exactly one fill in the dim colour: the strip gets it, the medium rectangle does not.
        Assert.Single(canvas.Fills, Theme.Default.Dim);
        Assert.True(overlay.UnderDialog(strip));
        Assert.False(overlay.UnderDialog(mrec));
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(Click(onStrip)));
        Assert.Equal(OverlayCapture.Pointer, overlay.HandleInput(Click(AdLayout.Banner(mrec.Size, mrec.Position, Screen).Center)));
    }

    private sealed class Tiers : IAdTierSource
    {
        public IReadOnlyList<KeyValuePair<string, string>> CurrentTiers() => [new("Interstitial", "Medium"), new("Rewarded video", "Fallback")];

        public string? TierOfUnit(string unitId) => null;
    }

    [Fact]
    public void F3_toggles_the_panel_of_tiers_and_latest_events()
    {
        var engine = new Engine();
        engine.Ads.Tiers = new Tiers();
        // More events than the panel has lines, so the oldest must drop out.
        for (int i = 0; i < 20; i++)
        {
            engine.Analytics.LogEvent($"event{i}");
        }

        var overlay = new AnalyticsOverlay(engine.Analytics, engine.Ads);
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(Press(Key.F3)));
        Assert.True(overlay.Shown);
        overlay.HandleInput(Press(Key.F3));
        Assert.False(overlay.Shown);

        // The panel is hidden again here; its rows are built whether it is shown or not.
        IReadOnlyList<string> rows = overlay.Rows();
        Assert.Equal(["Ad tiers", "  Interstitial: Medium", "  Rewarded video: Fallback"], rows.Take(3));
        // No frame has run, so the whole 60 s start cap is still left.
        Assert.Equal("  Interstitial cap 120 s, start 60 s: 60 s left", rows[3]);
        Assert.Equal("Analytics events", rows[4]);
        // Five rows come first: two headings, two tiers and the cap. The rest are the newest
        // events with the latest last, here event4 to event19.
        Assert.Equal(AnalyticsOverlay.Lines, rows.Count - 5);
        Assert.EndsWith("event19", rows[^1]);
        Assert.EndsWith("event4", rows[5]);

        engine.Ads.Config.StartCapSeconds = 0;
        Assert.Equal("Interstitial cap 120 s, start 0 s: open", AnalyticsOverlay.CapRow(engine.Ads));
    }

    /// <summary>Keeps the texts drawn; shapes are only counted.</summary>
    private sealed class TextCanvas : IOverlayCanvas
    {
        public List<string> Texts { get; } = [];

        /// <summary>
        /// Holds the colours given to FillRect in the order of the calls, which is how the dimming
        /// is detected. The other shapes leave no trace.
        /// </summary>
        public List<Rgba> Fills { get; } = [];

        public Vector2 ScreenSize => Screen;

        public float Scale => 1;

        public void FillRect(ScreenRect rect, Rgba color) => Fills.Add(color);

        public void FillRoundedRect(ScreenRect rect, float cornerRadius, Rgba color)
        {
        }

        public void OutlineRect(ScreenRect rect, float thickness, Rgba color)
        {
        }

        public void FillCircle(Vector2 center, float radius, Rgba color)
        {
        }

        public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Rgba color)
        {
        }

        public void Text(string text, Vector2 at, float size, Rgba color, bool bold = false, TextAlign align = TextAlign.Left, bool outline = false) => Texts.Add(text);

        /// <summary>
        /// A plain estimate in place of a font: each character is half the text size wide, so two
        /// characters at size 20 measure 20×20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

        public void Texture(TextureImage image, ScreenRect rect, Rgba tint)
        {
        }
    }

    private sealed class UnitTiers : IAdTierSource
    {
        public IReadOnlyList<KeyValuePair<string, string>> CurrentTiers() => [];

        /// <summary>
        /// The id must match the unit that UpRewarded creates, or the label would have no tier to
        /// show.
        /// </summary>
        public string? TierOfUnit(string unitId) => unitId == "test-rv" ? "Medium" : null;
    }

    [Fact]
    public void A_rewarded_ad_is_labelled_with_network_unit_and_tier_and_offers_skip_until_the_reward_then_close()
    {
        (Engine engine, _, _) = UpRewarded();
        // The tiers are set when the ad is already up, so the label has to look its tier up later
        // than the load.
        engine.Ads.Tiers = new UnitTiers();
        var overlay = new FullScreenAdOverlay(engine.Ads);
        var before = new TextCanvas();
        var after = new TextCanvas();

        overlay.Draw(before);
        Frames(engine, 2.1);
        overlay.Draw(after);

        Assert.Contains("AD", before.Texts);
        Assert.Contains(before.Texts, t => t.Contains(PrimaryAdNetwork.NetworkName, StringComparison.Ordinal));
        Assert.Contains("unit test-rv · Medium", before.Texts);
        // About 1.9 s remain at this point and are shown as 2.
        Assert.Contains("Reward in 2 s", before.Texts);
        Assert.Contains("Skip (no reward)", before.Texts);
        Assert.DoesNotContain("X", before.Texts);
        Assert.DoesNotContain("Skip (no reward)", after.Texts);
        Assert.Contains("X", after.Texts);
    }
}
