using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Content;

/// <summary>
/// Stand-in screens for the scenes that are not built yet: a slow orbit round a city block, a title
/// and one button that leads on, so that a run goes through the whole chain of scenes.
/// </summary>
public static class PlaceholderScenes
{
    public static readonly Rgba Accent = Theme.Default.Accent;
    public static readonly Rgba AccentText = Theme.Default.OnAccent;

    /// <summary>What one stand-in screen shows and where its button leads.</summary>
    public sealed record Page(string Title, string Subtitle, string ButtonText, Action<Engine> Next, Backdrop.CarLook Car, Rgba Paint, float OrbitStart)
    {
        /// <summary>Shows the page's text in a dialog over the city instead of a title band.</summary>
        public bool AsDialog { get; init; }

        /// <summary>The back key asks whether to quit.</summary>
        public bool AsksToQuit { get; init; }
    }

    public static readonly Page SplashPage = new("BLUELIGHT", "Police chases in a sunny city", "Start", e => e.Scenes.Load(1), Backdrop.CarLook.Police, Rgba.White, 30f);

    public static readonly Page ConsentPage = new("Privacy", "Your progress stays on this device", "Continue", e => e.Scenes.Load(e.Scenes.Active!.BuildIndex + 1), Backdrop.CarLook.Player, new Rgba(40, 120, 230), 120f);

    public static readonly Page MainMenuPage = new("Main Menu", "Pick a car, then hit the road", "Play", e => e.Scenes.Load(GameScenes.VehicleSelection), Backdrop.CarLook.Police, Rgba.White, 210f) { AsksToQuit = true };

    public static readonly Page GaragePage = new("Garage", "Your car is waiting", "Drive", e => e.Scenes.Load(GameScenes.GamePlay), Backdrop.CarLook.Player, new Rgba(230, 60, 50), 300f);

    public static readonly Page GamePlayPage = new("On Patrol", "The chase is coming soon. Until then, the city is yours to look at.", "Main Menu", e => e.Scenes.Load(GameScenes.MainMenu), Backdrop.CarLook.Thief, new Rgba(150, 230, 30), 0f) { AsDialog = true };

    public static void Build(Engine engine, Page page)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(page);
        Backdrop.Build(engine, page.Car, page.Paint);

        SceneObject cam = engine.CreateObject("Main Camera");
        cam.AddComponent(new Camera { FieldOfView = 50f });
        cam.AddComponent(new OrbitCamera { Radius = 15f, Height = 4.5f, LookHeight = 2.4f, DegreesPerSecond = 8f, StartDegrees = page.OrbitStart });

        SceneObject canvas = Screens.Canvas(engine);
        if (page.AsDialog)
        {
            Screens.Dialog(canvas, page.Title)
                .Text(page.Subtitle)
                .Button("Garage", () => engine.Scenes.Load(GameScenes.VehicleSelection), icon: IconKind.Car)
                .Button(page.ButtonText, () => page.Next(engine), primary: true, icon: IconKind.Home)
                .KeepBackKey();
            return;
        }

        // A soft dark band behind the title keeps it readable over bright buildings.
        var band = new Image { Sprite = Sprite.Rect, Color = new Rgba(10, 20, 40, 110), RaycastTarget = false };
        engine.CreateObject("TitleBand", canvas).AddComponent(band);
        band.Placement = new Placement(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(0, 150));

        Stack heading = Screens.Column(canvas, spacing: 4f, name: "Heading", fit: true);
        heading.FitWidth = false;
        heading.Widget.Placement = new Placement(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(-80, 0));
        Screens.Title(heading.SceneObject, page.Title, size: 76);
        Screens.Text(heading.SceneObject, page.Subtitle, 30, name: "Subtitle", color: new Rgba(255, 236, 170)).Outline = true;

        Button go = Screens.Button(canvas, page.ButtonText, () => page.Next(engine), ButtonStyle.Primary, icon: IconKind.Play);
        go.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(340, 88), new Vector2(0.5f, 1));

        if (page.AsksToQuit)
        {
            Dialog quit = Screens.Dialog(canvas, "Leave the city?", "QuitDialog")
                .Text("Your coins and cars are saved.")
                .CloseButton("Stay", primary: true)
                .Button("Quit", engine.Device.Quit, icon: IconKind.Cross)
                .Hidden();
            canvas.AddComponent(new BackOpens { Target = quit });
        }
    }

    /// <summary>Opens a dialog on the back key when no dialog is open (the open one closes on it by itself).</summary>
    private sealed class BackOpens : Component
    {
        public Dialog? Target { get; set; }

        protected override void OnFrame()
        {
            if (Target is not null && Engine.Input.BackPressed && Engine.Ui.TopDialog is null)
            {
                Target.Open();
            }
        }
    }
}
