using System.Diagnostics;
using System.Numerics;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Bench.Game;

/// <summary>
/// The promotion feed's start-up against the promotion server on 127.0.0.1: eleven entries whose
/// pictures and links all come from the server, and a tile for each. Reports the wall time until
/// every tile shows its picture, and the main thread's frame times while the downloads run beside
/// the same scene with everything already there (no downloads), at 60 frames a second.
/// <c>dotnet run -c Release --project bench/Bluelight.Bench -- promo-feed</c>
/// </summary>
public static class PromoFeedBench
{
    private const int Entries = 11;
    private const float HitchMs = 5f;

    public static void Report(int runs = 5)
    {
        string folder = SampleFolder();
        try
        {
            using var server = PromoServer.PromoServer.Start(folder);
            Console.WriteLine($"promotion feed, {Entries} entries from {server.BaseUrl}, {runs} runs each, frames paced at 60 Hz:");
            var withDownloads = new List<double>();
            var startUps = new List<double>();
            var feedAlone = new List<double>();
            var without = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                (double startUp, List<double> frames) = Run(server.BaseUrl, downloads: true);
                startUps.Add(startUp);
                withDownloads.AddRange(frames);
                feedAlone.Add(Run(server.BaseUrl, downloads: true, tiles: false).StartUpMs);
                without.AddRange(Run(server.BaseUrl, downloads: false).Frames);
            }

            startUps.Sort();
            feedAlone.Sort();
            Console.WriteLine($"  time to all {Entries} tiles shown (the tiles fetch beside the feed): median {startUps[startUps.Count / 2]:F1} ms, worst {startUps[^1]:F1} ms");
            Console.WriteLine($"  time to all {Entries} entries filled by the feed alone (one request at a time per routine): median {feedAlone[feedAlone.Count / 2]:F1} ms, worst {feedAlone[^1]:F1} ms");
            Print("frames during the downloads", withDownloads);
            Print("frames without downloads   ", without);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double StartUpMs, List<double> Frames) Run(string baseUrl, bool downloads, bool tiles = true)
    {
        cpManager.ResetStatics();
        var engine = new Engine();
        PromoFeed.UseServer(engine, baseUrl);
        engine.Scenes.Register("Tiles", e =>
        {
            FeedEntry[] entries = [.. Enumerable.Range(0, Entries).Select(i => new FeedEntry(i + 1, ""))];
            cpManager feed = PromoFeed.Create(e, entries);
            if (!downloads)
            {
                // The same tiles with everything already in the entries, and no address the feed could fetch.
                var picture = Bluelight.Host.Net.ImageDecoding.TryLoadFile(Path.Combine(AppContext.BaseDirectory, "assets", "promo", "firebrigade.png"), out _);
                foreach (cpManager.Links l in feed._links)
                {
                    l.CpTexture = picture;
                    l.ImageUrl = "";
                    l.TextUrl = "";
                }

                feed.isAdBackendCall = false;
            }

            SceneObject canvas = e.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            for (int i = 0; i < (tiles ? Entries : 0); i++)
            {
                PromoTiles.Tile(e, canvas, i, new Vector2((i % 6 + 0.5f) / 6f, i < 6 ? 0.3f : 0.7f), Vector2.Zero, scale: 0.6f);
            }
        });
        engine.Scenes.LoadNow("Tiles");

        var frames = new List<double>();
        var wall = Stopwatch.StartNew();
        double startUp = double.NaN;
        var frame = new Stopwatch();
        for (int i = 0; i < 600; i++)
        {
            frame.Restart();
            engine.RunFrame(1f / 60f);
            frames.Add(frame.Elapsed.TotalMilliseconds);
            bool ready = tiles
                ? engine.FindAllRunning<LoadCp>().All(t => t.IsShown)
                : cpManager.instance!._links.All(l => l.CpTexture is not null && l.Link is not null);
            if (double.IsNaN(startUp) && ready)
            {
                startUp = wall.Elapsed.TotalMilliseconds;
            }

            if (!double.IsNaN(startUp) && engine.Http.InFlight == 0 && i > 60)
            {
                break;
            }

            double spare = (i + 1) * 1000.0 / 60.0 - wall.Elapsed.TotalMilliseconds;
            if (spare > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(spare));
            }
        }

        engine.Http.Dispose();
        cpManager.ResetStatics();
        return (startUp, frames);
    }

    private static void Print(string what, List<double> frames)
    {
        // The first frame builds the scene's first hooks in either case; it is not the downloads'.
        List<double> sorted = [.. frames.Where((_, i) => i > 0).Order()];
        double mean = sorted.Average();
        double p95 = sorted[(int)(sorted.Count * 0.95)];
        int hitches = sorted.Count(f => f > HitchMs);
        Console.WriteLine($"  {what}: {sorted.Count} frames, mean {mean * 1000:F0} µs, p95 {p95 * 1000:F0} µs, worst {sorted[^1]:F2} ms, over {HitchMs} ms: {hitches}");
    }

    /// <summary>Eleven entries' pictures and links, and the status texts, in a folder laid out for the server.</summary>
    private static string SampleFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "bluelight-promo-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(folder, "cp"));
        Directory.CreateDirectory(Path.Combine(folder, "status"));
        string[] pictures = [.. PromoSettings.FeedEntries.Select(e => Path.Combine(AppContext.BaseDirectory, "assets", "promo", e.Picture))];
        for (int i = 0; i < Entries; i++)
        {
            File.Copy(pictures[i % pictures.Length], Path.Combine(folder, "cp", $"{i}.png"), overwrite: true);
            File.WriteAllText(Path.Combine(folder, "cp", $"{i}.txt"), StoreLinks.PromotedGamePage(i + 1));
        }

        File.WriteAllText(Path.Combine(folder, "status", "ads.txt"), "2.5");
        File.WriteAllText(Path.Combine(folder, "status", "banner.txt"), "on");
        return folder;
    }
}
