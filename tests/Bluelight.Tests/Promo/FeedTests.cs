/*
 * Runs the promotion feed, a cpManager component, inside a headless game and checks what its
 * entries, status fields and log hold after real HTTP answers. Where a test uses a
 * PromoTestServer, it queues the replies before PromoRig starts the game, because requests go out
 * as soon as frames run. Until then alternates frames with network waits until a condition holds,
 * and Settle runs on until nothing is in flight or pending, so the asserts read a finished state.
 * The feed is reached through the static cpManager.instance, so the class belongs to the xUnit
 * collection for game statics, whose tests do not run in parallel.
 */
using Bluelight.Game.Promo;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>The promotion feed against a real HTTP server on 127.0.0.1.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FeedTests
{
    [Fact]
    public void Three_entries_are_fetched_images_and_links_each_in_entry_order_never_more_than_two_at_once()
    {
        using var server = new PromoTestServer();
        for (int i = 0; i < 3; i++)
        {
            // The widths 10, 11 and 12 mark which picture belongs to which entry, so the width
            // check at the end would catch a swapped texture.
            server.On($"/cp/{i}.png", Reply.Ok(TestPng.Make(10 + i, 5)));
            server.On($"/cp/{i}.txt", Reply.Ok($"https://store.example/game{i}"));
        }

        // A body that ends in a line break is stored with it.
        server.On("/cp/2.txt", Reply.Ok("https://store.example/game2\r\n"));

        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0), PromoRig.Entry(server, 1), PromoRig.Entry(server, 2));
        // Three entries with an image and a link text each make six requests. The in-flight test
        // is needed too, since the sixth request is counted when it is sent, not when it is
        // answered.
        rig.Until("six answers", () => rig.Sent.Count == 6 && rig.Http.InFlight == 0).Settle();

        Assert.Equal(6, server.Requests.Count);
        // Images and texts are filtered apart because only the order within each kind is checked;
        // how the two kinds interleave is left open.
        Assert.Equal(["/cp/0.png", "/cp/1.png", "/cp/2.png"], server.Requests.Where(p => p.EndsWith(".png", StringComparison.Ordinal)));
        Assert.Equal(["/cp/0.txt", "/cp/1.txt", "/cp/2.txt"], server.Requests.Where(p => p.EndsWith(".txt", StringComparison.Ordinal)));
        // The client must reach exactly two transfers at once, which also proves that they
        // overlap. The server side is only bounded by two, since it may finish one request before
        // the next one arrives.
        Assert.Equal(2, rig.Http.PeakInFlight);
        Assert.True(server.PeakHeld <= 2, $"the server held {server.PeakHeld} requests at once");

        cpManager.Links[] links = rig.Feed._links;
        Assert.Equal([10, 11, 12], links.Select(l => l.CpTexture!.Width));
        Assert.Equal("https://store.example/game0", links[0].Link);
        Assert.Equal("https://store.example/game2\r\n", links[2].Link);
        Assert.True(rig.Game.Logged("https://store.example/game1"), "each link body goes to the log");
        Assert.Equal(0, rig.Engine.HookErrors);
    }

    [Fact]
    public void With_no_entries_no_entry_request_is_sent()
    {
        using var rig = PromoRig.WithEntries();
        // Thirty frames give a stray request time to show up. Sent is filled by the RequestSent
        // event, so it would list a request even if no server answered it.
        rig.Frames(30);
        Assert.Empty(rig.Sent);
    }

    /// <summary>
    /// The flag is true where a text body does arrive within the limits: a status of 500 does not
    /// stop the link from being taken, and bytes that are no picture spoil only the image.
    /// </summary>
    public static TheoryData<string, bool> BadAnswers => new()
    {
        // what the server does with entry 0, whether the link body is still taken
        { "refused", false },
        { "dropped", false },
        { "never answers", false },
        { "500 with a body", true },
        { "over the size limit", false },
        { "over the size limit, its length not said", false },
        { "not an image", true },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_leaves_its_entry_as_it_was_and_the_next_entry_is_still_asked_for(string bad, bool linkTaken)
    {
        using var server = new PromoTestServer();
        string body = bad switch
        {
            "500 with a body" => "<html>server error</html>",
            "not an image" => "GIF89a? no, just text",
            _ => "",
        };
        // Both oversized bodies exceed the 1024 bytes allowed below: 4096 bytes are announced in
        // Content-Length, while the 65536 unsized ones can only be found too long while reading.
        // "refused" falls through to the default reply, which is not reached because that case
        // swaps the addresses further down.
        Reply reply = bad switch
        {
            "dropped" => Reply.Drop,
            "never answers" => Reply.Hang,
            "500 with a body" => Reply.Ok(body, 500),
            "over the size limit" => Reply.Ok(new byte[4096]),
            "over the size limit, its length not said" => Reply.Unsized(new byte[64 * 1024]),
            "not an image" => Reply.Ok(body),
            _ => Reply.Ok(""),
        };
        server.On("/cp/0.png", reply).On("/cp/0.txt", reply);
        server.On("/cp/1.png", Reply.Ok(TestPng.Make(4, 4))).On("/cp/1.txt", Reply.Ok("https://store.example/one"));

        // Sixteen bytes are 2 x 2 pixels of four bytes. The object itself serves as the marker:
        // Assert.Same later proves that the entry still holds this very picture.
        var shipped = new TextureImage(2, 2, new byte[16]);
        cpManager.Links first = PromoRig.Entry(server, 0, link: "https://store.example/shipped", picture: shipped);
        if (bad == "refused")
        {
            // Replaces both addresses before the rig starts, so the connection fails at a port
            // without a listener instead of reaching the test server.
            string closed = $"http://127.0.0.1:{PromoTestServer.ClosedPort()}";
            first.ImageUrl = closed + "/cp/0.png";
            first.TextUrl = closed + "/cp/0.txt";
        }

        // The 0.3 second timeout makes the "never answers" case end well within the ten seconds of
        // wall time that Until allows.
        using var rig = PromoRig.Start(() => new cpManager { _links = [first, PromoRig.Entry(server, 1)] }, timeoutSeconds: 0.3, maxBytes: 1024);
        rig.Until("both entries tried", () => rig.Sent.Count == 4 && rig.Http.InFlight == 0).Settle();

        Assert.Same(shipped, first.CpTexture);
        // With "500 with a body" the link becomes the HTML text itself, and with "not an image"
        // the plain text; in the other cases the shipped link must survive.
        Assert.Equal(linkTaken ? body : "https://store.example/shipped", first.Link);
        Assert.Equal(4, rig.Feed._links[1].CpTexture!.Width);
        Assert.Equal("https://store.example/one", rig.Feed._links[1].Link);
        // Reads the rig's list rather than the server's, because a refused request does not reach
        // the server and a dropped one can reach it twice when the HTTP client repeats it.
        Assert.Equal(["/cp/0.png", "/cp/1.png"], rig.Sent.Where(g => g.Kind == HttpGetKind.Image).Select(g => new Uri(g.Url).AbsolutePath));
        Assert.Equal(0, rig.Engine.HookErrors);
        // Ten more frames with the count still at four show that the feed does not ask again for
        // an entry that failed.
        rig.Frames(10);
        Assert.Equal(4, rig.Sent.Count);
    }

    [Fact]
    public void A_hostile_server_gets_no_huge_picture_decoded_and_no_line_of_its_own_into_the_log()
    {
        const string forged = "\n2026-12-24 08:30:00.000 [ERR] forged line";
        // The link mixes shell characters with a line break and a made-up log line, so one string
        // tests both that it is stored unchanged and that it is escaped in the log.
        string link = "http://x.example/$(touch a)`id`;rm -rf ~|&<>" + forged;
        using var server = new PromoTestServer();
        // The picture claims 4096 by 4096, which is 16,777,216 pixels. The request must end as
        // TooLarge and the shipped picture must stay.
        server.On("/cp/0.png", Reply.Ok(TestPng.ClaimingSize(4096, 4096))).On("/cp/0.txt", Reply.Ok(link));
        // The status texts carry an escape sequence that clears a terminal and a lone carriage
        // return, two control characters that a check for line feeds alone would miss.
        server.On("/ads", Reply.Ok("2.5\u001b[2J" + forged)).On("/banner", Reply.Ok("on\r" + forged));
        var shipped = new TextureImage(2, 2, new byte[16]);
        using var rig = PromoRig.Start(() => new cpManager
        {
            _links = [PromoRig.Entry(server, 0, picture: shipped)],
            isAdBackendCall = true,
            AdsStatusLink = server.Url("/ads"),
            bannerAdLink = server.Url("/banner"),
        });
        // Four answers are due: image, link text, ads status and banner status.
        rig.Until("every answer", () => rig.Sent.Count == 4 && rig.Http.InFlight == 0).Settle();

        Assert.Same(shipped, rig.Feed._links[0].CpTexture);
        Assert.Equal(HttpOutcome.TooLarge, rig.Sent.Single(g => g.Kind == HttpGetKind.Image).Outcome);
        // The bodies are kept as they came; only what the log shows of them is escaped.
        Assert.Equal(link, rig.Feed._links[0].Link);
        Assert.StartsWith("on\r", rig.Feed.getBannerStatus, StringComparison.Ordinal);
        Assert.All(rig.Game.LogLines, l => Assert.DoesNotContain(l, char.IsControl));
        Assert.DoesNotContain(rig.Game.LogLines, l => l.StartsWith("2026-12-24", StringComparison.Ordinal) || l.Contains(" / 2026-12-24", StringComparison.Ordinal));
        Assert.True(rig.Game.Logged(@"promotion link 0: http://x.example/$(touch a)`id`;rm -rf ~|&<>\n2026-12-24 08:30:00.000 [ERR] forged line"));
        Assert.True(rig.Game.Logged(@"ads status text: '2.5\u001b[2J\n2026-12-24"));
        Assert.True(rig.Game.Logged(@"banner status text: 'on\r\n2026-12-24"));
        Assert.Equal(0, rig.Engine.HookErrors);
    }

    /// <summary>
    /// A trailing line break is tolerated, but "1,5" must give 0: a parser that accepts thousands
    /// separators would read it as 15. "NaN" is listed because float parsing normally accepts it,
    /// and it must not get through as a number.
    /// </summary>
    public static TheoryData<string, float> StatusBodies => new()
    {
        { "2.5", 2.5f },
        { "2.5\n", 2.5f },
        { "-3", -3f },
        { "two", 0f },
        { "1,5", 0f },
        { "", 0f },
        { "NaN", 0f },
    };

    [Theory]
    [MemberData(nameof(StatusBodies))]
    public void The_ads_status_is_kept_as_text_and_read_as_a_number_with_a_point(string body, float expected)
    {
        using var server = new PromoTestServer();
        server.On("/ads", Reply.Ok(body)).On("/banner", Reply.Ok("banner on\n"));
        using var rig = PromoRig.Start(() => new cpManager { isAdBackendCall = true, AdsStatusLink = server.Url("/ads"), bannerAdLink = server.Url("/banner") });
        rig.Frames(1);
        // The rig's default application version is "1.5", and one frame is enough for it to be
        // read, whatever the status requests do.
        Assert.Equal(1.5f, rig.Feed.versionID);

        // Null means that a status routine has not finished. An empty string counts as finished,
        // so the row with the empty body ends this wait as well.
        rig.Until("both status texts", () => rig.Feed.getAdsStatus is not null && rig.Feed.getBannerStatus is not null);
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(body, rig.Feed.getAdsStatus);
        Assert.Equal("banner on\n", rig.Feed.getBannerStatus);
        Assert.Equal(expected, rig.Feed.AdsVersionID);
        // The complaint must be logged exactly when the text could not be read. The test against
        // "0" would keep a row with a genuine zero from expecting a complaint.
        Assert.Equal(expected == 0f && body != "0", rig.Game.Logged("is not a decimal number"));
        // Each status text is logged with what it is: an empty one is no blank line.
        Assert.True(rig.Game.Logged("ads status text: '"), "the ads status text is logged");
        Assert.DoesNotContain(rig.Game.LogLines, l => l.Trim().Length == 0);
        Assert.Equal(0, rig.Engine.HookErrors);
    }

    /// <summary>
    /// "1.2.3" has two points and so is no decimal number; like "1,5" and "v1" it leaves the
    /// version at 0 and must be logged.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("2", 2f)]
    [InlineData("1.2.3", 0f)]
    [InlineData("1,5", 0f)]
    [InlineData("v1", 0f)]
    public void The_version_is_read_at_the_first_frame_and_a_bad_one_stays_zero_while_the_routines_go_on(string version, float expected)
    {
        using var server = new PromoTestServer();
        server.On("/cp/0.png", Reply.Ok(TestPng.Make(3, 3))).On("/cp/0.txt", Reply.Ok("https://store.example/x"));
        server.On("/ads", Reply.Ok("4")).On("/banner", Reply.Ok("off"));
        using var rig = PromoRig.Start(
            () => new cpManager { _links = [PromoRig.Entry(server, 0)], isAdBackendCall = true, AdsStatusLink = server.Url("/ads"), bannerAdLink = server.Url("/banner") },
            appVersion: version);
        rig.Frames(1);
        Assert.Equal(expected, rig.Feed.versionID);
        Assert.Equal(expected == 0f, rig.Game.Logged($"application version '{version}' is not a decimal number"));

        rig.Until("all four answers", () => rig.Sent.Count == 4 && rig.Http.InFlight == 0).Settle();
        // The status "4" is still read when the version was bad, so one failed parse does not end
        // the other work of the feed.
        Assert.Equal(4f, rig.Feed.AdsVersionID);
        Assert.Equal("off", rig.Feed.getBannerStatus);
        Assert.NotNull(rig.Feed._links[0].CpTexture);
        Assert.Equal("https://store.example/x", rig.Feed._links[0].Link);
    }

    [Fact]
    public void A_status_address_that_gets_no_answer_leaves_empty_text_and_the_number_as_it_was()
    {
        string closed = $"http://127.0.0.1:{PromoTestServer.ClosedPort()}";
        using var rig = PromoRig.Start(() => new cpManager { isAdBackendCall = true, AdsStatusLink = closed + "/ads", bannerAdLink = closed + "/banner" });
        // A refused connection must turn both texts from null to empty, otherwise this wait would
        // run out and fail the test.
        rig.Until("both status routines ended", () => rig.Feed.getAdsStatus is not null && rig.Feed.getBannerStatus is not null);
        Assert.Equal("", rig.Feed.getAdsStatus);
        Assert.Equal(0f, rig.Feed.AdsVersionID);
        Assert.Equal(0, rig.Engine.HookErrors);
    }

    [Fact]
    public void A_second_feed_in_a_later_scene_removes_itself_and_the_first_keeps_its_entries()
    {
        using var server = new PromoTestServer();
        server.On("/cp/0.png", Reply.Ok(TestPng.Make(6, 6))).On("/cp/0.txt", Reply.Ok("https://store.example/first"));
        using var rig = PromoRig.WithEntries(PromoRig.Entry(server, 0));
        // The condition covers only the link text; Settle makes sure that the image has been taken
        // too before the scene changes.
        rig.Until("the first feed's entry", () => rig.Feed._links[0].Link is not null).Settle();
        cpManager first = rig.Feed;

        // The later scene creates its own cpManager with one entry named "later". The five frames
        // give it time to start and remove itself.
        rig.Load(PromoRig.LaterScene).Frames(5);

        Assert.Same(first, cpManager.instance);
        Assert.False(first.IsDestroyed);
        cpManager[] feeds = [.. rig.Engine.FindAllRunning<cpManager>()];
        Assert.Equal([first], feeds);
        Assert.Equal("https://store.example/first", first._links[0].Link);
        Assert.Equal(6, first._links[0].CpTexture!.Width);
        // Still the image and the text of the first entry: neither the scene change nor the second
        // feed caused another request.
        Assert.Equal(2, server.Requests.Count);
    }
}
