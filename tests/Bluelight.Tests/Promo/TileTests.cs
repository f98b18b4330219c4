/*
 * Runs promotion tiles against a scripted server, or with the shipped pictures alone, and checks
 * their requests, their look and the addresses they open. In the rig tests the feed sends its own
 * requests for an entry first; a tile then asks for what the shared entry in _links still lacks
 * and its answer ends up there. The order of the replies given to On therefore matters: the first
 * goes to the feed, later ones to tiles. Tests that depend on this order wait for the feed's tries
 * before they load the tiles scene. Shown and Waiting read a tile's state through Parts.
 */
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>Promotion tiles: what they fetch, what they show, and what a press opens.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TileTests
{
    private static bool Shown(LoadCp tile)
    {
        SceneObjectParts p = Parts(tile);
        return p.Picture.Enabled && p.Button.Interactable && p.Caption.ShownSelf;
    }

    /// <summary>
    /// Not the negation of Shown: a tile with its picture on but its button still dead is neither,
    /// so a half-made change fails whichever check is asked.
    /// </summary>
    private static bool Waiting(LoadCp tile)
    {
        SceneObjectParts p = Parts(tile);
        return !p.Picture.Enabled && !p.Button.Interactable && !p.Caption.ShownSelf;
    }

    private readonly record struct SceneObjectParts(RawImage Picture, Button Button, SceneObject Caption);

    /// <summary>
    /// Relies on how a tile is built: the button sits on the same object as the picture, and the
    /// caption is that object's first child. Moving either one breaks Shown and Waiting.
    /// </summary>
    private static SceneObjectParts Parts(LoadCp tile)
    {
        RawImage picture = tile.YourRawImage!;
        return new(picture, picture.SceneObject.GetComponent<Button>()!, picture.SceneObject.Children[0]);
    }

    [Fact]
    public void Tiles_ask_only_for_what_their_entry_lacks_an_empty_link_counting_as_present()
    {
        using var server = new PromoTestServer();
        var picture = new TextureImage(2, 2, new byte[16]);
        // The feed's own downloads fail (too long a body), so that only the tiles' requests can fill the entries.
        for (int i = 0; i < 3; i++)
        {
            // The second picture is 5 + i pixels wide, so its width tells which entry it belongs
            // to: entry 2 gets 7, which is checked at the end.
            server.On($"/cp/{i}.png", Reply.TooBig, Reply.Ok(TestPng.Make(5 + i, 5)));
            server.On($"/cp/{i}.txt", Reply.TooBig, Reply.Ok($"https://store.example/{i}"));
        }

        using var rig = PromoRig.WithEntries(
            PromoRig.Entry(server, 0, link: "https://store.example/kept", picture: picture),
            PromoRig.Entry(server, 1, link: ""),
            PromoRig.Entry(server, 2));
        // The feed asks for the picture and the link of all three entries, filled or not, which
        // makes 3 x 2 = 6 requests. Waiting for them uses up the first reply of each path.
        rig.Until("the feed's tries", () => rig.Sent.Count == 6).Settle();
        int before = rig.Sent.Count;

        rig.Load(PromoRig.TilesScene).Frames(1);
        LoadCp[] tiles = [.. rig.Tiles.OrderBy(t => t.CpID)];
        Assert.True(Shown(tiles[0]), "an entry with a picture shows at once");
        Assert.Same(picture, tiles[0].YourRawImage!.Texture);
        Assert.True(Waiting(tiles[1]) && Waiting(tiles[2]));

        rig.Until("the tiles' answers", () => rig.Http.InFlight == 0 && Shown(tiles[1]) && Shown(tiles[2])).Settle();
        // Skipping the feed's requests leaves the tiles' own. Entry 0 lacks nothing, entry 1 has a
        // link (empty, but not null) and lacks a picture, entry 2 lacks both: 0 + 1 + 2 = 3. They
        // are compared sorted, so the order of sending does not matter.
        string[] asked = [.. rig.Sent.Skip(before).Select(g => new Uri(g.Url).AbsolutePath)];
        Assert.Equal(["/cp/1.png", "/cp/2.png", "/cp/2.txt"], asked.Order());
        Assert.Equal("", rig.Feed._links[1].Link);
        Assert.Equal("https://store.example/2", rig.Feed._links[2].Link);
        Assert.Same(tiles[2].YourRawImage!.Texture, rig.Feed._links[2].CpTexture);
        Assert.Equal(7, rig.Feed._links[2].CpTexture!.Width);
    }

    [Fact]
    public void A_failed_tile_fetch_stays_waiting_and_the_next_visit_of_the_scene_fetches_again()
    {
        using var server = new PromoTestServer();
        // One reply per attempt: the feed's, the first visit's and the second visit's.
        server.On("/cp/0.png", Reply.TooBig, Reply.Ok("not a picture", 500), Reply.Ok(TestPng.Make(9, 9)));
        server.On("/cp/0.txt", Reply.Ok("https://store.example/0"));
        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0));
        rig.Until("the feed's tries", () => rig.Sent.Count == 2).Settle();

        rig.Load(PromoRig.TilesScene).Settle();
        Assert.True(Waiting(rig.Tiles[0]), "a 500 page is not a picture");
        Assert.Equal(2, server.Requests.Count(p => p == "/cp/0.png"));
        Assert.Null(rig.Feed._links[0].CpTexture);

        // Passing through the empty scene drops the first tile; the new one finds the entry still
        // without a texture and sends the third request.
        rig.Load(PromoRig.EmptyScene).Load(PromoRig.TilesScene).Settle();
        Assert.True(Shown(rig.Tiles[0]));
        Assert.Equal(3, server.Requests.Count(p => p == "/cp/0.png"));
    }

    [Fact]
    public void A_tile_fetch_still_out_when_its_scene_is_left_is_cancelled_and_the_game_ending_cancels_the_rest()
    {
        using var server = new PromoTestServer();
        // Replies that hang keep the requests in flight until something cancels them: two from the
        // feed and two from the tile.
        server.On("/cp/0.png", Reply.Hang).On("/cp/0.txt", Reply.Hang);
        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0));
        rig.Load(PromoRig.TilesScene).Frames(2);
        // The owner tells the tile's requests from the feed's, which must outlive the scene.
        HttpGet[] tileGets = [.. rig.Sent.Where(g => g.Owner is LoadCp)];
        Assert.Equal(2, tileGets.Length);
        Assert.Equal(4, rig.Http.InFlight);

        rig.Load(PromoRig.EmptyScene);
        Assert.All(tileGets, g => Assert.Equal(HttpOutcome.Cancelled, g.Outcome));
        Assert.Equal(2, rig.Http.InFlight);

        rig.Http.Dispose();
        Assert.Equal(0, rig.Http.InFlight);
        Assert.All(rig.Sent, g => Assert.Equal(HttpOutcome.Cancelled, g.Outcome));
        // A request made after disposal comes back already cancelled instead of throwing.
        Assert.Equal(HttpOutcome.Cancelled, rig.Http.GetText(server.Url("/cp/0.txt")).Outcome);
        // Components go on running after their requests were cancelled; these frames show that
        // their hooks cope with that outcome.
        rig.Frames(5);
        Assert.Equal(0, rig.Engine.HookErrors);
    }

    /// <summary>
    /// Padding and line breaks are refused, not trimmed. Shell characters with no blank among them
    /// pass, but percent-encoded: $(id) becomes %24%28id%29.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        // the entry's link, what the press opens
        { "https://store.example/game?id=1", "https://store.example/game?id=1" },
        { "http://store.example/a", "http://store.example/a" },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { " https://store.example/padded", null },
        { "", null },
        { "http://x.example/$(touch /tmp/x)`id`;rm -rf ~|&<>", null },
        { "https://store.example/a\n2026-12-24 08:30:00.000 [ERR] forged", null },
        { "https://store.example/a\r\n", null },
        { "https://store.example/$(id)`id`;x|y", "https://store.example/%24%28id%29%60id%60%3Bx%7Cy" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Pressing_a_tile_logs_its_link_and_opens_it_only_when_it_is_an_http_or_https_address(string link, string? opened)
    {
        using var server = new PromoTestServer();
        server.On("/cp/0.png", Reply.Ok(TestPng.Make(8, 5))).On("/cp/0.txt", Reply.Ok(link));
        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0));
        rig.Until("the link from the network", () => rig.Feed._links[0].Link is not null).Settle();
        // The feed keeps the link exactly as served; whether it may be opened is decided at the
        // press.
        Assert.Equal(link, rig.Feed._links[0].Link);

        rig.Load(PromoRig.TilesScene);
        rig.Game.Step("press the tile").Click("PromoPicture0");

        Assert.True(rig.Game.Logged("link is " + LogText.Escape(link)));
        // Control characters must reach the log escaped, or a link with a line break in it would
        // add a line that looks like a real entry.
        Assert.All(rig.Game.LogLines, l => Assert.DoesNotContain(l, char.IsControl));
        Assert.Equal(opened is null ? [] : [opened], rig.Engine.Device.OpenedUrls);
        if (opened is null)
        {
            Assert.True(rig.Game.Logged("not opening"));
        }
    }

    [Fact]
    public void A_tile_without_a_link_opens_nothing_and_says_why()
    {
        using var server = new PromoTestServer();
        // The refused body leaves the link null, which takes another path than the empty link in
        // Links: the message names the tile, and no "link is" line is written.
        server.On("/cp/0.png", Reply.Ok(TestPng.Make(8, 5))).On("/cp/0.txt", Reply.TooBig);
        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0));
        rig.Load(PromoRig.TilesScene).Settle();
        Assert.Null(rig.Feed._links[0].Link);

        rig.Game.Step("press the tile").Click("PromoPicture0");
        Assert.Empty(rig.Engine.Device.OpenedUrls);
        Assert.True(rig.Game.Logged("promotion tile 0 has no link yet; nothing opened"));
        Assert.False(rig.Game.Logged("link is"));
    }

    [Fact]
    public void The_menu_shows_the_shipped_pictures_without_any_network_and_a_tile_opens_its_store_page()
    {
        using var game = GameScenario.Start();
        // The wait for Splash passes at once, since a scenario starts in build index 0 and the
        // condition is checked before the first frame.
        game.Step("through the title and privacy screens").UntilScene("Splash").UntilScene("Consent", frameLimit: 200).Click("Continue").UntilScene("MainMenu").Frames(2);
        game.Step("the exit dialogue shows the tiles").Back().Frames(2);

        LoadCp[] tiles = [.. game.Engine.FindAllRunning<LoadCp>().OrderBy(t => t.CpID)];
        Assert.Equal(PromoSettings.FeedEntries.Count, tiles.Length);
        Assert.All(tiles, t => Assert.True(Shown(t), $"tile {t.CpID} shows its picture"));
        Assert.Single(game.Engine.FindAllRunning<cpManager>());

        game.Step("press the first tile").Click("PromoPicture0");
        Assert.Equal([StoreLinks.PromotedGamePage(PromoSettings.FeedEntries[0].Game)], game.Engine.Device.OpenedUrls);
        // Disposing the scenario only resets the statics, so the HTTP side is closed here.
        game.Engine.Http.Dispose();
    }
}
