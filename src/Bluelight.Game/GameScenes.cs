using System.Runtime.CompilerServices;
using Bluelight.Game.Ads;
using Bluelight.Game.Content;
using Bluelight.Game.Content.City;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game;

/// <summary>The scenes of the build, in build order. The splash screen must stay first and the consent screen second.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Consent = "Consent";
    public const string MainMenu = "MainMenu";
    public const string VehicleSelection = "VehicleSelection";
    public const string GamePlay = "GamePlay";

    /// <summary>The loading screen: it loads the scene named by <see cref="Frontend.LoadScene.SceneName"/>.</summary>
    public const string Loading = "Loading";

    /// <summary>
    /// Starts making what the first scenes share (the icons, and the city for a run whose first
    /// scene shows it or leads to one that does: <paramref name="firstScene"/>, null for the first of
    /// the build), each on a worker thread, so that a window's first scene finds them made or under
    /// way. Each is made on first use anyway: this only starts it sooner, and a failure here shows
    /// again where it is first used.
    /// </summary>
    public static void PrepareShared(string? firstScene)
    {
        if (firstScene is null || CityFirst.Contains(firstScene.Trim(), StringComparer.OrdinalIgnoreCase))
        {
            _ = Task.Run(() => CityModel.Default);
        }

        _ = Task.Run(() => RuntimeHelpers.RunClassConstructor(typeof(Widgets.Icons).TypeHandle));
    }

    // The garage, for one, has no city: a run started there should not hold one it never shows.
    private static readonly string[] CityFirst = [Splash, Consent, MainMenu, GamePlay, Loading, DriveTest.Name, DriveTest.TourName];

    public static void RegisterAll(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Consent first: the promotion feed downloads nothing until the player agreed (at once on later starts).
        PromoFeed.WaitForConsent(engine, () => engine.Store.GetInt(StoredKeys.PolicyAgreed) == 1);
        Sound.GameSound.Attach(engine);
        engine.Scenes.Register(Splash, e =>
        {
            // The ad manager and its loading panel come with the first scene and stay for the whole run;
            // its networks start once the player has agreed on the consent screen that follows.
            AdLayer.Create(e, productionUnits: e.Ads.ProductionUnitsRequested, waitForConsent: true);
            // So does the promotion feed: the menu's tiles find their pictures in it.
            PromoFeed.Create(e);
            SplashScreen.Build(e);
        });
        // A run started in a later scene (named on the command line) has not been through the splash
        // screen: these scenes bring the ad manager along, or their ad steps, and the buttons that
        // wait on them, would do nothing.
        engine.Scenes.Register(Consent, WithAds(ConsentScreen.Build));
        engine.Scenes.Register(MainMenu, WithAds(MainMenuScreen.Build));
        engine.Scenes.Register(VehicleSelection, WithAds(GarageScreen.Build));
        // The gameplay scene is reached through the loading screen, which prepares the city first.
        engine.Scenes.Register(GamePlay, GamePlayScene.Build).Preload = _ => CityModel.Prepare();
        engine.Scenes.Register(DriveTest.Name, DriveTest.Build);
        engine.Scenes.Register(DriveTest.TourName, DriveTest.BuildTour);
        engine.Scenes.Register(EffectsShowcase.Name, EffectsShowcase.Build);
        engine.Scenes.Register(StuntTour.Name, StuntTour.Build);
        engine.Scenes.Register(Loading, WithAds(LoadingScreen.Build));
        engine.Scenes.Register(WidgetShowcase.Name, WidgetShowcase.Build);
    }

    private static Action<Engine> WithAds(Action<Engine> build) => e =>
    {
        AdLayer.EnsureRunning(e);
        build(e);
    };
}
