using System.Numerics;
using Bluelight.Game.Ads;
using Bluelight.Game.Content;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Frontend;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Roads;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Autoplay;

/// <summary>
/// A bot that plays the whole game as a player would, through the engine's input source only: it
/// clicks buttons it finds by name or caption and drives with the keys. Call <see cref="BeforeFrame"/>
/// before each engine frame. It reads the game's state to decide (which dialog is up, where the
/// thief is), never pixels, and what it chooses comes from its seed, so a seed replays the same run.
/// <para>
/// It goes round in laps: the main menu (graphics panel, sound, gifts, the exit dialogue opened and
/// dismissed), the garage (browses, buys what it can afford, watches the video), then Mission, Stunts,
/// Police Escape and Free drive in turn, with pauses, resumes, restarts, the next stunt level, the
/// garage and home in between. On a screen it does not know it presses back and looks for a way out,
/// and after a while goes to the main menu.
/// </para>
/// </summary>
public sealed class AutoPlayer
{
    // A person takes a moment between presses: a third of a second.
    private const int ThinkFrames = 20;

    // A button the bot looks for is given three seconds to show before the bot moves on without it.
    private const int PatienceFrames = 180;

    // Ten seconds on one screen without a press or a new scene: the bot is lost.
    private const int LostFrames = 600;

    private static readonly string[] ModeCards = ["MISSION", "STUNTS", "POLICE ESCAPE", "FREE DRIVE"];

    // Ways off a screen that are safe to press: none of them quits, buys or opens a page.
    private static readonly string[] WaysOut = ["Resume", "Close", "CloseButton", "NoButton", "No", "Back", "Continue", "ContinueButton", "Home", "Main Menu", "HomeButton"];

    // Every second result is replayed, and the replay left after three seconds.
    private const int ReplayEvery = 2;
    private const int ReplayWatchFrames = 180;

    private static readonly Key[] DrivingKeys = [Key.W, Key.S, Key.A, Key.D, Key.Space];

    private readonly Engine engine;
    private readonly ScriptedInput input;
    private readonly GameRandom random;
    private readonly Queue<string> chores = new();
    private readonly HashSet<HealthBar> policeBars = [];
    private readonly List<HealthBar> finishedBars = [];
    private readonly List<Vector3> route = [];

    private long frame;
    private bool pointerDown;
    private int cooldown;
    private int looking;
    private int lostStage;
    private int panelFrames;
    private string? lastProblem;
    private long lastProgress;
    private int modeCursor;
    private int menuLap = -1;
    private int garageLap = -1;
    private int lastHomeCursor;
    private int browsesLeft;
    private bool watchedGarageVideo;
    private int lastBalance;
    private int adsCounted;
    private string? scene;

    // The game being played, forgotten when its scene goes.
    private SceneObject? car;
    private string mode = "";
    private long gameFrames;
    private long pauseAt;
    private bool pausedForResume;
    private bool leaving;
    private bool doubled;
    private int restartsThisLap;
    private int stuntFinishesThisLap;
    private int routeAge;
    private Vector3 routeGoal;
    private Vector3? cruiseGoal;
    private int cruiseAge;
    private int stuckFrames;
    private int reverseFrames;
    private float reverseSteer;
    private int lineIndex;
    private IReadOnlyList<LinePoint>? line;
    private bool wasComplete, wasOver, wasLevelDone, wasStuntFail, wasEscaped;
    private GamePlay? listened;
    private int resultsSeen;
    private bool resultTaken;
    private long replayFrom = -1;

    /// <summary>A bot that plays <paramref name="engine"/> through <paramref name="input"/>, its input source, choosing by <paramref name="seed"/>.</summary>
    public AutoPlayer(Engine engine, ScriptedInput input, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        this.engine = engine;
        this.input = input;
        random = new GameRandom(seed);
        // The bot is the person in front of the screen: it watches every full-screen ad to its end.
        engine.Ads.Viewer.Default = ViewerAction.WatchToEnd;
        engine.SceneLoading += _ => ForgetScene();
        engine.SceneLoaded += s => Summary.Scene(s.Name);
        lastBalance = engine.Store.GetInt(StoredKeys.Cash);
    }

