using Bluelight.Game.Ads;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

// What the controller keeps beyond its scene fields: what the current game spawned, how it ended,
// and when the back key may pause it.
public sealed partial class GamePlay
{
    private readonly List<SceneObject> spawned = [];
    private bool launchedOnce;
    private bool decided;

    // The third counted ram wins the mission there and then; the completion that follows it behind
    // the loading panel is still to come and must not be refused by a clock that ran out meanwhile.
    private bool wonByRam;
    private bool missionPaid;
    private bool frozenForResult;

    // Set once the intro of the current game is over and the car is the player's to drive.
    private bool introDone;

    // Try Again on a failed stunt course: carried over the scene load like the mode flags.
    private static bool retryCourse;

    /// <summary>The next relaunch of the stunt mode starts the course last played instead of opening the list.</summary>
    public static bool RetryingCourse => retryCourse;

    /// <summary>Forgets a pending Try Again, as a fresh process has it.</summary>
    internal static void ResetStatics() => retryCourse = false;

    /// <summary>
    /// Puts the parts a game changes as it runs (the objectives with their thieves, the police
    /// group, the countdown) back as the scene built them; set by the scene.
    /// </summary>
    internal Action<GamePlay>? RebuildLaunchParts { get; set; }

    /// <summary>The dialogs that end or frame a game; the back key leaves the game alone while one is up.</summary>
    internal SceneObject[] BlockingDialogs { get; set; } = [];

    /// <summary>What the current game spawned: environment, the player's car, the course, police.</summary>
    public IReadOnlyList<SceneObject> SpawnedObjects => spawned;

    /// <summary>The current game has been won or lost; the other outcome no longer counts.</summary>
    public bool OutcomeDecided => decided;

    /// <summary>Why the current game was lost; meaningful once it is decided and not won.</summary>
    public FailCause FailedBy { get; private set; }

    /// <summary>Raised once per game, when its result is decided: true when it was won.</summary>
    public event Action<GamePlay, bool>? ResultDecided;

    private void Decide(bool won)
    {
        decided = true;
        ResultDecided?.Invoke(this, won);
    }

    /// <summary>
    /// The player has the car: a game is on, its intro is over, its briefing closed, and no result has
    /// been decided. Game clocks run and the keys drive only while this holds.
    /// </summary>
    public bool PlayerCanDrive => launchedOnce && introDone && !decided && !ObjectiveDialogue.Shown;

    /// <summary>A game is on but not in the player's hands (its intro, its briefing, its result): its clocks stand.</summary>
    public bool HoldsClocks => launchedOnce && !PlayerCanDrive;

    /// <summary>
    /// The mission is won by the ram that counts last: from here on the clock no longer fails it and
    /// nothing else counts. False when the game was already decided.
    /// </summary>
    public bool WinByRam()
    {
        if (decided)
        {
            return false;
        }

        Decide(won: true);
        wonByRam = true;
        HoldCar();
        return true;
    }

    // Once a result is decided the player's keys reach the car no more, and with its dialog up the
    // on-screen pedals and steering stand down too, so nothing of the drive is left under the dialog.
    private void HoldCar()
    {
        if (FindRunning<CarInput>() is { } input)
        {
            input.Locked = !PlayerCanDrive;
        }

        if (FindRunning<DrivingControls>() is { } controls)
        {
            controls.Stowed = ResultShowing;
        }
    }

    // A result dialog is up over the game.
    private bool ResultShowing =>
        decided && (GameOverDialogue.Shown || StuntFail.Shown || LevelCompleteDialogue.Shown || GameCompleteDialogue.Shown || EscapedDialogue is { Shown: true });

    // The world stands still behind a result: once its dialog shows, and the loading panel (which
    // counts game time) has gone, time stops, once. The buttons on the dialog set it going again as
    // they need to.
    private void FreezeBehindResult()
    {
        if (!frozenForResult && ResultShowing && FindRunning<Handler>()?.Loading is not { Shown: true })
        {
            frozenForResult = true;
            Time.TimeScale = 0f;
        }
    }

    // The driving controls build their buttons when first shown, which in a mission is after the
    // intro; until then there is no brake button to aim, and the controls aim it when they come.
    internal void AimBrake()
    {
        if (brakeBtn is not null)
        {
            brakeBtn.TargetBody = PoliceCar?.GetComponent<Host.Physics.RigidBody>();
        }
    }

    private SceneObject Spawned(SceneObject o)
    {
        spawned.Add(o);
        return o;
    }

    // A second launch in the same scene (mode choice after a mission) starts from a clean world,
    // and every launch starts with the time running and the sound the player chose.
    private void BeginLaunch()
    {
        if (launchedOnce)
        {
            foreach (SceneObject o in spawned)
            {
                Destroy(o);
            }

            spawned.Clear();
            PoliceCar = null;
            SpawnedCar = null;
            StopAllRoutines();
            CancelInvoke();
            RebuildLaunchParts?.Invoke(this);

            // The next mission's completion pays its own coins, and they can be doubled again.
            coins.Text = "COINS : " + Host.Ui.Screens.FormatCoins(MissionReward);
            doublevideobtn.Show();
        }

        launchedOnce = true;
        decided = false;
        wonByRam = false;
        missionPaid = false;
        frozenForResult = false;
        introDone = false;
        GameManager.completed = false;
        Time.TimeScale = 1f;
        ResumeAudio();
    }

    private bool BackKeyPauses
    {
        get
        {
            if (!launchedOnce || OptionDialouge.Shown || StuntLevelselection.Shown || FindRunning<Handler>()?.Loading is { Shown: true })
            {
                return false;
            }

            foreach (SceneObject d in BlockingDialogs)
            {
                if (d.Shown)
                {
                    return false;
                }
            }

            return true;
        }
    }

    // The sound buttons keep the player's choice in "sound", so the pause and resume steps that
    // read it act on it.
    private void SyncSound()
    {
        Sound_Check = GameManager.sound;
        AwakeSound.SetShown(Sound_Check);
        Engine.Store.SetInt(StoredKeys.Sound, Sound_Check ? 1 : 0);
        if (!Sound_Check)
        {
            Engine.Audio.Paused = true;
        }
    }

    private bool SoundOn => Engine.Store.GetInt(StoredKeys.Sound) != 0;

    // Every step that would unpause the game's sound leaves it off when the player switched it off.
    private void ResumeAudio()
    {
        if (SoundOn)
        {
            Engine.Audio.Paused = false;
        }
    }
}
