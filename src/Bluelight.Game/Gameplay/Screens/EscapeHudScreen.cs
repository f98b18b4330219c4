/*
 * Builds the wanted stars and the busted meter under one root object, then attaches the two
 * components that drive them. PoliceStars receives the lit star objects and shows them one by one,
 * while BustedMeter receives the controller and the bar it fills. The root and both components are
 * returned so that the caller can show the group and reach its logic.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Police Escape's own display: five wanted stars and the busted meter, under the map.</summary>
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
            // Slots step 44 to the right from -242, so the fifth is at -66; the outline and the
            // lit star share the spot, and hiding the lit one leaves the outline.
            var at = new Vector2(-242 + i * 44, HudScreen.Top + 259);
            ScreenKit.Icon(root, $"Star Slot {i}", IconKind.StarOutline, new Rgba(120, 130, 150), topRight, at, 36);
            Icon lit = ScreenKit.Icon(root, $"Star {i}", IconKind.Star, ScreenKit.Gold, topRight, at, 36);
            // The first star is lit from the start: the car is stolen, the police know it.
            lit.SceneObject.SetShown(i == 0);
            stars[i] = lit.SceneObject;
        }

        ScreenKit.Plate(root, "Meter Plate", topRight, new Vector2(-24, HudScreen.Top + 294), new Vector2(240, 58), topRight);
        ScreenKit.Text(root, "Caption", "BUSTED", 18, new Rgba(255, 140, 130), topRight, new Vector2(-36, HudScreen.Top + 298), new Vector2(216, 22), bold: true, pivot: topRight);
        Image track = ScreenKit.Add(root, "Track", new Image { Sprite = Sprite.Rounded, Color = new Rgba(50, 56, 72), RaycastTarget = false });
        track.Place(topRight, new Vector2(-36, HudScreen.Top + 324), new Vector2(216, 18), topRight);
        // Placed exactly over the track and starting empty; BustedMeter writes its level into
        // FillAmount, so 0.5 covers half of the track.
        Image bar = ScreenKit.Add(root, "Bar", new Image { Sprite = Sprite.Rounded, Color = new Rgba(240, 60, 40), Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        bar.Place(topRight, new Vector2(-36, HudScreen.Top + 324), new Vector2(216, 18), topRight);

        // The array index is the star number: starNum begins at 0 with star 0 already lit, so the
        // first StarUpdate shows star 1.
        var policeStars = new PoliceStars { Stars = stars };
        root.AddComponent(policeStars);
        var meter = new BustedMeter { Game = game, Bar = bar };
        root.AddComponent(meter);
        return (root, policeStars, meter);
    }
}
