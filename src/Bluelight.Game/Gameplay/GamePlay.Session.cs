using Bluelight.Game.Ads;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

// What the controller keeps beyond its scene fields: what the current game spawned, how it ended,
// and when the back key may pause it.
public sealed partial class GamePlay
{
    private readonly List<SceneObject> spawned = [];
    private bool launchedOnce;
    private bool decided;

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
            coins.Text = "COINS : " + MissionReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
            doublevideobtn.Show();
        }

        launchedOnce = true;
        decided = false;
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
