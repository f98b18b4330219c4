using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content;

/// <summary>Flashes a police light bar: red and blue take turns, on game time.</summary>
public sealed class LightBarBlink : Component
{
    public MeshRenderer? Red;
    public MeshRenderer? Blue;
    public float Period = 0.5f;

    private Rgba redOn;
    private Rgba blueOn;

    protected override void OnCreate()
    {
        redOn = Red?.Color ?? Rgba.Red;
        blueOn = Blue?.Color ?? Rgba.Blue;
    }

    protected override void OnFrame()
    {
        bool redTurn = Time.GameTime % Period < Period / 2f;
        if (Red is not null)
        {
            Red.Color = redTurn ? redOn : redOn.Scale(0.25f);
        }

        if (Blue is not null)
        {
            Blue.Color = redTurn ? blueOn.Scale(0.25f) : blueOn;
        }
    }
}
