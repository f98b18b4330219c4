/*
 * Reads the steering method from the vehicle settings on each frame and recolours the three
 * buttons to match, so a change made elsewhere shows without any event to listen for.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Lights the pause dialog's button of the steering in use.</summary>
public sealed class SteeringChoiceMarks : Component
{
    public Button? Buttons;
    public Button? Wheel;
    public Button? Tilt;

    protected override void OnFrame()
    {
        MobileInputMethod now = VehicleSettings.For(Engine).InputMethod;
        Mark(Buttons, now == MobileInputMethod.TouchButtons);
        Mark(Wheel, now == MobileInputMethod.SteeringWheel);
        Mark(Tilt, now == MobileInputMethod.Tilt);
    }

    private static void Mark(Button? b, bool chosen)
    {
        if (b is not null)
        {
            // Both outcomes set a colour, so the button lit before returns to neutral once another
            // method is in use.
            b.Color = chosen ? Theme.Default.Secondary : Theme.Default.Neutral;
            if (b.SceneObject.GetComponentInChildren<Label>() is { } text)
            {
                text.Color = chosen ? Theme.Default.OnSecondary : Theme.Default.Text;
            }
        }
    }
}
