using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// Hands the driving controls' brake button to the controller once the controls have built their
/// widgets, and gives the buttons solid plates.
/// </summary>
public sealed class ControlsHookup : Component
{
    public GamePlay? Game;
    public DrivingControls? Controls;

    protected override void OnCreate()
    {
        if (Game is not null && Controls?.BrakeButton is { } brake)
        {
            Game.brakeBtn = brake;
            Game.AimBrake();
        }

        foreach (SceneObject child in SceneObject.Children)
        {
            if (child.GetComponent<Button>() is { } b)
            {
                b.Color = PlayWidgets.Solid;
            }
        }
    }
}
