/*
 * Checks which paths the promotion server answers, which addresses the command line accepts, and
 * the whole route from a served folder to a tile in the menu. The last test starts the server on
 * the sample feed, points the game at it, waits for the downloads, walks to the exit dialogue and
 * compares the tiles with the files on disk.
 */
using System.Diagnostics;
using Bluelight.Desktop;
using Bluelight.Game.Content;
using Bluelight.Game.Promo;
using Bluelight.Host.Net;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>The promotion server that a player runs to try the feed, and the game pointed at it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PromoServerTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, so it does not
    /// depend on the working directory. Parent is null above the drive's root, which ends the loop
    /// and leads to the exception.
    /// </summary>
    private static string SampleFeed()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bluelight.sln")))
            {
                return Path.Combine(d.FullName, "assets", "promo", "feed");
            }
        }

        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// A path is served only if it names an existing file in the folder. The folder itself, a
    /// subfolder, a missing file and paths leading outside give null, also when dots or slashes are
    /// percent-encoded, as %2e and %2F.
    /// </summary>
    [Theory]
    [InlineData("/cp/0.png", true)]
    [InlineData("/status/ads.txt", true)]
    [InlineData("/", false)]
    [InlineData("/cp", false)]
    [InlineData("/cp/99.png", false)]
    [InlineData("/../draw.sh", false)]
    [InlineData("/cp/../../draw.sh", false)]
    [InlineData("/%2e%2e/draw.sh", false)]
    [InlineData("/..%2fdraw.sh", false)]
    [InlineData("/%2Fetc%2Fpasswd", false)]
    public void The_server_serves_only_files_inside_its_folder(string path, bool served)
    {
        using var server = PromoServer.PromoServer.Start(SampleFeed());
        Assert.Equal(served, server.FileFor(path) is not null);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8765", true)]
    [InlineData("https://promo.example/feed/", true)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///tmp/feed", false)]
    [InlineData("http://127.0.0.1:8765/?a=1", false)]
    [InlineData("127.0.0.1:8765", false)]
    public void The_promo_url_option_takes_an_http_or_https_base_address(string value, bool ok)
    {
        ParseResult r = CommandLine.Parse(["--promo-url", value]);
        Assert.Equal(ok, r.Ok);
        // An accepted address comes back exactly as typed, with any slash at its end; a refused
        // one yields null.
        Assert.Equal(ok ? value : null, r.Options?.PromoUrl);
    }

    [Fact]
    public void Pointed_at_the_server_the_menu_shows_the_served_pictures_and_a_tile_opens_the_served_link()
    {
        string feedFolder = SampleFeed();
        using var server = PromoServer.PromoServer.Start(feedFolder);
        using var game = GameScenario.Start(new ScenarioOptions { Setup = e => PromoFeed.UseServer(e, server.BaseUrl + "/") });
        HttpService http = game.Engine.Http;

        game.Step("the title screen, while the feed downloads").Frames(2);
        var clock = Stopwatch.StartNew();
        // Ten requests fit four entries with two each, plus two status texts. All three conditions
        // are needed: a request may be unsent, still in flight, or answered but waiting for a
        // frame to take it. If time runs out, the assertion on the count fails.
        while ((http.Sent < 10 || http.InFlight > 0 || game.Engine.MainThread.Pending > 0) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            http.WaitForTransfer(TimeSpan.FromMilliseconds(200));
            game.Frames(1);
        }

        Assert.Equal(10, http.Sent);
        Assert.Equal(2.5f, cpManager.instance!.AdsVersionID);
        game.Step("on to the menu").UntilScene(GameScenes.Consent, frameLimit: 400).Click("Continue").UntilScene(GameScenes.MainMenu).Frames(2);
        game.Step("the exit dialogue shows the tiles").Back().Frames(2);

        LoadCp[] tiles = [.. game.Engine.FindAllRunning<LoadCp>().OrderBy(t => t.CpID)];
        Assert.Equal(4, tiles.Length);
        foreach (LoadCp tile in tiles)
        {
            // The file is decoded before comparing, because a tile holds pixels and not the bytes
            // of the PNG.
            var served = ImageDecoding.TryLoadFile(Path.Combine(feedFolder, "cp", $"{tile.CpID}.png"), out _)!;
            Assert.Equal(served.Pixels, tile.YourRawImage!.Texture!.Pixels);
        }

        game.Step("press the second tile").Click("PromoPicture1");
        // Tiles count from 0, so the second opens the text of entry 1. It is compared with the
        // whole file, line break included if there is one.
        Assert.Equal([File.ReadAllText(Path.Combine(feedFolder, "cp", "1.txt"))], game.Engine.Device.OpenedUrls);
        http.Dispose();
    }
}
