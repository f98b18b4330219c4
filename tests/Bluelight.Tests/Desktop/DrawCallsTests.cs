/*
 * Checks how DrawCalls decides that a frame repeats the one before it. Each test opens a frame
 * with Begin, adds calls through Hud, and reads SameAsBefore once the last frame's calls are in.
 * TwoFrames wraps that sequence for the tests that compare a pair of frames. The image Map is
 * static and shared, so a version change made by one test stays for the others.
 */
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Desktop;

public sealed class DrawCallsTests
{
    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes.
    /// </summary>
    private static readonly TextureImage Map = new(2, 2, new byte[16]);

    // A small HUD: a plate, its figure, the minimap's picture and a clipped bar.
    private static void Hud(DrawCalls calls, string speed = "69", Rgba plate = default, float barWidth = 40f, bool dot = false)
    {
        // A default plate counts as not given, so a caller can't ask for an all-zero colour here.
        calls.Add(new DrawCall(DrawOp.FillRoundedRect, plate == default ? new Rgba(20, 24, 40, 220) : plate, new ScreenRect(540, 586, 200, 110), 16f));
        calls.Add(new DrawCall(DrawOp.Text, Rgba.White, new ScreenRect(640, 600, 48f, 0), Flags: 1 | ((int)TextAlign.Center << 2), Text: speed));
        // The image's version travels in Flags, read anew at each Hud call; that is how new pixels
        // show up in a call whose Image reference is unchanged.
        calls.Add(new DrawCall(DrawOp.Texture, Rgba.White, new ScreenRect(1036, 104, 220, 220), Uv: new ScreenRect(0, 0, 1, 1), Image: Map, Flags: Map.Version));
        calls.Add(new DrawCall(DrawOp.BeginClip, default, new ScreenRect(20, 20, barWidth, 10)));
        calls.Add(new DrawCall(DrawOp.FillRect, Rgba.White, new ScreenRect(20, 20, 100, 10)));
        calls.Add(new DrawCall(DrawOp.EndClip, default, default));
        if (dot)
        {
            calls.Add(new DrawCall(DrawOp.FillCircle, Rgba.White, new ScreenRect(56, 220, 16, 0)));
        }
    }

    private static DrawCalls TwoFrames(Action<DrawCalls> first, Action<DrawCalls> second)
    {
        var calls = new DrawCalls();
        calls.Begin();
        first(calls);
        calls.Begin();
        second(calls);
        return calls;
    }

    [Fact]
    public void A_frame_that_draws_what_the_one_before_drew_is_the_same_even_with_its_texts_made_anew()
    {
        // The HUD formats its figures into new strings every frame.
        string fresh = new(['6', '9']);
        // The fresh string equals the literal "69" but is another object, so comparing texts by
        // reference would fail here.
        Assert.True(TwoFrames(c => Hud(c), c => Hud(c, speed: fresh)).SameAsBefore);
    }

    [Theory]
    [InlineData("a text")]
    [InlineData("a colour")]
    [InlineData("a clip")]
    [InlineData("a call more")]
    [InlineData("a call less")]
    public void Any_change_in_what_is_drawn_makes_the_frame_differ(string change)
    {
        // The last case, "a call less", repeats only Hud's first call with equal values, so the
        // frames agree up to there and differ only in length: one call against six.
        Action<DrawCalls> changed = change switch
        {
            "a text" => c => Hud(c, speed: "70"),
            "a colour" => c => Hud(c, plate: new Rgba(20, 24, 40, 221)),
            "a clip" => c => Hud(c, barWidth: 41f),
            "a call more" => c => Hud(c, dot: true),
            _ => c => c.Add(new DrawCall(DrawOp.FillRoundedRect, new Rgba(20, 24, 40, 220), new ScreenRect(540, 586, 200, 110), 16f)),
        };
        Assert.False(TwoFrames(c => Hud(c), changed).SameAsBefore, change);
    }

    [Fact]
    public void New_pixels_in_an_image_make_the_frame_differ_though_the_image_is_the_same_object()
    {
        var calls = new DrawCalls();
        calls.Begin();
        Hud(calls);
        // Must come between the two Hud calls, since the first has already recorded the old
        // version.
        Map.MarkChanged();
        calls.Begin();
        Hud(calls);
        Assert.False(calls.SameAsBefore);

        // And the frame after that, with no new pixels, is the same again.
        calls.Begin();
        Hud(calls);
        Assert.True(calls.SameAsBefore);
    }

    [Fact]
    public void The_first_frame_is_new()
    {
        var calls = new DrawCalls();
        calls.Begin();
        Hud(calls);
        Assert.False(calls.SameAsBefore);
    }
}
