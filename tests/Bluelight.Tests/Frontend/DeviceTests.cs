/*
 * Tests two parts of the device layer: how DeviceServices derives reachability and limits the
 * quality level, and how QualityDefault picks a graphics level on the first start. The second is
 * fed made-up frame times until it stops measuring, so no real clock is involved. Its choice is
 * then checked in three places: the level in use, the stored file and the log line.
 */
using System.Net.NetworkInformation;
using Bluelight.Host.Device;

namespace Bluelight.Tests.Frontend;

public sealed class DeviceTests
{
    /// <summary>
    /// Attributes cannot hold a list of tuples, so up to two interfaces come as separate arguments,
    /// null meaning none. Loopback and interfaces that are down do not count, and Ethernet wins
    /// over a mobile link that is also up.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.NotReachable, NetworkInterfaceType.Loopback)]
    [InlineData(NetworkReachability.NotReachable, NetworkInterfaceType.Ethernet, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkInterfaceType.Loopback, true, NetworkInterfaceType.Wireless80211)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, NetworkInterfaceType.Wwanpp)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkInterfaceType.Wwanpp, true, NetworkInterfaceType.Ethernet)]
    public void Reachability_comes_from_the_working_interfaces(NetworkReachability expected, NetworkInterfaceType? first = null, bool firstUp = true, NetworkInterfaceType? second = null)
    {
        var list = new List<(NetworkInterfaceType, bool)>();
        if (first is { } a)
        {
            list.Add((a, firstUp));
        }

        if (second is { } b)
        {
            list.Add((b, true));
        }

        Assert.Equal(expected, DeviceServices.Classify(list));
    }

    [Fact]
    public void A_probe_answers_reachability_once_set_and_quality_levels_stay_in_range()
    {
        var device = new DeviceServices { ReachabilityProbe = () => NetworkReachability.NotReachable };
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
        Assert.True(device.QualityLevels.Count >= 4);
        device.QualityLevel = 99;
        // Out-of-range values are clamped, not refused: 99 becomes the last index and -3 becomes
        // 0.
        Assert.Equal(device.QualityLevels.Count - 1, device.QualityLevel);
        device.QualityLevel = -3;
        Assert.Equal(0, device.QualityLevel);
    }

    // Each level's frames as a stand-in clock gives them: slow while the level settles in, then
    // steady with a spike every fifth frame, which the median must see past.
    [Theory]
    [InlineData(12.0, 9.0, 3, "12.00 ms at level 3")]
    [InlineData(16.6, 9.0, 3, "16.60 ms at level 3")]
    [InlineData(27.0, 16.0, 2, "27.00 ms at level 3, 16.00 ms at level 2")]
    [InlineData(27.0, 17.5, 1, "27.00 ms at level 3, 17.50 ms at level 2")]
    [InlineData(27.0, 16.7, 1, "27.00 ms at level 3, 16.70 ms at level 2")]
    public void The_first_start_keeps_the_best_level_that_holds_sixty_frames_and_logs_what_it_timed(double highMs, double mediumMs, int chosen, string timed)
    {
        string data = Directory.CreateTempSubdirectory("bluelight-quality-").FullName;
        try
        {
            using Serilog.Core.Logger log = Bluelight.Host.Logging.GameLog.InMemory(out Bluelight.Host.Logging.MemorySink sink);
            var choice = new Bluelight.Desktop.Rendering.QualityDefault(data, log);
            // Nothing is stored in the new directory yet, so Load gives null and the measurement
            // has to run.
            Assert.Null(choice.Load());
            var drawnAt = new List<int>();
            int level = choice.Level;
            for (int frame = 0; choice.Measuring; frame++)
            {
                Assert.True(frame < 1000, "the measurement never ended");
                drawnAt.Add(level);
                double steady = level == 3 ? highMs : level == 2 ? mediumMs : 5.0;
                // The first ten frames take 100 ms. After that a steady 12 ms has a 36 ms spike
                // every fifth frame, so four in five still read 12 and the median stays there.
                double ms = frame % 200 < 10 ? 100.0 : frame % 5 == 0 ? steady * 3 : steady;
                if (choice.Frame(ms) is { } next)
                {
                    level = next;
                    // The loop's increment turns -1 into 0, so the new level starts with its own
                    // slow settling frames.
                    frame = -1;
                }
            }

            Assert.Equal(chosen, level);
            // Level 1 is chosen without being timed: at 27 ms and then 17.5 ms, both above 16.67,
            // levels 3 and 2 fail and measuring ends as the level drops to 1.
            Assert.DoesNotContain(1, drawnAt);
            Assert.Equal(chosen.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(data, "graphics-quality.txt")));
            string line = Assert.Single(sink.Texts, t => t.StartsWith("graphics quality measured", StringComparison.Ordinal));
            // The text lists each level timed, in order, so a first level that passes must leave
            // no entry for level 2.
            Assert.Contains($"median frame {timed} (", line, StringComparison.Ordinal);
            Assert.Contains("(60 FPS needs 16.67 ms or less)", line, StringComparison.Ordinal);
            Assert.EndsWith($"level {chosen} chosen", line, StringComparison.Ordinal);

            // The stored level is what the next start draws at, with nothing timed.
            var again = new Bluelight.Desktop.Rendering.QualityDefault(data, log);
            Assert.Equal(chosen, again.Load());
            Assert.False(again.Measuring);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
