using System.Globalization;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Shows the player's speed in km/h, with an R in front while the car is in reverse.</summary>
public sealed class Speedometer : Component
{
    public GamePlay? Game;
    public Label? Figure;
    private int shown = -1;
    private bool shownReverse;

    protected override void OnFrame()
    {
        CarController? car = Game?.PoliceCar?.GetComponent<CarController>();
        int kmh = car is not null ? (int)MathF.Round(car.SpeedKmh) : 0;
        bool reverse = car is { Gear: < 0 };
        if ((kmh != shown || reverse != shownReverse) && Figure is not null)
        {
            shown = kmh;
            shownReverse = reverse;
            Figure.Text = Reading(kmh, reverse);
        }
    }

    /// <summary>What the speedometer reads at <paramref name="kmh"/>: "R 12" in reverse, "12" otherwise.</summary>
    public static string Reading(int kmh, bool reverse) =>
        reverse ? "R " + kmh.ToString(CultureInfo.InvariantCulture) : kmh.ToString(CultureInfo.InvariantCulture);
}
