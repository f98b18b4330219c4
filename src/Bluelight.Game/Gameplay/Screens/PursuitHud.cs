using System.Numerics;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The escape meter under the busted meter, and the police radio's line over the street.</summary>
public static class PursuitHud
{
    public static readonly Rgba EscapeBlue = new(90, 180, 255);

    public static (EscapeCooldown Cooldown, PoliceRadio Radio) Build(SceneObject root, GamePlay game, PoliceStars stars)
    {
        var topMid = new Vector2(0.5f, 0);
        // Beside the busted meter, clear of the driving buttons under it; in a portrait window, under it.
        Image bar = EscapeHudScreen.Meter(root, "Escape ", "ESCAPE", EscapeBlue, EscapeBlue, new Vector2(-276, HudScreen.Top + 294), new Vector2(-24, HudScreen.Top + 358));

        // In a portrait window the top is full of plates: the radio speaks under the meters there.
        SceneObject air = ScreenKit.Object(root, "Radio");
        // Between the coins and the map in a landscape window.
        var plateAt = new Vector2(90, HudScreen.Top);
        var uprightAt = new Vector2(0, HudScreen.Top + 430);
        ScreenKit.Plate(air, "Plate", topMid, plateAt, new Vector2(568, 70)).Upright(uprightAt, new Vector2(672, 70));
        ScreenKit.Text(air, "Caption", "POLICE RADIO", 16, EscapeBlue, topMid, plateAt + new Vector2(0, 6), new Vector2(548, 20), bold: true).Upright(uprightAt + new Vector2(0, 6), new Vector2(652, 20));
        Label line = ScreenKit.Text(air, "Line", "", 24, Rgba.White, topMid, plateAt + new Vector2(0, 30), new Vector2(548, 32), bold: true).Upright(uprightAt + new Vector2(0, 30), new Vector2(652, 32));
        air.Hide();

        var radio = new PoliceRadio { Line = line, Panel = air };
        root.AddComponent(radio);
        var cooldown = new EscapeCooldown { Game = game, Stars = stars, Bar = bar, Radio = radio };
        root.AddComponent(cooldown);
        root.AddComponent(new PursuitTactics { Game = game, Stars = stars, Watch = cooldown });
        root.AddComponent(new Roadblocks { Game = game, Stars = stars, Watch = cooldown, Radio = radio });
        return (cooldown, radio);
    }
}
