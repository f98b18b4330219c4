using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Cars;

/// <summary>
/// The light bar on a police car roof. The red and blue lamps are separate objects so that a
/// behaviour can blink them by showing and hiding; each carries a light that glows while its lamp
/// is shown. <see cref="Blinking"/> alternates them on its own.
/// </summary>
public sealed class PoliceLightBar : Component
{
    private static readonly Rgba RedGlow = new(255, 50, 40);
    private static readonly Rgba BlueGlow = new(50, 110, 255);

    public SceneObject Red { get; set; } = null!;

    public SceneObject Blue { get; set; } = null!;

    /// <summary>The red lamp's light; made on the lamp at creation when the builder gave none.</summary>
    public Light RedLight { get; set; } = null!;

    /// <summary>The blue lamp's light; made on the lamp at creation when the builder gave none.</summary>
    public Light BlueLight { get; set; } = null!;

    /// <summary>Alternate the two lights by themselves, <see cref="FlashesPerSecond"/> times a second.</summary>
    public bool Blinking { get; set; }

    public float FlashesPerSecond { get; set; } = 3f;

    protected override void OnCreate()
    {
        RedLight ??= Red.GetComponent<Light>() ?? Light.Add(Red, RedGlow, 1.2f, 6f);
        BlueLight ??= Blue.GetComponent<Light>() ?? Light.Add(Blue, BlueGlow, 1.2f, 6f);
    }

    protected override void OnFrame()
    {
        if (!Blinking)
        {
            return;
        }

        bool redTurn = (int)(Time.GameTime * FlashesPerSecond * 2) % 2 == 0;
        Red.SetShown(redTurn);
        Blue.SetShown(!redTurn);
    }
}
