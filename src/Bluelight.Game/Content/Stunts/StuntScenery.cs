using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// What a stunt course floats over besides its fields: a ring of hills, a far town's skyline on one
/// side and clouds above, a few hundred faces in two meshes, all out where the fog softens them.
/// Without them the tracks hung in an empty sky over a flat plain.
/// </summary>
internal static class StuntScenery
{
    private static readonly Rgba[] HillColours = [new(86, 150, 74), new(110, 160, 82), new(74, 132, 88)];
    private static readonly Rgba[] TowerColours = [new(150, 170, 196), new(170, 182, 204), new(132, 150, 180)];
    private static readonly Rgba Snow = new(236, 240, 236);
    private static readonly Rgba Cloud = new(250, 252, 255);

    /// <summary>The hills and the skyline (lit), and the clouds (drawn in their own colour).</summary>
    public static (MeshData Land, MeshData Clouds) Build(CourseLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var random = new GameRandom(layout.Plan.Index + 977);
        Vector3 centre = (layout.Min + layout.Max) / 2f;
        float ground = layout.Min.Y - StuntCourses.GroundDepth;
        // Round the tracks' whole ground plan, corners too, with room for the widest hill's foot.
        float span = new Vector2(layout.Max.X - layout.Min.X, layout.Max.Z - layout.Min.Z).Length() / 2f;
        float near = MathF.Max(span + 270f, 520f);

        var land = new MeshBuilder();
        const int hills = 16;
        for (int i = 0; i < hills; i++)
        {
            float a = (i + random.Range(-0.3f, 0.3f)) * MathF.Tau / hills;
            float d = near + random.Range(0f, 260f);
            float r = random.Range(110f, 230f);
            float h = random.Range(50f, 150f);
            var foot = new Vector3(centre.X + MathF.Cos(a) * d, ground, centre.Z + MathF.Sin(a) * d);
            land.Prism(foot, r, h, 9, HillColours[i % HillColours.Length], top: h > 120f ? Snow : null, topRadius: r * 0.3f);
        }

        // A town on the horizon, on the side the sun lights.
        float town = random.Range(0f, MathF.Tau);
        for (int i = 0; i < 34; i++)
        {
            float a = town + random.Range(-0.35f, 0.35f);
            float d = near + 330f + random.Range(0f, 120f);
            var at = new Vector3(centre.X + MathF.Cos(a) * d, ground, centre.Z + MathF.Sin(a) * d);
            var size = new Vector3(random.Range(18f, 40f), random.Range(40f, 190f), random.Range(18f, 40f));
            Rgba wall = TowerColours[i % TowerColours.Length];
            var half = new Vector3(size.X / 2f, 0f, size.Z / 2f);
            land.Box(at - half, at + half + new Vector3(0f, size.Y, 0f), wall, wall);
        }

        var clouds = new MeshBuilder();
        float sky = layout.Max.Y + 70f;
        for (int i = 0; i < 12; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            float d = random.Range(150f, near + 200f);
            var at = new Vector3(centre.X + MathF.Cos(a) * d, sky + random.Range(0f, 90f), centre.Z + MathF.Sin(a) * d);
            float s = random.Range(14f, 30f);
            // Three puffs side by side make one flat-bottomed cloud.
            for (int p = -1; p <= 1; p++)
            {
                clouds.Ball(at + new Vector3(p * s * 1.3f, (1 - Math.Abs(p)) * s * 0.3f, random.Range(-s, s) * 0.3f), new Vector3(s * 1.2f, s * 0.55f, s), 7, Cloud);
            }
        }

        return (land.Finish()[0], clouds.Finish()[0]);
    }
}
