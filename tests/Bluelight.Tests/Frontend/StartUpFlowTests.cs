/*
 * Follows the player from the splash screen through consent to the menu, and then through the
 * loading screen into another scene. Most tests run a FrontRig for a number of seconds or frames
 * and check which scene is active and whether the agreement is stored. The loading screen takes
 * its target from the static LoadScene.SceneName, which therefore has to be set before the loading
 * scene is loaded. One test leaves the game out and checks the engine's background loading on its
 * own, since the loading percentage is built on its progress.
 */
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Tests.Game.Ads;

namespace Bluelight.Tests.Frontend;

[Collection(AdStatics.Name)]
public sealed class StartUpFlowTests
{
    /// <summary>
    /// The two times lie just either side of three seconds, so both a screen that leaves early and
    /// one that stays too long are caught.
    /// </summary>
    [Theory]
    [InlineData(2.9f, GameScenes.Splash)]
    [InlineData(3.05f, GameScenes.Consent)]
    public void The_splash_screen_moves_on_after_three_seconds_of_game_time(float seconds, string expected)
    {
        var rig = new FrontRig();
        rig.Seconds(seconds);
        Assert.Equal(expected, rig.Scene);
    }

    [Fact]
    public void The_splash_screen_waits_while_game_time_is_frozen()
    {
        var rig = new FrontRig();
        // With a time scale of 0 the five seconds of frames add no game time, so a timer on real
        // time would show up here.
        rig.Engine.Clock.TimeScale = 0f;
        rig.Seconds(5f);
        Assert.Equal(GameScenes.Splash, rig.Scene);
    }

    [Fact]
    public void A_first_start_waits_on_the_consent_screen_and_records_the_agreement_only_on_continue()
    {
        var rig = new FrontRig();
        rig.UntilScene(GameScenes.Consent);
        // Thirty idle seconds show that the consent screen has no timeout and stores nothing by
        // being shown.
        rig.Seconds(30f);
        Assert.Equal((GameScenes.Consent, 0), (rig.Scene, rig.Store.GetInt(StoredKeys.PolicyAgreed)));

        rig.Click("ContinueButton");
        rig.Frames(1);
        Assert.Equal((GameScenes.MainMenu, 1), (rig.Scene, rig.Store.GetInt(StoredKeys.PolicyAgreed)));
    }

    [Fact]
    public void A_player_who_agreed_before_goes_past_the_consent_screen_at_its_first_frame()
    {
        var rig = new FrontRig(scene: GameScenes.Consent);
        rig.Store.SetInt(StoredKeys.PolicyAgreed, 1);
        // The rig already started on the consent screen without an agreement, so the scene is
        // loaded again to let it start with the stored 1.
        rig.Engine.Scenes.LoadNow(GameScenes.Consent);
        rig.Frames(2);
        Assert.Equal(GameScenes.MainMenu, rig.Scene);
    }

    [Fact]
    public void Quit_and_the_policy_page_on_the_consent_screen_do_not_agree()
    {
        var rig = new FrontRig(scene: GameScenes.Consent);
        rig.Click("PrivacyButton");
        Assert.Equal([PrivacyPolicy.PrivacyPolicyLink], rig.Engine.Device.OpenedUrls);
        rig.Click("QuitButton");
        Assert.True(rig.Engine.QuitRequested);
        // Neither reading the policy nor asking to quit may store the agreement, or the next start
        // would skip this screen.
        Assert.Equal((GameScenes.Consent, 0), (rig.Scene, rig.Store.GetInt(StoredKeys.PolicyAgreed)));
    }

    /// <summary>
    /// Progress is divided by 0.9 and capped at 1: 0.3 / 0.9 gives 0.333, shown as 33 %, and 0.45 /
    /// 0.9 gives 50 %. At 1 the quotient would be 1.11, so the cap keeps it at 100 %.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %", 0f)]
    [InlineData(0.3f, "33 %", 1f / 3f)]
    [InlineData(0.45f, "50 %", 0.5f)]
    [InlineData(0.9f, "100 %", 1f)]
    [InlineData(1f, "100 %", 1f)]
    public void The_loading_percentage_is_the_progress_over_nine_tenths_in_whole_percent(float progress, string text, float slider)
    {
        Assert.Equal(text, LoadScene.PercentText(progress));
        Assert.Equal(slider, LoadScene.Fraction(progress), 5);
    }

