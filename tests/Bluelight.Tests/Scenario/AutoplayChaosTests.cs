/*
 * Lets the bot play up to four simulated minutes with disturbed ad callbacks and a server that
 * sends broken pictures, odd links and useless status texts, then checks the totals. Setup ties
 * the server, the list of opened addresses and a loading watch to the engine before the first
 * scene loads. Each turn of the loop lets the bot set its input and then runs one frame, with
 * extra presses at fixed intervals. Exceptions in components are counted rather than rethrown, so
 * the run goes on and the checks after the loop judge it as a whole.
 */
using Bluelight.Game.Ads;
using Bluelight.Game.Autoplay;
using Bluelight.Game.Promo;
using Bluelight.Host.Ads;
using Bluelight.Tests.Game.Ads;
using Bluelight.Tests.Promo;
using Xunit.Abstractions;

namespace Bluelight.Tests.Scenario;

/// <summary>The bot plays while the ad networks misbehave and the promotion server is hostile.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoplayChaosTests(ITestOutputHelper output)
{
    /// <summary>Links a hostile feed may hand out: shell characters, other schemes, control characters and padding.</summary>
    private static readonly string[] HostileLinks =
    [
        "https://store.example/game;id|`uname`&$(reboot)>x",
        "https://store.example/game;rm -rf ~|`id`",
        "javascript:alert(1)",
        "file:///etc/passwd",
        "  \t\nhttps://store.example/padded\u0007\u0000 \r\n",
        "calc.exe",
        "\u001b[31mhttps://store.example/escape",
        "https://store.example/plain?q=a b",
    ];

    [Fact]
    public void Autoplay_under_ad_chaos_and_a_hostile_feed_raises_nothing_pays_each_reward_once_and_opens_only_web_addresses()
    {
        using var server = new PromoTestServer();
        Reply[] pictures = [Reply.TooBig, Reply.Unsized(new byte[200 * 1024]), Reply.Ok(TestPng.ClaimingSize(60_000, 60_000)), Reply.Hang, Reply.Drop, Reply.Ok("\0\u00ff garbage")];
        // Both tables wrap round, with 6 pictures and 8 links, so the pairs shift after the sixth
        // entry: an entry 6 would get the first picture again but the seventh link.
        for (int i = 0; i < PromoSettings.FeedEntries.Count; i++)
        {
            server.On(PromoSettings.ImagePath(i), pictures[i % pictures.Length]);
            server.On(PromoSettings.TextPath(i), Reply.Ok(HostileLinks[i % HostileLinks.Length]));
        }

        server.On(PromoSettings.AdsStatusPath, Reply.Ok("\u0000\u0001 not a status \u00ff"), Reply.Hang);
        server.On(PromoSettings.BannerStatusPath, Reply.TooBig);

        // Set inside Setup, which runs during Start, so it is no longer null when it is read after
        // the loop.
        AdChaosTests.LoadingWatch? watch = null;
        var opened = new List<string>();
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Seed = 19,
            RethrowHookExceptions = false,
            Ads = c => c.Chaos = new AdChaos(20261219),
            Setup = e =>
            {
                // Done before the first scene loads, so that the feed's first request already goes
                // to the test server.
                PromoFeed.UseServer(e, server.BaseUrl);
                e.Device.UrlOpened += opened.Add;
                Bluelight.Host.Core.SceneObject o = e.CreateObject("loading watch");
                // Without this the watch would go with the first scene change, and Longest would
                // cover only part of the run.
                o.KeepAcrossSceneLoads();
                watch = o.AddComponent<AdChaosTests.LoadingWatch>();
            },
        });

        var bot = new AutoPlayer(game.Engine, game.Input, seed: 19);
        // 4 x 60 x 60 = 14,400 frames, four minutes at 60 frames a second, or fewer if the game is
        // asked to quit.
        for (int i = 0; i < 4 * 60 * 60 && !game.Engine.QuitRequested; i++)
        {
            bot.BeforeFrame();
            game.RunFrame();

            // The bot rarely asks for the garage video or taps a tile; the player beside it does, now and then.
            if (i % 900 == 450)
            {
                // Reached at frames 450, 1350, 2250 and so on: 16 times in a full run, 15 seconds
                // apart. Outside the garage no VehicleSelection is running and the call is
                // skipped.
                game.Engine.FindRunning<Bluelight.Game.Frontend.VehicleSelection>()?.WatchVideo();
                foreach (LoadCp tile in game.Engine.FindAllRunning<LoadCp>())
                {
                    tile.OpenLink();
                }

                // What a tile would open on any screen: each link as the feed holds it now.
                foreach (cpManager.Links entry in cpManager.instance?._links ?? [])
                {
                    StoreLinks.Open(game.Engine, entry.Link);
                }
            }
        }

        AutoplaySummary summary = bot.Finish();
        Assert.Equal(0, game.Engine.HookErrors);
        Assert.Equal(0, summary.HookErrors);
        Assert.DoesNotContain(game.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));

        // Chaos drops load answers, never a reward report: every reward earned is paid, once, by
        // whichever screen asked for the video (the garage's or the won mission's).
        int rewardsEarned = game.Viewer.Seen.Count(s => s.Format != AdFormat.Interstitial && s.RewardEarned);
        // Payment is read from the log, under either screen's label. A reward paid twice makes
        // this count larger than the earned one, a lost reward makes it smaller.
        int rewardsPaid = game.LogLines.Count(l => l.Contains("coins: +500 for \"the garage video\"", StringComparison.Ordinal)
            || l.Contains("coins: +500 for \"the mission video\"", StringComparison.Ordinal));
        output.WriteLine($"ad chaos under autoplay: callbacks bent: {game.Engine.Ads.ChaosSent}; {rewardsEarned} rewards earned, {rewardsPaid} paid");
        output.WriteLine($"hostile promotion server: {server.Served.Values.Sum()} answers served ({string.Join(", ", server.Served.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Value} {k.Key}"))}), {opened.Count} links opened");
        Assert.Equal(rewardsEarned, rewardsPaid);
        // The longest loading wait may pass the ad manager's primary timeout by one second at
        // most, even when a load answer was dropped.
        Assert.InRange(watch!.Longest, 0, game.Engine.FindRunning<AdmobAdsManager>()!.PrimaryLoadTimeoutSeconds + 1);

        Assert.All(opened, url =>
        {
            Assert.True(Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps), $"opened {url}");
            // Uri.TryCreate accepts text with blanks in or around it, so the raw string is checked
            // as well.
            Assert.DoesNotContain(url, c => char.IsControl(c) || char.IsWhiteSpace(c));
        });
        Assert.True(server.Requests.Count > 0, "the feed never asked the server");
        Assert.True(summary.ScenesVisited.Count > 3, summary.ToString());
        // Assert.All passes on an empty list, so without this a run that opened nothing would pass
        // too.
        Assert.NotEmpty(opened);
    }
}
