using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Police Escape's own display: five wanted stars, the busted and escape meters under the map, and the police radio.</summary>
public static class EscapeHudScreen
{
    public static (SceneObject Root, PoliceStars Stars, BustedMeter Meter) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var topRight = new Vector2(1, 0);
        SceneObject root = ScreenKit.Object(canvas, "PoliceEscape");
        ScreenKit.Plate(root, "Star Plate", topRight, new Vector2(-24, HudScreen.Top + 232), new Vector2(240, 54), topRight);
        var stars = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector2(-242 + i * 44, HudScreen.Top + 259);
            ScreenKit.Icon(root, $"Star Slot {i}", IconKind.StarOutline, new Rgba(120, 130, 150), topRight, at, 36);
            Icon lit = ScreenKit.Icon(root, $"Star {i}", IconKind.Star, ScreenKit.Gold, topRight, at, 36);
            // The first star is lit from the start: the car is stolen, the police know it.
            lit.SceneObject.SetShown(i == 0);
            stars[i] = lit.SceneObject;
        }

        Image bar = Meter(root, "", "BUSTED", new Rgba(255, 140, 130), new Rgba(240, 60, 40), new Vector2(-24, HudScreen.Top + 294));

        var policeStars = new PoliceStars { Stars = stars };
        root.AddComponent(policeStars);
        var meter = new BustedMeter { Game = game, Bar = bar };
        root.AddComponent(meter);
        PursuitHud.Build(root, game, policeStars);
        return (root, policeStars, meter);
    }

    /// <summary>
    /// A meter under the map: a plate whose top right corner is <paramref name="at"/> from the screen's,
    /// its caption and the bar that fills; at <paramref name="upright"/> in a portrait window.
    /// </summary>
    internal static Image Meter(SceneObject root, string prefix, string caption, Rgba captionColor, Rgba barColor, Vector2 at, Vector2? upright = null)
    {
        var topRight = new Vector2(1, 0);
        Vector2 turn = (upright ?? at) - at;
        ScreenKit.Plate(root, prefix + "Meter Plate", topRight, at, new Vector2(240, 58), topRight).Upright(at + turn);
        ScreenKit.Text(root, prefix + "Caption", caption, HudScreen.HudCaption, captionColor, topRight, at + new Vector2(-12, 2), new Vector2(216, 30), bold: true, pivot: topRight).Upright(at + turn + new Vector2(-12, 2));
        Image track = ScreenKit.Add(root, prefix + "Track", new Image { Sprite = Sprite.Rounded, Color = new Rgba(50, 56, 72), RaycastTarget = false });
        track.Place(topRight, at + new Vector2(-12, 34), new Vector2(216, 18), topRight);
        track.Upright(at + turn + new Vector2(-12, 34));
        Image bar = ScreenKit.Add(root, prefix + "Bar", new Image { Sprite = Sprite.Rounded, Color = barColor, Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        bar.Place(topRight, at + new Vector2(-12, 34), new Vector2(216, 18), topRight);
        bar.Upright(at + turn + new Vector2(-12, 34));
        return bar;
    }
}
