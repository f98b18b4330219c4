/*
 * Holds the fixed tables of car designs, built once when the class is first used and then shared
 * by all readers. Each entry pairs looks (body style, two colours, livery, optional light bar)
 * with driving data from Tuning, which derives the body size, wheel placement and centre of mass
 * from the style and takes the performance figures as given. Every entry states its name and style
 * twice, once for the design and once for Tuning, and nothing checks that they agree, so edit
 * both.
 */
using System.Numerics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Cars;

/// <summary>Every car of the game: the player's garage, the thief's car and the police.</summary>
public static class CarCatalog
{
    /// <summary>
    /// These colours must stay above the tables: static initialisers run in textual order, and a
    /// table placed earlier would read them while they still hold their default value.
    /// </summary>
    private static readonly Rgba White = new(242, 244, 248);
    private static readonly Rgba PoliceBlue = new(24, 70, 190);
    private static readonly Rgba Black = new(26, 28, 34);

    /// <summary>
    /// The style alone sets the body box (width, height, length), the clearance and the wheel
    /// radius, so two cars of one style differ only in the figures passed in. The last arm of the
    /// switch takes every style not named above it, which is how Pickup gets its size; a new style
    /// would silently get the same one.
    /// </summary>
    private static CarTuning Tuning(string name, BodyStyle style, float mass, float kw, float top, float grip, DriveLayout drive)
    {
        (Vector3 size, float clearance, float radius) = style switch
        {
            BodyStyle.Hatch => (new Vector3(1.76f, 1.45f, 3.9f), 0.2f, 0.32f),
            BodyStyle.Sedan => (new Vector3(1.84f, 1.42f, 4.6f), 0.2f, 0.34f),
            BodyStyle.Sports => (new Vector3(1.92f, 1.18f, 4.4f), 0.14f, 0.35f),
            BodyStyle.Muscle => (new Vector3(1.9f, 1.3f, 4.8f), 0.18f, 0.36f),
            BodyStyle.Suv => (new Vector3(1.95f, 1.75f, 4.7f), 0.3f, 0.4f),
            _ => (new Vector3(1.98f, 1.8f, 5.2f), 0.32f, 0.41f),
        };
        // For a Hatch, 1.76 wide, x below becomes 0.88 - 0.13 + 0.02 = 0.77, and the outer face of
        // the tyre lies at 0.90, which is 0.02 beyond the body side.
        const float width = 0.26f;
        // Tyres stand a little proud of the body sides so they show from every angle.
        float x = size.X / 2f - width / 2f + 0.02f;
        // Leaves 0.45 of body beyond the tyre at each end. A Hatch, 3.9 long with radius 0.32,
        // gets z = 1.18: the tyre ends at 1.50 and the body at 1.95.
        float z = size.Z / 2f - radius - 0.45f;
        // Wheel centres sit one radius up, so the tyres touch height zero. Their order is the +z
        // pair and then the -z pair, +x first in each. The centre of mass follows the clearance:
        // 0.5 for a Hatch, 0.62 for a Pickup.
        return new CarTuning
        {
            Name = name,
            Mass = mass,
            PowerKw = kw,
            TopSpeedKmh = top,
            Grip = grip,
            Drive = drive,
            Size = size,
            GroundClearance = clearance,
            WheelRadius = radius,
            WheelWidth = width,
            WheelPositions = [new(x, radius, z), new(-x, radius, z), new(x, radius, -z), new(-x, radius, -z)],
            CenterOfMassHeight = clearance + 0.3f,
        };
    }

