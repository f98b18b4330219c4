using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Promo;

/// <summary>
/// Tells the player, over whatever screen is up, that a page the game tried to open in the browser
/// could not be opened (no browser set up on the machine), with the address to type in by hand. One
/// per engine, made the first time the game opens a link; it stays for the run.
/// </summary>
public sealed class LinkNotice : Component
{
    /// <summary>How long the notice stays, in seconds of real time (it also shows in a paused game).</summary>
    public const float ShownFor = 6f;

    /// <summary>The first line of the notice.</summary>
    public const string Headline = "This page could not be opened:";

    private static readonly ConditionalWeakTable<Engine, LinkNotice> PerEngine = [];

    private Action<string, string>? heard;
    private float left;

    /// <summary>The card that shows and hides; its first label is the headline, its second the address.</summary>
    public SceneObject Card = null!;

    public Label Address = null!;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Card.Shown;

    /// <summary>The running notice of <paramref name="engine"/>, made when there is none.</summary>
    public static LinkNotice EnsureFor(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (PerEngine.TryGetValue(engine, out LinkNotice? running) && !running.IsDestroyed)
        {
            return running;
        }

        LinkNotice notice = Build(engine);
        PerEngine.AddOrUpdate(engine, notice);
        return notice;
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossSceneLoads();
        heard = (url, why) => Show(url, why);
        Engine.Device.UrlOpenFailed += heard;
    }

    protected override void OnDestroyed()
    {
        Engine.Device.UrlOpenFailed -= heard;
    }

    /// <summary>Puts the notice up for <paramref name="url"/>.</summary>
    public void Show(string url, string why)
    {
        Log.Warning("told the player that {Url:l} could not be opened: {Reason:l}", url, why);
        Address.Text = url;
        left = ShownFor;
        Card.Show();
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Engine.Clock.UnscaledDeltaTime;
        if (left <= 0f)
        {
            Card.Hide();
        }
    }

    private static LinkNotice Build(Engine engine)
    {
        // Above every screen and the ads' loading panel, and it takes no clicks.
        SceneObject root = Screens.Canvas(engine, "LinkNotice", sortOrder: 950);
        Panel card = Screens.Panel(root, "LinkNoticeCard");
        card.RaycastTarget = false;
        card.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(760, 0), new Vector2(0.5f, 0f));
        card.FitParent = true;
        card.Portrait = Placement.At(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(660, 0), new Vector2(0.5f, 0f));
        card.SceneObject.AddComponent(new Stack { Direction = StackDirection.Vertical, Spacing = 8f, Padding = new Insets(24, 18, 24, 18), FitHeight = true, Align = StackAlign.Stretch });
        Label headline = Screens.Text(card.SceneObject, Headline, 26f, bold: true, name: "Headline");
        headline.Size = new Vector2(0, 34);
        Label address = Screens.Text(card.SceneObject, "", 22f, name: "Address", color: Theme.Default.Gold);
        address.Size = new Vector2(0, 60);
        card.SceneObject.Hide();

        var notice = new LinkNotice { Card = card.SceneObject, Address = address };
        root.AddComponent(notice);
        return notice;
    }
}
