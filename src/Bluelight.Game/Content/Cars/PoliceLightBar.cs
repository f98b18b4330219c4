using Bluelight.Host.Core;

namespace Bluelight.Game.Content.Cars;

/// <summary>
/// The light bar on a police car roof. The red and blue lights are separate objects so that a
/// behaviour can blink them by showing and hiding; <see cref="Blinking"/> alternates them on its own.
/// </summary>
public sealed class PoliceLightBar : Component
{
    public SceneObject Red { get; set; } = null!;

    public SceneObject Blue { get; set; } = null!;

    /// <summary>Alternate the two lights by themselves, <see cref="FlashesPerSecond"/> times a second.</summary>
    public bool Blinking { get; set; }

    public float FlashesPerSecond { get; set; } = 3f;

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
