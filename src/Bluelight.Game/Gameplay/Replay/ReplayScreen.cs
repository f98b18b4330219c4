using System.Numerics;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Game.Widgets;

namespace Bluelight.Game.Gameplay.Replay;

/// <summary>The instant replay of the gameplay scene: its recorder, camera and screen, and a REPLAY button on each result dialog.</summary>
public static class ReplayScreen
{
    /// <summary>
    /// Builds the replay for <paramref name="game"/> on its scene object; <paramref name="results"/>
    /// are the result dialogs that get a REPLAY button.
    /// </summary>
    public static InstantReplay Build(Engine engine, GamePlay game, IEnumerable<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(results);
        var recorder = new ReplayRecorder();
        SceneObject canvas = engine.CreateObject("Replay Canvas");
        canvas.AddComponent(new Canvas { SortOrder = 25 });
        // On the dialog stack, so the back key skips the replay instead of pausing a decided game; it
        // dims nothing.
        SceneObject root = ScreenKit.Object(canvas, "Replay");
        var replay = new InstantReplay { Recorder = recorder, Screen = canvas, Hidden = [game.Main_Canvas, game._Map] };
        root.AddComponent(new Dialog { Color = new Rgba(0, 0, 0, 0), CloseOnBack = false, BackAction = replay.Skip });
        // The result it replays is hidden meanwhile: the replay keeps the game from pausing in its place.
        game.BlockingDialogs = [.. game.BlockingDialogs, root];

        var top = new Vector2(0.5f, 0);
        var bottom = new Vector2(0.5f, 1);
        ScreenKit.Plate(root, "Caption Plate", top, new Vector2(0, HudScreen.Top), new Vector2(300, 70), new Vector2(0.5f, 0));
        Image lamp = ScreenKit.Add(root, "Lamp", new Image { Sprite = Sprite.Circle, Color = new Rgba(236, 40, 40), RaycastTarget = false });
        lamp.Place(top, new Vector2(-96, HudScreen.Top + 23), new Vector2(24, 24), new Vector2(0.5f, 0));
        ScreenKit.Text(root, "Caption", "REPLAY", 40, Rgba.White, top, new Vector2(18, HudScreen.Top + 12), new Vector2(220, 48), bold: true, pivot: new Vector2(0.5f, 0));

        ScreenKit.Plate(root, "Bar Plate", bottom, new Vector2(0, -130), new Vector2(620, 22), new Vector2(0.5f, 1)).Upright(new Vector2(0, -130), new Vector2(560, 22));
        Image bar = ScreenKit.Add(root, "Progress", new Image { Sprite = ScreenKit.ButtonShape, Color = ScreenKit.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        bar.Place(bottom, new Vector2(0, -134), new Vector2(608, 14), new Vector2(0.5f, 1));
        bar.Upright(new Vector2(0, -134), new Vector2(548, 14));
        Button pause = ScreenKit.Button(root, "Replay Pause", "PAUSE", Look.Neutral, bottom, new Vector2(-150, -28), new Vector2(260, 80), replay.TogglePause);
        pause.Place(bottom, new Vector2(-150, -28), new Vector2(260, 80), new Vector2(0.5f, 1));
        Button skip = ScreenKit.Button(root, "Replay Skip", "SKIP", Look.Primary, bottom, new Vector2(150, -28), new Vector2(260, 80), replay.Skip);
        skip.Place(bottom, new Vector2(150, -28), new Vector2(260, 80), new Vector2(0.5f, 1));
        replay.PauseButton = pause;
        replay.Progress = bar;
        replay.Camera = ReplayCamera.Build(engine);
        canvas.Hide();

        foreach (SceneObject result in results)
        {
            AddButton(result, replay);
        }

        game.SceneObject.AddComponent(recorder);
        game.SceneObject.AddComponent(replay);
        return replay;
    }

    // Beside the dialog's panel in a landscape window, at the foot of the screen in a portrait one:
    // the panel's own rows are full.
    private static void AddButton(SceneObject result, InstantReplay replay)
    {
        if (ScreenKit.PanelOf(result) is not var (panel, layer))
        {
            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        Button b = ScreenKit.Button(layer, "Replay", "REPLAY", Look.Neutral, centre, Vector2.Zero, new Vector2(200, 80), replay.Play);
        b.Place(centre, new Vector2((-panel.Size.X / 2f) - 24f, 0), new Vector2(200, 80), new Vector2(1, 0.5f));
        b.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(320, 80), new Vector2(0.5f, 1));
    }
}