    /// <summary>What the bot has done so far.</summary>
    public AutoplaySummary Summary { get; } = new();

    /// <summary>Frames the bot has played.</summary>
    public long Frames => frame;

    /// <summary>The summary with the engine's latest counts.</summary>
    public AutoplaySummary Finish()
    {
        Count();
        return Summary;
    }

    /// <summary>Sets the input of the coming frame.</summary>
    public void BeforeFrame()
    {
        frame++;
        Count();
        if (pointerDown)
        {
            // Down in one frame, up in the next: a press as the window reports it.
            input.ReleasePointer();
            pointerDown = false;
            return;
        }

        if (engine.Suspended)
        {
            // A full-screen ad is up and the game stands still behind it: waiting for it is not being lost.
            ReleaseKeys();
            lastProgress = frame;
            return;
        }

        // The loading panel before an interstitial covers everything and goes by itself, unless
        // something holds it up: then the bot is lost as on any other screen.
        panelFrames = engine.FindRunning<Handler>()?.Loading is { Shown: true } ? panelFrames + 1 : 0;
        if (panelFrames is > 0 and < LostFrames)
        {
            ReleaseKeys();
            lastProgress = frame;
            return;
        }

        string? now = engine.Scenes.Active?.Name;
        if (now != scene)
        {
            scene = now;
            lastProgress = frame;
            looking = 0;
            chores.Clear();
        }

        GamePlay? gp = now == GameScenes.GamePlay ? engine.FindRunning<GamePlay>() : null;
        bool driving = gp is not null && Driving(gp);
        if (!driving)
        {
            ReleaseKeys();
        }

        if (cooldown > 0)
        {
            cooldown--;
            return;
        }

        if (frame - lastProgress > LostFrames && !driving)
        {
            FindWayBack();
            return;
        }

        switch (now)
        {
            case GameScenes.Splash:
                // The title moves on by itself.
                lastProgress = frame;
                break;
            case GameScenes.Consent:
            case GameScenes.Loading:
                Press("ContinueButton");
                break;
            case GameScenes.MainMenu:
                MainMenu();
                break;
            case GameScenes.VehicleSelection:
                Garage();
                break;
            case GameScenes.GamePlay when gp is not null:
                Play(gp, driving);
                break;
            case GameScenes.GamePlay:
                break;
            default:
                FindWayBack();
                break;
        }
    }

    // ---- The menus ----

    private void MainMenu()
    {
        int lap = modeCursor / ModeCards.Length;
        if (menuLap != lap && chores.Count == 0)
        {
            menuLap = lap;
            // The graphics panel: opened and closed, then opened again for a level, which closes it.
            chores.Enqueue("QualityButton");
            chores.Enqueue("CloseButton");
            chores.Enqueue("QualityButton");
            chores.Enqueue(random.Range(0, 2) switch { 0 => "LowButton", 1 => "MediumButton", _ => "HighButton" });
            // Sound off and on again.
            chores.Enqueue("SoundButton");
            chores.Enqueue("SoundButton");
            // The gifts pay once; paid, they are gone from the menu.
            if (engine.Store.GetInt(StoredKeys.FbRewarded) != 1)
            {
                chores.Enqueue("GiftButton");
            }

            if (engine.Store.GetInt(StoredKeys.InstaRewarded) != 1)
            {
                chores.Enqueue("BonusButton");
            }

            chores.Enqueue("@Escape");
            chores.Enqueue("NoButton");
        }

        if (chores.Count > 0)
        {
            DoChore();
            return;
        }

        Press("PlayButton");
    }

