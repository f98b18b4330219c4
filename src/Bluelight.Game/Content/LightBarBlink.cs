/*
 * Remembers each lamp's lit colour and light at creation, then picks the lit side every frame from
 * game time alone, so no blink state is carried over.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content;

/// <summary>Flashes a police light bar: red and blue take turns, on game time, the lit lamp glowing.</summary>
public sealed class LightBarBlink : Component
{
    public MeshRenderer? Red;
    public MeshRenderer? Blue;
    public float Period = 0.5f;

    private Rgba redOn;
    private Rgba blueOn;
    private Light? redLight;
    private Light? blueLight;

    protected override void OnCreate()
    {
        // Read before OnFrame starts overwriting Color with the dimmed shade; a lamp assigned
        // later gets the fallback colour and no light.
        redOn = Red?.Color ?? Rgba.Red;
        blueOn = Blue?.Color ?? Rgba.Blue;
        redLight = LightOn(Red, redOn);
        blueLight = LightOn(Blue, blueOn);
    }

    protected override void OnFrame()
    {
        // With Period 0.5, time 1.3 leaves 0.3, past the half at 0.25, so blue is lit.
        bool redTurn = Time.GameTime % Period < Period / 2f;
        if (Red is not null)
        {
            Red.Color = redTurn ? redOn : redOn.Scale(0.25f);
        }

        if (Blue is not null)
        {
            Blue.Color = redTurn ? blueOn.Scale(0.25f) : blueOn;
        }

        if (redLight is not null)
        {
            redLight.Enabled = redTurn;
        }

        if (blueLight is not null)
        {
            blueLight.Enabled = !redTurn;
        }
    }

    /// <summary>
    /// A Light already on the lamp's object is reused with its own settings; color applies only to
    /// a new one.
    /// </summary>
    private static Light? LightOn(MeshRenderer? lamp, Rgba color) =>
        lamp is null ? null : lamp.SceneObject.GetComponent<Light>() ?? Light.Add(lamp.SceneObject, color, 1.2f, 6f);
}
