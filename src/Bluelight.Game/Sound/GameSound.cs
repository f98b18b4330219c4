using System.Runtime.CompilerServices;
using Bluelight.Game.Content;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.State;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Sound;

/// <summary>
/// Puts the game's sounds on an engine: its sound bank, the click of every button, and a
/// <see cref="MusicDirector"/> in every scene loaded.
/// </summary>
public static class GameSound
{
    private static readonly ConditionalWeakTable<Engine, MusicState> States = [];

    /// <summary>Gives <paramref name="engine"/> the game's sounds and music.</summary>
    public static void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Audio.Bank = new GameSoundBank();
        ThreadPool.QueueUserWorkItem(_ => Sfx.Prepare());
        engine.Ui.ButtonClicked += _ => engine.Audio.PlayCue("click");
        engine.SceneLoaded += _ => engine.CreateObject("Sound").AddComponent(new MusicDirector());
    }

    /// <summary>The music playing on <paramref name="engine"/>, kept from scene to scene.</summary>
    internal static MusicState Music(Engine engine) => States.GetValue(engine, _ => new MusicState());

    /// <summary>Plays <paramref name="voice"/> as heard from where the camera is: quieter far off, to its side.</summary>
    public static void PlayAt(Engine engine, Voice voice, System.Numerics.Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(voice);
        if (engine.Audio.Paused)
        {
            return;
        }

        engine.Audio.Listener.Follow(engine);
        Hearing heard = engine.Audio.Listener.Hear(position, System.Numerics.Vector3.Zero, near: 15f, far: 400f);
        voice.Gain *= heard.Gain;
        voice.Pan = heard.Pan;
        engine.Audio.Play(voice);
    }

    /// <summary>Plays the cue called <paramref name="name"/> (a coin, a star, the checkpoint...).</summary>
    public static void Cue(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Audio.PlayCue(name);
    }
}

/// <summary>The music voice that plays across scenes, and the ones fading out.</summary>
internal sealed class MusicState
{
    public MusicVoice? Playing;
    public readonly List<MusicVoice> Fading = [];
}

/// <summary>
/// Chooses the music for what is on screen: the menu theme on the front-end screens, the chase score
/// once a mode runs in the city, at an intensity from the wanted stars (Police Escape) or the thief's
/// distance (Mission). The music ducks under a dialog (under a full-screen ad the mixer holds it, with
/// every other sound, as the engine stands still). It
/// also gives the pointer's passing over a button its tick.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>Music level with nothing over it.</summary>
    public const float Level = 0.55f;

    /// <summary>Share of the level left under a dialog.</summary>
    public const float Duck = 0.35f;

    private const float FadeSeconds = 0.8f;
    private Button? hovered;

    /// <summary>The song the screen wants now, or null for silence.</summary>
    public Song? Wanted()
    {
        string? scene = Engine.Scenes.Active?.Name;
        return scene switch
        {
            GameScenes.GamePlay => PlayChoice.For(Engine).Mode is not null ? Scores.Chase : Scores.Menu,
            DriveTest.Name or DriveTest.TourName or StuntTour.Name => Scores.Chase,
            GameScenes.Splash or EffectsShowcase.Name => null,
            _ => Scores.Menu,
        };
    }

    /// <summary>The chase's intensity, 0 to <see cref="Scores.ChaseTop"/>.</summary>
    public int Intensity()
    {
        if (PlayChoice.For(Engine).Mode == PlayMode.Escape)
        {
            int stars = Engine.FindRunning<IWantedLevel>()?.WantedStars ?? 0;
            return stars >= 3 ? 2 : stars >= 1 ? 1 : 0;
        }

        if (PlayChoice.For(Engine).Mode == PlayMode.Mission && Engine.FindWithTag(CarTemplates.ThiefTag) is { } thief && Engine.FindWithTag("Player") is { } player)
        {
            float d = System.Numerics.Vector3.Distance(thief.Transform.Position, player.Transform.Position);
            return d < 60f ? 2 : d < 150f ? 1 : 0;
        }

        return 0;
    }

    protected override void OnFrame()
    {
        MusicState music = GameSound.Music(Engine);
        Song? wanted = Wanted();
        if (music.Playing?.Song != wanted)
        {
            if (music.Playing is { } old)
            {
                music.Fading.Add(old);
            }

            music.Playing = null;
            if (wanted is not null)
            {
                music.Playing = new MusicVoice(wanted) { Name = "music-" + wanted.Name, Gain = 0f };
                Engine.Audio.Play(music.Playing);
            }
        }

        float step = Time.UnscaledDeltaTime / FadeSeconds * Level;
        for (int i = music.Fading.Count - 1; i >= 0; i--)
        {
            MusicVoice f = music.Fading[i];
            f.Gain = MathF.Max(0f, f.Gain - step);
            if (f.Gain <= 0f)
            {
                f.Stop();
                music.Fading.RemoveAt(i);
            }
        }

        if (music.Playing is { } playing)
        {
            playing.Intensity = playing.Song == Scores.Chase ? Intensity() : 0;
            float target = Engine.Ui.TopDialog is null ? Level : Level * Duck;
            playing.Gain += Math.Clamp(target - playing.Gain, -step, step);
        }

        Hover();
    }

    private void Hover()
    {
        Button? over = null;
        foreach (Button b in Engine.FindAllRunning<Button>())
        {
            if (b.IsHovered)
            {
                over = b;
                break;
            }
        }

        if (over is not null && over != hovered)
        {
            Engine.Audio.PlayCue("hover");
        }

        hovered = over;
    }
}
