using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Cars;

/// <summary>
/// Builds a car's body from its design: a bevelled lower body, a tapered glass cabin with a painted
/// roof, bumpers, the livery and lamps, in the car's frame (origin on the ground, +Z forward).
/// Meshes are made once per design and shared by every copy.
/// </summary>
public static class CarLooks
{
    private static readonly Rgba Glass = new(38, 54, 76);
    private static readonly Rgba Trim = new(30, 32, 36);
    private static readonly Rgba HeadLamp = new(255, 250, 222);
    private static readonly Rgba TailLamp = new(236, 30, 30);
    private static readonly Rgba Indicator = new(255, 158, 30);
    private static readonly Rgba Reverse = new(240, 240, 240);
    private static readonly Rgba LightRed = new(255, 40, 40);
    private static readonly Rgba LightBlue = new(40, 100, 255);
    /// <summary>
    /// The table compares keys by reference, not by the record's value equality, so a copy made
    /// with "with" gets meshes of its own. An entry does not keep its design alive.
    /// </summary>
    private static readonly ConditionalWeakTable<CarDesign, MeshData[]> Meshes = [];

    /// <summary>
    /// The lamps are left out while the car's bounds span fewer pixels than this on screen: a lamp is
    /// then under half a pixel high, a speck that comes and goes from frame to frame, and the traffic
    /// seen from high over the city would spend thousands of triangles on them.
    /// </summary>
    public const float LampsFromPixels = 16f;

    /// <summary>
    /// Below this size on screen (pixels across the car's bounds) the body is drawn without its
    /// details: the seams, handles, arches, plates and mirrors are then under half a pixel, and the
    /// paint, the glass, the roof and the livery make the car as it is seen.
    /// </summary>
    public const float PlainBodyBelowPixels = 24f;

