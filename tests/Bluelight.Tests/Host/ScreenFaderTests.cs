/*
 * Checks the screen fader's alpha over time, under a frozen game clock and across scene loads.
 * Each test gets the fader from ScreenFader.Create, starts a fade and steps the engine at 60
 * frames a second.
 */
using Bluelight.Host.Core;
using Bluelight.Host.ScreenFade;

namespace Bluelight.Tests.Host;

public sealed class ScreenFaderTests
{
    private static void Run(Engine engine, float seconds)
    {
        // Rounded, because a plain cast could lose a frame when the product falls just under a
        // whole number.
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++)
        {
            engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Expected alpha is elapsed time over fade time, capped at 1: 1 s of a 2 s fade gives 0.5.
    /// With a fade time of zero or less, full cover is there before another frame runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f)]        // no time: at once
    [InlineData(-1f, 0f, 1f)]
    public void Fade_in_covers_the_screen_over_its_time(float fadeTime, float after, float alpha)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        ScreenFader fader = ScreenFader.Create(engine);
        engine.RunFrame(1f / 60f);
        fader.FadeIn(fadeTime);
        Run(engine, after);
        Assert.Equal(alpha, fader.Alpha, 0.02f);
        // The colour's alpha runs from 0 to 255, so the tolerance leaves room for rounding to a
        // whole step.
        Assert.Equal(fader.Alpha, fader.Cover.Color.A / 255f, 0.01f);
        Assert.False(fader.Cover.RaycastTarget);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_finish_dip_plays_out_even_when_the_game_freezes_half_way(float timeScaleAfterFreeze)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        ScreenFader fader = ScreenFader.Create(engine);
        engine.RunFrame(1f / 60f);
        fader.FadeIn(1f);
        Run(engine, 1f);
        Assert.Equal(1f, fader.Alpha, 0.01f);
        fader.FadeOut(1f);
        Run(engine, 0.5f);
        Assert.Equal(0.5f, fader.Alpha, 0.02f);
        engine.Clock.TimeScale = timeScaleAfterFreeze;
        // 0.5 s + 0.6 s exceeds the 1 s fade, so it must finish even at time scale 0.
        Run(engine, 0.6f);
        Assert.Equal(0f, fader.Alpha, 0.001f);
        Assert.False(fader.IsFading);
    }

    [Fact]
    public void There_is_one_shared_fader_and_it_outlives_scene_loads()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("a", _ => { });
        engine.Scenes.Register("b", _ => { });
        engine.Scenes.LoadNow("a");
        ScreenFader fader = ScreenFader.Create(engine);
        Assert.Same(fader, ScreenFader.Create(engine));
        engine.Scenes.LoadNow("b");
        Assert.Same(fader, engine.FindRunning<ScreenFader>());
    }
}
