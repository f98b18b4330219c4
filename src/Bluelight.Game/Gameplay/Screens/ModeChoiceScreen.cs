/*
 * Builds the mode choice dialog in one pass and keeps no state between calls. A table describes
 * the four cards, a loop turns each entry into a button in a grid, and the buttons go back to the
 * caller by mode, beside the dialog's root. The launch actions are methods of the GamePlay passed
 * in.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mode choice: four large cards, one per way to play (two by two in a portrait window).</summary>
public static class ModeChoiceScreen
{
    /// <summary>The card buttons by mode, for whatever presses them.</summary>
    public sealed record Cards(Button Free, Button Mission, Button Stunts, Button Escape);

    private sealed record Card(string Name, string Line, IconKind Glyph, Rgba Color, Action Launch);

    private static readonly Vector2 CardSize = new(262, 330);

    public static (SceneObject Root, Cards Cards) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "OptionDialouge", "CHOOSE YOUR GAME", dimming: new Rgba(10, 18, 40, 140), back: game.Home, width: 1200);
        dialog.Text("Subtitle", "Where do you want to drive today?", 28, GameWidgets.SoftText);

        // The order here must match the return below, which picks buttons by index: entry 0
        // becomes Free, 1 Mission, 2 Stunts and 3 Escape. Swapping two entries alone would give
        // callers the wrong button under a mode's name.
        Card[] cards =
        [
            new("FREE DRIVE", "Cruise the city at your own pace", IconKind.Car, new Rgba(60, 190, 110), game.Later),
            new("MISSION", "Find the thief and ram him three times", IconKind.Timer, new Rgba(240, 160, 30), game.Go),
            new("STUNTS", "Jump the ramps and beat the courses", IconKind.Trophy, new Rgba(170, 90, 230), game.StuntsMode),
            new("POLICE ESCAPE", "Steal the car and outrun the police", IconKind.Star, new Rgba(230, 60, 60), game.PoliceEscapeMode),
        ];
        // Four cards of 262 with three gaps of 22 take 1114 across, inside the dialog's 1200; two
        // columns in portrait take 546.
        Grid grid = Host.Ui.Screens.Grid(dialog.Body.SceneObject, columns: 4, CardSize, spacing: 22f, name: "Cards");
        grid.PortraitColumns = 2;
        grid.FitHeight = true;
        var buttons = new Button[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            buttons[i] = PlayWidgets.ModeCard(grid.SceneObject, cards[i].Name, cards[i].Line, cards[i].Glyph, cards[i].Color, cards[i].Launch, CardSize);
        }

        dialog.Buttons("Ways", new Vector2(220, 64), ("Main Menu", "\u2190 MENU", game.Home), ("Garage", "GARAGE", game.Main_Menu));
        return (dialog.Root, new Cards(buttons[0], buttons[1], buttons[2], buttons[3]));
    }
}
