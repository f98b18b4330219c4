/*
 * Checks the desktop layer's small calculations: frame time statistics, the cut of a partly filled
 * image, the key table, and the taps that raylib's own input misses. The inputs are made up in
 * code, down to a scripted press counter, so the checks themselves open no window and read no
 * device. The tap tests write a run of frames as a short string, feed it frame by frame to one
 * stateful object, and compare the joined results with the expected string. Order matters there,
 * because what one frame reports can change the answer of the next.
 */
using Bluelight.Desktop;
using Bluelight.Desktop.Platform;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Desktop;

public sealed class FrameMathTests
{
    /// <summary>
    /// Nearest rank picks a value that is in the list and never interpolates: for 20 values 0.95 ×
    /// 20 = 19, so the 19th smallest is taken and the single 100 above it does not count. An empty
    /// list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0)]
    [InlineData(new double[] { 7 }, 7)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 100 }, 19)]
    [InlineData(new double[] { 100, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 1)]
    public void The_95th_percentile_is_the_nearest_rank(double[] values, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, 0.95));

    [Fact]
    public void Frame_statistics_keep_a_fixed_size_summary_whose_percentiles_are_within_a_bucket_of_the_exact_ones()
    {
        // Mostly steady frames, a slow tail and a few stalls, as a long run has them.
        var random = new Random(5);
        // The seed is fixed, so each run checks the same times.
        var times = new List<double>();
        for (int i = 0; i < 20_000; i++)
        {
            // Of 20,000 frames, 40 are stalls (multiples of 500), 960 are slow (the other
            // multiples of 20) and 19,000 are steady. The percentiles checked below therefore land
            // in different groups: 0.95 on the slowest steady frame, 0.99 in the slow tail and 1.0
            // on the longest stall.
            double ms = i % 500 == 0 ? 250 + random.NextDouble() * 400 : i % 20 == 0 ? 30 + random.NextDouble() * 20 : 14 + random.NextDouble() * 4;
            times.Add(ms);
        }

        var stats = new FrameStats();
        foreach (double ms in times)
        {
            stats.AddMs(ms);
        }

        Assert.Equal(times.Count, stats.Frames);
        Assert.Equal(times.Average(), stats.MeanMs, 6);
        foreach (double p in new[] { 0.5, 0.95, 0.99, 1.0 })
        {
            double exact = FrameStats.Percentile(times, p);
            // The tolerance is a factor, not a number of milliseconds, so it widens with the
            // value: the summary may be off by one bucket's ratio either way.
            Assert.InRange(stats.PercentileMs(p), exact / FrameStats.BucketRatio, exact * FrameStats.BucketRatio);
        }

        // A long run costs no more memory than a short one: recording frames allocates nothing. The
        // runtime may put a few kilobytes of its own on the thread while it recompiles the hot loop,
        // so the bound is far below one byte a frame rather than exactly zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++)
        {
            stats.AddMs(16.7);
        }

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        // With no frames recorded the percentile is 0, not an error.
        Assert.Equal(0, new FrameStats().PercentileMs(0.95));
    }

    /// <summary>
    /// A vertical fill grows from the bottom: a quarter of the 200 high image at y = 50 starts at
    /// 50 + 150 = 200, and its texture part starts at 0.75. Amount 0 leaves an empty strip at the
    /// bottom edge, and 7 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100, 50, 50, 200, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0.25f, 100, 200, 200, 50, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, 0f, 100, 250, 200, 0, 0, 1, 1, 0)]
    [InlineData(FillMethod.Horizontal, 7f, 100, 50, 200, 200, 0, 0, 1, 1)]
    public void A_partly_filled_image_covers_the_cut_part(FillMethod method, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        (ScreenRect part, ScreenRect uv) = FillGeometry.Cut(new ScreenRect(100, 50, 200, 200), method, amount);
        Assert.Equal(new ScreenRect(x, y, w, h), part);
        Assert.Equal(new ScreenRect(u, v, uw, vh), uv);
    }
}

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_of_the_game_is_fed_by_its_own_device_key()
    {
        var map = RaylibInput.KeyMap;
        // Both sides are sorted and compared whole, so a key that is missing from the map or
        // listed twice fails; None must not be mapped.
        Assert.Equal(Enum.GetValues<Bluelight.Host.Input.Key>().Where(k => k != Bluelight.Host.Input.Key.None).Order(), map.Select(m => m.Key).Order());
        Assert.Equal(map.Count, map.Select(m => m.Raylib).Distinct().Count());
        // The checks above would still pass if two device keys were swapped, so a few pairs are
        // pinned by name.
        Assert.Contains((Bluelight.Host.Input.Key.Escape, Raylib_cs.KeyboardKey.Escape), map);
        Assert.Contains((Bluelight.Host.Input.Key.D7, Raylib_cs.KeyboardKey.Seven), map);
        Assert.Contains((Bluelight.Host.Input.Key.F12, Raylib_cs.KeyboardKey.F12), map);
    }
}

