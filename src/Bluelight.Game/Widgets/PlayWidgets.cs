using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Widgets;

/// <summary>The widgets of the city: the HUD's plates, texts and titled figures, the mode choice's card and the stunt list's level tile.</summary>
public static class PlayWidgets
{
    /// <summary>The HUD's plates: solid, so the city never shows through what is written on them.</summary>
    public static readonly Rgba Solid = new(16, 22, 38);

    /// <summary>A solid rounded plate behind HUD pieces, of <paramref name="size"/>.</summary>
    public static Image HudPlate(SceneObject parent, string name, Vector2 size) =>
        GameWidgets.Plate(parent, name, size, Solid, GameDialog.ButtonShape);

    /// <summary>
    /// Makes <paramref name="o"/> a HUD plate that lines up its children as a row or a column, centred
    /// on it. An axis of <paramref name="size"/> that is zero takes what the children need.
    /// </summary>
    public static Stack HudGroupOn(SceneObject o, StackDirection direction, Vector2 size, float spacing = 8f, Insets padding = default, StackAlign justify = StackAlign.Center)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.AddComponent(new Image { Sprite = GameDialog.ButtonShape, Color = Solid, RaycastTarget = false, Size = size });
        var stack = new Stack { Direction = direction, Spacing = spacing, Padding = padding, Align = StackAlign.Center, Justify = justify, FitWidth = size.X <= 0, FitHeight = size.Y <= 0 };
        o.AddComponent(stack);
        return stack;
    }

    /// <summary>A HUD plate of its own, under <paramref name="parent"/>, that lines up its children; see <see cref="HudGroupOn"/>.</summary>
    public static Stack HudGroup(SceneObject parent, string name, StackDirection direction, Vector2 size, float spacing = 8f, Insets padding = default, StackAlign justify = StackAlign.Center)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return HudGroupOn(parent.Engine.CreateObject(name, parent), direction, size, spacing, padding, justify);
    }

    /// <summary>A text of the HUD in a box of its own size, so a figure that changes does not move its neighbours.</summary>
    public static Label HudText(SceneObject parent, string name, string text, float size, Rgba color, Vector2 box, TextAlign align = TextAlign.Center, bool bold = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var label = new Label { Text = text, FontSize = size, Color = color, Bold = bold, Align = align, Outline = false, Size = box };
        parent.Engine.CreateObject(name, parent).AddComponent(label);
        return label;
    }

    /// <summary>
    /// Turns <paramref name="o"/> into a plate of <paramref name="width"/> × 80 with a title and its
    /// figure on one line: "TIME: 148". The figure keeps its ": " in front, so it reads straight on
    /// from the title. Returns the figure's label, named <paramref name="figureName"/>.
    /// </summary>
    public static Label TitledFigure(SceneObject o, string title, string figure, Rgba color, float width = 200f, float titleWidth = 84f, string figureName = "Counter")
    {
        HudGroupOn(o, StackDirection.Horizontal, new Vector2(width, 80), spacing: 0f, padding: Insets.Symmetric(4, 0), justify: StackAlign.Start);
        HudText(o, "Caption", title, HudCaption, GameWidgets.SoftText, new Vector2(titleWidth, 30), TextAlign.Right);
        return HudText(o, figureName, figure, 36, color, new Vector2(width - 8f - titleWidth, 48), TextAlign.Left);
    }

    /// <summary>The HUD's small captions: the least that reads in a phone-sized window.</summary>
    public const float HudCaption = 24f;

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
