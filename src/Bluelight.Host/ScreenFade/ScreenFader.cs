using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Host.ScreenFade;

/// <summary>
/// The shared screen fader: a full-screen image over every other canvas whose alpha it eases.
/// <see cref="FadeIn"/> brings the cover in until the screen is fully covered; <see cref="FadeOut"/>
/// takes it away again. Callers find it as the running instance (<see cref="Engine.FindRunning{T}"/>);
/// <see cref="Create"/> makes one, or returns the one that runs already.
/// </summary>
/// <remarks>
/// Fades run on real time, not game time: a game frozen with a time scale of 0 while a fade is under
/// way (as the finish of a level does) still sees the fade through, instead of being left behind a
/// half-dark screen.
/// </remarks>
public sealed class ScreenFader : Component
{
    /// <summary>Canvas order of the fader; above the game's interface, below nothing it makes itself.</summary>
    public const int CanvasOrder = 1000;

    private float from;
    private float to;
    private float duration;
    private float elapsed;

    /// <summary>The full-screen image whose colour alpha is the cover.</summary>
    public Image Cover { get; set; } = null!;

    /// <summary>Colour of the cover; its alpha is set by the fades.</summary>
    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>Current cover, 0 (clear) to 1 (fully covered).</summary>
    public float Alpha { get; private set; }

    /// <summary>True while a fade is under way.</summary>
    public bool IsFading => elapsed < duration;

    /// <summary>Makes the shared fader (a canvas with a full-screen image, kept across scene loads) or returns the running one.</summary>
    public static ScreenFader Create(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindRunning<ScreenFader>() is { } running)
        {
            return running;
        }

        ScreenFader fader = null!;
        engine.Build(() =>
        {
            SceneObject root = engine.CreateObject("ScreenFade");
            root.AddComponent(new Canvas { SortOrder = CanvasOrder });
            SceneObject coverObject = engine.CreateObject("Cover", root);
            var cover = new Image { Color = Rgba.Clear, RaycastTarget = false };
            coverObject.AddComponent(cover);
            cover.Stretch();
            fader = new ScreenFader { Cover = cover };
            root.AddComponent(fader);
            root.KeepAcrossSceneLoads();
        });
        return fader;
    }

    /// <summary>Covers the screen over <paramref name="seconds"/> seconds, starting from the present cover.</summary>
    public void FadeIn(float seconds) => Begin(1f, seconds);

    /// <summary>Clears the screen over <paramref name="seconds"/> seconds, starting from the present cover.</summary>
    public void FadeOut(float seconds) => Begin(0f, seconds);

    private void Begin(float target, float seconds)
    {
        from = Alpha;
        to = target;
        elapsed = 0f;
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning("Screen fade asked for a time of {Seconds} s; fading at once", seconds);
        }

        if (duration == 0f)
        {
            Apply(target);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => Apply(Alpha);

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (elapsed >= duration)
        {
            return;
        }

        elapsed = MathF.Min(duration, elapsed + Time.UnscaledDeltaTime);
        float t = elapsed / duration;
        // Ease in and out so the fade has no hard start or stop.
        float eased = t * t * (3f - 2f * t);
        Apply(from + (to - from) * eased);
    }

    private void Apply(float alpha)
    {
        Alpha = alpha;
        if (Cover is not null)
        {
            Cover.Color = Color.WithAlpha(alpha);
        }
    }
}