    /// <summary>Adds the looks under <paramref name="root"/>; for a police design, returns its light bar.</summary>
    public static PoliceLightBar? Build(SceneObject root, CarDesign design)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(design);
        Engine engine = root.Engine;
        MeshData[] m = Meshes.GetValue(design, d => [BodyMesh(d, details: true), LampMesh(d), BodyMesh(d, details: false)]);
        SceneObject body = engine.CreateObject("Body", root);
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = m[0], CoarseMesh = m[2], CoarseBelowPixels = PlainBodyBelowPixels });
        SceneObject lamps = engine.CreateObject("Lamps", root);
        lamps.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = m[1], Emissive = true, MinScreenPixels = LampsFromPixels });
        if (!design.LightBar)
        {
            return null;
        }

        float roof = design.Size.Y;
        Cabin cabin = CabinOf(design);
        float zMid = (cabin.TopZ0 + cabin.TopZ1) / 2f;
        SceneObject bar = engine.CreateObject("LightBar", root);
        bar.Transform.LocalPosition = new Vector3(0, roof, zMid);
        SceneObject baseBox = engine.CreateObject("Base", bar);
        baseBox.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        baseBox.Transform.LocalScale = new Vector3(1.2f, 0.1f, 0.32f);
        MeshRenderer.Add(baseBox, PrimitiveShape.Box, Trim);
        SceneObject red = Light(engine, bar, "Red", new Vector3(0.3f, 0.17f, 0), LightRed);
        SceneObject blue = Light(engine, bar, "Blue", new Vector3(-0.3f, 0.17f, 0), LightBlue);
        var lightBar = new PoliceLightBar { Red = red, Blue = blue };
        bar.AddComponent(lightBar);
        bar.AddComponent(new Siren());
        return lightBar;
    }

    private static SceneObject Light(Engine engine, SceneObject bar, string name, Vector3 at, Rgba color)
    {
        SceneObject o = engine.CreateObject(name, bar);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(0.52f, 0.16f, 0.3f);
        MeshRenderer.Add(o, PrimitiveShape.Box, color, emissive: true);
        return o;
    }

    /// <summary>
    /// The glass cabin's outline in the car's frame: Belt is the height above the ground where
    /// glass meets body, Z0 is the rear edge and Z1 the front. The bottom edges lie at the belt and
    /// the top edges at the roof.
    /// </summary>
    private readonly record struct Cabin(float Belt, float BottomZ0, float BottomZ1, float TopZ0, float TopZ1);

    private static Cabin CabinOf(CarDesign d)
    {
        float l = d.Size.Z / 2f;
        float c = d.Tuning.GroundClearance;
        // Belt height, cabin foot (rear, front) measured in from the ends, and the rake of the rear and front glass.
        (float belt, float rear, float front, float rakeRear, float rakeFront) = d.Style switch
        {
            BodyStyle.Hatch => (0.62f, 0.2f, 1.3f, 0.15f, 0.55f),
            BodyStyle.Sedan => (0.58f, 1.0f, 1.5f, 0.45f, 0.55f),
            BodyStyle.Sports => (0.45f, 1.2f, 1.6f, 0.6f, 0.7f),
            BodyStyle.Muscle => (0.55f, 1.1f, 2.0f, 0.5f, 0.5f),
            BodyStyle.Suv => (0.75f, 0.25f, 1.35f, 0.1f, 0.35f),
            _ => (0.75f, 2.3f, 1.3f, 0.05f, 0.35f),
        };
        // A sedan 4.4 long has l = 2.2, so its foot runs from -1.2 to 0.7 and its roof from -0.75
        // to 0.15. The insets are fixed lengths that do not scale with the car: a sports car uses
        // up 1.2 + 1.6 + 0.6 + 0.7 = 4.1 of its length before any roof is left.
        float z0 = -l + rear, z1 = l - front;
        return new Cabin(c + belt, z0, z1, z0 + rakeRear, z1 - rakeFront);
    }

    internal static MeshData BodyMesh(CarDesign d, bool details)
    {
        var b = new MeshBuilder();
        Vector3 s = d.Size;
        float w = s.X / 2f - 0.07f;
        float l = s.Z / 2f;
        float y0 = d.Tuning.GroundClearance + 0.04f;
        Cabin cab = CabinOf(d);
        Rgba paint = d.Paint;
        Rgba roof = d.Livery == Livery.Doors ? d.Accent : paint;

        // Lower body: the nose and tail lean in towards the top.
        b.Frustum(new Vector3(-w, y0, -l), new Vector3(w, y0, l), new Vector3(-w + 0.04f, cab.Belt, -l + 0.15f), new Vector3(w - 0.04f, cab.Belt, l - 0.35f), paint, paint.Scale(0.96f), paint.Scale(0.88f));
        // Cabin: glass all round under a painted roof.
        b.Frustum(new Vector3(-w + 0.06f, cab.Belt, cab.BottomZ0), new Vector3(w - 0.06f, cab.Belt, cab.BottomZ1), new Vector3(-w + 0.22f, s.Y, cab.TopZ0), new Vector3(w - 0.22f, s.Y, cab.TopZ1), roof, Glass, Glass.Scale(0.9f));
        // Bumpers and a grille.
        b.Box(new Vector3(-w - 0.02f, y0 - 0.02f, l - 0.1f), new Vector3(w + 0.02f, y0 + 0.22f, l + 0.08f), Trim);
        b.Box(new Vector3(-w - 0.02f, y0 - 0.02f, -l - 0.08f), new Vector3(w + 0.02f, y0 + 0.22f, -l + 0.1f), Trim);
        if (details)
        {
            float grille = l - 0.35f * (0.33f / (cab.Belt - y0)) + 0.02f;
            b.WallRect(new Vector3(-w * 0.5f, y0 + 0.26f, grille), Vector3.UnitZ, w, 0.14f, Trim);
            Details(b, d, w, l, y0, cab);
        }

        float sideTop = cab.Belt - 0.06f;
        switch (d.Livery)
        {
            case Livery.Doors:
                SidePanels(b, w + 0.006f, y0 + 0.05f, sideTop, -0.95f, 0.95f, d.Accent);
                break;
            case Livery.SideStripe:
                float mid = (y0 + cab.Belt) / 2f;
                SidePanels(b, w + 0.006f, mid - 0.08f, mid + 0.08f, -l + 0.2f, l - 0.3f, d.Accent);
                break;
            case Livery.RacingStripes:
                foreach (float x in new[] { -0.32f, 0.14f })
                {
                    b.FlatRect(x, -l + 0.15f, x + 0.18f, cab.BottomZ0, cab.Belt + 0.005f, d.Accent);
                    b.FlatRect(x, cab.BottomZ1, x + 0.18f, l - 0.35f, cab.Belt + 0.005f, d.Accent);
                    b.FlatRect(x, cab.TopZ0, x + 0.18f, cab.TopZ1, s.Y + 0.005f, d.Accent);
                }

                break;
        }

        if (d.Style == BodyStyle.Pickup)
        {
            // The open bed behind the cabin.
            float bz0 = -l + 0.15f, bz1 = cab.BottomZ0;
            b.Box(new Vector3(-w + 0.04f, cab.Belt, bz0), new Vector3(-w + 0.14f, cab.Belt + 0.35f, bz1), paint);
            b.Box(new Vector3(w - 0.14f, cab.Belt, bz0), new Vector3(w - 0.04f, cab.Belt + 0.35f, bz1), paint);
            b.Box(new Vector3(-w + 0.04f, cab.Belt, bz0), new Vector3(w - 0.04f, cab.Belt + 0.35f, bz0 + 0.1f), paint);
            b.FlatRect(-w + 0.14f, bz0 + 0.1f, w - 0.14f, bz1, cab.Belt + 0.01f, Trim);
        }

        if (d.Style is BodyStyle.Sports or BodyStyle.Muscle)
        {
            float z = -l + 0.4f;
            b.Box(new Vector3(-w + 0.1f, cab.Belt + 0.22f, z - 0.18f), new Vector3(w - 0.1f, cab.Belt + 0.28f, z + 0.14f), d.Style == BodyStyle.Sports ? d.Accent : paint);
            b.Box(new Vector3(-w + 0.3f, cab.Belt, z - 0.05f), new Vector3(-w + 0.36f, cab.Belt + 0.22f, z + 0.05f), Trim);
            b.Box(new Vector3(w - 0.36f, cab.Belt, z - 0.05f), new Vector3(w - 0.3f, cab.Belt + 0.22f, z + 0.05f), Trim);
        }

        return b.Finish()[0];
    }

    private static readonly Rgba Plate = new(236, 236, 228);
    private static readonly Rgba Chrome = new(200, 204, 212);

    /// <summary>What makes the body read as a car up close: arches over the wheels, sills, door seams and handles, pillars, mirrors, plates and an intake.</summary>
    private static void Details(MeshBuilder b, CarDesign d, float w, float l, float y0, Cabin cab)
    {
        float side = w + 0.012f;
        foreach (Vector3 wheel in d.Tuning.ResolvedWheelPositions())
        {
            // One wheel of each pair draws the arches for both sides, so wheel positions need to
            // be mirrored in X. Without the test each arch would be built twice in the same place.
            if (wheel.X > 0)
            {
                Arch(b, side, wheel.Y, wheel.Z, d.Tuning.WheelRadius, y0);
                Arch(b, -side, wheel.Y, wheel.Z, d.Tuning.WheelRadius, y0);
            }
        }

        // Sills along the bottom of each side.
        b.WallRect(new Vector3(side, y0, l - 0.12f), Vector3.UnitX, 2f * l - 0.24f, 0.07f, Trim);
        b.WallRect(new Vector3(-side, y0, -l + 0.12f), -Vector3.UnitX, 2f * l - 0.24f, 0.07f, Trim);

        // Door seams and handles, front door from the windscreen's foot back to the middle pillar.
        float pillar = (cab.BottomZ0 + cab.BottomZ1) / 2f + (d.Style is BodyStyle.Sports or BodyStyle.Muscle ? -0.3f : 0f);
        float seamTop = cab.Belt - 0.04f, seamBottom = y0 + 0.09f;
        bool fourDoors = d.Style is BodyStyle.Sedan or BodyStyle.Suv or BodyStyle.Hatch;
        // Seams are listed from front to rear, and each neighbouring pair encloses one door: three
        // seams give two doors a side, two give one. The handle loop depends on this order.
        float[] seams = fourDoors ? [cab.BottomZ1 + 0.05f, pillar, cab.BottomZ0 + 0.1f] : [cab.BottomZ1 + 0.05f, cab.BottomZ0 + 0.2f];
        foreach (float x in new[] { side + 0.002f, -side - 0.002f })
        {
            Vector3 n = x > 0 ? Vector3.UnitX : -Vector3.UnitX;
            foreach (float z in seams)
            {
                // WallRect spans along the wall to the left of its normal: start each seam so it ends on z.
                float z0 = x > 0 ? z + 0.012f : z - 0.012f;
                b.WallRect(new Vector3(x, seamBottom, z0), n, 0.024f, seamTop - seamBottom, Trim);
            }

            for (int i = 0; i + 1 < seams.Length; i++)
            {
                float hz = seams[i] - 0.22f;
                float hz0 = x > 0 ? hz + 0.09f : hz - 0.09f;
                b.WallRect(new Vector3(x + Math.Sign(x) * 0.004f, seamTop - 0.13f, hz0), n, 0.18f, 0.045f, Chrome);
            }
        }

        // Pillars between the side windows, following the cabin's lean.
        foreach (float sx in new[] { 1f, -1f })
        {
            float xb = sx * (w - 0.06f + 0.006f), xt = sx * (w - 0.22f + 0.006f);
            float zs = fourDoors ? pillar : cab.BottomZ0 + 0.25f;
            // Keeps the pillar's top on the roof when its foot lies behind it: with a roof from
            // -0.7 to -0.2, a foot at -0.95 leans forward to -0.65. Math.Clamp throws if the roof
            // is shorter than 0.1, because the lower limit then passes the upper.
            float topZ = Math.Clamp(zs, cab.TopZ0 + 0.05f, cab.TopZ1 - 0.05f);
            Vector3 inside = new(0, cab.Belt, zs);
            b.OutQuad(new Vector3(xb, cab.Belt, zs - 0.07f), new Vector3(xb, cab.Belt, zs + 0.07f), new Vector3(xt, d.Size.Y - 0.01f, topZ + 0.06f), new Vector3(xt, d.Size.Y - 0.01f, topZ - 0.06f), inside, d.Livery == Livery.Doors ? d.Accent : d.Paint);
        }

        // Mirrors at the foot of the windscreen.
        foreach (float sx in new[] { 1f, -1f })
        {
            // The housing reaches w + 0.1, which is 0.03 beyond half the design's width, so
            // mirrors stick out of the box given by Size.
            b.Box(new Vector3(sx * (w + 0.05f), cab.Belt + 0.08f, cab.BottomZ1 - 0.05f), new Vector3(0.1f, 0.09f, 0.14f), Quaternion.Identity, d.Paint.Scale(0.9f), Trim);
            b.Box(new Vector3(sx * (w + 0.015f), cab.Belt + 0.05f, cab.BottomZ1 - 0.05f), new Vector3(0.04f, 0.04f, 0.06f), Quaternion.Identity, Trim);
        }

        // Number plates on the bumpers and an air intake under the front one.
        b.WallRect(new Vector3(-0.24f, y0 + 0.04f, l + 0.085f), Vector3.UnitZ, 0.48f, 0.12f, Plate);
        b.WallRect(new Vector3(0.24f, y0 + 0.04f, -l - 0.085f), -Vector3.UnitZ, 0.48f, 0.12f, Plate);
        b.WallRect(new Vector3(-w * 0.62f, y0 - 0.015f, l + 0.086f), Vector3.UnitZ, w * 0.34f, 0.035f, new Rgba(12, 12, 14));
        b.WallRect(new Vector3(w * 0.28f, y0 - 0.015f, l + 0.086f), Vector3.UnitZ, w * 0.34f, 0.035f, new Rgba(12, 12, 14));
    }

    // A dark band round the top half of a wheel on the body's side: the wheel arch.
    private static void Arch(MeshBuilder b, float x, float cy, float cz, float radius, float y0)
    {
        const int steps = 10;
        float r0 = radius + 0.03f, r1 = radius + 0.1f;
        Vector3 n = x > 0 ? Vector3.UnitX : -Vector3.UnitX;
        Vector3 centre = new(x, cy, cz);
        for (int i = 0; i < steps; i++)
        {
            // The angle runs from the front of the wheel over the top to the rear, 18 degrees a
            // step.
            float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps;
            Vector3 d0 = new(0, MathF.Sin(a0), MathF.Cos(a0)), d1 = new(0, MathF.Sin(a1), MathF.Cos(a1));
            Vector3 p0 = centre + d0 * r0, p1 = centre + d1 * r0, q1 = centre + d1 * r1, q0 = centre + d0 * r1;
            // Drops pieces whose inner edge lies wholly below the body. With centre and radius
            // both 0.33 and y0 at 0.45, the first piece reaches only 0.44 and is left out, as is
            // the last.
            if (MathF.Max(p0.Y, p1.Y) < y0)
            {
                continue;
            }

            b.OutQuad(p0, p1, q1, q0, centre - n, Trim);
        }
    }

    private static void SidePanels(MeshBuilder b, float x, float y0, float y1, float z0, float z1, Rgba color)
    {
        // WallRect runs rearwards on the +X side and forwards on the other, so one call starts at
        // z1 and the other at z0. Both cover the same span, given z0 < z1.
        b.WallRect(new Vector3(x, y0, z1), Vector3.UnitX, z1 - z0, y1 - y0, color);
        b.WallRect(new Vector3(-x, y0, z0), -Vector3.UnitX, z1 - z0, y1 - y0, color);
    }

    private static MeshData LampMesh(CarDesign d)
    {
        var b = new MeshBuilder();
        float w = d.Size.X / 2f - 0.07f;
        float l = d.Size.Z / 2f;
        float y0 = d.Tuning.GroundClearance + 0.04f;
        float belt = CabinOf(d).Belt;
        float y = belt - 0.16f;
        // The nose leans in 0.35 m over the body height, the tail 0.15 m: sit the lamps on those faces.
        float t = (y - y0) / (belt - y0);
        float front = l - 0.35f * t + 0.03f;
        float rear = -l + 0.15f * t - 0.03f;
        foreach (float x in new[] { -w + 0.32f, w - 0.32f })
        {
            b.Box(new Vector3(x, y, front), new Vector3(0.42f, 0.14f, 0.05f), Quaternion.Identity, HeadLamp);
            b.Box(new Vector3(x, y, rear), new Vector3(0.4f, 0.14f, 0.05f), Quaternion.Identity, TailLamp);
            // Indicators at the outer corners, and a reversing lamp beside each tail lamp.
            float outer = x + MathF.Sign(x) * 0.27f;
            b.Box(new Vector3(outer, y, front - 0.01f), new Vector3(0.1f, 0.1f, 0.05f), Quaternion.Identity, Indicator);
            b.Box(new Vector3(outer, y, rear + 0.01f), new Vector3(0.1f, 0.1f, 0.05f), Quaternion.Identity, Indicator);
            // Mirrors the indicator's offset towards the middle, which puts the lamp at w - 0.59,
            // 0.02 clear of the tail lamp. The pair stays apart only while w is above 0.64.
            b.Box(new Vector3(x - MathF.Sign(x) * 0.27f, y, rear + 0.01f), new Vector3(0.1f, 0.1f, 0.05f), Quaternion.Identity, Reverse);
        }

        return b.Finish()[0];
    }
}