    private void Garage()
    {
        if (engine.FindRunning<VehicleSelection>() is not { } garage)
        {
            return;
        }

        int lap = modeCursor / ModeCards.Length;
        if (garageLap != lap)
        {
            garageLap = lap;
            browsesLeft = random.Range(1, 4);
            watchedGarageVideo = false;
        }

        if (browsesLeft > 0)
        {
            browsesLeft--;
            if (!Press(garage.NextBtn.Shown ? "NextButton" : "PreviousButton"))
            {
                browsesLeft = 0;
            }

            return;
        }

        int shown = garage.ShownCar;
        if (garage.BuyBtn.Shown && shown < garage.CarPrice.Length && garage.CarPrice[shown] <= CoinAccount.For(engine).Balance)
        {
            Press("BuyButton");
            return;
        }

        if (!watchedGarageVideo)
        {
            watchedGarageVideo = true;
            Press("WatchVideoButton");
            return;
        }

        // Back to a car the player owns, then play.
        if (garage.PlayBtn.Shown)
        {
            Press("PlayButton");
        }
        else if (garage.BackBtn.Shown)
        {
            Press("PreviousButton");
        }
        else
        {
            Press("NextButton");
        }
    }

    private void DoChore()
    {
        string chore = chores.Peek();
        if (chore.StartsWith('@'))
        {
            chores.Dequeue();
            Tap(Enum.Parse<Key>(chore[1..]));
            return;
        }

        if (Press(chore))
        {
            chores.Dequeue();
        }
        else if (++looking > PatienceFrames)
        {
            engine.Log.Information("autoplay: {Button} did not show on {Scene}; going on without it", chore, scene);
            chores.Dequeue();
            looking = 0;
        }
    }

    // ---- The gameplay scene ----

    private static bool Driving(GamePlay gp) =>
        gp.PoliceCar is { IsDestroyed: false } && !gp.OptionDialouge.Shown && !gp.StuntLevelselection.Shown && !gp.PauseDialogue.Shown
        && !gp.ObjectiveDialogue.Shown && !gp.GameCompleteDialogue.Shown && !gp.GameOverDialogue.Shown && !gp.LevelCompleteDialogue.Shown
        && !gp.StuntFail.Shown && !gp.RateUsDialogue.Shown && gp.EscapedDialogue is not { Shown: true } && !gp.OutcomeDecided
        && gp.Engine.Clock.TimeScale > 0f;

    private void Play(GamePlay gp, bool driving)
    {
        Listen(gp);
        NoticeLaunch(gp);
        // A replay hides the result and shows it again when it ends: that is the same result, so the
        // endings are not looked at meanwhile.
        if (WatchingReplay(gp))
        {
            return;
        }

        NoticeEndings(gp);
        if (Replaying(gp))
        {
            return;
        }

        if (gp.RateUsDialogue.Shown)
        {
            Press("No");
        }
        else if (gp.StuntLevelselection.Shown)
        {
            // The level list opens over the mode choice.
            int unlocked = engine.Store.GetInt(StoredKeys.UnlockedStuntLevel);
            // The first courses, the one just opened among them after a finish.
            int level = stuntFinishesThisLap == 0 ? 1 : Math.Min(unlocked, 2) + 1;
            Press($"Level {level}");
        }
        else if (gp.OptionDialouge.Shown)
        {
            ChooseMode();
        }
        else if (gp.PauseDialogue.Shown)
        {
            // Over whatever else is up.
            Paused();
        }
        else if (gp.ObjectiveDialogue.Shown)
        {
            Press("Go");
        }
        else if (gp.GameCompleteDialogue.Shown)
        {
            if (gp.doublevideobtn.Shown && !doubled)
            {
                doubled = true;
                Press("Double");
            }
            else
            {
                Press(random.Range(0, 1) == 0 ? "Modes" : "Garage");
            }
        }
        else if (gp.EscapedDialogue is { Shown: true })
        {
            Press("Modes");
        }
        else if (gp.GameOverDialogue.Shown || gp.StuntFail.Shown)
        {
            Press(restartsThisLap++ == 0 ? "Restart" : "Modes");
        }
        else if (gp.LevelCompleteDialogue.Shown)
        {
            Press(stuntFinishesThisLap == 1 ? "Next" : "Garage");
        }
        else if (driving)
        {
            Drive(gp);
        }
    }

