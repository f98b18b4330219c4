/*
 * Holds the colours, sprites and widget builders that the front end's screens import with a static
 * using. Each builder creates a child object under the given parent, adds one component, places it
 * and returns that component, so callers can keep adjusting it. Button is the most involved: it
 * may add children named "Icon" and "Text", and screens look these up by name, so the names are
 * part of its contract. RoundButton is Button with an empty caption and a circular sprite.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The front end's colours and the few widget shapes every screen is made of.</summary>
public static class ScreenKit
{
    // The toolkit's theme, so the front end's screens and every other screen share their colours.
    public static readonly Rgba Accent = Theme.Default.Accent;
    public static readonly Rgba AccentText = Theme.Default.OnAccent;
    public static readonly Rgba Cyan = Theme.Default.Secondary;
    /// <summary>
    /// Fixed here, while the neighbouring colours are read from the theme, so a change of theme
    /// leaves it as it is.
    /// </summary>
    public static readonly Rgba Green = new(56, 196, 96);
    public static readonly Rgba Red = Theme.Default.Danger;
    public static readonly Rgba Neutral = Theme.Default.Neutral.WithAlpha(235);
    public static readonly Rgba PanelColor = Theme.Default.PanelFill;
    public static readonly Rgba Dim = Theme.Default.Dim;
    public static readonly Rgba Gold = Theme.Default.Gold;
    public static readonly Rgba SoftText = Theme.Default.TextMuted;

    /// <summary>
    /// One shared instance, also the shape Box falls back on when no sprite is given. Changing its
    /// radius alters every box that uses it.
    /// </summary>
    public static readonly Sprite Panel = new("panel") { CornerRadius = 22f };
    public static readonly Sprite Pill = new("pill") { CornerRadius = 30f };

    /// <summary>No 3D world: a night-blue sky behind the widgets.</summary>
    public static void NightSky(Engine engine)
    {
        // These settings belong to the engine's environment, not to a widget, so hiding or
        // removing the screen's canvas does not undo them.
        engine.Environment.Draw3D = false;
        engine.Environment.SkyTop = new Rgba(8, 16, 42);
        engine.Environment.SkyHorizon = new Rgba(30, 64, 130);
    }

    /// <summary>A canvas object at the root of the scene.</summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder = 0)
    {
        SceneObject o = engine.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An image placed by anchor, position and size (reference pixels).</summary>
    public static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Sprite? sprite = null, bool blocks = false)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent);
        // Boxes ignore the pointer unless blocks is set, so decoration never swallows a click
        // meant for a button beneath it. Dialogue panels pass true to stop clicks from going
        // through.
        var image = new Image { Sprite = sprite ?? Panel, Color = color, RaycastTarget = blocks };
        o.AddComponent(image);
        image.Place(anchor, position, size);
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent);
        var label = new Label { Text = text, FontSize = fontSize, Bold = bold, Color = color ?? Rgba.White, Align = align };
        o.AddComponent(label);
        label.Place(anchor, position, size);
        return label;
    }

    /// <summary>A button with a caption and, when given, an icon to the left of it (or alone, centred).</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Rgba? color = null, Rgba? textColor = null, Sprite? icon = null, float fontSize = 30f, Sprite? shape = null)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent);
        var button = new Button { Color = color ?? Accent, Sprite = shape ?? Sprite.Rounded };
        o.AddComponent(button);
        button.Place(anchor, position, size);
        button.OnClick(onClick);
        // The ink is chosen in three steps: an explicit textColor wins, an accent-coloured face
        // gets AccentText, and any other face gets white. Passing Accent explicitly therefore
        // gives the same ink as passing no colour, while Red gives white.
        Rgba ink = textColor ?? ((color ?? Accent) == Accent ? AccentText : Rgba.White);
        // The icon takes 62% of the button's height, up to 56: a height of 64 gives 39.68, while
        // 112 would give 69.44 and is held at 56.
        float iconSize = MathF.Min(size.Y * 0.62f, 56f);
        if (icon is not null)
        {
            bool alone = string.IsNullOrEmpty(caption);
            SceneObject io = parent.Engine.CreateObject("Icon", o);
            var image = new Image { Sprite = icon, Color = ink, RaycastTarget = false };
            io.AddComponent(image);
            if (alone)
            {
                image.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
            }
            else
            {
                // Beside a caption the icon is pinned to the left edge at mid-height, with a
                // margin of 22% of the height: about 24.6 on a button 112 high.
                image.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.22f, 0), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
            }
        }

        // An empty caption creates no "Text" child, so a lookup by that name finds something only
        // on captioned buttons.
        if (!string.IsNullOrEmpty(caption))
        {
            SceneObject to = parent.Engine.CreateObject("Text", o);
            var label = new Label { Text = caption, FontSize = fontSize, Bold = true, Color = ink, Outline = false };
            to.AddComponent(label);
            label.Stretch(6f);
            if (icon is not null)
            {
                // Moves the stretched label clear of the icon and narrows it to match. With a 56
                // icon on a 380-wide button, the text shifts right by 25.2 and its width becomes
                // 380 - 56 - 12 = 312.
                label.Position = new Vector2(iconSize * 0.45f, 0);
                label.Size = new Vector2(-iconSize - 12f, -12f);
            }
        }

        return button;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float diameter, Action onClick, Rgba? color = null, Rgba? iconColor = null) =>
        Button(parent, name, "", anchor, position, new Vector2(diameter, diameter), onClick, color ?? Neutral, iconColor ?? Rgba.White, icon, shape: new Sprite("round") { CornerRadius = diameter / 2f });
}
