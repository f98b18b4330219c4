/*
 * Runs the real desktop game on a virtual screen, once per entry in a list of quality levels, and
 * compares a still patch of the screenshots. Each run reads its level from a file in its own data
 * folder and quits by itself after saving a picture. The test is skipped where no virtual screen
 * can be started.
 */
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
        // Level 3 runs twice as a control: if equal levels draw identical pixels, the differences
        // between levels aren't noise.
        int[] levels = [1, 2, 3, 3];
        // The runs overlap, but WhenAll returns results in input order, so each shot matches its
        // level.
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
                    // Three bytes per pixel, row by row: in an 800-wide image, x 2 and y 395 start
                    // at byte 948006.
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
    }

    private async Task<byte[]> Shot(VirtualScreen screen, int level, int run)
    {
        string data = Path.Combine(dir, "data" + run);
        Directory.CreateDirectory(data);
        await File.WriteAllTextAsync(Path.Combine(data, "graphics-quality.txt"), level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string png = Path.Combine(dir, $"shot{run}.png");
        using var game = GameProcess.Start(DesktopRunTests.Game(screen, "--scene", "VehicleSelection", "--quit-after", "2", "--data-dir", data, "--screenshot", png));
        // The picture is read only after a clean exit; otherwise the game's output explains the
        // failure.
        Assert.True(game.WaitForExit() == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        return await File.ReadAllBytesAsync(png);
    }
}
