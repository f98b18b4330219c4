using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Widgets;

/// <summary>How a dialog button reads: the main action, a reward action, a warning, or any other.</summary>
public enum Look
{
    Primary,
    Reward,
    Danger,
    Neutral,
}

/// <summary>
/// A dialog of the city: a dim layer that takes every click, and in the room below the banner's
/// strip a solid panel with a coloured band, its title and a column of content that sizes the panel.
/// The back key does what is given, or else stays the screen's (the gameplay controller pauses with it).
/// </summary>
public sealed class GameDialog
{
    // In-game dialogs sit over a moving city: a more solid panel than the menus'.
    public static readonly Rgba PanelFill = Theme.Default.PanelFill with { A = 242 };
    public static readonly Rgba Dim = Theme.Default.Dim with { A = 170 };
    public static readonly Sprite ButtonShape = new("button") { CornerRadius = 18f };

    /// <summary>The widest a panel is in a portrait window, whose short side is 720 reference pixels.</summary>
    public const float UprightWidth = 680f;

    private GameDialog(SceneObject canvas, string name, string title, Rgba band, Rgba dimming, Action? back, float width)
    {
        Root = canvas.Engine.CreateObject(name, canvas);
        Root.AddComponent(new Dialog { Color = dimming, CloseOnBack = false, BackAction = back });

        // The room below the banner's strip, which the banner keeps covered and takes the clicks in.
        var room = new Box();
        canvas.Engine.CreateObject("Room", Root).AddComponent(room);
        room.Placement = new Placement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, GameWidgets.BannerStrip / 2f), new Vector2(0, -GameWidgets.BannerStrip));

        Panel = new Panel { Color = PanelFill, BorderColor = Theme.Default.PanelBorder, BorderWidth = 2f, CornerRadius = 26f, FitParent = true };
        SceneObject panel = canvas.Engine.CreateObject("Panel", room.SceneObject);
        panel.AddComponent(Panel);
        Panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 0));
        Panel.Portrait = Placement.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Min(width, UprightWidth), 0));
        // The band runs along the top edge between the panel's rounded corners.
        panel.AddComponent(new Stack { Direction = StackDirection.Vertical, Align = StackAlign.Stretch, FitHeight = true, Padding = Insets.Symmetric(Panel.CornerRadius, 0) });
        GameWidgets.Plate(panel, "Band", new Vector2(0, 12), band, new Sprite("band") { CornerRadius = 6f });

        Body = GameWidgets.Group(panel, "Content", StackDirection.Vertical, spacing: 16f, padding: new Insets(4, 24, 4, 30));
        Body.FitWidth = false;
        TitleLabel = GameWidgets.Text(Body.SceneObject, "Title", title, 54, Rgba.White, bold: true);
    }

    /// <summary>The dialog's root object: show or hide it to open or close the dialog.</summary>
    public SceneObject Root { get; }

    public Panel Panel { get; }

    public Label TitleLabel { get; }

    /// <summary>The column under the title; what it holds sizes the panel.</summary>
    public Stack Body { get; }

    /// <summary>
    /// The panel of a result dialog and the layer it stands in (a parent that lays out no children of
    /// its own, so a widget put there keeps its place beside the panel); null when there is none.
    /// </summary>
    public static (Panel Panel, SceneObject Layer)? PanelOf(SceneObject dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.GetComponentInChildren<Panel>(includeHidden: true) is not { } panel)
        {
            return null;
        }

        SceneObject layer = panel.SceneObject.Parent is { } up && up.GetComponent<Stack>() is null ? up : dialog;
        return (panel, layer);
    }

    /// <summary>A dialog of <paramref name="width"/> reference pixels (at most <see cref="UprightWidth"/> in a portrait window).</summary>
    public static GameDialog Build(SceneObject canvas, string name, string title, Rgba? band = null, Rgba? dimming = null, Action? back = null, float width = 720f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return new GameDialog(canvas, name, title, band ?? GameWidgets.Accent, dimming ?? Dim, back, width);
    }

    /// <summary>A line (or paragraph) of text in the body; it wraps inside the panel.</summary>
    public Label Text(string name, string text, float size, Rgba color, bool bold = false) =>
        GameWidgets.Text(Body.SceneObject, name, text, size, color, bold);

    /// <summary>A row of widgets in the body (a column in a portrait window when <paramref name="upright"/> says so).</summary>
    public Stack Row(string name, float spacing = 14f, bool upright = false)
    {
        Stack row = GameWidgets.Group(Body.SceneObject, name, StackDirection.Horizontal, spacing);
        if (upright)
        {
            row.PortraitDirection = StackDirection.Vertical;
        }

        return row;
    }

    /// <summary>A row of neutral buttons of one <paramref name="size"/>, each a name, a caption and an action.</summary>
    public Stack Buttons(string name, Vector2 size, params (string Name, string Text, Action Action)[] buttons)
    {
        Stack row = Row(name);
        foreach ((string button, string text, Action action) in buttons)
        {
            Button(row.SceneObject, button, text, Look.Neutral, size, action);
        }

        return row;
    }

    /// <summary>A button in the body.</summary>
    public Button Button(string name, string text, Look look, Vector2 size, Action action) => Button(Body.SceneObject, name, text, look, size, action);

    /// <summary>A dialog button of <paramref name="size"/> under <paramref name="parent"/>, coloured by its <paramref name="look"/>.</summary>
    public static Button Button(SceneObject parent, string name, string text, Look look, Vector2 size, Action action, IconKind? glyph = null, float? fontSize = null, bool wrap = false)
    {
        Theme t = Theme.Default;
        (Rgba fill, Rgba ink) = look switch
        {
            Look.Primary => (t.Accent, t.OnAccent),
            Look.Reward => (t.Secondary, t.OnSecondary),
            Look.Danger => (t.Danger, Rgba.White),
            _ => (t.Neutral, t.Text),
        };
        return GameWidgets.Button(parent, name, text, action, size, fill, ink, fontSize: fontSize ?? (size.Y >= 80 ? 34 : 28), shape: ButtonShape, glyph: glyph, wrap: wrap);
    }
}
