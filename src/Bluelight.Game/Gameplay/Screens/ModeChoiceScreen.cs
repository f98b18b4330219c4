/*
 * Builds the dialog in which the player picks a mode, for both wide and upright windows. A table
 * of Card records holds the wording, glyph, colour and launch method of each mode, and BuildCard
 * turns an entry into one large button. Build places the four in a row, adds a two by two
 * placement for upright windows, and returns the buttons by mode together with the root.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mode choice: four large cards, one per way to play.</summary>
public static class ModeChoiceScreen
{
    /// <summary>The card buttons by mode, for whatever presses them.</summary>
    public sealed record Cards(Button Free, Button Mission, Button Stunts, Button Escape);

    /// <summary>
    /// Launch is the controller method that the card's click runs.
    /// </summary>
    private sealed record Card(string Name, string Line, string Line2, IconKind Glyph, Rgba Color, Action Launch);

    public static (SceneObject Root, Cards Cards) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "OptionDialouge", "CHOOSE YOUR GAME", new Vector2(1200, 600), dimming: new Rgba(10, 18, 40, 246), back: game.Home, upright: new Vector2(660, 1080));
        // Upright, the cards stand two by two and the way back goes under them, clear of the title.
        ScreenKit.Button(panel, "Main Menu", "\u2190 MENU", Look.Neutral, new Vector2(0, 0), new Vector2(28, 30), new Vector2(170, 60), game.Home)
            .Portrait = Placement.At(new Vector2(0, 1), new Vector2(28, -24), new Vector2(170, 60));
        // The garage button mirrors the menu button: bottom corners of the panel when wide, and
        // the same corners with a different offset when upright.
        ScreenKit.Button(panel, "Garage", "GARAGE", Look.Neutral, new Vector2(1, 0), new Vector2(-28, 30), new Vector2(170, 60), game.Main_Menu)
            .Portrait = Placement.At(new Vector2(1, 1), new Vector2(-28, -24), new Vector2(170, 60));
        ScreenKit.Text(panel, "Subtitle", "Where do you want to drive today?", 28, ScreenKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(900, 36))
            .Upright(new Vector2(0, 104), new Vector2(600, 36));

        // The order matters: it sets the places on screen, and the result below picks the buttons
        // by index, so a moved entry would come back under the wrong mode.
        Card[] cards =
        [
            new("FREE DRIVE", "Cruise the city", "at your own pace", IconKind.Car, new Rgba(60, 190, 110), game.Later),
            new("MISSION", "Find the thief and", "ram him three times", IconKind.Timer, new Rgba(240, 160, 30), game.Go),
            new("STUNTS", "Jump the ramps and", "beat the courses", IconKind.Trophy, new Rgba(170, 90, 230), game.StuntsMode),
            new("POLICE ESCAPE", "Steal the car and", "outrun the police", IconKind.Star, new Rgba(230, 60, 60), game.PoliceEscapeMode),
        ];
        // The size has to match the number of cards, since the loop writes one button per card.
        var buttons = new Button[4];
        const float width = 262f;
        const float gap = 22f;
        for (int i = 0; i < cards.Length; i++)
        {
            // Subtracting 1.5 centres four cards on the middle: with a step of 284, x is -426,
            // -142, 142 and 426. The row is 1114 wide and fits the panel's 1200.
            float x = (i - 1.5f) * (width + gap);
            buttons[i] = BuildCard(panel, cards[i], new Vector2(x, 62), new Vector2(width, 400));
            // The remainder picks the column and the whole-number division the row, so i / 2 must
            // stay an integer. Card 3 gets x 0.5 * 284 = 142 and y 25 + 0.5 * 422 = 236; card 0
            // gets -142 and -186.
            buttons[i].Upright(new Vector2((i % 2 - 0.5f) * (width + gap), 25 + (i / 2 - 0.5f) * (400 + gap)));
        }

        return (root, new Cards(buttons[0], buttons[1], buttons[2], buttons[3]));
    }

    /// <summary>
    /// The whole card is one button, and its pictures are built as children with RaycastTarget off
    /// so that they do not take the press meant for it.
    /// </summary>
    private static Button BuildCard(SceneObject panel, Card card, Vector2 at, Vector2 size)
    {
        var button = new Button { Color = new Rgba(34, 44, 70), Sprite = ScreenKit.ButtonShape };
        SceneObject o = ScreenKit.Object(panel, card.Name);
        o.AddComponent(button);
        button.Place(new Vector2(0.5f, 0.5f), at, size);
        button.OnClick(card.Launch);

        Image top = ScreenKit.Add(o, "Band", new Image { Sprite = ScreenKit.ButtonShape, Color = card.Color, RaycastTarget = false });
        top.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X, 150), new Vector2(0.5f, 0));
        Image badge = ScreenKit.Add(o, "Badge", new Image { Sprite = Sprite.Circle, Color = new Rgba(255, 255, 255, 235), RaycastTarget = false });
        badge.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(96, 96), new Vector2(0.5f, 0));
        // The glyph takes the band's colour, so it stands out on the pale badge and ties the two
        // together.
        ScreenKit.Icon(badge.SceneObject, "Glyph", card.Glyph, card.Color, new Vector2(0.5f, 0.5f), Vector2.Zero, 60);

        ScreenKit.Text(o, "Name", card.Name, 32, Rgba.White, new Vector2(0.5f, 0), new Vector2(0, 172), new Vector2(size.X - 20, 40), bold: true);
        ScreenKit.Text(o, "Line", card.Line, 22, ScreenKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 222), new Vector2(size.X - 20, 28));
        ScreenKit.Text(o, "Line 2", card.Line2, 22, ScreenKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 252), new Vector2(size.X - 20, 28));

        // Looks like a button but is only a picture with no click handler; the press goes to the
        // card around it.
        Image play = ScreenKit.Add(o, "Play", new Image { Sprite = ScreenKit.ButtonShape, Color = ScreenKit.Accent, RaycastTarget = false });
        play.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(size.X - 44, 64), new Vector2(0.5f, 1));
        ScreenKit.Text(play.SceneObject, "Text", "PLAY", 30, ScreenKit.OnAccent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), bold: true);
        return button;
    }
}
