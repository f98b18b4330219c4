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
        ScreenKit.Text(air, "Caption", "POLICE RADIO", HudScreen.HudCaption, EscapeBlue, topMid, plateAt + new Vector2(0, 4), new Vector2(548, 30), bold: true).Upright(uprightAt + new Vector2(0, 4), new Vector2(652, 30));
        Label line = ScreenKit.Text(air, "Line", "", 24, Rgba.White, topMid, plateAt + new Vector2(0, 36), new Vector2(548, 32), bold: true).Upright(uprightAt + new Vector2(0, 36), new Vector2(652, 32));
        air.Hide();

        // Over the speed, while the player's tyres are flat: the wheels hide under the car from behind.
        SceneObject flat = ScreenKit.Object(root, "Flat Tyres");
        ScreenKit.Plate(flat, "Plate", new Vector2(0.5f, 1), new Vector2(0, -144), new Vector2(240, 44)).Upright(new Vector2(0, -336));
        ScreenKit.Text(flat, "Text", "FLAT TYRES", 24, new Rgba(255, 120, 100), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(240, 30), bold: true).Upright(new Vector2(0, -342));
        flat.Hide();
        root.AddComponent(new FlatTyresCue { Game = game, Cue = flat });

        var radio = new PoliceRadio { Line = line, Panel = air };
        root.AddComponent(radio);
        var cooldown = new EscapeCooldown { Game = game, Stars = stars, Bar = bar, Radio = radio };
        root.AddComponent(cooldown);
        cooldown.Air = (AirUnit)root.AddComponent(new AirUnit { Game = game, Stars = stars, Watch = cooldown, Radio = radio });
        root.AddComponent(new PursuitTactics { Game = game, Stars = stars, Watch = cooldown });
        root.AddComponent(new Roadblocks { Game = game, Stars = stars, Watch = cooldown, Radio = radio });
        return (cooldown, radio);
    }
}

/// <summary>Shows its cue while the player's car runs on flat tyres.</summary>
public sealed class FlatTyresCue : Component
{
    public GamePlay? Game;
    public SceneObject? Cue;

    protected override void OnFrame() => Cue?.SetShown(Game?.PoliceCar?.GetComponent<FlatTyres>() is { Flat: true });
}