    /// <summary>The garage, by car index.</summary>
    public static IReadOnlyList<CarDesign> Players { get; } =
    [
        new("Comet", BodyStyle.Hatch, new Rgba(232, 52, 44), White, Livery.Plain, Tuning("Comet", BodyStyle.Hatch, 1120f, 95f, 175f, 1.0f, DriveLayout.FrontWheels)),
        new("Bolt", BodyStyle.Sedan, new Rgba(32, 116, 236), White, Livery.SideStripe, Tuning("Bolt", BodyStyle.Sedan, 1380f, 150f, 205f, 1.0f, DriveLayout.RearWheels)),
        new("Vortex", BodyStyle.Sports, new Rgba(255, 178, 0), Black, Livery.RacingStripes, Tuning("Vortex", BodyStyle.Sports, 1250f, 230f, 250f, 1.1f, DriveLayout.RearWheels)),
        new("Ranger", BodyStyle.Suv, new Rgba(255, 124, 24), Black, Livery.Plain, Tuning("Ranger", BodyStyle.Suv, 1780f, 190f, 195f, 0.95f, DriveLayout.AllWheels)),
        new("Brute", BodyStyle.Muscle, new Rgba(146, 62, 210), White, Livery.RacingStripes, Tuning("Brute", BodyStyle.Muscle, 1560f, 290f, 240f, 0.95f, DriveLayout.RearWheels)),
        new("Hauler", BodyStyle.Pickup, new Rgba(22, 176, 164), White, Livery.Plain, Tuning("Hauler", BodyStyle.Pickup, 1900f, 210f, 185f, 0.95f, DriveLayout.AllWheels)),
        new("Phantom", BodyStyle.Sports, new Rgba(240, 44, 150), White, Livery.SideStripe, Tuning("Phantom", BodyStyle.Sports, 1300f, 330f, 280f, 1.15f, DriveLayout.AllWheels)),
    ];

    /// <summary>The thief's car, in a green that no other car wears.</summary>
    public static CarDesign Thief { get; } =
        new("Viper", BodyStyle.Sports, new Rgba(150, 255, 0), Black, Livery.RacingStripes, Tuning("Viper", BodyStyle.Sports, 1300f, 240f, 245f, 1.05f, DriveLayout.RearWheels));

    /// <summary>
    /// The only designs that ask for a light bar. By top speed the Interceptor, at 250, is the one
    /// police car rated above the thief's 245; the Patrol and the Enforcer are rated lower, at 220
    /// and 210, so changing any of these figures shifts the balance of a chase.
    /// </summary>
    public static IReadOnlyList<CarDesign> Police { get; } =
    [
        new("Patrol", BodyStyle.Sedan, White, PoliceBlue, Livery.SideStripe, Tuning("Patrol", BodyStyle.Sedan, 1500f, 190f, 220f, 1.05f, DriveLayout.RearWheels), LightBar: true),
        new("Interceptor", BodyStyle.Sports, Black, White, Livery.Doors, Tuning("Interceptor", BodyStyle.Sports, 1400f, 260f, 250f, 1.1f, DriveLayout.AllWheels), LightBar: true),
        new("Enforcer", BodyStyle.Suv, White, PoliceBlue, Livery.Doors, Tuning("Enforcer", BodyStyle.Suv, 1900f, 230f, 210f, 1.0f, DriveLayout.AllWheels), LightBar: true),
    ];

    /// <summary>Everyday cars for the traffic: plain, softer colours, so the chase cars stand out.</summary>
    public static IReadOnlyList<CarDesign> Traffic { get; } =
    [
        new("Saloon", BodyStyle.Sedan, new Rgba(196, 200, 206), White, Livery.Plain, Tuning("Saloon", BodyStyle.Sedan, 1350f, 110f, 180f, 1.0f, DriveLayout.FrontWheels)),
        new("Compact", BodyStyle.Hatch, new Rgba(120, 150, 200), White, Livery.Plain, Tuning("Compact", BodyStyle.Hatch, 1100f, 80f, 165f, 1.0f, DriveLayout.FrontWheels)),
        new("Family", BodyStyle.Suv, new Rgba(170, 70, 60), White, Livery.Plain, Tuning("Family", BodyStyle.Suv, 1750f, 140f, 180f, 0.95f, DriveLayout.AllWheels)),
        new("Cab", BodyStyle.Sedan, new Rgba(250, 196, 40), Black, Livery.Plain, Tuning("Cab", BodyStyle.Sedan, 1400f, 110f, 180f, 1.0f, DriveLayout.FrontWheels)),
        new("Van", BodyStyle.Pickup, new Rgba(236, 232, 222), White, Livery.Plain, Tuning("Van", BodyStyle.Pickup, 1900f, 130f, 160f, 0.95f, DriveLayout.RearWheels)),
        new("Coupe", BodyStyle.Sports, new Rgba(80, 90, 110), White, Livery.Plain, Tuning("Coupe", BodyStyle.Sports, 1250f, 150f, 210f, 1.0f, DriveLayout.RearWheels)),
    ];
}
