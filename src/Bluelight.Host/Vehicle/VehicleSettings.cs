using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Host.Vehicle;

/// <summary>The two handling presets every car of the game drives with.</summary>
public enum HandlingPreset
{
    /// <summary>Road grip and weight as they are.</summary>
    Simulator,

    /// <summary>More grip, stability help, quicker steering and forgiving landings.</summary>
    Fun,
}

/// <summary>How the player steers on a phone; on the desktop each has a mouse or gamepad form, and the keyboard always works.</summary>
public enum MobileInputMethod
{
    /// <summary>On-screen left/right and pedal buttons, held with the mouse.</summary>
    TouchButtons,

    /// <summary>An on-screen wheel dragged round with the mouse.</summary>
    SteeringWheel,

    /// <summary>The mouse's horizontal position, or the gamepad's left stick.</summary>
    Tilt,
}

/// <summary>The numbers behind a handling preset.</summary>
public readonly record struct HandlingTuning(
    float GripFactor,
    float SteerRate,
    float HighSpeedSteer,
    float AntiRoll,
    float RollDamping,
    float YawAssist,
    float AirLeveling,
    float Downforce,
    float LandingDamping)
{
    /// <summary>Realistic grip and weight.</summary>
    public static readonly HandlingTuning Simulator = new(
        GripFactor: 1f, SteerRate: 2.2f, HighSpeedSteer: 0.3f, AntiRoll: 0.6f, RollDamping: 0f,
        YawAssist: 0f, AirLeveling: 0f, Downforce: 0f, LandingDamping: 1f);

    /// <summary>More grip, stability help, quicker steering, forgiving landings.</summary>
    public static readonly HandlingTuning Fun = new(
        GripFactor: 1.35f, SteerRate: 4.5f, HighSpeedSteer: 0.45f, AntiRoll: 1.2f, RollDamping: 4f,
        YawAssist: 2.5f, AirLeveling: 4f, Downforce: 0.35f, LandingDamping: 1.8f);

    /// <summary>The tuning of a preset.</summary>
    public static HandlingTuning For(HandlingPreset preset) => preset == HandlingPreset.Fun ? Fun : Simulator;
}

/// <summary>The vehicle package's global settings, one set per engine (the game has one engine).</summary>
public sealed class VehicleSettings
{
    private static readonly ConditionalWeakTable<Engine, VehicleSettings> All = [];

    public static VehicleSettings For(Engine engine) => All.GetValue(engine, _ => new VehicleSettings());

    /// <summary>Handling of every car; the gameplay picks simulator for the city and fun for stunt courses.</summary>
    public HandlingPreset Preset { get; set; } = HandlingPreset.Simulator;

    /// <summary>How the on-screen controls steer.</summary>
    public MobileInputMethod InputMethod { get; set; } = MobileInputMethod.TouchButtons;

    /// <summary>The numbers of the current preset.</summary>
    public HandlingTuning Tuning => HandlingTuning.For(Preset);
}
