using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bluelight.Desktop;
using Bluelight.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Bench.Desktop;

/// <summary>
/// The floor under every window figure: a raylib loop that draws nothing but one merged mesh of N
/// triangles, lit by the game's own mesh shader as the lowest quality level sets it (flat sky light,
/// fog), over a cleared 1280×720 window. The mesh is a flat grid seen from straight above, so every
/// pixel is filled once and the rest of the cost is the triangles'. N = 0 is a cleared frame.
/// It prints the game's own stats line, so a scene's median can be set beside it.
/// <c>dotnet bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll bare-loop [--triangles N] [--seconds S] [--width W] [--height H] [--level L] [--offscreen] [--levels L,Lo,...] [--screenshot FILE]</c>
/// </summary>
public static class BareLoop
{
    public static int Run(string[] args)
    {
        int triangles = Arg(args, "--triangles", 0);
        double seconds = Arg(args, "--seconds", 4);
        int w = Arg(args, "--width", 1280);
        int h = Arg(args, "--height", 720);
        string? shot = Arg<string?>(args, "--screenshot", null);
        // A level past 0 draws with that level's light and, where it has one, its off-screen pass and
        // smoothing; --offscreen takes the off-screen pass without the smoothing, to tell the two apart.
        // --levels 2,2o,3 takes turns between levels, twenty frames each, in one process, so that
        // their figures are paired against the same load ("o": the off-screen pass, no smoothing).
        string[] names = Arg(args, "--levels", Arg(args, "--level", 0).ToString(CultureInfo.InvariantCulture) + (args.Contains("--offscreen") ? "o" : "")).Split(',');
        QualityProfile[] variants = [.. names.Select(Variant)];
        FrameStats[] perVariant = [.. names.Select(_ => new FrameStats())];
        QualityProfile quality = variants[0];

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(w, h, "bare loop");
        // The game's mesh shader as each level has it: with the sun's highlights or without.
        Shader[] byHighlights = [.. new[] { false, true }.Select(h => LoadShaderFromMemory(Shaders.For(Shaders.MeshVs, h), Shaders.For(Shaders.FogFs, h)))];
        Shader ShaderOf(QualityProfile q) => byHighlights[q.LightDetail > 0.75f ? 1 : 0];
        Shader shader = ShaderOf(quality);
        if (!byHighlights.All(s => IsShaderValid(s)))
        {
            Console.Error.WriteLine("bare-loop: the mesh shader did not compile");
            CloseWindow();
            return 1;
        }

        Material material = LoadMaterialDefault();
        material.Shader = shader;
        Mesh? mesh = triangles > 0 ? City(triangles) : null;
        // A chase camera's view: a few metres up at the city's near edge, looking down its length.
        float middle = Side(triangles) * Spacing / 2;
        var eye = new Vector3(middle, 6f, -12f);
        var camera = new Camera3D(eye, new Vector3(middle, 2f, 30f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // What the lowest level sets: no grading of the sky light and no highlights; the fog far
        // enough out that it is worked out per pixel but leaves the grid visible.
        foreach (Shader s in byHighlights)
        {
            Set(s, "sunDir", Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f)));
            Set(s, "sunColor", new Vector3(1f, 0.95f, 0.85f));
            Set(s, "ambientColor", new Vector3(0.55f, 0.62f, 0.75f));
            Set(s, "fogColor", new Vector3(0.75f, 0.85f, 0.95f));
            Set(s, "fogRange", new Vector2(60f, 200f));
            Set(s, "viewPos", eye);
            Set(s, "emissive", 0f);
            // No dialog over it.
            Set(s, "dimScale", 1f);
        }

        Set(shader, "lightDetail", quality.LightDetail);
        var target = new SceneTarget();


        var stats = perVariant[0];
        // Processor time of all the process's threads, the rasteriser's included: on a shared machine
        // it moves far less with the load than the frame's wall time does.
        double[] cpu = new double[names.Length];
        long drawn = 0;
        Color clear = new(190, 215, 240, 255);
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long warm = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (!WindowShouldClose() && Stopwatch.GetTimestamp() < end)
        {
            int turn = (int)(drawn++ / 20 % variants.Length);
            if (variants[turn] != quality || perVariant[turn] != stats)
            {
                (quality, stats) = (variants[turn], perVariant[turn]);
                shader = ShaderOf(quality);
                material.Shader = shader;
                Set(shader, "lightDetail", quality.LightDetail);
            }

            TimeSpan cpu0 = Environment.CpuUsage.TotalTime;
            long t0 = Stopwatch.GetTimestamp();
            BeginDrawing();
            // As the game does: the off-screen pass writes every window pixel, so only a direct view clears the window.
            if (quality.Direct)
            {
                ClearBackground(clear);
            }
            else
            {
                target.Begin(w, h, quality, clear);
            }

            if (mesh is { } m)
            {
                BeginMode3D(camera);
                DrawMesh(m, material, Matrix4x4.Identity);
                EndMode3D();
            }

            if (!quality.Direct)
            {
                target.End(w, h, quality);
            }

            long tPresent = Stopwatch.GetTimestamp();
            if (shot is not null && Stopwatch.GetTimestamp() >= end - Stopwatch.Frequency / 10)
            {
                Image picture = LoadImageFromScreen();
                ExportImage(picture, shot);
                UnloadImage(picture);
                shot = null;
            }

            EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            // The first half second (shader and mesh going up to the GPU) is left out, as the game's
            // first frames are left out of its quality measurement.
            if (t0 >= warm)
            {
                stats.Add(t2 - t0, 0, t2 - t0, t2 - tPresent);
                stats.AddTriangles(triangles);
                cpu[turn] += (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds;
            }
        }

        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        for (int i = 0; i < names.Length; i++)
        {
            Console.WriteLine((names.Length > 1 ? $"level {names[i]}: " : "") + perVariant[i].Summary(peak)
                + string.Create(CultureInfo.InvariantCulture, $" cpu={cpu[i] / Math.Max(1, perVariant[i].Frames):0.00} ms/frame"));
        }
        if (mesh is { } done)
        {
            UnloadMesh(done);
        }

        target.Dispose();
        foreach (Shader s in byHighlights)
        {
            UnloadShader(s);
        }

        CloseWindow();
        return 0;
    }

    // A toy city merged into one mesh: a ground square and a field of closed boxes on it, 8 m apart,
    // of heights that vary as the city's do. About half of each box faces away and is culled, and the
    // far rows shrink to a few pixels, as the game's own blocks do. Triangles that do not make a whole
    // box are laid on the ground as slivers, so the count is exact. Unindexed: raylib's indices stop
    // at 65,535 vertices.
    private const float Spacing = 8f;

    public static int Side(int triangles) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Math.Max(0, triangles - 2) / 12f)));

    private static Mesh City(int triangles)
    {
        int boxes = Math.Max(0, triangles - 2) / 12;
        int side = Side(triangles);
        float extent = side * Spacing;
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Color Colour)>(triangles);
        Quad(tris, new(-extent, 0, -Spacing * 3), new(2 * extent, 0, -Spacing * 3), new(2 * extent, 0, extent), new(-extent, 0, extent), new(120, 160, 110, 255));
        for (int i = 0; i < boxes; i++)
        {
            float x = (i % side + 0.25f) * Spacing;
            float z = (i / side + 0.25f) * Spacing;
            float height = 3f + 6f * ((i * 7919) % 13 / 12f);
            Box(tris, new Vector3(x, 0, z), new Vector3(Spacing / 2, height, Spacing / 2), (i % 3) switch
            {
                0 => new Color(230, 200, 160, 255),
                1 => new Color(170, 190, 220, 255),
                _ => new Color(220, 150, 130, 255),
            });
        }

        while (tris.Count > triangles)
        {
            tris.RemoveAt(tris.Count - 1);
        }

        for (int i = 0; tris.Count < triangles; i++)
        {
            var at = new Vector3(i % side * Spacing + 6f, 0.01f, i / side % side * Spacing + 6f);
            Add(tris, at, at + new Vector3(0, 0, 0.5f), at + new Vector3(0.5f, 0, 0), new Color(200, 200, 200, 255));
        }

        var mesh = new Mesh(tris.Count * 3, tris.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Color> c = mesh.ColorsAs<Color>();
        for (int i = 0; i < tris.Count; i++)
        {
            (Vector3 p0, Vector3 p1, Vector3 p2, Color colour) = tris[i];
            Vector3 normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            v[3 * i] = p0;
            v[3 * i + 1] = p1;
            v[3 * i + 2] = p2;
            n[3 * i] = n[3 * i + 1] = n[3 * i + 2] = normal;
            c[3 * i] = c[3 * i + 1] = c[3 * i + 2] = colour;
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Box(List<(Vector3, Vector3, Vector3, Color)> tris, Vector3 min, Vector3 size, Color colour)
    {
        Vector3 Corner(int x, int y, int z) => min + size * new Vector3(x, y, z);
        Vector3 centre = min + size / 2;
        int[][] faces =
        [
            [0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5],
        ];
        foreach (int[] f in faces)
        {
            Vector3[] q = [.. f.Select(k => Corner(k >> 2 & 1, k >> 1 & 1, k & 1))];
            Vector3 outward = (q[0] + q[1] + q[2] + q[3]) / 4 - centre;
            if (Vector3.Dot(Vector3.Cross(q[1] - q[0], q[2] - q[0]), outward) < 0)
            {
                (q[1], q[3]) = (q[3], q[1]);
            }

            Quad(tris, q[0], q[1], q[2], q[3], colour);
        }
    }

    // Two triangles, wound as a, b, c and a, c, d; the front is the side they turn counter-clockwise to.
    private static void Quad(List<(Vector3, Vector3, Vector3, Color)> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Add(tris, a, b, c, colour);
        Add(tris, a, c, d, colour);
    }

    private static void Add(List<(Vector3, Vector3, Vector3, Color)> tris, Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        // Faces of the ground and the box tops turn up; the sliver's winding is put right here.
        if (Vector3.Cross(b - a, c - a).Y < -1e-6f && a.Y == b.Y && b.Y == c.Y)
        {
            (b, c) = (c, b);
        }

        tris.Add((a, b, c, colour));
    }

    private static QualityProfile Variant(string name)
    {
        bool offscreen = name.EndsWith('o');
        QualityProfile q = QualityProfile.For(int.Parse(name.TrimEnd('o'), CultureInfo.InvariantCulture));
        return offscreen ? q with { RenderScale = 1.0001f, Smoothing = false } : q;
    }

    private static void Set(Shader s, string name, float v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Float);

    private static void Set(Shader s, string name, Vector2 v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);

    private static void Set(Shader s, string name, Vector3 v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static T Arg<T>(string[] args, string name, T fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length)
        {
            return fallback;
        }

        string text = args[i + 1];
        return typeof(T) == typeof(int) && int.TryParse(text, CultureInfo.InvariantCulture, out int n) ? (T)(object)n
            : typeof(T) == typeof(double) && double.TryParse(text, CultureInfo.InvariantCulture, out double d) ? (T)(object)d
            : typeof(T) == typeof(string) ? (T)(object)text
            : fallback;
    }
}
