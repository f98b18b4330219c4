using System.Collections;
using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>Free drive.</summary>
    public void Later()
    {
        BeginLaunch();
        PlayChoice.For(Engine).Play(PlayMode.Free);
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        Spawned(Instantiate(Environment, Environment.Position, Quaternion.Identity));
        PoliceCar = Spawned(Instantiate(Mainplayer[VehicleNo], FreePositions.Position, FreePositions.Rotation));
        AimBrake();
        Time.TimeScale = 1f;
        OptionDialouge.Hide();
        UI.Show();
        GameManager.Check = false;
        // The map from the first moment: the city is the whole point of a free drive.
        _Map.Show();
        _HUD.Hide();
        _Time.Hide();
        CollisionText.Hide();
        police_scanner.Show();
        stuntmode = false;
        TrafficSystem.Show();
        traficspawner.Show();
        GamePlay_UI.Show();
        introDone = true;
        PlayChoice.For(Engine).RecordLaunch();
    }

    /// <summary>Mission.</summary>
    public void Go()
    {
        BeginLaunch();
        PlayChoice.For(Engine).Play(PlayMode.Mission);
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        // The intro needs its cameras up; the routine takes them down again.
        for (int i = 0; i < 5; i++)
        {
            Cameras[i].Show();
        }

        StartRoutine(nameof(Camera_Scene), 5f);
        Time.TimeScale = 1f;
        objNum = MissionOrder.Next(Engine.Store, Engine.Random);
        Spawned(Instantiate(Environment, Environment.Position, Quaternion.Identity));
        PoliceCar = Spawned(Instantiate(Mainplayer[VehicleNo], FreePositions.Position, FreePositions.Rotation));
        AimBrake();
        OptionDialouge.Hide();
        GameManager.Check = true;
        ResumeAudio();
        GameCompleteDialogue.Hide();
        // The fly-over plays as a film: the HUD comes with the briefing at its end.
        SetMissionHud(false);
        stuntmode = false;
        TrafficSystem.Show();
        traficspawner.Show();
        PlayChoice.For(Engine).RecordLaunch();
    }

    private IEnumerator Camera_Scene(float duration)
    {
        yield return new WaitSeconds(duration);
        for (int i = 0; i < 5; i++)
        {
            Cameras[i].Hide();
        }

        UI.Show();
        _Time.Show();
        SetMissionHud(true);
        ObjectiveDialogue.Show();
        // The clock waits for the briefing to be closed as well (PlayerCanDrive).
        introDone = true;
    }

    private void SetMissionHud(bool shown)
    {
        GamePlay_UI.SetShown(shown);
        _Map.SetShown(shown);
        _HUD.SetShown(shown);
        CollisionText.SetShown(shown);
        police_scanner.SetShown(shown);
    }

    // Try Again after a failed course drives that course again; every other way back opens the list.
    private void RelaunchStunts()
    {
        bool retry = retryCourse;
        retryCourse = false;
        if (retry && StuntLevelselection.GetComponent<LevelManager>() is { } list)
        {
            StuntMode();
            list.StuntTimer?.Show();
            return;
        }

        StuntsMode();
    }

    /// <summary>
    /// Only opens the level choice; StuntMode does the launch. A restarted stunt game also comes
    /// here, so the player picks a level again.
    /// </summary>
    public void StuntsMode()
    {
        StuntLevelselection.Show();
        LoadAd();
    }

    public void StuntMode()
    {
        BeginLaunch();
        PlayChoice.For(Engine).Play(PlayMode.Stunt);
        VehicleSettings.For(Engine).Preset = HandlingPreset.Fun;
        int level = PlayChoice.For(Engine).StuntLevel;
        Spawned(Instantiate(StuntLevels[level], Transform.Position, Quaternion.Identity));
        PoliceCar = Spawned(Instantiate(Mainplayer[VehicleNo], StuntPositions[level].Position, StuntPositions[level].Rotation));
        AimBrake();
        OptionDialouge.Hide();
        GameManager.Check = false;
        _Map.Hide();
        _HUD.Hide();
        _Time.Hide();
        CollisionText.Hide();
        // No police on a stunt course: nothing for the scanner to find.
        police_scanner.Hide();
        GamePlay_UI.Hide();
        stuntmode = true;
        StartRoutine(nameof(startstunts));
        TrafficSystem.Hide();
        traficspawner.Hide();
        PlayChoice.For(Engine).RecordLaunch();
    }

    private IEnumerator startstunts()
    {
        yield return new WaitSeconds(5.5f);
        UI.Show();
        GamePlay_UI.Show();
        // The course time counts from here, when the car is the player's to move.
        introDone = true;
    }

    public void PoliceEscapeMode()
    {
        BeginLaunch();
        PlayChoice.For(Engine).Play(PlayMode.Escape);
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        Spawned(Instantiate(Environment, Environment.Position, Quaternion.Identity));
        PoliceCar = Spawned(Instantiate(ThiefCar, FreePositions.Position, FreePositions.Rotation));
        AimBrake();
        OptionDialouge.Hide();
        GameManager.Check = false;
        _Map.Show();
        _HUD.Hide();
        _Time.Hide();
        CollisionText.Hide();
        stuntmode = false;
        TrafficSystem.Show();
        traficspawner.Show();
        GamePlay_UI.Show();
        UI.Show();
        police_scanner.Show();
        PoliceEscape.Show();
        introDone = true;
        PlayChoice.For(Engine).RecordLaunch();
    }

    /// <summary>
    /// Draws an objective without raising GameManager.Check, so this call alone does not make
    /// OnFrame show it.
    /// </summary>
    public void StartGame()
    {
        Time.TimeScale = 1f;
        objNum = Engine.Random.Range(0, 3);
    }

    public void Obj_Dialoug() => ObjectiveDialogue.Hide();

    /// <summary>
    /// Time stays frozen while a mode is chosen; the BeginLaunch of the chosen mode starts it
    /// again.
    /// </summary>
    public void OptionD()
    {
        OptionDialouge.Show();
        GameCompleteDialogue.Hide();
        Time.TimeScale = 0f;
    }

    public void Next_()
    {
        // From a result the world stands still; the mode choice of the next scene starts in time.
        Time.TimeScale = 1f;
        Engine.Scenes.Load(GameScenes.GamePlay);
    }

    /// <summary>Places one police car at a random spawn point.</summary>
    public void SpawnPoliceCar()
    {
        // Both arrays need at least one entry. SpawnedCar keeps just the latest car, while earlier
        // ones stay in the spawned list and go at the next launch.
        int a = Engine.Random.Range(0, PoliceCarAi.Length - 1);
        int b = Engine.Random.Range(0, PolicePositions.Length - 1);
        SpawnedCar = Spawned(Instantiate(PoliceCarAi[a], PolicePositions[b].Position, Quaternion.Identity));
    }
}