public sealed class QuickTapsTests
{
    // Each frame: presses the X server reported since the last frame, and whether raylib shows a press.
    [Theory]
    [InlineData("tap within a frame", "1-,0-,0-", "0,1,0")]
    [InlineData("held press seen by both in one frame", "1P,0-,0-", "0,0,0")]
    [InlineData("raylib a frame late", "1-,0P,0-", "0,0,0")]
    [InlineData("raylib a frame early", "0P,1-,0-", "0,0,0")]
    [InlineData("two taps in one frame", "2-,0-,0-", "0,2,0")]
    [InlineData("a tap beside a held press", "2P,0-,0-", "0,1,0")]
    [InlineData("a raylib press with no twin does not hide a later tap", "0P,0-,0-,1-,0-", "0,0,0,0,1")]
    [InlineData("nothing", "0-,0-", "0,0")]
    public void Presses_that_raylib_never_showed_become_taps_once_and_a_frame_late(string what, string frames, string expected)
    {
        // One object serves the whole run, since it has to remember earlier frames to match a
        // counted press with one that raylib shows a frame sooner or later.
        var taps = new Bluelight.Desktop.Platform.QuickTaps();
        // The first character is a single digit count and the second the raylib flag. For
        // "2P,0-,0-" one of the two presses is matched by raylib's and the other comes out in the
        // next frame, giving 0,1,0.
        int[] got = [.. frames.Split(',').Select(f => taps.Frame(f[0] - '0', f[1] == 'P'))];
        Assert.True(string.Join(',', got) == expected, $"{what}: {string.Join(',', got)}");
    }

    // Each frame: presses the second reader counted, then what the window shows: '-' nothing, 'P' a
    // press seen by the library, 'D' the button held, 'U' the window unfocused, 'O' the pointer outside it.
    [Theory]
    [InlineData("a quick tap is pressed a frame late, once", "1-,0-,0-", "0,1,0")]
    [InlineData("two taps in a frame come one frame apart", "2-,0-,0-,0-", "0,1,1,0")]
    [InlineData("a tap owed while the button is held waits for its release", "1-,0D,0D,0-", "0,0,0,1")]
    [InlineData("a press that the library showed is not given twice", "1P,0D,0-", "0,0,0")]
    [InlineData("a tap in another window does not count", "1U,0-,0-", "0,0,0")]
    [InlineData("a tap beside the window does not count", "1O,0-,0-", "0,0,0")]
    public void Presses_counted_apart_from_the_library_reach_the_frame_as_taps(string what, string frames, string expected)
    {
        // The reader takes its counts from this script, so no real device is needed.
        var counter = new ScriptedPresses();
        using var reader = new Bluelight.Desktop.Platform.PointerTapReader(counter);
        var got = new List<int>();
        foreach (string f in frames.Split(','))
        {
            counter.Next = f[0] - '0';
            // P sets both pressed and down, as a fresh press does, while D sets down alone. U
            // clears the focus here; O is not part of the frame and goes to Fill as an argument.
            var frame = new Bluelight.Host.Input.InputFrame { PointerPressed = f[1] == 'P', PointerDown = f[1] is 'P' or 'D', WindowFocused = f[1] != 'U' };
            // Read before Fill, which may set PointerPressed itself; afterwards the two kinds of
            // press could not be told apart.
            bool library = frame.PointerPressed;
            reader.Fill(frame, pointerOverWindow: f[1] != 'O');
            // Counts only a press that Fill added. A frame holds at most one, so "2-,0-,0-,0-"
            // gives 0,1,1,0.
            got.Add(frame.PointerPressed && !library ? 1 : 0);
        }

        Assert.True(string.Join(',', got) == expected, $"{what}: {string.Join(',', got)}");
    }

    private sealed class ScriptedPresses : Bluelight.Desktop.Platform.IButtonPresses
    {
        public int Next;

        public string Source => "the test";

        /// <summary>
        /// Does not reset Next, so the test must set it before each Fill or the last count would be
        /// reported again.
        /// </summary>
        public int TakePresses() => Next;

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Alt_and_Enter_switch_fullscreen_without_pressing_the_focused_button(bool altDown, bool enterReachesTheGame)
    {
        var frame = new Bluelight.Host.Input.InputFrame();
        frame.KeysPressed.Add(Bluelight.Host.Input.Key.Enter);
        frame.KeysDown.Add(Bluelight.Host.Input.Key.Enter);

        // Alt is passed separately and the frame holds just Enter. With Alt down, Enter must go
        // from both key sets, as either could still reach the game.
        RaylibInput.KeepWindowChords(frame, altDown);

        Assert.Equal(enterReachesTheGame, frame.KeysPressed.Contains(Bluelight.Host.Input.Key.Enter));
        Assert.Equal(enterReachesTheGame, frame.KeysDown.Contains(Bluelight.Host.Input.Key.Enter));
    }
}
