using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Audio;

/// <summary>What a car hits, for the sound of the hit.</summary>
public enum ImpactKind
{
    /// <summary>Another car: a metal crunch.</summary>
    Car,

    /// <summary>A wall or a building: a heavy thump.</summary>
    Wall,

    /// <summary>A wooden fence: a crack and the scatter of its pieces.</summary>
    Fence,

    /// <summary>Bottles and glass: a smash and tinkle.</summary>
    Glass,

    /// <summary>Wheels meeting the road after a jump.</summary>
    Landing,
}

/// <summary>What a thing sounds like when a car hits it or drives over it; put on the object hit.</summary>
public sealed class SoundMaterial : Component
{
    /// <summary>The sound of a hit.</summary>
    public ImpactKind Kind { get; set; } = ImpactKind.Wall;

    /// <summary>0 smooth to 1 rough: the rumble of tyres rolling over it (kerbs, grass).</summary>
    public float Rumble { get; set; }
}

/// <summary>
/// Ground built as one merged mesh whose parts ride differently under a tyre (the kerb strips and lawns
/// of a city, a course's kerbs): it tells the rumble at each point, where a <see cref="SoundMaterial"/>
/// has one for the whole object.
/// </summary>
public sealed class RoughGround : Component
{
    /// <summary>0 smooth to 1 rough at a point given in the object's own space.</summary>
    public Func<Vector3, float> RumbleAt { get; set; } = _ => 0f;
}

/// <summary>
/// The sounds the engine layer asks for without knowing the game: a car's engine voice, a hit, an
/// interface cue. The game puts its own bank on <see cref="AudioMixer.Bank"/>; this one is the plain
/// fallback, a thump for every hit and no cues.
/// </summary>
public class SoundBank
{
    /// <summary>The engine voice for the car whose tuning is called <paramref name="carName"/>.</summary>
    public virtual EngineSound EngineFor(string carName) => EngineSound.Default;

    /// <summary>A hit of <paramref name="kind"/> at <paramref name="strength"/> (0 a touch to 1 as hard as it gets), or null for none.</summary>
    public virtual Voice? Impact(ImpactKind kind, float strength) =>
        new ToneVoice(ProceduralSound.Thump, 1f, oneShot: true) { Gain = Math.Clamp(strength, 0.15f, 1f), Name = "crash-" + kind.ToString().ToLowerInvariant() };

    /// <summary>The cue called <paramref name="name"/> (a click, a coin, a star), or null when the bank has none.</summary>
    public virtual Voice? Cue(string name) => null;
}
