using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// The police scanner: how far the nearest police car is, and a light that blinks faster as it
/// closes in (steady grey when no unit is about).
/// </summary>
public sealed class PoliceScanner : Component
{
    public GamePlay? Game;
    public Label? Reading;
    public Image? Lamp;

    /// <summary>Police farther than this do not show on the scanner.</summary>
    public float Range = 400f;

    private static readonly Rgba Idle = new(90, 100, 120);
    private static readonly Rgba Red = new(255, 50, 50);
    private static readonly Rgba Blue = new(60, 130, 255);

    // The whole metres last written on the reading (-1: "ALL CLEAR"), so that its text is built only when it changes.
    private int shownMetres = int.MinValue;

    /// <summary>Distance to the nearest police car in range, or null.</summary>
    public float? Nearest { get; private set; }

    protected override void OnFrame()
    {
        Vector3? player = Game?.PoliceCar is { IsDestroyed: false } car ? car.Transform.Position : null;
        float best = float.MaxValue;
        if (player is { } p)
        {
            foreach (PoliceUnit police in Engine.FindAllRunning<PoliceUnit>())
            {
                best = MathF.Min(best, Vector3.Distance(p, police.Transform.Position));
            }
        }

        Nearest = best <= Range ? best : null;
        if (Reading is not null)
        {
            int metres = Nearest is { } d ? (int)MathF.Round(d, MidpointRounding.AwayFromZero) : -1;
            if (metres != shownMetres)
            {
                shownMetres = metres;
                Reading.Text = metres >= 0 ? string.Create(CultureInfo.InvariantCulture, $"UNIT {metres} m") : "ALL CLEAR";
            }
        }

        if (Lamp is not null)
        {
            if (Nearest is { } d2)
            {
                float rate = d2 < 40f ? 6f : d2 < 120f ? 3f : 1.5f;
                bool red = (long)(Time.RealTime * rate) % 2 == 0;
                Lamp.Color = red ? Red : Blue;
            }
            else
            {
                Lamp.Color = Idle;
            }
        }
    }
}
