using System.Numerics;
using Bluelight.Game.Ads;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;

namespace Bluelight.Game.Content;

/// <summary>The scenes of the build, in build order. The splash screen must stay first and the consent screen second.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Consent = "Consent";
    public const string MainMenu = "MainMenu";
    public const string VehicleSelection = "VehicleSelection";
    public const string GamePlay = "GamePlay";

    public static void RegisterAll(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Splash, e =>
        {
            // The ad manager and its loading panel come with the first scene and stay for the whole run.
            AdLayer.Create(e, productionUnits: e.Ads.ProductionUnitsRequested);
            // So does the promotion feed: its downloads start here, and the menu's tiles find their pictures in it.
            PromoFeed.Create(e);
            PlaceholderScenes.Build(e, PlaceholderScenes.SplashPage);
        });
        engine.Scenes.Register(Consent, e => PlaceholderScenes.Build(e, PlaceholderScenes.ConsentPage));
        engine.Scenes.Register(MainMenu, e =>
        {
            PlaceholderScenes.Build(e, PlaceholderScenes.MainMenuPage);
            PromoTiles.Row(e, e.FindObject("Canvas")!, new Vector2(0.5f, 1), new Vector2(0, -250), scale: 0.75f);
        });
        engine.Scenes.Register(VehicleSelection, e => PlaceholderScenes.Build(e, PlaceholderScenes.GaragePage));
        engine.Scenes.Register(GamePlay, GamePlayScene.Build);
        engine.Scenes.Register(DriveTest.Name, DriveTest.Build);
        engine.Scenes.Register(DriveTest.TourName, DriveTest.BuildTour);
        engine.Scenes.Register(Effects.EffectsShowcase.Name, Effects.EffectsShowcase.Build);
        engine.Scenes.Register(Stunts.StuntTour.Name, Stunts.StuntTour.Build);
    }
}
