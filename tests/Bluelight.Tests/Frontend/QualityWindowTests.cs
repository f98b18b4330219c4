using Bluelight.Tests.Desktop;
using StbImageSharp;

namespace Bluelight.Tests.Frontend;

public sealed class QualityWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-quality-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public async Task Low_medium_and_high_quality_draw_the_same_view_differently()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        int[] levels = [1, 2, 3, 3, 4];
        byte[][] shots = await Task.WhenAll(levels.Select((level, i) => Shot(screen, level, i)));

        // The showroom's floor left of the turning stand: nothing there moves, so any difference
        // comes from how the level draws.
        int[] Crop(byte[] png)
        {
            ImageResult img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
            var px = new List<int>();
            for (int y = 395; y < 600; y++)
            {
                for (int x = 0; x < 150; x++)
                {
                    int o = (y * img.Width + x) * 3;
                    px.Add(img.Data[o] << 16 | img.Data[o + 1] << 8 | img.Data[o + 2]);
                }
            }

            return [.. px];
        }

        int[][] crops = [.. shots.Select(Crop)];
        Assert.NotEqual(crops[0], crops[1]);
        Assert.NotEqual(crops[1], crops[2]);
        Assert.NotEqual(crops[0], crops[2]);
        Assert.Equal(crops[2], crops[3]);
        // High and Very High draw off-screen and lay the picture over the window: it must be the
        // same view as Medium's, upright and whole (turned upside down it differs by about 30).
        Assert.All(new[] { 2, 4 }, i => Assert.InRange(MeanDifference(crops[1], crops[i]), 0, 12));
    }

    // Mean difference of the colour channels of two crops, 0 to 255.
    private static double MeanDifference(int[] a, int[] b) =>
        a.Zip(b, (x, y) => Math.Abs((x >> 16 & 255) - (y >> 16 & 255)) + Math.Abs((x >> 8 & 255) - (y >> 8 & 255)) + Math.Abs((x & 255) - (y & 255))).Average() / 3.0;

    private async Task<byte[]> Shot(VirtualScreen screen, int level, int run)
    {
        string data = Path.Combine(dir, "data" + run);
        Directory.CreateDirectory(data);
        await File.WriteAllTextAsync(Path.Combine(data, "graphics-quality.txt"), level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string png = Path.Combine(dir, $"shot{run}.png");
        using var game = GameProcess.Start(DesktopRunTests.Game(screen, "--scene", "VehicleSelection", "--quit-after", "2", "--data-dir", data, "--screenshot", png));
        Assert.True(game.WaitForExit() == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        // A smoothing shader that fails to compile leaves the picture only a little different.
        Assert.DoesNotContain("did not compile", game.Output);
        return await File.ReadAllBytesAsync(png);
    }
}
