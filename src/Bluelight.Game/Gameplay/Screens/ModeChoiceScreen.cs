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
        var dialog = GameDialog.Build(canvas, "OptionDialouge", "CHOOSE YOUR GAME", dimming: new Rgba(10, 18, 40, 246), back: game.Home, width: 1200);
        dialog.Text("Subtitle", "Where do you want to drive today?", 28, GameWidgets.SoftText);

        Card[] cards =
        [
            new("FREE DRIVE", "Cruise the city at your own pace", IconKind.Car, new Rgba(60, 190, 110), game.Later),
            new("MISSION", "Find the thief and ram him three times", IconKind.Timer, new Rgba(240, 160, 30), game.Go),
            new("STUNTS", "Jump the ramps and beat the courses", IconKind.Trophy, new Rgba(170, 90, 230), game.StuntsMode),
            new("POLICE ESCAPE", "Steal the car and outrun the police", IconKind.Star, new Rgba(230, 60, 60), game.PoliceEscapeMode),
        ];
        Grid grid = Host.Ui.Screens.Grid(dialog.Body.SceneObject, columns: 4, CardSize, spacing: 22f, name: "Cards");
        grid.PortraitColumns = 2;
        grid.FitHeight = true;
        var buttons = new Button[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            buttons[i] = BuildCard(grid.SceneObject, cards[i]);
        }

        dialog.Buttons("Ways", new Vector2(220, 64), ("Main Menu", "\u2190 MENU", game.Home), ("Garage", "GARAGE", game.Main_Menu));
        return (dialog.Root, new Cards(buttons[0], buttons[1], buttons[2], buttons[3]));
    }

    private static Button BuildCard(SceneObject grid, Card card)
    {
        var button = new Button { Color = new Rgba(34, 44, 70), Sprite = GameDialog.ButtonShape, Size = CardSize };
        SceneObject o = grid.Engine.CreateObject(card.Name, grid);
        o.AddComponent(button);
        button.OnClick(card.Launch);
        o.AddComponent(new Stack { Direction = StackDirection.Vertical, Align = StackAlign.Stretch, Spacing = 8f, Padding = new Insets(0, 0, 0, 18) });

        Image band = GameWidgets.Plate(o, "Band", new Vector2(0, 124), card.Color, GameDialog.ButtonShape);
        Image badge = GameWidgets.Plate(band.SceneObject, "Badge", Vector2.Zero, new Rgba(255, 255, 255, 235), Sprite.Circle).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92));
        var glyph = new Icon { Kind = card.Glyph, Color = card.Color };
        grid.Engine.CreateObject("Glyph", badge.SceneObject).AddComponent(glyph);
        glyph.Stretch(16f);

        Stack words = GameWidgets.Group(o, "Words", StackDirection.Vertical, spacing: 4f, padding: Insets.Symmetric(12, 0));
        words.FitWidth = false;
        words.Widget.Flex = 1f;
        GameWidgets.Line(words.SceneObject, "Name", card.Name, 32, Rgba.White, bold: true).FitWidth = false;
        GameWidgets.Text(words.SceneObject, "Line", card.Line, 24, GameWidgets.SoftText);

        // The card's own play mark, inset from its sides.
        Image foot = GameWidgets.Plate(o, "Foot", new Vector2(0, 60), Rgba.Clear, Sprite.Rect);
        Image play = GameWidgets.Plate(foot.SceneObject, "Play", Vector2.Zero, GameWidgets.Accent, GameDialog.ButtonShape);
        play.Placement = new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-44, 0));
        var text = new Label { Text = "PLAY", FontSize = 30, Bold = true, Color = GameWidgets.AccentText, Outline = false };
        grid.Engine.CreateObject("Text", play.SceneObject).AddComponent(text);
        text.Stretch();
        return button;
    }
}
