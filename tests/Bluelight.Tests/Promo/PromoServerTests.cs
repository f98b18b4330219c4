/*
 * Tests the PromoServer that hands out a feed folder, the command line option that names its
 * address, and the game playing against it. The sample feed comes from the repository's assets, so
 * expected pictures and links are read from the same files that the server sends. The full-game
 * tests point the feed at the server in Setup, before the game runs, and then use WaitForFeed to
 * alternate frames with network waits.
 */
using System.Diagnostics;
using Bluelight.Desktop;
using Bluelight.Game;
using Bluelight.Game.Promo;
using Bluelight.Host.Net;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>The promotion server that a player runs to try the feed, and the game pointed at it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PromoServerTests
{
    private static string SampleFeed()
    {
        // Climbs from the folder of the test binaries to the one that holds the solution file, so
        // the build output may lie at any depth below it. Past the drive root Parent is null and
        // the loop ends in the exception.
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
    /// Covers a folder, a missing file and paths that climb out of the folder, plain or
    /// percent-encoded: %2e is a point and %2f a slash, so "/%2e%2e/draw.sh" means "/../draw.sh".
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

    /// <summary>
    /// The last row has no scheme, and the one with "?a=1" carries a query, which a base address
    /// cannot have because paths are added after it. An accepted value is kept as typed, with its
    /// closing slash.
    /// </summary>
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
        Assert.Equal(ok ? value : null, r.Options?.PromoUrl);
    }

    [Fact]
    public void Pointed_at_the_server_nothing_is_asked_before_Continue_then_the_menu_shows_the_served_pictures_and_a_tile_opens_the_served_link()
    {
        string feedFolder = SampleFeed();
        var served = new StringWriter();
        // The writer is synchronized because the server can log from other threads while the game
        // runs.
        using var server = PromoServer.PromoServer.Start(feedFolder, log: TextWriter.Synchronized(served));
        // The closing slash is added on purpose; the test of a later start passes the address
        // without one, so both forms are covered.
        using var game = GameScenario.Start(new ScenarioOptions { Setup = e => PromoFeed.UseServer(e, server.BaseUrl + "/") });
        HttpService http = game.Engine.Http;

        game.Step("the title and the privacy screen: no request before the player agrees").UntilScene(GameScenes.Consent, frameLimit: 400).Seconds(3);
        // Checked on both sides: the client has sent nothing, and the server's log is still empty
        // after three seconds on the privacy screen.
        Assert.Equal(0, http.Sent);
        Assert.Equal("", served.ToString());

        game.Step("Continue starts the feed").Click("Continue").UntilScene(GameScenes.MainMenu);
        WaitForFeed(game, 10);
        Assert.Equal(10, http.Sent);
        Assert.Equal(2.5f, cpManager.instance!.AdsVersionID);
        game.Step("the exit dialogue shows the tiles").Back().Frames(2);

        LoadCp[] tiles = [.. game.Engine.FindAllRunning<LoadCp>().OrderBy(t => t.CpID)];
        Assert.Equal(4, tiles.Length);
        foreach (LoadCp tile in tiles)
        {
            // Decodes the file from the folder independently and compares pixels, so a tile that
            // shows another entry's picture fails.
            var picture = ImageDecoding.TryLoadFile(Path.Combine(feedFolder, "cp", $"{tile.CpID}.png"), out _)!;
            Assert.Equal(picture.Pixels, tile.YourRawImage!.Texture!.Pixels);
        }

        game.Step("press the second tile").Click("PromoPicture1");
        Assert.Equal([File.ReadAllText(Path.Combine(feedFolder, "cp", "1.txt"))], game.Engine.Device.OpenedUrls);
        http.Dispose();
    }

    [Fact]
    public void On_a_later_start_the_feed_downloads_at_once_on_the_title_screen()
    {
        using var server = PromoServer.PromoServer.Start(SampleFeed());
        var store = new Bluelight.Host.Storage.MemoryKeyValueStore();
        // A stored agreement stands in for pressing Continue, so the downloads may begin on the
        // title screen.
        store.SetInt(Bluelight.Game.State.StoredKeys.PolicyAgreed, 1);
        using var game = GameScenario.Start(new ScenarioOptions { Store = store, Setup = e => PromoFeed.UseServer(e, server.BaseUrl) });

        game.Step("the title screen, while the feed downloads").Frames(2);
        Assert.Equal(GameScenes.Splash, game.SceneName);
        WaitForFeed(game, 10);
        Assert.Equal(10, game.Engine.Http.Sent);
        // The scene is checked before and after the wait, which shows that the requests did not
        // depend on reaching the menu.
        Assert.Equal(GameScenes.Splash, game.SceneName);
        game.Engine.Http.Dispose();
    }

    // Frames and waits on the network until the feed has sent its requests and taken every answer.
    private static void WaitForFeed(GameScenario game, int requests)
    {
        HttpService http = game.Engine.Http;
        var clock = Stopwatch.StartNew();
        // The count of sent requests keeps the loop going before the first one is out, when
        // nothing is in flight yet. After ten seconds it simply returns without failing, so the
        // caller must check Sent itself.
        while ((http.Sent < requests || http.InFlight > 0 || game.Engine.MainThread.Pending > 0) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            http.WaitForTransfer(TimeSpan.FromMilliseconds(200));
            game.Frames(1);
        }
    }
}
