/*
 * Builds a static toy scene out of coloured primitives under one root object, all centred on the
 * origin. Build lays the ground first, then a grid of roads, the city blocks between them, the
 * zebra crossings and last the car. Every box, cylinder and sphere goes through Shape, directly or
 * by way of Box; only the crossings have a mesh of their own. Building heights, wall colours and
 * lit windows come from the engine's random source, while the layout itself is fixed. The layers
 * differ by small heights, so a change to one thickness or offset affects what shows on top.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content;

/// <summary>A small sunny city block with a car in the middle: the 3D scenery behind the front-end screens.</summary>
public static class Backdrop
{
    private static readonly Rgba Grass = new(98, 170, 82);
    private static readonly Rgba Asphalt = new(54, 58, 66);
    private static readonly Rgba Pavement = new(188, 190, 196);
    private static readonly Rgba Dash = new(240, 240, 236);

    /// <summary>
    /// Wall colours; Block draws one for each building and darkens it to 60% for the roof.
    /// </summary>
    private static readonly Rgba[] Facades =
    [
        new(232, 186, 140), new(214, 118, 96), new(244, 220, 170), new(120, 170, 210),
        new(170, 200, 220), new(236, 150, 120), new(200, 206, 180), new(150, 140, 190),
    ];

    /// <summary>
    /// Car tests only for Police, which brings a white cabin and the light bar; Player and Thief
    /// give the same shape and differ only by the paint passed in.
    /// </summary>
    public enum CarLook
    {
        Player,
        Police,
        Thief,
    }

    /// <summary>Builds the block around the origin; the car stands at the origin facing +Z.</summary>
    public static void Build(Engine engine, CarLook car, Rgba paint)
    {
        SceneObject root = engine.CreateObject("Backdrop");
        Box(root, "Ground", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400), Grass);

        // Road repeats this 44 as a literal when it looks for junctions, so both must change
        // together. Five roads per axis run at -88, -44, 0, 44 and 88.
        const float spacing = 44f;
        for (int i = -2; i <= 2; i++)
        {
            float o = i * spacing;
            Road(root, new Vector3(o, 0, 0), alongZ: true);
            // The lift of 0.001 keeps the two road surfaces from sharing a plane where they cross,
            // which would make them flicker.
            Road(root, new Vector3(0, 0.001f, o), alongZ: false);
        }

        for (int bx = -2; bx < 2; bx++)
        {
            for (int bz = -2; bz < 2; bz++)
            {
                // The half step puts block centres midway between roads, at -66, -22, 22 and 66 on
                // each axis.
                Block(engine, root, new Vector3((bx + 0.5f) * spacing, 0, (bz + 0.5f) * spacing));
            }
        }

        SceneObject zebra = engine.CreateObject("Crossings", root);
        var crossings = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Crossings(), Color = Rgba.White };
        zebra.AddComponent(crossings);

        Car(root, car, paint, Vector3.Zero, 0f);
    }

    /// <summary>Zebra stripes on the four arms of the central crossing, as one mesh.</summary>
    private static MeshData Crossings()
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int arm = 0; arm < 4; arm++)
        {
            // The stripes are laid out once for the +Z arm and turned by quarter circles for the
            // other three.
            float yaw = arm * MathF.PI / 2f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            for (int stripe = 0; stripe < 7; stripe++)
            {
                // Seven stripes, each 0.6 wide, run from x = -4.2 to 3.9, inside the 10-wide road.
                // They begin at z = 6.2, beyond the junction square, which ends at 5.
                float x0 = -4.2f + stripe * 1.25f;
                float x1 = x0 + 0.6f;
                const float z0 = 6.2f;
                const float z1 = 9.4f;
                // Index of this stripe's first corner, read before its four are added: the second
                // stripe starts at 4 and gives triangles 4,5,6 and 4,6,7. The corner order makes
                // both triangles face up, in line with the normals below.
                int b = pos.Count;
                foreach (Vector3 c in new[] { new Vector3(x0, 0.06f, z0), new Vector3(x0, 0.06f, z1), new Vector3(x1, 0.06f, z1), new Vector3(x1, 0.06f, z0) })
                {
                    pos.Add(Vector3.Transform(c, rot));
                }

                idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }

        Vector3[] normals = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray();
        Rgba[] colors = pos.Select(p => new Rgba(245, 245, 240)).ToArray();
        return new MeshData([.. pos], normals, [.. idx], colors);
    }

    private static void Road(SceneObject root, Vector3 center, bool alongZ)
    {
        const float length = 220f;
        Vector3 size = alongZ ? new Vector3(10, 0.04f, length) : new Vector3(length, 0.04f, 10);
        Box(root, "Road", center + new Vector3(0, 0.02f, 0), size, Asphalt);
        // Walks the road in steps of 6 from -107. A dash whose centre is less than 7 from a
        // junction's centre is left out: at t = -89 the nearest junction is -88, so it is skipped,
        // while t = -95 is exactly 7 away and is kept. Such a dash is 2.6 long and ends 5.7 from
        // the centre, clear of the crossing road's edge at 5.
        for (float t = -length / 2 + 3; t < length / 2; t += 6f)
        {
            float fromJunction = MathF.Abs(t - MathF.Round(t / 44f) * 44f);
            if (fromJunction < 7f)
            {
                continue;
            }

            Vector3 at = center + (alongZ ? new Vector3(0, 0.05f, t) : new Vector3(t, 0.05f, 0));
            Box(root, "Dash", at, alongZ ? new Vector3(0.25f, 0.02f, 2.6f) : new Vector3(2.6f, 0.02f, 0.25f), Dash);
        }
    }

    private static void Block(Engine engine, SceneObject root, Vector3 center)
    {
        // The pavement reaches 16 either way, from 6 to 38 for a block centred at 22, so a strip
        // of grass 1 wide stays visible beside the road.
        Box(root, "Pavement", center + new Vector3(0, 0.1f, 0), new Vector3(32, 0.2f, 32), Pavement);
        for (int i = 0; i < 4; i++)
        {
            // The four values of i pick the four lots: i % 2 chooses the side in x and i < 2 the
            // side in z. Around (22, 22) they stand at 14.5 or 29.5 on each axis, so the test
            // below passes only for the lot nearest the origin in each of the four inner blocks.
            float x = center.X + (i % 2 == 0 ? -7.5f : 7.5f);
            float z = center.Z + (i < 2 ? -7.5f : 7.5f);
            if (MathF.Abs(x) < 20f && MathF.Abs(z) < 20f)
            {
                // The corners of the central crossing stay open: the menu camera circles through them.
                Tree(root, new Vector3(x, 0.2f, z));
                continue;
            }

            float h = 8f + engine.Random.Range(0, 22);
            Rgba facade = Facades[engine.Random.Range(0, Facades.Length - 1)];
            Box(root, "Building", new Vector3(x, h / 2 + 0.2f, z), new Vector3(12, h, 12), facade);
            Box(root, "Roof", new Vector3(x, h + 0.35f, z), new Vector3(12.4f, 0.3f, 12.4f), facade.Scale(0.6f));
            // One row of windows every 3.2 up to 1 below h; a building with h = 8 gets two, at 3
            // and 6.2. Each strip is 12.1 long against walls of 12, so it stands out by 0.05 at
            // both ends.
            for (float y = 3f; y < h - 1f; y += 3.2f)
            {
                bool lit = engine.Random.Range(0, 5) == 0;
                Rgba glass = lit ? new Rgba(255, 226, 150) : new Rgba(120, 160, 200);
                // Two crossed strips leave the corners in the facade colour, like pillars.
                Box(root, "Windows", new Vector3(x, y, z), new Vector3(9.6f, 1.1f, 12.1f), glass, emissive: lit);
                Box(root, "Windows", new Vector3(x, y, z), new Vector3(12.1f, 1.1f, 9.6f), glass, emissive: lit);
            }
        }

        for (int t = 0; t < 4; t++)
        {
            float a = t * MathF.PI / 2f + MathF.PI / 4f;
            Tree(root, center + new Vector3(MathF.Cos(a) * 14.5f, 0.2f, MathF.Sin(a) * 14.5f));
        }
    }

    private static void Tree(SceneObject root, Vector3 at)
    {
        Shape(root, "Trunk", PrimitiveShape.Cylinder, at + new Vector3(0, 1.2f, 0), new Vector3(0.5f, 2.4f, 0.5f), new Rgba(120, 84, 52));
        Shape(root, "Crown", PrimitiveShape.Sphere, at + new Vector3(0, 3.3f, 0), new Vector3(3f, 3f, 3f), new Rgba(64, 150, 70));
    }

    /// <summary>A toy car: body, cabin, wheels and lamps; the police look adds a light bar.</summary>
    public static SceneObject Car(SceneObject parent, CarLook look, Rgba paint, Vector3 position, float yawDegrees)
    {
        SceneObject car = parent.Engine.CreateObject("Car", parent);
        car.Transform.Position = position;
        car.Transform.Rotation = Transform.FromEuler(new Vector3(0, yawDegrees, 0));
        Rgba cabin = look == CarLook.Police ? Rgba.White : paint.Scale(0.85f);
        Box(car, "Body", new Vector3(0, 0.75f, 0), new Vector3(2.0f, 0.7f, 4.4f), paint);
        Box(car, "Cabin", new Vector3(0, 1.35f, -0.3f), new Vector3(1.7f, 0.6f, 2.2f), cabin);
        // Wider than the cabin but lower and shorter, so it shows as a dark band along the sides
        // only.
        Box(car, "Glass", new Vector3(0, 1.35f, -0.3f), new Vector3(1.75f, 0.42f, 2.0f), new Rgba(40, 54, 70));
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            foreach (float z in new[] { -1.4f, 1.4f })
            {
                SceneObject w = Shape(car, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.3f, 0.84f), new Rgba(28, 28, 32));
                // Turns the upright cylinder on its side so that its axis runs across the car. The
                // centre height of 0.42 is half the 0.84 diameter, which puts the bottom of the
                // wheel at the car's own zero height.
                w.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 90));
            }

            Box(car, "Headlight", new Vector3(x * 0.75f, 0.8f, 2.21f), new Vector3(0.4f, 0.2f, 0.05f), new Rgba(255, 250, 220), emissive: true);
            Box(car, "Taillight", new Vector3(x * 0.75f, 0.8f, -2.21f), new Vector3(0.4f, 0.2f, 0.05f), new Rgba(220, 30, 30), emissive: true);
        }

        if (look == CarLook.Police)
        {
            SceneObject red = Box(car, "LightBarRed", new Vector3(-0.35f, 1.75f, -0.3f), new Vector3(0.6f, 0.18f, 0.35f), new Rgba(240, 40, 40), emissive: true);
            SceneObject blue = Box(car, "LightBarBlue", new Vector3(0.35f, 1.75f, -0.3f), new Vector3(0.6f, 0.18f, 0.35f), new Rgba(40, 90, 255), emissive: true);
            car.AddComponent(new LightBarBlink { Red = red.GetComponent<MeshRenderer>(), Blue = blue.GetComponent<MeshRenderer>() });
        }

        return car;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, bool emissive = false) =>
        Shape(parent, name, PrimitiveShape.Box, at, size, color, emissive);

    /// <summary>
    /// Position and scale are local to the parent. The scale sits on the new object itself, so
    /// parts belong under an unscaled parent such as the root or the car, or they would be
    /// stretched with it.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Rgba color, bool emissive = false)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        MeshRenderer.Add(o, shape, color, emissive);
        return o;
    }
}
