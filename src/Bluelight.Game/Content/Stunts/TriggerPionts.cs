using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.ScreenFade;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// A finish point: when the player drives in, the screen dips to black and back, the point's effect
/// goes out, and 1.5 seconds later the interface is hidden and the game frozen. A course with no game
/// round it (no interface to hide) is not frozen: whatever drives it goes on.
/// </summary>
public sealed class TriggerPionts : Component
{
    public SceneObject? UI;
    public SceneObject? Particles;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        StartRoutine(nameof(Anim), 1f);
        ScreenFader.Create(Engine).FadeIn(1f);
        Particles?.Hide();
        StartRoutine(nameof(Fade), 1.5f);
    }

    private IEnumerator Anim(float seconds)
    {
        yield return new WaitSeconds(seconds);
        ScreenFader.Create(Engine).FadeOut(1f);
    }

    private IEnumerator Fade(float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (FindRunning<Ads.Handler>()?.Loading is { Shown: true })
        {
            // The player has already left through the completion dialog: the loading panel runs in
            // game time, and freezing it now would leave it on the screen for ever.
            yield break;
        }

        if (UI is null)
        {
            yield break;
        }

        UI.Hide();
        Time.TimeScale = 0f;
    }
}
