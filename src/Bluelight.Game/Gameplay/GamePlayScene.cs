/*
 * Assembles the gameplay world and wires its pieces into a GamePlay controller, which then runs
 * games by showing, hiding and instantiating what it was given. BuildWorld makes the cameras,
 * traffic, start points and map, then has BuildScreens put the HUD and dialogs on one canvas and
 * BuildLaunchParts add the objectives and the escape HUD. That last step is also kept as a
 * callback, which the controller runs when it launches again in the same scene. Order matters:
 * later steps read fields that earlier ones set on the controller, so the controller joins its
 * object near the end.
 */
using System.Numerics;
using Bluelight.Game.Ads;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// The gameplay scene: the controller and everything it shows and hides, the city and cars as
/// templates, the HUD and every in-game dialog. A game is built when a mode is launched.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Traffic cars in the city modes: enough that a street in view shows three or so, not one.</summary>
    public const int TrafficCars = 48;

    /// <summary>The scene as the game loads it: the ad manager comes along on every way in.</summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AdLayer.EnsureRunning(engine);
        BuildWorld(engine);
    }

    /// <summary>The scene alone, without making sure of the ad manager.</summary>
    public static GamePlay BuildWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Comes before the cameras are made, because they take their far plane from this
        // environment's FogEnd.
        CitySky.Apply(engine.Environment);
        CityLayout city = CityModel.Default.Layout;
        SceneObject root = engine.CreateObject("GamePlay");
        // Stunt courses are instantiated at this object's position and their start points are
        // offset from it below, so moving it moves both together. It has to be set before
        // StuntPositions is filled.
        root.Transform.Position = new Vector3(0, 0, -2400);
        var game = new GamePlay
        {
            Mainplayer = [.. GameplayCars.Players],
            PoliceCarAi = [.. GameplayCars.Police],
            ThiefCar = GameplayCars.PlayerThief,
            Environment = CityEnvironment.Template,
            // The first back-key press pauses.
            _check = false,
        };

        SceneObject camera = engine.CreateObject("Drive Camera");
        // The far plane lies 50 units past the end of the fog, so things are cut off only where
        // fog already covers them: a FogEnd of 400 gives 450.
        camera.AddComponent(new Camera { FieldOfView = 60f, Far = engine.Environment.FogEnd + 50f });
        game.Drive_CAM = (ChaseCamera)camera.AddComponent(new ChaseCamera());
        game.Cameras = [.. IntroShots(engine, city)];

        engine.CreateObject("Player Input").AddComponent(new CarInput());

        (SceneObject traffic, TrafficSpawner spawner) = TrafficPackage.Create(engine, city.Graph, [.. CarTemplates.Traffic], TrafficCars);
        // Both traffic objects wait hidden; the city launches show them and a stunt launch hides
        // them again.
        traffic.Hide();
        spawner.SceneObject.Hide();
        game.TrafficSystem = traffic;
        game.traficspawner = spawner.SceneObject;

        game.FreePositions = Point(engine, "FreePositions", city.PlayerStart.Position, city.PlayerStart.Rotation);
        IReadOnlyList<Vector3> lanePoints = PoliceSpawnPlaces.LanePoints(city);
        // Sorts the lane points by distance from the player's start, drops the nearest and keeps
        // the next five. With distances 5, 20, 35, 50, 60, 80 and 90, the points at 20 to 80
        // become police places.
        game.PolicePositions = [.. lanePoints.OrderBy(p => Vector3.Distance(p, city.PlayerStart.Position)).Skip(1).Take(5).Select((p, i) => Point(engine, $"Police Spawn {i + 1}", p, Quaternion.Identity))];
        // Gets the same array of transforms the controller spawns from, along with the full list
        // of lane points.
        engine.CreateObject("Police Spawn Places").AddComponent(new PoliceSpawnPlaces { Candidates = lanePoints, Places = game.PolicePositions });
        // One start per course plan, in plan order: StuntMode uses the same level number to index
        // this array and StuntLevels, so the two must stay in step.
        game.StuntPositions = [.. Enumerable.Range(0, CoursePlans.Count).Select(i => Point(engine, $"Stunt Start {i + 1}", root.Transform.Position + StuntCourses.Layout(i).StartPosition, StuntCourses.Layout(i).StartRotation))];

        MinimapController map = MinimapController.Create(engine, city.Graph, null);
        map.Map.Position = new Vector2(map.Map.Position.X, HudScreen.Top);
        map.Streets = Pursuit.StreetNames.City.MapStreets;
        map.FollowScreen = true;
        map.SceneObject.Hide();
        game.map = map;
        game._Map = map.SceneObject;

        SceneObject canvas = engine.CreateObject("Main_Canvas");
        // The arrows steer while driving: a focus left on a driving button when a dialog closed would
        // stay ringed there for the whole drive.
        canvas.AddComponent(new Canvas { SortOrder = 20, Navigable = false });
        game.Main_Canvas = canvas;
        Label ramCounter = BuildScreens(engine, canvas, game, out ModeLauncher launcher);
        // Must follow BuildScreens, which sets the GamePlay_UI passed here.
        game.StuntLevels = [.. StuntCourses.ForLevels(game.GamePlay_UI)];

        // Builds the parts for the first launch; BeginLaunch calls the callback below only from
        // the second launch on.
        BuildLaunchParts(engine, game, ramCounter);
        game.RebuildLaunchParts = g =>
        {
            // The old parts go before new ones are built, since BuildLaunchParts overwrites these
            // fields and the old objects could then no longer be reached through them.
            foreach (SceneObject o in new[] { g.Obj1, g.Obj2, g.Obj3, g.Obj4, g.Obj5, g.PoliceEscape })
            {
                engine.Destroy(o);
            }

            // A fresh countdown, started again when the next mission's intro is over.
            g._Time.Hide();
            if (g._Time.GetComponent<TimeManger>() is { } old)
            {
                engine.Destroy(old);
                // The new component takes over the old one's startingTime and Counter, so the
                // countdown object itself stays and only its running state is replaced.
                engine.Build(() => g._Time.AddComponent(new TimeManger { startingTime = old.startingTime, Counter = old.Counter, _GamePlay = g }));
            }

            BuildLaunchParts(engine, g, ramCounter);
        };

        // Stays hidden until the controller's OnStart shows it.
        canvas.Hide();
        // Attached only now, with the canvas, labels, camera and templates that OnStart uses
        // already in place.
        root.AddComponent(game);
        root.AddComponent(launcher);
        ChoiceBackdrop.Build(engine, game);
        Screens.FinishCard.AddTo(game.LevelCompleteDialogue, (Records.CourseRun)root.AddComponent(new Records.CourseRun()));
        Replay.ReplayScreen.Build(engine, game, [game.LevelCompleteDialogue, game.StuntFail, game.GameOverDialogue, game.GameCompleteDialogue, .. game.EscapedDialogue is { } escaped ? [escaped] : Array.Empty<SceneObject>()]);
        return game;
    }

    /// <summary>
    /// Fills the controller's HUD and dialog fields and returns the ram counter's label, which the
    /// objectives need again at each rebuild.
    /// </summary>
    private static Label BuildScreens(Engine engine, SceneObject canvas, GamePlay game, out ModeLauncher launcher)
    {
        Hud hud = HudScreen.Build(canvas, game);
        ChaseCues.Build(hud.MissionStrip, game);
        game.GamePlay_UI = hud.GamePlayUi;
        game.UI = hud.DrivingControls;
        game._HUD = hud.MissionStrip;
        game._Time = hud.Countdown;
        game.CollisionText = hud.RamCounter;
        game.police_scanner = hud.Scanner;
        game.AwakeSound = hud.SoundOn;
        game.PoliceTakeDown = hud.TakeDown;
        game.UI.Hide();
        game._HUD.Hide();
        game._Time.Hide();
        game.CollisionText.Hide();
        game.police_scanner.Hide();
        game.PoliceTakeDown.Hide();

        (SceneObject objective, Label story) = ObjectiveScreen.Build(canvas, game);
        game.ObjectiveDialogue = objective;
        game.Level_Story = story;
        (SceneObject options, ModeChoiceScreen.Cards cards) = ModeChoiceScreen.Build(canvas, game);
        game.OptionDialouge = options;
        (SceneObject stuntTimer, _) = StuntTimerScreen.Build(canvas, game);
        (SceneObject levels, LevelManager list, Button[] tiles) = StuntListScreen.Build(canvas, CoursePlans.Count, stuntTimer);
        game.StuntLevelselection = levels;
        // Takes the first tile, so there must be at least one course plan.
        launcher = new ModeLauncher { Free = cards.Free, Mission = cards.Mission, Stunts = cards.Stunts, Escape = cards.Escape, FirstStuntLevel = tiles[0], StuntLevels = list };
        game.PauseDialogue = PauseScreen.Build(canvas, game);
        game.LevelCompleteDialogue = LevelCompleteScreen.Build(canvas, game);
        game.GameOverDialogue = GameOverScreen.Build(canvas, game);
        game.StuntFail = StuntFailScreen.Build(canvas, game);
        (SceneObject complete, Label coins, SceneObject twice) = GameCompleteScreen.Build(canvas, game);
        game.GameCompleteDialogue = complete;
        game.coins = coins;
        game.doublevideobtn = twice;
        game.RateUsDialogue = RateUsScreen.Build(canvas, game);
        (SceneObject escaped, EscapeResult escapeResult) = EscapedScreen.Build(canvas, game);
        game.EscapedDialogue = escaped;
        game.EscapeResult = escapeResult;

        // The mode choice and the escape result are not in this list; they keep the state their
        // builders left them in.
        foreach (SceneObject d in new[] { objective, levels, game.PauseDialogue, game.LevelCompleteDialogue, game.GameOverDialogue, game.StuntFail, complete, game.RateUsDialogue })
        {
            d.Hide();
        }

        // BackKeyPauses checks the mode choice and the course list by itself, so they are not
        // repeated here. The pause dialog is left out too, so the back key still reaches
        // Paused_Dialogue while it is up.
        game.BlockingDialogs = [objective, game.LevelCompleteDialogue, game.GameOverDialogue, game.StuntFail, complete, game.RateUsDialogue, escaped];
        MediumBannerSpot.Beside(game.PauseDialogue, game.LevelCompleteDialogue, game.GameOverDialogue, game.StuntFail, complete, escaped);
        return hud.RamLabel;
    }

    // The parts a game changes as it runs, built afresh for each launch after the first.
    private static void BuildLaunchParts(Engine engine, GamePlay game, Label counter)
    {
        // Objective numbers follow the order of the chases: objNum 0 shows Obj1 and 3 shows Obj4.
        // Fewer than four chases would make the indexing below throw.
        SceneObject[] objectives = [.. Missions.Chases.Select((c, i) => Missions.Build(engine, $"Obj{i + 1}", c, game, counter))];
        (game.Obj1, game.Obj2, game.Obj3, game.Obj4) = (objectives[0], objectives[1], objectives[2], objectives[3]);
        // Four chases are drawn from; the fifth objective slot stays empty.
        game.Obj5 = engine.CreateObject("Obj5");
        game.Obj5.Hide();

        // Main_Canvas must already be set. The escape HUD hangs on that lasting canvas, which is
        // why the rebuild destroys it explicitly.
        SceneObject canvas = game.Main_Canvas;
        (SceneObject escape, _, _) = EscapeHudScreen.Build(canvas, game);
        escape.Hide();
        game.PoliceEscape = escape;
    }

    /// <summary>
    /// Runs lazily: each camera is created as the caller enumerates, and the spread into Cameras
    /// does that once. Go and Camera_Scene loop over indices 0 to 4, so at least five shots are
    /// needed.
    /// </summary>
    private static IEnumerable<SceneObject> IntroShots(Engine engine, CityLayout city)
    {
        // The last two shots are relative to this point. The fifth starts 22 up and 70 back along
        // Z, and ends 6 up and 16 back, looking at the start itself.
        Vector3 start = city.PlayerStart.Position;
        // High over the roofs, then down the player's street from behind: never through a building.
        (Vector3 From, Vector3 To, Vector3 Look)[] shots =
        [
            (new(-480, 200, -480), new(-320, 180, -380), new(0, 0, 0)),
            (new(460, 190, -260), new(380, 175, 40), new(0, 10, 0)),
            (new(-200, 180, 420), new(60, 170, 380), new(0, 0, 100)),
            (start + new Vector3(0, 60, -150), start + new Vector3(0, 35, -90), start + new Vector3(0, 2, 60)),
            (start + new Vector3(0, 22, -70), start + new Vector3(0, 6, -16), start),
        ];
        for (int i = 0; i < shots.Length; i++)
        {
            SceneObject o = engine.CreateObject($"Intro Camera {i + 1}");
            o.AddComponent(new Camera { FieldOfView = 55f, Far = engine.Environment.FogEnd + 50f, Priority = IntroCamera.OffAir });
            o.AddComponent(new IntroCamera { Shot = i, From = shots[i].From, To = shots[i].To, LookAt = shots[i].Look });
            // Hidden until a mission launch shows all five; Camera_Scene hides them again after
            // the intro.
            o.Hide();
            yield return o;
        }
    }

    /// <summary>
    /// Makes an empty object that serves only as a marker, and returns its transform for launches
    /// to read position and rotation from.
    /// </summary>
    private static Transform Point(Engine engine, string name, Vector3 position, Quaternion rotation)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o.Transform;
    }
}
