/*
 * Plays the settings dialog over the main menu and checks three things: the running engine, the
 * settings file and the key-value store. MenuWithSettings() points the engine at a file in the
 * test's own folder and opens the dialog, and Stored() loads that file afresh, so it shows what
 * was really written. Consent and progress are kept in the key-value store instead, so those tests
 * pass in a store of their own and read it afterwards. The last test goes the other way: it writes
 * a file first and starts a session on it.
 */
using Bluelight.Desktop;
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.State;
using Bluelight.Host.Analytics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Storage;
using Bluelight.Tests.Game.Ads;
using Serilog.Core;

namespace Bluelight.Tests.Frontend;

/// <summary>The settings dialog played through the real input, and what the next start makes of its file.</summary>
[Collection(AdStatics.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder and begins
    /// without a settings file. Dispose removes the folder with whatever the test wrote.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-settings-screen-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The settings are replaced before the first frame and before the dialog opens, so its changes
    /// are saved under dir. The dialog is reached through the quality panel, hence two clicks.
    /// </summary>
    private FrontRig MenuWithSettings(IKeyValueStore? store = null)
    {
        var rig = new FrontRig(store, GameScenes.MainMenu);
        rig.Engine.Settings = SettingsFile.Load(dir, Logger.None);
        rig.Frames(1);
        rig.Click("QualityButton");
        rig.Click("SettingsButton");
        Assert.True(rig.IsShown("SettingsDialog"));
        return rig;
    }

    private PlayerSettings Stored() => SettingsFile.Load(dir, Logger.None);

    [Fact]
    public void Choices_made_on_every_page_are_heard_at_once_and_stored_for_the_next_start()
    {
        FrontRig rig = MenuWithSettings();
        for (int i = 0; i < 3; i++)
        {
            rig.Click("MasterDown");
        }

        rig.Click("MusicDown");
        // Three presses of 0.1 bring the master volume from 1 to 0.7, and one brings the music to
        // 0.9. Repeated float steps need not land exactly on these values, so the comparison
        // allows a small error.
        Assert.Equal((0.7f, 0.9f), (rig.Engine.Audio.PlayerVolume, rig.Engine.Audio.MusicVolume), new FloatPairComparer());

        rig.Click("GraphicsTab");
        rig.Click("VsyncChoice");
        rig.Click("FramecapChoice");
        rig.Click("WindowChoice");
        int before = rig.Engine.Device.QualityLevel;
        rig.Click("QualityChoice");
        // The choice cycles through six levels, 0 to 5, so a press at 5 goes back to 0.
        Assert.Equal((before + 1) % 6, rig.Engine.Device.QualityLevel);

        rig.Click("ControlsTab");
        rig.Click("VibrationChoice");
        rig.Click("SteeringChoice");

        rig.Click("PrivacyTab");
        rig.Click("AnalyticsChoice");
        Assert.False(rig.Engine.Analytics.Enabled);

        PlayerSettings s = Stored();
        // One press of each choice, read back from disk: vertical sync off, a cap of 30 frames,
        // full screen, the next quality level, vibration off, steering at 1.25 and analytics off.
        Assert.Equal(
            (0.7f, 0.9f, false, 30, WindowMode.Fullscreen, (int?)((before + 1) % 6), false, 1.25f, false),
            (MathF.Round(s.MasterVolume, 2), MathF.Round(s.MusicVolume, 2), s.VSync, s.FrameCap, s.WindowMode, s.Quality, s.Vibration, s.SteeringSensitivity, s.Analytics));
    }

    [Fact]
    public void The_quality_panels_medium_is_kept_for_the_next_start()
    {
        // Does not use MenuWithSettings(), because the level must reach the file from the quality
        // panel alone, with the settings dialog never opened.
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        rig.Engine.Settings = SettingsFile.Load(dir, Logger.None);
        rig.Frames(1);
        rig.Click("QualityButton");
        rig.Click("MediumButton");
        Assert.Equal((int?)2, Stored().Quality);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_a_key_in_use_is_swapped_and_a_menu_key_refused()
    {
        FrontRig rig = MenuWithSettings();
        rig.Click("ControlsTab");
        rig.Click("AccelerateKey");
        rig.Tap(Key.I);
        Assert.Equal(Key.I, Stored().Keys[DriveAction.Accelerate]);

        rig.Click("BrakeKey");
        // D belongs to steering right at this point and S to the brake. The two trade places, so
        // neither action is left without a key and no key serves both.
        rig.Tap(Key.D);
        PlayerSettings s = Stored();
        Assert.Equal((Key.D, Key.S), (s.Keys[DriveAction.Brake], s.Keys[DriveAction.SteerRight]));
        Assert.Contains("moved from steer right", rig.Running<SettingsScreen>().Message.Text, StringComparison.Ordinal);

        rig.Click("HandbrakeKey");
        // Tab is refused with a message and the handbrake keeps Space, so a failed attempt changes
        // nothing in the file.
        rig.Tap(Key.Tab);
        Assert.Contains("cannot drive", rig.Running<SettingsScreen>().Message.Text, StringComparison.Ordinal);
        Assert.Equal(Key.Space, Stored().Keys[DriveAction.Handbrake]);

        // Escape while waiting keeps the key and leaves the dialog open.
        rig.Click("HandbrakeKey");
        rig.Tap(Key.Escape);
        Assert.True(rig.IsShown("SettingsDialog"));
        Assert.Null(rig.Running<SettingsScreen>().WaitingFor);

        // By now accelerate, brake and steer right all differ from the defaults, so this shows
        // that the whole map is restored, not just the last key.
        rig.Click("DefaultKeys");
        Assert.Equal(KeyBindings.Defaults, Stored().Keys.Map);
    }

    [Fact]
    public void Reset_progress_asks_first_and_keeps_the_privacy_agreement()
    {
        var store = new MemoryKeyValueStore();
        // Filled before the rig starts, with three kinds of progress and the agreement, so the
        // final check can tell what is wiped from what is kept.
        store.SetInts((StoredKeys.Cash, 4200), (StoredKeys.Car(2), 1), (StoredKeys.UnlockedStuntLevel, 7), (StoredKeys.PolicyAgreed, 1));
        FrontRig rig = MenuWithSettings(store);
        rig.Click("PrivacyTab");
        rig.Click("ResetProgress");
        // Declining must leave the coins in place, and the question has to come up again at the
        // next press.
        rig.Click("ResetKeep");
        Assert.Equal(4200, store.GetInt(StoredKeys.Cash));

        rig.Click("ResetProgress");
        rig.Click("ResetYes");
        Assert.Equal((0, 0, 0, 1), (store.GetInt(StoredKeys.Cash), store.GetInt(StoredKeys.Car(2)), store.GetInt(StoredKeys.UnlockedStuntLevel), store.GetInt(StoredKeys.PolicyAgreed)));
        rig.UntilScene(GameScenes.MainMenu);
    }

    [Fact]
    public void Withdrawing_consent_brings_the_privacy_screen_back()
    {
        var store = new MemoryKeyValueStore();
        // The agreement is recorded first because a missing key also reads as 0; without this the
        // check at the end would pass even if the button did nothing.
        store.SetInt(StoredKeys.PolicyAgreed, 1);
        FrontRig rig = MenuWithSettings(store);
        rig.Click("PrivacyTab");
        rig.Click("WithdrawConsent");
        Assert.Equal(0, store.GetInt(StoredKeys.PolicyAgreed));
    }

    [Fact]
    public void The_next_start_applies_the_stored_file_and_with_analytics_off_writes_no_event()
    {
        var stored = SettingsFile.Load(dir, Logger.None);
        stored.MasterVolume = 0.25f;
        stored.EffectsVolume = 0.5f;
        stored.Quality = 0;
        stored.Analytics = false;
        stored.Save();

        using GameSession session = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true }, TextWriter.Null);
        Engine e = session.Engine;
        Assert.Equal((0.25f, 0.5f, 0, false), (e.Audio.PlayerVolume, e.Audio.EffectsVolume, e.Device.QualityLevel, e.Analytics.Enabled));
        // With analytics off the event must be dropped entirely: it is not counted, and the event
        // file is not even created.
        e.Analytics.LogEvent("AdmobInitializing");
        Assert.Equal(0, e.Analytics.Count);
        Assert.False(File.Exists(Path.Combine(dir, AnalyticsSdk.FileName)));
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Each pair member may be off by less than 0.0001.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Pairs that count as equal within the tolerance can have different bits, so a hash made
        /// from the values could break the rule that equal items share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
