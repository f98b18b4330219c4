/*
 * Lays out the splash screen once and leaves all motion to SplashLights, which recolours the two
 * lamps, swaps their glows and advances the bar each frame. Build must create the lamps, glows and
 * fill before it attaches that component, because they are passed in as its fields. The animation
 * is worked out from Time.GameTime alone, so no state is carried between frames.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Frontend.Screens.ScreenKit;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The splash screen: the game's name under a flashing light bar on a night-blue sky.</summary>
public static class SplashScreen
{
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        NightSky(engine);

        SceneObject canvas = Canvas(engine, "Splash Canvas");
        canvas.AddComponent(new SplashPanel());
        var c = new Vector2(0.5f, 0.5f);
        SceneObject redGlow = Glow(canvas, "Red Glow", new Vector2(-72, -150), new Rgba(255, 40, 40));
        SceneObject blueGlow = Glow(canvas, "Blue Glow", new Vector2(72, -150), new Rgba(40, 110, 255));
        Box(canvas, "Bar Base", c, new Vector2(0, -142), new Vector2(300, 34), new Rgba(24, 26, 32), Pill);
        Image red = Box(canvas, "Red", c, new Vector2(-72, -150), new Vector2(136, 44), new Rgba(255, 52, 52), Pill);
        Image blue = Box(canvas, "Blue", c, new Vector2(72, -150), new Vector2(136, 44), new Rgba(52, 120, 255), Pill);
        Text(canvas, "Title", "BLUELIGHT", 132, c, new Vector2(0, -10), new Vector2(1100, 150), Rgba.White, bold: true);
        Text(canvas, "Tagline", "POLICE CHASES IN A SUNNY CITY", 30, c, new Vector2(0, 82), new Vector2(1000, 44), Gold, bold: true);
        Box(canvas, "Track", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(420, 10), new Rgba(255, 255, 255, 50), Pill);
        Image fill = Box(canvas, "Fill", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(420, 10), Gold, Pill);
        // Makes FillAmount act along the width, so the gold bar grows over the faint track of the
        // same size and position.
        fill.Fill = FillMethod.Horizontal;
        canvas.AddComponent(new SplashLights { Red = red, Blue = blue, RedGlow = redGlow, BlueGlow = blueGlow, Bar = fill });
    }

    // Soft light round a lamp: rings of fading pills, largest first.
    private static SceneObject Glow(SceneObject canvas, string name, Vector2 at, Rgba color)
    {
        // The rings share one parent, so SplashLights can switch a whole glow on or off with a
        // single call.
        SceneObject glow = canvas.Engine.CreateObject(name, canvas);
        for (int i = 10; i >= 1; i--)
        {
            // Runs from 340 x 194 at alpha 10 (i = 10) down to 160 x 59 at alpha 28 (i = 1). The
            // overlapping rings add up towards the lamp, which gives the soft falloff.
            var size = new Vector2(140 + i * 20, 44 + i * 15);
            Box(glow, "Ring" + i, new Vector2(0.5f, 0.5f), at, size, color.WithAlpha((byte)(10 + (10 - i) * 2)), new Sprite("glow") { CornerRadius = size.Y / 2f });
        }

        return glow;
    }
}

/// <summary>Flashes the splash screen's light bar and fills its bar over the splash's three seconds.</summary>
public sealed class SplashLights : Component
{
    /// <summary>
    /// All five references must be set before the first frame, since OnFrame uses them without null
    /// checks.
    /// </summary>
    public Image Red = null!;
    public Image Blue = null!;
    public SceneObject RedGlow = null!;
    public SceneObject BlueGlow = null!;
    public Image Bar = null!;

    protected override void OnFrame()
    {
        // Each colour holds for a fifth of a second: at 0.1 s the product 0.5 truncates to 0,
        // which is even, so red is lit; at 0.3 s it truncates to 1 and blue is lit.
        bool redTurn = (int)(Time.GameTime * 5) % 2 == 0;
        Red.Color = Red.Color.WithAlpha(redTurn ? (byte)255 : (byte)90);
        Blue.Color = Blue.Color.WithAlpha(redTurn ? (byte)90 : (byte)255);
        RedGlow.SetShown(redTurn);
        BlueGlow.SetShown(!redTurn);
        // A third of the bar per second: 1.5 s of game time gives 0.5.
        Bar.FillAmount = (float)(Time.GameTime / 3.0);
    }
}
