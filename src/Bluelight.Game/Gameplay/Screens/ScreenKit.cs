using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The pieces the heads-up display is made of, in the game's colours, placed on the screen's edges and corners.</summary>
internal static class ScreenKit
{
    private static readonly Theme Palette = Theme.Default;
    public static readonly Rgba Accent = Palette.Accent;
    public static readonly Rgba OnAccent = Palette.OnAccent;
    public static readonly Rgba Reward = Palette.Secondary;
    public static readonly Rgba OnReward = Palette.OnSecondary;
    public static readonly Rgba Danger = Palette.Danger;
    public static readonly Rgba Neutral = Palette.Neutral;
    public static readonly Rgba Ink = Palette.Text;
    public static readonly Rgba Muted = Palette.TextMuted;
    public static readonly Rgba Gold = Palette.Gold;
    public static readonly Rgba Solid = PlayWidgets.Solid;

    public static readonly Sprite PanelShape = new("panel") { CornerRadius = 26f };
    public static readonly Sprite ButtonShape = new("button") { CornerRadius = 18f };

    /// <summary>
    /// Reference pixels at the top of the screen kept clear of HUD pieces and dialogs: the small
    /// banner ad that the main menu shows stays across the top while the city is played, and it
    /// takes the clicks there, so a pause button under it could not be pressed.
    /// </summary>
    public const float BannerRoom = GameWidgets.BannerStrip;

    /// <summary>Where <paramref name="widget"/> sits in a portrait window: its size at another anchor (its pivot too) and offset.</summary>
    public static T UprightAt<T>(this T widget, Vector2 anchor, Vector2 position) where T : Widget
    {
        widget.Portrait = Placement.At(anchor, position, widget.Size);
        return widget;
    }

    /// <summary>Where <paramref name="widget"/> sits in a portrait window: its anchor and pivot, at another offset and size.</summary>
    public static T Upright<T>(this T widget, Vector2 position, Vector2? size = null) where T : Widget
    {
        widget.Portrait = widget.Placement with { Position = position, Size = size ?? widget.Size };
        return widget;
    }

    public static SceneObject Object(SceneObject parent, string name) => parent.Engine.CreateObject(name, parent);

    public static T Add<T>(SceneObject parent, string name, T widget) where T : Widget
    {
        Object(parent, name).AddComponent(widget);
        return widget;
    }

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

    public static Label Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 anchor, Vector2 position, Vector2 box, bool bold = false, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        Label l = Add(parent, name, new Label { Text = text, FontSize = size, Color = color, Bold = bold, Align = align, Outline = false });
        l.Place(anchor, position, box, pivot);
        return l;
    }

    /// <summary>A large button with its text; <paramref name="action"/> runs on each click.</summary>
    public static Button Button(SceneObject parent, string name, string text, Look look, Vector2 anchor, Vector2 position, Vector2 size, Action action)
    {
        (Rgba fill, Rgba ink) = look switch
        {
            Look.Primary => (Accent, OnAccent),
            Look.Reward => (Reward, OnReward),
            Look.Danger => (Danger, Rgba.White),
            _ => (Neutral, Ink),
        };
        var b = new Button { Color = fill, Sprite = ButtonShape };
        SceneObject o = Object(parent, name);
        o.AddComponent(b);
        b.Place(anchor, position, size);
        b.OnClick(action);
        Label l = Add(o, "Text", new Label { Text = text, FontSize = size.Y >= 80 ? 34 : 28, Bold = true, Color = ink, Outline = false });
        l.Stretch();
        return b;
    }

    /// <summary>One of the toolkit's figures, centred on <paramref name="position"/>.</summary>
    public static Icon Icon(SceneObject parent, string name, IconKind kind, Rgba color, Vector2 anchor, Vector2 position, float size)
    {
        Icon icon = Add(parent, name, new Icon { Kind = kind, Color = color });
        icon.Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return icon;
    }

    /// <summary>A coin and a figure beside it, centred on <paramref name="position"/>.</summary>
    public static Label Coins(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float height = 56)
    {
        SceneObject row = Object(parent, name);
        var centre = new Vector2(0.5f, 0.5f);
        Icon(row, "Coin", IconKind.Coin, Gold, anchor, position + new Vector2(-150, 0), height);
        Label l = Add(row, "Figure", new Label { Text = text, FontSize = height * 0.8f, Bold = true, Color = Gold, Align = TextAlign.Left, Outline = false });
        l.Place(anchor, position + new Vector2(40, 0), new Vector2(300, height), centre);
        return l;
    }

    /// <summary>A solid rounded plate behind HUD pieces, so the city never shows through them.</summary>
    public static Image Plate(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        PlayWidgets.HudPlate(parent, name, size).At(anchor, position, size, pivot);
}
