using System.Numerics;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The escape meter under the busted meter, and the police radio's line over the street.</summary>
public static class PursuitHud
{
    public static readonly Rgba EscapeBlue = new(90, 180, 255);

    public static (EscapeCooldown Cooldown, PoliceRadio Radio) Build(SceneObject root, GamePlay game, PoliceStars stars, Image bar)
    {
        ArgumentNullException.ThrowIfNull(root);
        var topMid = new Vector2(0.5f, 0);
        var bottomMid = new Vector2(0.5f, 1);

        // Between the coins and the map in a landscape window; in a portrait window the top is full
        // of plates, so the radio speaks under the meters there.
        SceneObject air = root.Engine.CreateObject("Radio", root);
        Stack radio = PlayWidgets.HudGroup(air, "Plate", StackDirection.Vertical, new Vector2(568, 70), spacing: 2f, padding: Insets.Symmetric(10, 4), justify: StackAlign.Start);
        radio.Align = StackAlign.Stretch;
        radio.At(topMid, new Vector2(90, HudScreen.Top), radio.Widget.Size, topMid);
        radio.Widget.Portrait = Placement.At(topMid, new Vector2(0, HudScreen.Top + 430), new Vector2(672, 70));
        PlayWidgets.HudText(radio.SceneObject, "Caption", "POLICE RADIO", HudScreen.HudCaption, EscapeBlue, new Vector2(0, 30));
        Label line = PlayWidgets.HudText(radio.SceneObject, "Line", "", 24, Rgba.White, new Vector2(0, 32));
        air.Hide();

        // Over the speed, while the player's tyres are flat: the wheels hide under the car from behind.
        SceneObject flat = root.Engine.CreateObject("Flat Tyres", root);
        Stack cue = PlayWidgets.HudGroup(flat, "Plate", StackDirection.Horizontal, new Vector2(240, 44));
        cue.At(bottomMid, new Vector2(0, -144), cue.Widget.Size);
        cue.Widget.Portrait = cue.Widget.Placement with { Position = new Vector2(0, -336) };
        PlayWidgets.HudText(cue.SceneObject, "Text", "FLAT TYRES", 24, new Rgba(255, 120, 100), new Vector2(240, 30));
        flat.Hide();
        root.AddComponent(new FlatTyresCue { Game = game, Cue = flat });

        var police = new PoliceRadio { Line = line, Panel = air };
        root.AddComponent(police);
        var cooldown = new EscapeCooldown { Game = game, Stars = stars, Bar = bar, Radio = police };
        root.AddComponent(cooldown);
        cooldown.Air = (AirUnit)root.AddComponent(new AirUnit { Game = game, Stars = stars, Watch = cooldown, Radio = police });
        root.AddComponent(new PursuitTactics { Game = game, Stars = stars, Watch = cooldown });
        root.AddComponent(new Roadblocks { Game = game, Stars = stars, Watch = cooldown, Radio = police });
        return (cooldown, police);
    }
}

/// <summary>Shows its cue while the player's car runs on flat tyres.</summary>
public sealed class FlatTyresCue : Component
{
    public GamePlay? Game;
    public SceneObject? Cue;

    protected override void OnFrame() => Cue?.SetShown(Game?.PoliceCar?.GetComponent<FlatTyres>() is { Flat: true });
}
