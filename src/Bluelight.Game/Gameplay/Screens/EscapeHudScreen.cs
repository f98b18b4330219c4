using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Police Escape's own display: five wanted stars, the busted and escape meters under the map, and the police radio.</summary>
public static class EscapeHudScreen
{
    public static (SceneObject Root, PoliceStars Stars, BustedMeter Meter) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        Engine engine = canvas.Engine;
        var topRight = new Vector2(1, 0);
        SceneObject root = engine.CreateObject("PoliceEscape", canvas);

        // Under the map: the stars, and the meters beside each other (one over the other in a portrait window).
        Stack wanted = GameWidgets.Group(root, "Wanted", StackDirection.Vertical, spacing: 8f, align: StackAlign.End).At(topRight, new Vector2(-24, HudScreen.Top + 232), Vector2.Zero, topRight);
        Stack plate = PlayWidgets.HudGroup(wanted.SceneObject, "Star Plate", StackDirection.Horizontal, new Vector2(240, 54), spacing: 8f);
        var stars = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = new Icon { Kind = IconKind.StarOutline, Color = new Rgba(120, 130, 150), Size = new Vector2(36, 36) };
            SceneObject slotObject = engine.CreateObject($"Star Slot {i}", plate.SceneObject);
            slotObject.AddComponent(slot);
            var lit = new Icon { Kind = IconKind.Star, Color = GameWidgets.Gold };
            engine.CreateObject($"Star {i}", slotObject).AddComponent(lit);
            lit.Stretch();
            // The first star is lit from the start: the car is stolen, the police know it.
            lit.SceneObject.SetShown(i == 0);
            stars[i] = lit.SceneObject;
        }

        Stack meters = GameWidgets.Group(wanted.SceneObject, "Meters", StackDirection.Horizontal, spacing: 12f, align: StackAlign.End);
        meters.PortraitDirection = StackDirection.Vertical;
        Image escapeBar = Meter(meters.SceneObject, "Escape ", "ESCAPE", PursuitHud.EscapeBlue, PursuitHud.EscapeBlue);
        Image bar = Meter(meters.SceneObject, "", "BUSTED", new Rgba(255, 140, 130), new Rgba(240, 60, 40));

        var policeStars = new PoliceStars { Stars = stars };
        root.AddComponent(policeStars);
        var meter = new BustedMeter { Game = game, Bar = bar };
        root.AddComponent(meter);
        PursuitHud.Build(root, game, policeStars, escapeBar);
        return (root, policeStars, meter);
    }

    /// <summary>A meter on its own plate, for a stack: its caption over the track and the bar that fills it.</summary>
    internal static Image Meter(SceneObject parent, string prefix, string caption, Rgba captionColor, Rgba barColor)
    {
        Stack plate = PlayWidgets.HudGroup(parent, prefix + "Meter Plate", StackDirection.Vertical, new Vector2(240, 58), spacing: 2f, padding: new Insets(12, 2, 12, 6), justify: StackAlign.Start);
        PlayWidgets.HudText(plate.SceneObject, prefix + "Caption", caption, HudScreen.HudCaption, captionColor, new Vector2(216, 30));
        var track = new Image { Sprite = Sprite.Rounded, Color = new Rgba(50, 56, 72), RaycastTarget = false, Size = new Vector2(216, 18) };
        SceneObject trackObject = parent.Engine.CreateObject(prefix + "Track", plate.SceneObject);
        trackObject.AddComponent(track);
        var bar = new Image { Sprite = Sprite.Rounded, Color = barColor, Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false };
        parent.Engine.CreateObject(prefix + "Bar", trackObject).AddComponent(bar);
        bar.Stretch();
        return bar;
    }
}
