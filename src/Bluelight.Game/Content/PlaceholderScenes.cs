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
    public static readonly Rgba Accent = new(255, 204, 40);
    public static readonly Rgba AccentText = new(34, 30, 20);

    /// <summary>What one stand-in screen shows and where its button leads.</summary>
    public sealed record Page(string Title, string Subtitle, string ButtonText, Action<Engine> Next, Backdrop.CarLook Car, Rgba Paint, float OrbitStart);

    public static readonly Page SplashPage = new("BLUELIGHT", "Police chases in a sunny city", "Start", e => e.Scenes.Load(1), Backdrop.CarLook.Police, Rgba.White, 30f);

    public static readonly Page ConsentPage = new("Privacy", "Your progress stays on this device", "Continue", e => e.Scenes.Load(e.Scenes.Active!.BuildIndex + 1), Backdrop.CarLook.Player, new Rgba(40, 120, 230), 120f);

    public static readonly Page MainMenuPage = new("Main Menu", "Pick a car, then hit the road", "Play", e => e.Scenes.Load(GameScenes.VehicleSelection), Backdrop.CarLook.Police, Rgba.White, 210f);

    public static readonly Page GaragePage = new("Garage", "Your car is waiting", "Drive", e => e.Scenes.Load(GameScenes.GamePlay), Backdrop.CarLook.Player, new Rgba(230, 60, 50), 300f);

    public static readonly Page GamePlayPage = new("On Patrol", "The chase is coming soon", "Main Menu", e => e.Scenes.Load(GameScenes.MainMenu), Backdrop.CarLook.Thief, new Rgba(150, 230, 30), 0f);

    public static void Build(Engine engine, Page page)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(page);
        Backdrop.Build(engine, page.Car, page.Paint);

        SceneObject cam = engine.CreateObject("Main Camera");
        cam.AddComponent(new Camera { FieldOfView = 50f });
        var orbit = new OrbitCamera { Radius = 15f, Height = 4.5f, LookHeight = 2.4f, DegreesPerSecond = 8f, StartDegrees = page.OrbitStart };
        cam.AddComponent(orbit);

        SceneObject canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent(new Canvas());

        // A soft dark band behind the title keeps it readable over bright buildings.
        SceneObject band = engine.CreateObject("TitleBand", canvasObject);
        var bandImage = new Image { Sprite = Sprite.Rect, Color = new Rgba(10, 20, 40, 110), RaycastTarget = false };
        band.AddComponent(bandImage);
        bandImage.AnchorMin = new Vector2(0, 0);
        bandImage.AnchorMax = new Vector2(1, 0);
        bandImage.Pivot = new Vector2(0.5f, 0);
        bandImage.Position = new Vector2(0, 40);
        bandImage.Size = new Vector2(0, 150);

        SceneObject title = engine.CreateObject("Title", canvasObject);
        var titleLabel = new Label { Text = page.Title, FontSize = 76, Bold = true, Color = Rgba.White };
        title.AddComponent(titleLabel);
        titleLabel.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1000, 90), new Vector2(0.5f, 0));

        SceneObject subtitle = engine.CreateObject("Subtitle", canvasObject);
        var subtitleLabel = new Label { Text = page.Subtitle, FontSize = 30, Color = new Rgba(255, 236, 170) };
        subtitle.AddComponent(subtitleLabel);
        subtitleLabel.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(1000, 40), new Vector2(0.5f, 0));

        SceneObject buttonObject = engine.CreateObject(page.ButtonText + "Button", canvasObject);
        var button = new Button { Color = Accent };
        buttonObject.AddComponent(button);
        button.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(320, 84), new Vector2(0.5f, 1));
        button.OnClick(() => page.Next(engine));

        SceneObject buttonText = engine.CreateObject("Text", buttonObject);
        var buttonLabel = new Label { Text = page.ButtonText.ToUpperInvariant(), FontSize = 36, Bold = true, Color = AccentText, Outline = false };
        buttonText.AddComponent(buttonLabel);
        buttonLabel.Stretch();
    }
}
