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
        SceneObject root = engine.CreateObject("Replay", canvas);
        var replay = new InstantReplay { Recorder = recorder, Screen = canvas, Hidden = [game.Main_Canvas, game._Map] };
        root.AddComponent(new Dialog { Color = new Rgba(0, 0, 0, 0), CloseOnBack = false, BackAction = replay.Skip });
        // The result it replays is hidden meanwhile: the replay keeps the game from pausing in its place.
        game.BlockingDialogs = [.. game.BlockingDialogs, root];

        var top = new Vector2(0.5f, 0);
        var bottom = new Vector2(0.5f, 1);
        Stack caption = PlayWidgets.HudGroup(root, "Caption Plate", StackDirection.Horizontal, new Vector2(300, 70), spacing: 14f);
        caption.At(top, new Vector2(0, HudScreen.Top), caption.Widget.Size, top);
        var lamp = new Image { Sprite = Sprite.Circle, Color = new Rgba(236, 40, 40), RaycastTarget = false, Size = new Vector2(24, 24) };
        engine.CreateObject("Lamp", caption.SceneObject).AddComponent(lamp);
        PlayWidgets.HudText(caption.SceneObject, "Caption", "REPLAY", 40, Rgba.White, new Vector2(180, 48));

        // At the foot: how far the replay has run, over its two buttons.
        Stack foot = GameWidgets.Group(root, "Controls", StackDirection.Vertical, spacing: 22f).At(bottom, new Vector2(0, -28), Vector2.Zero, bottom);
        Image plate = PlayWidgets.HudPlate(foot.SceneObject, "Bar Plate", new Vector2(620, 22));
        var bar = new Image { Sprite = GameDialog.ButtonShape, Color = GameWidgets.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false };
        engine.CreateObject("Progress", plate.SceneObject).AddComponent(bar);
        bar.Stretch(4f);
        Stack buttons = GameWidgets.Group(foot.SceneObject, "Buttons", StackDirection.Horizontal, spacing: 40f);
        Button pause = GameDialog.Button(buttons.SceneObject, "Replay Pause", "PAUSE", Look.Neutral, new Vector2(260, 80), replay.TogglePause);
        Button skip = GameDialog.Button(buttons.SceneObject, "Replay Skip", "SKIP", Look.Primary, new Vector2(260, 80), replay.Skip);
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
        if (GameDialog.PanelOf(result) is not var (panel, layer))
        {
            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        Button b = GameDialog.Button(layer, "Replay", "REPLAY", Look.Neutral, new Vector2(200, 80), replay.Play);
        b.Place(centre, new Vector2((-panel.Size.X / 2f) - 24f, 0), new Vector2(200, 80), new Vector2(1, 0.5f));
        b.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(320, 80), new Vector2(0.5f, 1));
    }
}
