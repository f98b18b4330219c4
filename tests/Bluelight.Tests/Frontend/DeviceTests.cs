/*
 * Checks the device services by themselves, with no game running. A list of network interfaces,
 * each with a type and an up flag, is reduced to one reachability value, and a probe, once set,
 * answers in place of that. The quality level is held inside the list of levels, and a measured
 * median frame time is turned into a starting level.
 */
using System.Net.NetworkInformation;
using Bluelight.Host.Device;

namespace Bluelight.Tests.Frontend;

public sealed class DeviceTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.NotReachable, NetworkInterfaceType.Loopback)]
    [InlineData(NetworkReachability.NotReachable, NetworkInterfaceType.Ethernet, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkInterfaceType.Loopback, true, NetworkInterfaceType.Wireless80211)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, NetworkInterfaceType.Wwanpp)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkInterfaceType.Wwanpp, true, NetworkInterfaceType.Ethernet)]
    public void Reachability_comes_from_the_working_interfaces(NetworkReachability expected, NetworkInterfaceType? first = null, bool firstUp = true, NetworkInterfaceType? second = null)
    {
        // Attributes can't carry a list, so up to two interfaces arrive as optional arguments:
        // null means absent, and the second is always up. An up Ethernet after an up Wwanpp gives
        // the local network, so listing the carrier first doesn't make it win.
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
        // Out-of-range levels are clamped, not rejected: 99 becomes the last index and -3 becomes
        // 0.
        device.QualityLevel = 99;
        Assert.Equal(device.QualityLevels.Count - 1, device.QualityLevel);
        device.QualityLevel = -3;
        Assert.Equal(0, device.QualityLevel);
    }

    /// <summary>
    /// The cases put one boundary between 8 and 14 ms and the other between 25.9 and 40 ms.
    /// </summary>
    [Theory]
    [InlineData(8.0, 3)]
    [InlineData(14.0, 2)]
    [InlineData(25.9, 2)]
    [InlineData(40.0, 1)]
    public void The_first_start_measurement_picks_the_level_by_median_frame_time(double medianMs, int level) =>
        Assert.Equal(level, Bluelight.Desktop.Rendering.QualityDefault.Pick(medianMs));
}
