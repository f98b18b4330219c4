/*
 * Polls the player's car each frame and rewrites the label only when the rounded speed has
 * changed, which spares building a string on the other frames.
 */
using System.Globalization;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Shows the player's speed in km/h.</summary>
public sealed class Speedometer : Component
{
    public GamePlay? Game;
    public Label? Figure;
    /// <summary>
    /// Starts at -1 so that a standing car's first 0 counts as a change and is written.
    /// </summary>
    private int shown = -1;

    protected override void OnFrame()
    {
        int kmh = Game?.PoliceCar?.GetComponent<CarController>() is { } car ? (int)MathF.Round(car.SpeedKmh) : 0;
        if (kmh != shown && Figure is not null)
        {
            shown = kmh;
            Figure.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }
    }
}
