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
    private static readonly Rgba LightRed = new(255, 40, 40);
    private static readonly Rgba LightBlue = new(40, 100, 255);
    private static readonly ConditionalWeakTable<CarDesign, MeshData[]> Meshes = [];

    /// <summary>Adds the looks under <paramref name="root"/>; for a police design, returns its light bar.</summary>
    public static PoliceLightBar? Build(SceneObject root, CarDesign design)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(design);
        Engine engine = root.Engine;
        MeshData[] m = Meshes.GetValue(design, d => [BodyMesh(d), LampMesh(d)]);
        SceneObject body = engine.CreateObject("Body", root);
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = m[0] });
        SceneObject lamps = engine.CreateObject("Lamps", root);
        lamps.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = m[1], Emissive = true });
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
        float z0 = -l + rear, z1 = l - front;
        return new Cabin(c + belt, z0, z1, z0 + rakeRear, z1 - rakeFront);
    }

    private static MeshData BodyMesh(CarDesign d)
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
        float grille = l - 0.35f * (0.33f / (cab.Belt - y0)) + 0.02f;
        b.WallRect(new Vector3(-w * 0.5f, y0 + 0.26f, grille), Vector3.UnitZ, w, 0.14f, Trim);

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

    private static void SidePanels(MeshBuilder b, float x, float y0, float y1, float z0, float z1, Rgba color)
    {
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
        }

        return b.Finish()[0];
    }
}
