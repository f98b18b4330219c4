using Bluelight.Game.Ads;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Minimap;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// Runs the gameplay scene: builds a game from the scene's templates when a mode is picked, and
/// ends it, pauses it and shows its dialogs. The scene fills in the public fields.
/// </summary>
public sealed partial class GamePlay : Component, IStuntRun
{
    public Template[] Mainplayer = [];
    public Template[] PoliceCarAi = [];
    public SceneObject? PoliceCar;
    public SceneObject? SpawnedCar;
    public SceneObject PoliceTakeDown = null!;
    public Template ThiefCar = null!;
    public SceneObject PoliceEscape = null!;
    public SceneObject[] Cameras = [];
    public Template[] StuntLevels = [];
    public Transform[] StuntPositions = [];
    SceneObject? IStuntRun.PoliceCar => PoliceCar;
    Transform[] IStuntRun.StuntPositions => StuntPositions;
    public Transform[] PolicePositions = [];
    public Transform FreePositions = null!;
    public SceneObject _Map = null!;
    public SceneObject _Time = null!;
    public SceneObject Main_Canvas = null!;
    public SceneObject GamePlay_UI = null!;
    public SceneObject ObjectiveDialogue = null!;
    public SceneObject PauseDialogue = null!;
    public SceneObject GameOverDialogue = null!;
    public SceneObject LevelCompleteDialogue = null!;
    public SceneObject RateUsDialogue = null!;
    public SceneObject GameCompleteDialogue = null!;
    public SceneObject UI = null!;
    public SceneObject OptionDialouge = null!;
    public SceneObject StuntFail = null!;
    public Label Level_Story = null!;
    public MinimapController? map;
    // The controller's fields keep their names and places although no operation changes these three
    // (Next_Level reads LeveL_Selected, always 0): the compiler is told they are meant to stay.
#pragma warning disable CS0169, CS0649, IDE0044, IDE0051
    private int LeveL_Selected;
    private int Mode;
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051
    public int VehicleNo;
    public ChaseCamera Drive_CAM = null!;
#pragma warning disable CS0169, IDE0044, IDE0051
    private int chck;
#pragma warning restore CS0169, IDE0044, IDE0051
    public SceneObject? Loading;
    private int objNum;
    public SceneObject Obj1 = null!;
    public SceneObject Obj2 = null!;
    public SceneObject Obj3 = null!;
    public SceneObject Obj4 = null!;
    public SceneObject Obj5 = null!;
    public SceneObject AwakeSound = null!;
    private bool Sound_Check;
    public SceneObject CollisionText = null!;
    public SceneObject police_scanner = null!;
    public SceneObject doublevideobtn = null!;
    public SceneObject _HUD = null!;
    public bool _check = true;
    public Label coins = null!;
    public Template Environment = null!;
    public SceneObject TrafficSystem = null!;
    public SceneObject traficspawner = null!;
    public SceneObject StuntLevelselection = null!;
    public BrakeButton brakeBtn = null!;
    private bool stuntmode;

    /// <summary>The objective drawn by the last Mission launch (0 to 3).</summary>
    public int ObjectiveIndex => objNum;

    /// <summary>A stunt level is being played.</summary>
    public bool InStuntLevel => stuntmode;

    /// <summary>Whether the sound button last switched the sound on.</summary>
    public bool SoundChecked => Sound_Check;

    protected override void OnStart()
    {
        // A stunt finish mutes the game behind its dialog; whatever way the player left it, the
        // next game starts with its sound.
        Engine.Audio.MasterVolume = 1f;
        Sound_Check = false;
        VehicleNo = PlayChoice.For(Engine).Car;
        if ((uint)VehicleNo >= (uint)Mainplayer.Length && Mainplayer.Length > 0)
        {
            // A damaged or newer store can name a car this build does not have: drive the first one.
            Log.Warning("stored car {Index} does not exist; the first car is used", VehicleNo);
            VehicleNo = 0;
        }

        Main_Canvas.Show();
        Story_Theme();
        GameManager.completed = false;
        // The chase camera is aimed at the chosen car's template here, which is never in the scene;
        // it finds the copy a launch spawns by its "Player" tag.
        Drive_CAM.Target = Mainplayer.Length > 0 ? Mainplayer[Math.Clamp(GameManager.CarNo, 0, Mainplayer.Length - 1)].GetComponent<CarController>(Engine) : null;
        SyncSound();

        if (GameManager.Restarted)
        {
            GameManager.Restarted = false;
            switch (PlayChoice.For(Engine).Mode)
            {
                case PlayMode.Free:
                    Later();
                    break;
                case PlayMode.Mission:
                    Go();
                    break;
                case PlayMode.Stunt:
                    RelaunchStunts();
                    break;
                case PlayMode.Escape:
                    PoliceEscapeMode();
                    break;
            }
        }

        LoadAd();
    }

    protected override void OnFrame()
    {
        if (GameManager.Check)
        {
            switch (objNum)
            {
                case 0:
                    Obj1.Show();
                    break;
                case 1:
                    Obj2.Show();
                    break;
                case 2:
                    Obj3.Show();
                    break;
                case 3:
                    Obj4.Show();
                    break;
            }

            GameManager.Check = false;
        }

        // The gamepad's Start pauses as the back key does, but never on top of another dialog.
        bool startPauses = Engine.Input.WasPressed(PadButton.Start) && Engine.Ui.TopDialog is null;
        if ((Engine.Input.BackPressed || startPauses) && BackKeyPauses)
        {
            Paused_Dialogue();
        }
        else if (Engine.Input.FocusLost && BackKeyPauses && !PauseDialogue.Shown)
        {
            // The player turned to another window: the game waits in its pause dialog, with no ad before it.
            PauseGame();
        }

        HoldCar();
        FreezeBehindResult();
    }

    public void Story_Theme() => Level_Story.Text = "You have to find and chase the thief to complete the mission.";

    public void LoadAd() => FindRunning<Handler>()?.LoadInterstitialAd();

    public void UncheckModes() => PlayChoice.For(Engine).StopPlaying();

    public override string ToString() => $"{base.ToString()} (level {LeveL_Selected})";
}
