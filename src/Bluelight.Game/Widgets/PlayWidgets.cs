using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Widgets;

/// <summary>The widgets of the city: the HUD's plate, the mode choice's card and the stunt list's level tile.</summary>
public static class PlayWidgets
{
    /// <summary>The HUD's plates: solid, so the city never shows through what is written on them.</summary>
    public static readonly Rgba Solid = new(16, 22, 38);

    /// <summary>A solid rounded plate behind HUD pieces, of <paramref name="size"/>.</summary>
    public static Image HudPlate(SceneObject parent, string name, Vector2 size) =>
        GameWidgets.Plate(parent, name, size, Solid, GameDialog.ButtonShape);

    /// <summary>
    /// A card of the mode choice, <paramref name="size"/> large: a band in the mode's colour with its
    /// figure on a badge, the mode's name and what it is about, and a play mark at its foot.
    /// </summary>
    public static Button ModeCard(SceneObject parent, string name, string line, IconKind glyph, Rgba color, Action launch, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = new Button { Color = new Rgba(34, 44, 70), Sprite = GameDialog.ButtonShape, Size = size };
        SceneObject o = parent.Engine.CreateObject(name, parent);
        o.AddComponent(button);
        button.OnClick(launch);
        o.AddComponent(new Stack { Direction = StackDirection.Vertical, Align = StackAlign.Stretch, Spacing = 8f, Padding = new Insets(0, 0, 0, 18) });

        Image band = GameWidgets.Plate(o, "Band", new Vector2(0, 124), color, GameDialog.ButtonShape);
        Image badge = GameWidgets.Plate(band.SceneObject, "Badge", Vector2.Zero, new Rgba(255, 255, 255, 235), Sprite.Circle).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92));
        var figure = new Icon { Kind = glyph, Color = color };
        parent.Engine.CreateObject("Glyph", badge.SceneObject).AddComponent(figure);
        figure.Stretch(16f);

        Stack words = GameWidgets.Group(o, "Words", StackDirection.Vertical, spacing: 4f, padding: Insets.Symmetric(12, 0));
        words.FitWidth = false;
        words.Widget.Flex = 1f;
        GameWidgets.Line(words.SceneObject, "Name", name, 32, Rgba.White, bold: true).FitWidth = false;
        GameWidgets.Text(words.SceneObject, "Line", line, GameWidgets.SmallestText, GameWidgets.SoftText);

        // The card's own play mark, inset from its sides.
        Image foot = GameWidgets.Plate(o, "Foot", new Vector2(0, 60), Rgba.Clear, Sprite.Rect);
        Image play = GameWidgets.Plate(foot.SceneObject, "Play", Vector2.Zero, GameWidgets.Accent, GameDialog.ButtonShape);
        play.Placement = new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-44, 0));
        var text = new Label { Text = "PLAY", FontSize = 30, Bold = true, Color = GameWidgets.AccentText, Outline = false };
        parent.Engine.CreateObject("Text", play.SceneObject).AddComponent(text);
        text.Stretch();
        return button;
    }

    /// <summary>
    /// A stunt course's tile, <paramref name="size"/> large: the slot, the button with the course's
    /// number (<paramref name="number"/> from 1), and over it the lock plate a locked course shows instead.
    /// </summary>
    public static (Image Slot, Button Tile, SceneObject Lock) LevelTile(SceneObject parent, int number, Vector2 size, Action select)
    {
        ArgumentNullException.ThrowIfNull(parent);
        string digits = number.ToString(CultureInfo.InvariantCulture);
        Image slot = GameWidgets.Plate(parent, $"Slot {digits}", size, new Rgba(34, 44, 70), GameDialog.ButtonShape);
        Button tile = GameDialog.Button(slot.SceneObject, $"Level {digits}", digits, Look.Primary, size, select, fontSize: 44);
        tile.Stretch();

        // The lock plate: the course's number, dimmed, under a padlock.
        SceneObject padlock = parent.Engine.CreateObject($"Lock {digits}", slot.SceneObject);
        padlock.AddComponent<Box>().Stretch();
        padlock.AddComponent(new Stack { Direction = StackDirection.Vertical, Align = StackAlign.Center, Justify = StackAlign.Center, Spacing = 2f });
        parent.Engine.CreateObject("Padlock", padlock).AddComponent(new Icon { Kind = IconKind.Lock, Color = GameWidgets.SoftText, Size = new Vector2(44, 44) });
        GameWidgets.Line(padlock, "Number", digits, GameWidgets.SmallestText, GameWidgets.SoftText, bold: true).Outline = false;
        return (slot, tile, padlock);
    }
}