    // A replay under way is watched for a few seconds and skipped.
    private bool WatchingReplay(GamePlay gp)
    {
        if (gp.GetComponent<Gameplay.Replay.InstantReplay>() is not { Playing: true })
        {
            replayFrom = -1;
            return false;
        }

        lastProgress = frame;
        if (replayFrom < 0)
        {
            replayFrom = frame;
        }

        if (frame - replayFrom >= ReplayWatchFrames)
        {
            Press("Replay Skip");
        }

        return true;
    }

    // A result the bot has not looked at yet is sometimes replayed first.
    private bool Replaying(GamePlay gp)
    {
        var replay = gp.GetComponent<Gameplay.Replay.InstantReplay>();
        bool atResult = gp.GameCompleteDialogue.Shown || gp.GameOverDialogue.Shown || gp.LevelCompleteDialogue.Shown || gp.StuntFail.Shown || gp.EscapedDialogue is { Shown: true };
        if (!atResult)
        {
            resultTaken = false;
            return false;
        }

        if (resultTaken)
        {
            return false;
        }

        resultTaken = true;
        return ++resultsSeen % ReplayEvery == 0 && replay is { CanPlay: true } && Press("Replay");
    }

    private void Listen(GamePlay gp)
    {
        if (listened == gp)
        {
            return;
        }

        Unlisten();
        listened = gp;
        gp.RoadblockMet += CountRoadblock;
        gp.SpikesHit += CountSpikes;
        gp.HelicopterSighting += CountSighting;
        gp.MedalWon += CountMedal;
        gp.ReplayWatched += CountReplay;
    }

    private void Unlisten()
    {
        if (listened is not { } gp)
        {
            return;
        }

        gp.RoadblockMet -= CountRoadblock;
        gp.SpikesHit -= CountSpikes;
        gp.HelicopterSighting -= CountSighting;
        gp.MedalWon -= CountMedal;
        gp.ReplayWatched -= CountReplay;
        listened = null;
    }

    private void CountRoadblock() => Summary.RoadblocksMet++;

    private void CountSpikes() => Summary.SpikeStripsHit++;

    private void CountSighting() => Summary.HelicopterSightings++;

    private void CountMedal(Gameplay.Records.Medal medal) => Summary.Medal(medal.ToString());

    private void CountReplay() => Summary.ReplaysWatched++;

    private void ChooseMode()
    {
        if (modeCursor > 0 && modeCursor % ModeCards.Length == 0 && lastHomeCursor != modeCursor)
        {
            // Every mode played: home, and round again.
            if (Press("Main Menu"))
            {
                lastHomeCursor = modeCursor;
                restartsThisLap = 0;
                stuntFinishesThisLap = 0;
            }

            return;
        }

        if (Press(ModeCards[modeCursor % ModeCards.Length]))
        {
            modeCursor++;
        }
    }

    private void Paused()
    {
        if (pausedForResume)
        {
            pausedForResume = false;
            if (random.Range(0, 1) == 0)
            {
                Press("Resume");
            }
            else
            {
                Tap(Key.Escape);
            }

            return;
        }

        // Paused to leave: Free drive restarts once a lap, everything else goes home.
        if (mode == "Free drive" && restartsThisLap++ == 0)
        {
            Press("Restart");
        }
        else
        {
            Press("Home");
        }
    }

