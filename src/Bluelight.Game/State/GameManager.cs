using Bluelight.Host.Core;

namespace Bluelight.Game.State;

/// <summary>
/// The process-wide game flags. They are statics, so they live from one scene to the next and are
/// gone when the process ends; none of them is stored. A component of this type placed in a scene
/// only keeps one registered holder alive across scene loads.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;
    public static bool GameRunning;
    public static bool paused;
    public static int CarNo;
    public static int coinsInaMatch;
    public static int Score;
    public static bool completed;
    public static bool FreeMode;
    public static bool Check;
    public static int activetrigger;
    public static bool sound = true;
    public static bool Restarted;
    public static bool Free;
    public static bool Mission;
    public static bool Stunt;
    public static bool Police;

    protected override void OnCreate()
    {
        // A holder destroyed with its scene leaves a dead registration behind; only a live one wins.
        if (instance is { IsDestroyed: false })
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    /// <summary>Puts every flag back as a fresh process has it, for tests that share the process.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        GameRunning = false;
        paused = false;
        CarNo = 0;
        coinsInaMatch = 0;
        Score = 0;
        completed = false;
        FreeMode = false;
        Check = false;
        activetrigger = 0;
        sound = true;
        Restarted = false;
        Free = false;
        Mission = false;
        Stunt = false;
        Police = false;
    }
}
