using System.Collections;
using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>Free drive.</summary>
    public void Later()
    {
        UncheckModes();
        GameManager.Free = true;
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        Instantiate(Environment, Vector3.Zero, Quaternion.Identity);
        PoliceCar = Instantiate(Mainplayer[VehicleNo], FreePositions.Position, FreePositions.Rotation);
        brakeBtn.TargetBody = PoliceCar.GetComponent<RigidBody>();
        Time.TimeScale = 1f;
        OptionDialouge.Hide();
        UI.Show();
        GameManager.Check = false;
        _Map.Hide();
        _HUD.Hide();
        _Time.Hide();
        CollisionText.Hide();
        police_scanner.Show();
        stuntmode = false;
        TrafficSystem.Show();
        traficspawner.Show();
        GamePlay_UI.Show();
        Engine.Store.SetInt(StoredKeys.FreeMode, 1);
    }

    /// <summary>Mission.</summary>
    public void Go()
    {
        UncheckModes();
        GameManager.Mission = true;
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        StartRoutine(nameof(Camera_Scene), 5f);
        Time.TimeScale = 1f;
        objNum = Engine.Random.Range(0, 3);
        Instantiate(Environment, Vector3.Zero, Quaternion.Identity);
        PoliceCar = Instantiate(Mainplayer[VehicleNo], FreePositions.Position, FreePositions.Rotation);
        brakeBtn.TargetBody = PoliceCar.GetComponent<RigidBody>();
        OptionDialouge.Hide();
        GameManager.Check = true;
        Engine.Audio.Paused = false;
        CollisionText.Show();
        police_scanner.Show();
        GameCompleteDialogue.Hide();
        _Map.Show();
        _HUD.Show();
        stuntmode = false;
        TrafficSystem.Show();
        traficspawner.Show();
        Engine.Store.SetInt(StoredKeys.Transportation, 1);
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
        _HUD.Show();
        ObjectiveDialogue.Show();
    }

    public void StuntsMode()
    {
        StuntLevelselection.Show();
        LoadAd();
    }

    public void StuntMode()
    {
        UncheckModes();
        GameManager.Stunt = true;
        VehicleSettings.For(Engine).Preset = HandlingPreset.Fun;
        int level = Engine.Store.GetInt(StoredKeys.StuntLevelSelected);
        Instantiate(StuntLevels[level], Transform.Position, Quaternion.Identity);
        PoliceCar = Instantiate(Mainplayer[VehicleNo], StuntPositions[level].Position, StuntPositions[level].Rotation);
        brakeBtn.TargetBody = PoliceCar.GetComponent<RigidBody>();
        OptionDialouge.Hide();
        GameManager.Check = false;
        _Map.Hide();
        _HUD.Hide();
        _Time.Hide();
        CollisionText.Hide();
        stuntmode = true;
        StartRoutine(nameof(startstunts));
        TrafficSystem.Hide();
        traficspawner.Hide();
        Engine.Store.SetInt(StoredKeys.Stunt, 1);
    }

    private IEnumerator startstunts()
    {
        yield return new WaitSeconds(5.5f);
        UI.Show();
        GamePlay_UI.Show();
        police_scanner.Show();
    }

    public void PoliceEscapeMode()
    {
        UncheckModes();
        GameManager.Police = true;
        VehicleSettings.For(Engine).Preset = HandlingPreset.Simulator;
        Instantiate(Environment, Vector3.Zero, Quaternion.Identity);
        PoliceCar = Instantiate(ThiefCar, FreePositions.Position, FreePositions.Rotation);
        brakeBtn.TargetBody = PoliceCar.GetComponent<RigidBody>();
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
        Engine.Store.SetInt(StoredKeys.PoliceEscape, 1);
    }

    public void StartGame()
    {
        Time.TimeScale = 1f;
        objNum = Engine.Random.Range(0, 3);
    }

    public void Obj_Dialoug() => ObjectiveDialogue.Hide();

    public void OptionD()
    {
        OptionDialouge.Show();
        GameCompleteDialogue.Hide();
        Time.TimeScale = 0f;
    }

    public void Next_() => Engine.Scenes.Load(Content.GameScenes.GamePlay);

    /// <summary>Places one police car at a random spawn point.</summary>
    public void SpawnPoliceCar()
    {
        int a = Engine.Random.Range(0, PoliceCarAi.Length - 1);
        int b = Engine.Random.Range(0, PolicePositions.Length - 1);
        SpawnedCar = Instantiate(PoliceCarAi[a], PolicePositions[b].Position, Quaternion.Identity);
    }
}
