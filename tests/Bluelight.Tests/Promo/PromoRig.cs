using System.Diagnostics;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>
/// A headless game with scenes of its own for the promotion feed: "Feed" holds a feed with the
/// entries given, "Later" holds a second feed, "Tiles" holds one tile per entry. Waits interleave
/// frames with waits on the real network, bounded in frames and in wall time.
/// </summary>
public sealed class PromoRig : IDisposable
{
    public const string FeedScene = "Feed";
    public const string LaterScene = "Later";
    public const string TilesScene = "Tiles";
    public const string EmptyScene = "Empty";

    private PromoRig(Func<cpManager> makeFeed, double timeoutSeconds, int maxBytes, string appVersion)
    {
        Game = GameScenario.Start(new ScenarioOptions
        {
            Scene = FeedScene,
            Scenes = e =>
            {
                e.Scenes.Register(FeedScene, _ => e.CreateObject("cpManager").AddComponent(makeFeed()));
                e.Scenes.Register(LaterScene, _ => e.CreateObject("cpManager").AddComponent(new cpManager { _links = [new cpManager.Links { name = "later", Link = "https://later.example/" }] }));
                e.Scenes.Register(TilesScene, BuildTiles);
                e.Scenes.Register(EmptyScene, _ => e.CreateObject("nothing"));
            },
            Setup = e =>
            {
                e.Http.Timeout = TimeSpan.FromSeconds(timeoutSeconds);
                e.Http.MaxResponseBytes = maxBytes;
                e.Device.AppVersion = appVersion;
                e.Http.RequestSent += g => Sent.Add(g);
            },
        });
    }

    public GameScenario Game { get; }

    public Engine Engine => Game.Engine;

    public HttpService Http => Game.Engine.Http;

    public cpManager Feed => cpManager.instance ?? throw new InvalidOperationException("no feed");

    /// <summary>Every request the game sent, in order.</summary>
    public List<HttpGet> Sent { get; } = [];

    public IReadOnlyList<LoadCp> Tiles => [.. Engine.FindAllRunning<LoadCp>()];

    public static PromoRig Start(Func<cpManager> makeFeed, double timeoutSeconds = 5, int maxBytes = 64 * 1024, string appVersion = "1.5") =>
        new(makeFeed, timeoutSeconds, maxBytes, appVersion);

    /// <summary>Entry <paramref name="i"/> with its image at /cp/i.png and its link text at /cp/i.txt of <paramref name="server"/>.</summary>
    public static cpManager.Links Entry(PromoTestServer server, int i, string? link = null, TextureImage? picture = null) => new()
    {
        name = $"game {i}",
        ImageUrl = server.Url($"/cp/{i}.png"),
        TextUrl = server.Url($"/cp/{i}.txt"),
        Link = link,
        CpTexture = picture,
    };

    /// <summary>A feed of <paramref name="links"/> without backend calls.</summary>
    public static PromoRig WithEntries(params cpManager.Links[] links) => Start(() => new cpManager { _links = links });

    /// <summary>Runs frames until <paramref name="condition"/> holds, waiting on the network between them while requests are out.</summary>
    public PromoRig Until(string what, Func<bool> condition, double wallSeconds = 10, int frameLimit = 20_000)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frameLimit && !condition() && clock.Elapsed.TotalSeconds < wallSeconds; i++)
        {
            Game.RunFrame();
            if (Http.InFlight > 0 && Engine.MainThread.Pending == 0)
            {
                Http.WaitForTransfer(TimeSpan.FromMilliseconds(200));
            }
        }

        if (!condition())
        {
            Game.Fail($"'{what}' not reached ({Http.InFlight} requests in flight, sent: {string.Join(", ", Sent.Select(s => s.Url))})");
        }

        return this;
    }

    /// <summary>
    /// Runs a few frames (so that what starts now sends its requests), then until every request has
    /// finished and its answer has been taken, and still so a frame later: a routine whose answer has
    /// just come sends its next request in the frame after.
    /// </summary>
    public PromoRig Settle()
    {
        Frames(3);
        bool Quiet() => Http.InFlight == 0 && Engine.MainThread.Pending == 0;
        for (int i = 0; i < 100; i++)
        {
            Until("the network settles", Quiet).Frames(1);
            if (Quiet())
            {
                return Frames(2);
            }
        }

        Game.Fail("the network never settles");
        return this;
    }

    public PromoRig Frames(int n)
    {
        Game.Frames(n);
        return this;
    }

    public PromoRig Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Game.UntilScene(scene, 5);
        return this;
    }

    public void Dispose()
    {
        Http.Dispose();
        Game.Dispose();
    }

    private static void BuildTiles(Engine e)
    {
        SceneObject canvas = e.CreateObject("Canvas");
        canvas.AddComponent(new Bluelight.Host.Ui.Canvas());
        int count = cpManager.instance?._links.Length ?? 0;
        for (int i = 0; i < count; i++)
        {
            PromoTiles.Tile(e, canvas, i, new System.Numerics.Vector2(0.2f + 0.2f * i, 0.5f), System.Numerics.Vector2.Zero, caption: $"Game {i}");
        }
    }
}