    private void NoticeLaunch(GamePlay gp)
    {
        if (gp.PoliceCar is not { IsDestroyed: false } now || now == car)
        {
            return;
        }

        car = now;
        mode = PlayChoice.For(engine).Mode switch
        {
            PlayMode.Mission => "Mission",
            PlayMode.Stunt => "Stunts",
            PlayMode.Escape => "Police Escape",
            _ => "Free drive",
        };
        Summary.Mode(mode);
        gameFrames = 0;
        pauseAt = 240 + random.Range(0, 300);
        pausedForResume = false;
        leaving = false;
        doubled = false;
        route.Clear();
        routeAge = 0;
        cruiseGoal = null;
        stuckFrames = 0;
        reverseFrames = 0;
        lineIndex = 0;
        line = mode == "Stunts"
            ? CourseDriver.ToWorld(StuntCourses.Layout(Math.Clamp(PlayChoice.For(engine).StuntLevel, 0, CoursePlans.Count - 1)).Line, gp.Transform.Position)
            : null;
        engine.Log.Information("autoplay: playing {Mode}", mode);
    }

    private void NoticeEndings(GamePlay gp)
    {
        bool complete = gp.GameCompleteDialogue.Shown, over = gp.GameOverDialogue.Shown, levelDone = gp.LevelCompleteDialogue.Shown, stuntFail = gp.StuntFail.Shown;
        bool escaped = gp.EscapedDialogue is { Shown: true };
        if (escaped && !wasEscaped)
        {
            Summary.Escapes++;
        }

        wasEscaped = escaped;
        if (complete && !wasComplete)
        {
            Summary.MissionsCompleted++;
        }

        if (over && !wasOver)
        {
            if (mode == "Police Escape")
            {
                Summary.EscapesBusted++;
            }
            else
            {
                Summary.MissionsFailed++;
            }
        }

        if (levelDone && !wasLevelDone && gp.InStuntLevel)
        {
            Summary.StuntCoursesFinished++;
            stuntFinishesThisLap++;
        }

        if (stuntFail && !wasStuntFail)
        {
            Summary.StuntCoursesFailed++;
        }

        (wasComplete, wasOver, wasLevelDone, wasStuntFail) = (complete, over, levelDone, stuntFail);
    }

    // ---- At the wheel ----

    private void Drive(GamePlay gp)
    {
        gameFrames++;
        lastProgress = frame;
        if (gameFrames == pauseAt || gameFrames >= TimeLimitFrames())
        {
            pausedForResume = gameFrames == pauseAt;
            leaving = !pausedForResume;
            ReleaseKeys();
            if (random.Range(0, 1) == 0)
            {
                Press("Pause");
            }
            else
            {
                Tap(Key.Escape);
            }

            return;
        }

        if (leaving || car?.GetComponent<CarController>() is not { } controller)
        {
            return;
        }

        switch (mode)
        {
            case "Mission":
                SceneObject? thief = ShownThief(gp);
                if (thief is null)
                {
                    Cruise(controller, 12f);
                }
                else
                {
                    Steer(controller, Toward(controller, thief.Transform.Position), 30f);
                }

                break;
            case "Stunts":
                FollowLine(controller);
                break;
            case "Police Escape":
                Escape(controller);
                break;
            default:
                Cruise(controller, 14f);
                break;
        }
    }

    private long TimeLimitFrames() => mode switch
    {
        "Free drive" => 40 * 60,
        "Police Escape" => 150 * 60,
        "Stunts" => 240 * 60,
        _ => 240 * 60,
    };

    private static SceneObject? ShownThief(GamePlay gp)
    {
        foreach (SceneObject o in (ReadOnlySpan<SceneObject>)[gp.Obj1, gp.Obj2, gp.Obj3, gp.Obj4])
        {
            if (o.Shown && o.Children.FirstOrDefault(c => c.Name == "Thief") is { IsDestroyed: false } thief)
            {
                return thief;
            }
        }

        return null;
    }

