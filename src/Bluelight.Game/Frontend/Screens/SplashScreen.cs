/*
 * Builds the splash canvas once and then animates it frame by frame. Build lays out the light bar,
 * title, tagline and progress bar, then hands the parts that move to a SplashLights component on
 * the same canvas. From then on SplashLights.OnFrame works out every change from Time.GameTime
 * alone, so no state is carried between frames.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Game.Widgets;
using static Bluelight.Game.Widgets.GameWidgets;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The splash screen: the game's name under a flashing light bar on a night-blue sky.</summary>
public static class SplashScreen
{
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        NightSky(engine);

        SceneObject canvas = GameWidgets.Canvas(engine, "Splash Canvas");
        canvas.AddComponent(new SplashPanel());
        Stack column = Group(canvas, "Column", StackDirection.Vertical, spacing: 10f, align: StackAlign.Stretch);
        column.FitWidth = false;
        column.Widget.Placement = new Placement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, 0));

        // The light bar: a dark base with a lamp at each end, each lamp in its own soft glow.
        Image holder = Plate(column.SceneObject, "LightBar", new Vector2(0, 70), Rgba.Clear, Sprite.Rect);
        Image bar = Plate(holder.SceneObject, "Bar", Vector2.Zero, Rgba.Clear, Sprite.Rect).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 70));
        // The lamps sit 0.24 either side of the middle, 72 units on a bar 300 wide. Lamp and glow
        // take the same anchor, which keeps them concentric.
        var left = new Vector2(0.26f, 0.5f);
        var right = new Vector2(0.74f, 0.5f);
        Plate(bar.SceneObject, "Bar Base", Vector2.Zero, new Rgba(24, 26, 32), Pill).At(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(300, 34));
        SceneObject redGlow = Glow(bar.SceneObject, "Red Glow", left, new Rgba(255, 40, 40));
        SceneObject blueGlow = Glow(bar.SceneObject, "Blue Glow", right, new Rgba(40, 110, 255));
        Image red = Plate(bar.SceneObject, "Red", Vector2.Zero, new Rgba(255, 52, 52), Pill).At(left, Vector2.Zero, new Vector2(136, 44), new Vector2(0.5f, 0.5f));
        Image blue = Plate(bar.SceneObject, "Blue", Vector2.Zero, new Rgba(52, 120, 255), Pill).At(right, Vector2.Zero, new Vector2(136, 44), new Vector2(0.5f, 0.5f));

        Text(column.SceneObject, "Title", "BLUELIGHT", 132, bold: true);
        Text(column.SceneObject, "Tagline", "POLICE CHASES IN A SUNNY CITY", 30, Gold, bold: true);

        // The three seconds of the splash, filling.
        Image progress = Plate(column.SceneObject, "Progress", new Vector2(0, 60), Rgba.Clear, Sprite.Rect);
        Plate(progress.SceneObject, "Track", Vector2.Zero, new Rgba(255, 255, 255, 50), Pill).At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420, 10));
        // Same anchor, offset and size as the track, so a full bar covers it exactly.
        Image fill = Plate(progress.SceneObject, "Fill", Vector2.Zero, Gold, Pill).At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420, 10));
        fill.Fill = FillMethod.Horizontal;
        canvas.AddComponent(new SplashLights { Red = red, Blue = blue, RedGlow = redGlow, BlueGlow = blueGlow, Bar = fill });
    }

    // Soft light round a lamp: rings of fading pills, largest first.
    private static SceneObject Glow(SceneObject bar, string name, Vector2 at, Rgba color)
    {
        SceneObject glow = bar.Engine.CreateObject(name, bar);
        // Ring 10 is 340 by 194 with alpha 10, and ring 1 is 160 by 59 with alpha 28. The
        // overlapping rings add up, so the light grows stronger towards the lamp.
        for (int i = 10; i >= 1; i--)
        {
            var size = new Vector2(140 + i * 20, 44 + i * 15);
            Plate(glow, "Ring" + i, Vector2.Zero, color.WithAlpha((byte)(10 + (10 - i) * 2)), new Sprite("glow") { CornerRadius = size.Y / 2f }).At(at, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        }

        return glow;
    }
}

/// <summary>Flashes the splash screen's light bar and fills its bar over the splash's three seconds.</summary>
public sealed class SplashLights : Component
{
    /// <summary>
    /// Whoever adds the component must set all five fields before its first frame, as OnFrame uses
    /// them unchecked.
    /// </summary>
    public Image Red = null!;
    public Image Blue = null!;
    public SceneObject RedGlow = null!;
    public SceneObject BlueGlow = null!;
    public Image Bar = null!;

    protected override void OnFrame()
    {
        // Five turns a second, 0.2 s each: at 0.1 s the product truncates to 0 and red is lit, at
        // 0.3 s to 1 and blue is lit.
        bool redTurn = (int)(Time.GameTime * 5) % 2 == 0;
        // The waiting lamp dims to alpha 90 and stays visible, while its glow is hidden outright.
        Red.Color = Red.Color.WithAlpha(redTurn ? (byte)255 : (byte)90);
        Blue.Color = Blue.Color.WithAlpha(redTurn ? (byte)90 : (byte)255);
        RedGlow.SetShown(redTurn);
        BlueGlow.SetShown(!redTurn);
        // Half full at 1.5 s, full at 3 s.
        Bar.FillAmount = (float)(Time.GameTime / 3.0);
    }
}
