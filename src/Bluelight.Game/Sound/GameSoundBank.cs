/*
 * Turns the game's requests for an engine, a hit or a cue into sounds for the mixer. Engines are
 * plain tuning data looked up by car name. Hits, cues and the take-down are fresh SampleVoice
 * objects around buffers that Sfx makes once and shares, so playback settings such as gain and
 * rate belong to the voice and the buffer stays as it is.
 */
using Bluelight.Host.Audio;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Sound;

/// <summary>The game's own sounds: each car model's engine voice, the hits and the cues.</summary>
public sealed class GameSoundBank : SoundBank
{
    /// <summary>Each car model's engine, by name: the small cars are fours, the big ones sixes and eights, the fast ones blown.</summary>
    public static IReadOnlyDictionary<string, EngineSound> Engines { get; } = new Dictionary<string, EngineSound>
    {
        ["Comet"] = new(Cylinders: 4, Brightness: 0.7f, Burble: 0.05f, Loudness: 0.7f),
        ["Bolt"] = new(Cylinders: 6, Brightness: 0.5f, Burble: 0.1f, Loudness: 0.75f),
        ["Vortex"] = new(Cylinders: 6, Brightness: 0.85f, Burble: 0.1f, Whine: 0.8f, Loudness: 0.8f),
        ["Ranger"] = new(Cylinders: 6, Brightness: 0.35f, Burble: 0.25f, Whine: 0.4f, Loudness: 0.8f),
        ["Brute"] = new(Cylinders: 8, Brightness: 0.45f, Burble: 0.6f, Whine: 0.5f, Loudness: 0.9f),
        ["Hauler"] = new(Cylinders: 8, Brightness: 0.3f, Burble: 0.45f, Loudness: 0.85f),
        ["Phantom"] = new(Cylinders: 10, Brightness: 0.9f, Burble: 0.15f, Whine: 1f, Loudness: 0.85f),
        ["Viper"] = new(Cylinders: 10, Brightness: 0.75f, Burble: 0.3f, Whine: 0.3f, Loudness: 0.85f),
        ["Patrol"] = new(Cylinders: 8, Brightness: 0.45f, Burble: 0.35f, Loudness: 0.8f),
        ["Interceptor"] = new(Cylinders: 8, Brightness: 0.7f, Burble: 0.3f, Whine: 0.6f, Loudness: 0.85f),
        ["Enforcer"] = new(Cylinders: 8, Brightness: 0.35f, Burble: 0.4f, Loudness: 0.85f),
        ["Saloon"] = new(Cylinders: 4, Brightness: 0.35f, Burble: 0.05f, Loudness: 0.55f),
        ["Compact"] = new(Cylinders: 3, Brightness: 0.5f, Burble: 0.2f, Loudness: 0.5f),
        ["Family"] = new(Cylinders: 4, Brightness: 0.3f, Burble: 0.1f, Loudness: 0.55f),
        ["Cab"] = new(Cylinders: 4, Brightness: 0.4f, Burble: 0.1f, Loudness: 0.55f),
        ["Van"] = new(Cylinders: 5, Brightness: 0.25f, Burble: 0.3f, Loudness: 0.6f),
        ["Coupe"] = new(Cylinders: 6, Brightness: 0.6f, Burble: 0.1f, Loudness: 0.6f),
    };

    /// <summary>
    /// Indexed by the kind's number in Impact, so the enum's values must run from 0 without gaps.
    /// Built once, so a hit makes no string.
    /// </summary>
    private static readonly string[] CrashNames = [.. Enum.GetValues<ImpactKind>().Select(k => "crash-" + k.ToString().ToLowerInvariant())];

    /// <summary>
    /// The lookup is case-sensitive: "Comet" is found, while "comet" gets the default engine like
    /// any other unknown name.
    /// </summary>
    public override EngineSound EngineFor(string carName) =>
        Engines.TryGetValue(carName, out EngineSound? e) ? e : EngineSound.Default;

    /// <summary>
    /// Strength picks one of two buffers, then shapes it smoothly. At 0.5 the heavy buffer plays
    /// with gain 0.675 and rate 1.0.
    /// </summary>
    public override Voice? Impact(ImpactKind kind, float strength)
    {
        // Keeps gain within 0.35 to 1 and rate within 0.92 to 1.08.
        strength = Math.Clamp(strength, 0f, 1f);
        // Exactly 0.45 still counts as light.
        bool heavy = strength > 0.45f;
        // Harder hits of the same kind are a touch lower as well as louder.
        return new SampleVoice(Sfx.Crash(kind, heavy))
        {
            Gain = 0.35f + 0.65f * strength,
            Rate = 1.08f - 0.16f * strength,
            Name = CrashNames[(int)kind],
        };
    }

    /// <summary>
    /// A name Sfx does not know gives null, not an exception.
    /// </summary>
    public override Voice? Cue(string name) => Sfx.Cue(name) is { } s ? new SampleVoice(s) { Name = "ui-" + name, Bus = SoundBus.Interface, Gain = name == "hover" ? 0.5f : 0.8f } : null;

    /// <summary>The take-down: boom, debris and the fire after.</summary>
    public static Voice Takedown() => new SampleVoice(Sfx.Takedown()) { Name = "takedown" };
}