    private void Escape(CarController controller)
    {
        Vector3 pos = controller.Transform.Position;
        SceneObject? nearest = null;
        float best = float.MaxValue;
        if (engine.FindRunning<PoliceStars>() is { } stars)
        {
            foreach (SceneObject police in stars.activecars)
            {
                if (!police.IsDestroyed && Vector3.DistanceSquared(police.Transform.Position, pos) is float d && d < best)
                {
                    (best, nearest) = (d, police);
                }
            }
        }

        // A police car close and in front is rammed; otherwise the bot runs for the streets away from them.
        if (nearest is not null && best < 30f * 30f && MathF.Abs(Angle(controller, nearest.Transform.Position)) < 0.8f)
        {
            Steer(controller, nearest.Transform.Position, 26f);
            return;
        }

        if (nearest is not null && best < 60f * 60f && cruiseGoal is { } goal && Vector3.DistanceSquared(goal, nearest.Transform.Position) < Vector3.DistanceSquared(goal, pos))
        {
            cruiseGoal = null;
        }

        Cruise(controller, 20f);
    }

    private void Cruise(CarController controller, float speed)
    {
        Vector3 pos = controller.Transform.Position;
        if (cruiseGoal is not { } goal || Flat(goal - pos).Length() < 20f || ++cruiseAge > 40 * 60)
        {
            RoadGraph roads = CityModel.Default.Layout.Graph;
            ReadOnlyItems<RoadNode> nodes = roads.Nodes;
            goal = pos;
            for (int tries = 0; tries < 12; tries++)
            {
                goal = nodes[random.Range(0, nodes.Count - 1)].Position;
                if (Flat(goal - pos).Length() is > 120f and < 450f)
                {
                    break;
                }
            }

            cruiseGoal = goal;
            cruiseAge = 0;
            route.Clear();
        }

        Steer(controller, Toward(controller, goal), speed);
    }

    // The next point to head for on the way to goal: along the streets, straight at it once near.
    private Vector3 Toward(CarController controller, Vector3 goal)
    {
        Vector3 pos = controller.Transform.Position;
        if (Flat(goal - pos).Length() < 40f)
        {
            return goal;
        }

        if (route.Count == 0 || ++routeAge > 90 || Flat(goal - routeGoal).Length() > 25f)
        {
            Plan(controller, goal);
        }

        while (route.Count > 0 && Flat(route[0] - pos).Length() < 12f)
        {
            route.RemoveAt(0);
        }

        return route.Count > 0 ? route[0] : goal;
    }

    private void Plan(CarController controller, Vector3 goal)
    {
        route.Clear();
        routeAge = 0;
        routeGoal = goal;
        RoadGraph roads = CityModel.Default.Layout.Graph;
        Vector3 pos = controller.Transform.Position;
        if (roads.Nearest(pos) is not { } here || roads.Nearest(goal) is not { } there)
        {
            return;
        }

        // Of the two ends of this street, the one with the shorter way to the goal; turning round for
        // the end behind costs a little more. Always the end ahead would carry a car past a goal behind it for ever.
        Vector3 forward = Flat(controller.Transform.Forward);
        RoadNode end = Vector3.DistanceSquared(there.Edge.From.Position, goal) < Vector3.DistanceSquared(there.Edge.To.Position, goal) ? there.Edge.From : there.Edge.To;
        List<RoadEdge>? best = null;
        RoadNode start = here.Edge.To;
        float bestCost = float.MaxValue;
        foreach (RoadNode candidate in (ReadOnlySpan<RoadNode>)[here.Edge.From, here.Edge.To])
        {
            if (roads.FindRoute(candidate, end) is not { } way)
            {
                continue;
            }

            Vector3 to = Flat(candidate.Position - pos);
            float cost = to.Length() + way.Sum(e => e.Length) + (Vector3.Dot(to, forward) < 0f ? 40f : 0f);
            if (cost < bestCost)
            {
                (bestCost, best, start) = (cost, way, candidate);
            }
        }

        route.Add(start.Position);
        RoadNode at = start;
        foreach (RoadEdge e in best ?? [])
        {
            at = e.Other(at);
            route.Add(at.Position);
        }
    }