    /// <summary>
    /// Covers the screen with both the label and the slider, then with each one missing in turn;
    /// loading has to reach the continue button in all three cases.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_loading_screen_holds_the_loaded_scene_at_100_percent_until_continue(bool withLabel, bool withSlider)
    {
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        LoadScene.SceneName = GameScenes.VehicleSelection;
        rig.Engine.Scenes.LoadNow(GameScenes.Loading);
        LoadScene load = rig.Running<LoadScene>();
        if (!withLabel)
        {
            load.ProgressText = null;
        }

        if (!withSlider)
        {
            load.loadingslider = null;
        }

        rig.Until(() => rig.IsShown("ContinueButton"), "continue shown");
        // The target is ready by now, yet five more seconds must not bring it up; only the
        // continue button may.
        rig.Seconds(5f);
        Assert.Equal(GameScenes.Loading, rig.Scene);
        Assert.False(rig.IsShown("Loadingtext"));
        // With its reference cleared the screen cannot write to the label, so the text is checked
        // only when the label was left in place.
        if (withLabel)
        {
            Assert.Equal("100 %", rig.Engine.FindObject("ProgressText")!.GetComponent<Label>()!.Text);
        }

        rig.Click("MoreGamesLink");
        Assert.Equal([Bluelight.Game.Promo.PromoSettings.MoreGamesPage], rig.Engine.Device.OpenedUrls);
        rig.Click("ContinueButton");
        rig.Frames(1);
        Assert.Equal(GameScenes.VehicleSelection, rig.Scene);
    }

    [Fact]
    public void A_scene_preparation_shows_as_progress_one_slice_a_frame_and_waits_at_nine_tenths()
    {
        var engine = new Engine();
        engine.Scenes.Register("Empty", e => e.CreateObject("nothing"));
        SceneDefinition heavy = engine.Scenes.Register("Heavy", e => e.CreateObject("built"));
        int steps = 0;
        // Work() is an iterator, so its body advances only as the engine asks for the next value.
        // That makes steps a count of the slices really done.
        heavy.Preload = _ => Work();
        IEnumerable<float> Work()
        {
            for (int i = 1; i <= 4; i++)
            {
                steps++;
                yield return i / 4f;
            }
        }

        engine.Scenes.LoadNow("Empty");
        SceneLoadOperation op = engine.Scenes.LoadInBackground("Heavy", allowActivation: false)!;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            engine.RunFrame(1f / 60f);
            seen.Add(op.Progress);
        }

        // Each yielded share is scaled by 0.9: 1/4 gives 0.225, 2/4 gives 0.45 and 4/4 gives 0.9.
        // Eight frames are run for four slices, so the last four show progress held at 0.9 while
        // activation is not allowed.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], seen.Select(p => MathF.Round(p, 4)));
        Assert.Equal((4, "Empty"), (steps, engine.Scenes.Active!.Name));
        // Allowing activation is enough for the next frame to switch scenes and finish the
        // operation.
        op.AllowActivation = true;
        engine.RunFrame(1f / 60f);
        Assert.Equal(("Heavy", true), (engine.Scenes.Active!.Name, op.IsDone));
    }

    /// <summary>
    /// An empty name and an unknown one must end the same way, with a log line and the menu within
    /// three frames, rather than a loading screen that never ends.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchScene")]
    public void A_loading_screen_with_nothing_to_load_says_so_and_returns_to_the_menu(string name)
    {
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        LoadScene.SceneName = name;
        rig.Engine.Scenes.LoadNow(GameScenes.Loading);
        rig.Frames(3);
        Assert.Equal(GameScenes.MainMenu, rig.Scene);
        Assert.True(rig.Logged("loading screen: no scene named"));
    }
}