    private void FollowLine(CarController controller)
    {
        if (line is not { Count: > 1 } points)
        {
            Steer(controller, controller.Transform.Position + controller.Transform.Forward * 20f, 10f);
            return;
        }

        Vector3 pos = controller.Transform.Position;
        for (int i = lineIndex + 1; i < Math.Min(points.Count, lineIndex + 12); i++)
        {
            if (Vector3.DistanceSquared(points[i].Position, pos) < Vector3.DistanceSquared(points[lineIndex].Position, pos))
            {
                lineIndex = i;
            }
        }

        LinePoint next = points[Math.Min(lineIndex + 1, points.Count - 1)];
        // Aim a little ahead, further the faster the car goes; in the air, the wheels stay straight.
        float ahead = 5f + (MathF.Abs(controller.ForwardSpeed) * 0.45f);
        int aimAt = lineIndex;
        while (aimAt + 1 < points.Count && Vector3.Distance(points[aimAt].Position, pos) < ahead)
        {
            aimAt++;
        }

        Vector3 aim = next.Airborne || !controller.IsGrounded ? pos + controller.Transform.Forward * 10f : points[aimAt].Position;
        Steer(controller, aim, next.Speed, deadband: 0.03f);
    }

    private void Steer(CarController controller, Vector3 aim, float speed, float deadband = 0.07f)
    {
        float angle = Angle(controller, aim);
        float forwardSpeed = controller.ForwardSpeed;
        if (reverseFrames > 0)
        {
            reverseFrames--;
            SetKeys(gas: false, brake: true, steer: reverseSteer);
            return;
        }

        bool wantsGas = forwardSpeed < speed;
        stuckFrames = wantsGas && MathF.Abs(forwardSpeed) < 1f ? stuckFrames + 1 : 0;
        if (stuckFrames > 90 || (MathF.Abs(angle) > 2.2f && MathF.Abs(forwardSpeed) < 3f))
        {
            // Against a wall, or facing away: back up turning the other way, then try again.
            stuckFrames = 0;
            reverseFrames = 70;
            reverseSteer = angle > 0 ? -1f : 1f;
            SetKeys(gas: false, brake: true, steer: reverseSteer);
            return;
        }

        float steer = angle > deadband ? 1f : angle < -deadband ? -1f : 0f;
        bool tooFastForTheTurn = MathF.Abs(angle) > 0.6f && forwardSpeed > 12f;
        bool brake = tooFastForTheTurn || forwardSpeed > speed + 4f;
        SetKeys(gas: wantsGas && !tooFastForTheTurn, brake: brake && forwardSpeed > 2f, steer: steer);
    }

    // Signed angle from the car's heading to aim, in radians: positive to the right.
    private static float Angle(CarController controller, Vector3 aim)
    {
        Vector3 forward = Flat(controller.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        forward = Vector3.Normalize(forward);
        Vector3 right = new(-forward.Z, 0f, forward.X);
        Vector3 to = Flat(aim - controller.Transform.Position);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private void SetKeys(bool gas, bool brake, float steer)
    {
        Set(Key.W, gas);
        Set(Key.S, brake);
        Set(Key.D, steer > 0f);
        Set(Key.A, steer < 0f);
        Set(Key.Space, false);
    }

    private void Set(Key key, bool down)
    {
        if (down)
        {
            input.Hold(key);
        }
        else
        {
            input.Release(key);
        }
    }

    private void ReleaseKeys()
    {
        foreach (Key k in DrivingKeys)
        {
            input.Release(k);
        }
    }

    // ---- Presses ----

    // Presses the shown button called nameOrCaption, if there is one; false when there is none to press.
    private bool Press(string nameOrCaption)
    {
        if (ClickTarget.Find(engine, nameOrCaption, input.ScreenSize, out Vector2 point, out string? problem) is null)
        {
            lastProblem = problem;
            return false;
        }

        if (frame - lastProgress <= LostFrames)
        {
            lostStage = 0;
        }

        input.MovePointer(point);
        input.PressPointer();
        pointerDown = true;
        cooldown = ThinkFrames;
        lastProgress = frame;
        looking = 0;
        return true;
    }

    private void Tap(Key key)
    {
        input.Tap(key);
        cooldown = ThinkFrames;
        lastProgress = frame;
    }

    // On a screen the bot does not know, or one that keeps it waiting: back first, then a safe way
    // out, and the main menu when neither helps.
    private void FindWayBack()
    {
        int stage = lostStage++;
        Summary.WaysBack++;
        ReleaseKeys();
        if (stage == 0)
        {
            engine.Log.Information("autoplay: nothing to do on {Scene}; pressing back (last try: {Problem}; time scale {Scale}, loading panel {Panel})", scene, lastProblem, engine.Clock.TimeScale, engine.FindRunning<Handler>()?.Loading?.Shown);
            Tap(Key.Escape);
            return;
        }

        if (stage < 3 && IsKnown(scene))
        {
            foreach (string way in WaysOut)
            {
                if (Press(way))
                {
                    engine.Log.Information("autoplay: still lost on {Scene}; pressed {Way}", scene, way);
                    return;
                }
            }
        }

        engine.Log.Information("autoplay: no way back from {Scene}; going to the main menu", scene);
        lostStage = 0;
        lastProgress = frame;
        engine.Scenes.Load(GameScenes.MainMenu);
    }

    private static bool IsKnown(string? name) =>
        name is GameScenes.Splash or GameScenes.Consent or GameScenes.MainMenu or GameScenes.VehicleSelection or GameScenes.Loading or GameScenes.GamePlay;

    // ---- Counting ----

    private void Count()
    {
        int balance = engine.Store.GetInt(StoredKeys.Cash);
        if (balance > lastBalance)
        {
            Summary.CoinsEarned += balance - lastBalance;
        }
        else if (balance < lastBalance)
        {
            Summary.CoinsSpent += lastBalance - balance;
            Summary.CarsBought++;
        }

        lastBalance = balance;
        Summary.HookErrors = engine.HookErrors;
        Summary.GameSeconds = frame / 60.0;
        if (scene == GameScenes.GamePlay)
        {
            foreach (HealthBar bar in engine.FindAllRunning<HealthBar>())
            {
                policeBars.Add(bar);
            }

            foreach (HealthBar bar in policeBars)
            {
                if (bar.IsDead || bar.SceneObject.IsDestroyed)
                {
                    finishedBars.Add(bar);
                }
            }

            foreach (HealthBar bar in finishedBars)
            {
                Summary.TakeDowns += bar.IsDead ? 1 : 0;
                policeBars.Remove(bar);
            }

            finishedBars.Clear();
        }

        if (frame % 30 == 0)
        {
            IReadOnlyList<SeenAd> seen = engine.Ads.Viewer.Seen;
            for (; adsCounted < seen.Count; adsCounted++)
            {
                SeenAd ad = seen[adsCounted];
                Summary.Ad($"{ad.Format} {engine.Ads.Tiers?.TierOfUnit(ad.UnitId) ?? ad.Network}");
            }
        }
    }

    // Nothing of a scene is kept once it goes: a long run must not hold old scenes alive.
    private void ForgetScene()
    {
        foreach (HealthBar bar in policeBars)
        {
            Summary.TakeDowns += bar.IsDead ? 1 : 0;
        }

        policeBars.Clear();
        Unlisten();
        resultTaken = false;
        replayFrom = -1;
        car = null;
        line = null;
        route.Clear();
        cruiseGoal = null;
        (wasComplete, wasOver, wasLevelDone, wasStuntFail, wasEscaped) = (false, false, false, false, false);
    }
}
