using System.Numerics;
using Bluelight.Desktop.Platform;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using HostCamera = Bluelight.Host.Rendering.Camera;
using Transform = Bluelight.Host.Core.Transform;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the loaded scene from the live camera with the highest priority: every shown
/// mesh renderer, then the sky into what they left uncovered, then the glow of every live light. Built-in shapes of one colour, and
/// copies of one game mesh, are drawn together in instanced calls; the game's own meshes are
/// uploaded once and again when their version changes. Particles go last, over everything.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int PurgeEveryFrames = 120;

    // A software renderer starts filling in pixels only once work is flushed to it; handing it the
    // frame in portions of this many triangles lets its threads rasterise while the rest is sent.
    private const int FlushEveryTriangles = 16_000;

    // The world's shaders with the sun's highlights and without: the levels that show none draw with
    // shaders that leave out all the work that only serves them. The builds that thin out what stands
    // between the chase camera and its car are made when first needed, and used only while a car is
    // followed: their discard costs the software renderer its early depth test. The highlighted
    // builds wait for a level that shows highlights: each build costs the software renderer compiled
    // code for the rest of the run, and most machines that run it never draw at those levels.
    private readonly WorldShaders plain;
    private WorldShaders? highlighted;
    private WorldShaders? plainThrough;
    private WorldShaders? highlightedThrough;
    private WorldShaders set;
    private readonly Dictionary<CopyKey, Batch> copyBatches = [];
    private readonly Mesh[] shapes = new Mesh[5];
    private readonly Mesh[] coarseShapes = new Mesh[5];
    private readonly RenderBatcher batcher = new();
    private readonly ParticleRenderer particles = new();
    private readonly List<KeyValuePair<BatchKey, Batch>> drawList = [];
    private readonly Dictionary<MeshData, UploadedMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureImage, UploadedTexture> decals = new(ReferenceEqualityComparer.Instance);
    private readonly Texture2D halo;
    private readonly List<(Vector3 Centre, float Size, Rgba Color, float Clear)> glows = [];
    private long frame;
    private int sinceFlush;
    private bool decalMipmapsBlended = true;

    private readonly Serilog.ILogger log;

    public SceneRenderer(Serilog.ILogger log)
    {
        this.log = log;
        plain = new WorldShaders(highlights: false);
        set = plain;

        shapes[(int)PrimitiveShape.Box] = GenMeshCube(1, 1, 1);
        shapes[(int)PrimitiveShape.Cylinder] = ShapeMeshes.Upload(ShapeMeshes.Revolved(0.5f, 0.5f, 20));
        shapes[(int)PrimitiveShape.Sphere] = GenMeshSphere(0.5f, 16, 20);
        shapes[(int)PrimitiveShape.Plane] = GenMeshPlane(1, 1, 1, 1);
        shapes[(int)PrimitiveShape.Cone] = ShapeMeshes.Upload(ShapeMeshes.Revolved(0.5f, 0f, 20));
        coarseShapes[(int)PrimitiveShape.Cylinder] = ShapeMeshes.Upload(ShapeMeshes.Revolved(0.5f, 0.5f, ShapeMeshes.CoarseSlices));
        coarseShapes[(int)PrimitiveShape.Sphere] = GenMeshSphere(0.5f, 6, ShapeMeshes.CoarseSlices);
        coarseShapes[(int)PrimitiveShape.Cone] = ShapeMeshes.Upload(ShapeMeshes.Revolved(0.5f, 0f, ShapeMeshes.CoarseSlices));
        halo = RaylibCanvas.Upload(HaloImage(64), mipmaps: false);
        SetTextureFilter(halo, TextureFilter.Bilinear);
    }

    /// <summary>True when the shaders of the lower levels compiled; without them the world is drawn in flat colours.</summary>
    public bool ShadersValid => plain.Valid;

    /// <summary>Renderers drawn in the last frame, and the draw calls they took.</summary>
    public int DrawnRenderers => batcher.Drawn;

    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the GPU in the last frame, the floor benchmark's yardstick.</summary>
    public int Triangles { get; private set; }

    /// <summary>The camera to draw from: the live one with the highest priority, the earliest on a tie.</summary>
    public static HostCamera? ActiveCamera(Engine engine)
    {
        HostCamera? best = null;
        foreach (HostCamera c in engine.FindAllRunning<HostCamera>())
        {
            if (c.Enabled && (best is null || c.Priority > best.Priority))
            {
                best = c;
            }
        }

        return best;
    }

    public void Draw(Engine engine, int width, int height, Vector3 shake) => Draw(engine, width, height, shake, QualityProfile.For(3));

    /// <summary>The dims of the dialogs over the world, laid into its drawing (with <see cref="DimShader"/> set for the rest).</summary>
    public Dim Dim { get; set; } = Dim.None;

    /// <summary>Draws the view into the current target of <paramref name="width"/>×<paramref name="height"/> pixels at a quality level's reach and light.</summary>
    public void Draw(Engine engine, int width, int height, Vector3 shake, QualityProfile quality)
    {
        frame++;
        SceneEnvironment env = engine.Environment;
        HostCamera? cam = ActiveCamera(engine);
        if (cam is null || !env.Draw3D)
        {
            DrawRectangleGradientV(0, 0, width, height, ToColor(env.SkyTop), ToColor(env.SkyHorizon));
            DrawCalls = 0;
            return;
        }

        Transform t = cam.Transform;
        Vector3 eye = t.Position + cam.Shake + shake;
        var camera = new Camera3D(eye, eye + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        float reach = Math.Clamp(quality.DrawDistance, 0.05f, 1f);
        bool highlights = quality.LightDetail > WorldShaders.HighlightsFrom;
        decalMipmapsBlended = highlights;
        // Nothing thin in the line (most frames): the shaders without the see-through's discard.
        Vector4 seeThrough = cam.SceneObject.GetComponent<Bluelight.Host.Vehicle.ChaseCamera>()?.ThinInView == true ? SeeThroughTo(cam, eye) : Vector4.Zero;
        set = seeThrough == Vector4.Zero ? (highlights ? (highlighted ??= Built(highlights: true, seeThrough: false)) : plain)
            : highlights ? (highlightedThrough ??= Built(highlights: true, seeThrough: true))
            : (plainThrough ??= Built(highlights: false, seeThrough: true));
        SetLighting(env, eye, reach, quality.LightDetail, seeThrough);
        double near = Math.Max(0.01, cam.Near);
        double far = Math.Max(cam.Near + 1, cam.Far * reach);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(camera);
        bool covered = Uncover(cam.Uncovered, width, height);
        batcher.Collect(engine, new ViewCone(eye, t.Forward, cam.FieldOfView, (float)width / Math.Max(1, height), (float)far, t.Up, height));
        BuildDrawList();
        // Solid pixels need no blending with what lies behind them, and reading that back costs the
        // software renderer at every pixel; blending is left on for what can be seen through.
        Rlgl.DrawRenderBatchActive();
        Blend(false);
        DrawBatches(seeThrough: false);
        DrawCustoms();
        // The sky goes in behind everything solid, so only the pixels nothing else covered are filled;
        // it is opaque too, so it is not blended either.
        Blend(false);
        DrawSky(env, camera, cam.FieldOfView, width, height, (float)(far * 0.98));
        Blend(true);
        DrawBatches(seeThrough: true);
        DrawGlows(engine, camera, env, (float)far);
        particles.Draw(engine, camera, env);
        EndMode3D();
        if (covered)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        if (frame % PurgeEveryFrames == 0)
        {
            PurgeUnused();
        }
    }

    // Rows drawn beyond the uncovered ones, under what covers them: edge smoothing reads the
    // neighbours of every pixel, and at the edge of the band it must find the picture there too.
    private const int UncoveredMargin = 2;

    /// <summary>
    /// Keeps the drawing to the rows the camera's view leaves uncovered, widened to whole pixels and
    /// a margin; false (and nothing changed) when the whole view is open.
    /// </summary>
    private static bool Uncover((float Top, float Bottom) open, int width, int height)
    {
        int top = Math.Clamp((int)MathF.Floor(open.Top * height) - UncoveredMargin, 0, height);
        int bottom = Math.Clamp((int)MathF.Ceiling(open.Bottom * height) + UncoveredMargin, top, height);
        if (top == 0 && bottom == height)
        {
            return false;
        }

        // The scissor counts its rows from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, height - bottom, width, bottom - top);
        return true;
    }

    /// <summary>
    /// The sky as a wall across the far end of the view: a gradient from the deep sky at the top to
    /// the horizon colour where the horizon is on screen, and the fog colour below it, so that
    /// looking up shows more of the deep sky. The view is cleared to the horizon colour before it is drawn.
    /// </summary>
    private static void DrawSky(SceneEnvironment env, Camera3D camera, float fovDegrees, int width, int height, float distance)
    {
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        Vector3 up = Vector3.Cross(right, forward);
        float halfHeight = distance * MathF.Tan(fovDegrees * MathF.PI / 360f);
        float halfWidth = halfHeight * width / Math.Max(1, height);
        Vector3 centre = camera.Position + forward * distance;

        float horizon = 0.6f;
        Vector3 flat = forward with { Y = 0 };
        if (flat.LengthSquared() > 1e-6f)
        {
            Vector2 p = GetWorldToScreenEx(camera.Position + Vector3.Normalize(flat) * 1000f, camera, width, height);
            if (float.IsFinite(p.Y))
            {
                horizon = Math.Clamp(p.Y / Math.Max(1, height), 0.15f, 1f);
            }
        }

        // Rows of the wall by their height on screen, 0 at the top and 1 at the bottom.
        Vector3 Row(float s, float side) => centre + right * (side * halfWidth) + up * ((1f - 2f * s) * halfHeight);
        Rlgl.Begin(DrawMode.Quads);
        Band(Row(0f, -1f), Row(0f, 1f), Row(horizon, 1f), Row(horizon, -1f), ToColor(env.SkyTop), ToColor(env.SkyHorizon));
        // Where the fog has the horizon's colour (every scene so far), the band below the horizon would
        // leave each pixel as the clear left it, and testing it against the ground that covers most of
        // it costs the software renderer a depth read a pixel (half a millisecond a frame in the garage).
        if (horizon < 1f && env.FogColor != env.SkyHorizon)
        {
            Band(Row(horizon, -1f), Row(horizon, 1f), Row(1f, 1f), Row(1f, -1f), ToColor(env.FogColor), ToColor(env.FogColor));
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Each live light as a soft halo facing the camera: first laid over what lies behind it in its
    /// own colour (so that it still reads as red or blue against a bright sky), then added on for the
    /// glow. Hidden by the solid world in front of it but hiding nothing itself, faded by the fog like
    /// the world round it, and set a little towards the eye so that its own lamp does not cut it.
    /// </summary>
    private void DrawGlows(Engine engine, Camera3D camera, SceneEnvironment env, float far)
    {
        glows.Clear();
        foreach (Light light in engine.FindAllRunning<Light>())
        {
            float size = light.GlowDiameter;
            Vector3 at = light.Transform.Position;
            Vector3 toEye = camera.Position - at;
            float distance = toEye.Length();
            float fogSpan = MathF.Max(1f, env.FogEnd - env.FogStart);
            float clear = 1f - Math.Clamp((distance - env.FogStart) / fogSpan, 0f, 1f);
            if (light.Enabled && size > 0f && distance <= far && distance > 1e-3f && clear > 0f)
            {
                Vector3 centre = at + toEye / distance * MathF.Min(MathF.Min(1f, size * 0.5f), distance * 0.5f);
                glows.Add((centre, size, light.GlowColor, clear));
            }
        }

        if (glows.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        foreach ((Vector3 centre, float size, Rgba color, float clear) in glows)
        {
            DrawBillboard(camera, halo, centre, size, ToColor(color.WithAlpha(0.5f * clear)));
        }

        EndBlendMode();
        DimShader.BeginAdditive();
        foreach ((Vector3 centre, float size, Rgba color, float clear) in glows)
        {
            DrawBillboard(camera, halo, centre, size * 0.7f, ToColor(color.Scale(clear)));
        }

        DimShader.EndAdditive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>White, with alpha falling from the middle to nothing at the rim, steeply at first: a bright core in a soft glow.</summary>
    private static TextureImage HaloImage(int n)
    {
        byte[] px = new byte[n * n * 4];
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float r = MathF.Min(1f, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c);
                float a = (1f - r) * (1f - r);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }

        return new TextureImage(n, n, px);
    }

    /// <summary>A quad given top-left, top-right, bottom-right, bottom-left, coloured from top to bottom; wound to face the camera.</summary>
    private static void Band(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color top, Color bottom)
    {
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
    }

    // Radius, in metres, of the see-through cone where it reaches the car.
    private const float SeeThroughRadius = 1.1f;

    /// <summary>Thin things between the chase camera and its car are thinned out; off only to measure and show the difference.</summary>
    internal static bool ClearsTheView { get; set; } = true;

    /// <summary>
    /// The end of the see-through cone from <paramref name="eye"/> to the car the chase camera follows
    /// (just short of the car, so the car itself stays whole) and its radius there; zero when the
    /// camera follows no car.
    /// </summary>
    internal static Vector4 SeeThroughTo(HostCamera cam, Vector3 eye)
    {
        if (!ClearsTheView || cam.SceneObject.GetComponent<Bluelight.Host.Vehicle.ChaseCamera>()?.Following is not { } car)
        {
            return Vector4.Zero;
        }

        Vector3 size = car.Tuning.Size;
        Vector3 middle = car.Transform.Position + car.Transform.Up * (size.Y * 0.5f);
        Vector3 line = middle - eye;
        float length = line.Length();
        // Short of the sphere round the body, whatever side the car is seen from.
        float stop = size.Length() * 0.5f + 0.2f;
        return length <= stop + 0.5f ? Vector4.Zero : new Vector4(eye + line * ((length - stop) / length), SeeThroughRadius);
    }

    private void SetLighting(SceneEnvironment env, Vector3 eye, float reach, float lightDetail, Vector4 seeThrough)
    {
        Vector3 sun = env.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(env.SunDirection) : Vector3.UnitY;
        foreach (Shader s in set.All)
        {
            Set(s, "sunDir", sun);
            Set(s, "sunColor", ToVector(env.SunColor));
            Set(s, "ambientColor", ToVector(env.Ambient));
            Set(s, "fogColor", ToVector(env.FogColor));
            // A shorter reach pulls the fog in with it, so the view still fades out instead of ending.
            Set(s, "fogRange", new Vector2(env.FogStart * reach, env.FogEnd * reach));
            Set(s, "viewPos", eye);
            Set(s, "lightDetail", lightDetail);
            Set(s, "dimScale", Dim.Scale);
            Set(s, "dimOffset", Dim.Offset);
        }

        // Decals lie on the ground, which is never thinned out: their shader has no such line.
        SetShaderValue(set.Instanced, Location(set.Instanced, "seeThrough"), seeThrough, ShaderUniformDataType.Vec4);
        SetShaderValue(set.Single, Location(set.Single, "seeThrough"), seeThrough, ShaderUniformDataType.Vec4);
        SetShaderValue(set.Copies, Location(set.Copies, "seeThrough"), seeThrough, ShaderUniformDataType.Vec4);
    }

    private void BuildDrawList()
    {
        drawList.Clear();
        Triangles = 0;
        foreach (KeyValuePair<BatchKey, Batch> kv in batcher.Batches)
        {
            if (kv.Value.Count > 0)
            {
                drawList.Add(kv);
            }
        }

        DrawCalls = 0;
    }

    /// <summary>The solid batches, or the see-through ones, which go last so that they blend over what is behind them.</summary>
    private void DrawBatches(bool seeThrough)
    {
        foreach ((BatchKey key, Batch batch) in drawList)
        {
            if ((key.Color.A < 255) != seeThrough)
            {
                continue;
            }

            set.InstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(key.Color);
            Set(set.Instanced, "emissive", key.Emissive ? 1f : 0f);
            Mesh shape = key.Coarse ? coarseShapes[(int)key.Shape] : shapes[(int)key.Shape];
            fixed (Matrix4x4* p = batch.Transforms)
            {
                DrawMeshInstanced(shape, set.InstancedMaterial, p, batch.Count);
            }

            Submitted(shape.TriangleCount * batch.Count);
        }
    }

    private void DrawCustoms()
    {
        // Plain meshes shown more than once this frame are drawn as one call, at the place of their first copy.
        foreach (Batch b in copyBatches.Values)
        {
            b.Count = 0;
        }

        foreach ((MeshRenderer r, Matrix4x4 world, MeshData data) in batcher.Customs)
        {
            if (!IsDecal(r, data))
            {
                var key = new CopyKey(data, r.Color, r.Emissive);
                if (!copyBatches.TryGetValue(key, out Batch? b))
                {
                    copyBatches[key] = b = new Batch();
                }

                b.Add(Matrix4x4.Transpose(world));
            }
        }

        foreach ((MeshRenderer r, Matrix4x4 world, MeshData data) in batcher.Customs)
        {
            UploadedMesh up = Uploaded(data, r);
            if (up.Mesh.VertexCount == 0)
            {
                continue;
            }

            Blend(r.Color.A < 255 || !up.Opaque);

            if (IsDecal(r, data))
            {
                set.DecalMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.Color);
                set.DecalMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = Decal(r.Texture!);
                Set(set.Decal, "emissive", r.Emissive ? 1f : 0f);
                DrawMesh(up.Mesh, set.DecalMaterial, Matrix4x4.Transpose(world));
                Submitted(up.Mesh.TriangleCount);
                continue;
            }

            Batch copiesOf = copyBatches[new CopyKey(data, r.Color, r.Emissive)];
            if (copiesOf.Count == 0)
            {
                continue; // drawn with its first copy
            }

            if (copiesOf.Count == 1)
            {
                set.SingleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.Color);
                Set(set.Single, "emissive", r.Emissive ? 1f : 0f);
                DrawMesh(up.Mesh, set.SingleMaterial, Matrix4x4.Transpose(world));
            }
            else
            {
                set.CopiesMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.Color);
                Set(set.Copies, "emissive", r.Emissive ? 1f : 0f);
                fixed (Matrix4x4* p = copiesOf.Transforms)
                {
                    DrawMeshInstanced(up.Mesh, set.CopiesMaterial, p, copiesOf.Count);
                }
            }

            Submitted(up.Mesh.TriangleCount * copiesOf.Count);
            copiesOf.Count = 0;
        }
    }

    private static bool IsDecal(MeshRenderer r, MeshData data) => r.Texture is not null && data.TexCoords is not null;

    /// <summary>The GPU copy of a game mesh, uploaded the first time it is drawn and again when it changed.</summary>
    private UploadedMesh Uploaded(MeshData data, MeshRenderer owner)
    {
        if (!meshes.TryGetValue(data, out UploadedMesh? up) || up.Version != data.Version)
        {
            if (up is not null)
            {
                UnloadMesh(up.Mesh);
            }

            up = new UploadedMesh(Upload(data, log, owner), data.Version) { Opaque = data.Colors is not { } c || Array.TrueForAll(c, v => v.A == 255) };
            meshes[data] = up;
        }

        up.LastFrame = frame;
        return up;
    }

    private bool blending = true;

    private void Blend(bool on)
    {
        if (on != blending)
        {
            blending = on;
            if (on)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }
        }
    }

    private void Submitted(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
        sinceFlush += triangles;
        if (sinceFlush >= FlushEveryTriangles)
        {
            GpuFlush.Now();
            sinceFlush = 0;
        }
    }

    /// <summary>Copies the game's triangles into a GPU mesh. raylib indexes with 16 bits, so larger meshes go up unindexed.</summary>
    private static Mesh Upload(MeshData data, Serilog.ILogger log, MeshRenderer owner)
    {
        if (FirstBadIndex(data) is { } bad)
        {
            log.Error("mesh of {Renderer} has index {Index} outside its {Count} vertices; not drawn", owner, bad, data.Positions.Length);
            return default;
        }

        bool indexed = data.Positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? data.Positions.Length : data.Indices.Length;
        if (vertexCount == 0 || data.Indices.Length == 0)
        {
            return default;
        }

        var mesh = new Mesh(vertexCount, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Vector2[]? uv = data.TexCoords;
        if (uv is not null)
        {
            mesh.AllocTexCoords();
        }

        Span<Vector2> tex = uv is null ? default : mesh.TexCoordsAs<Vector2>();
        Span<Vector3> pos = mesh.VerticesAs<Vector3>();
        Span<Vector3> nor = mesh.NormalsAs<Vector3>();
        Span<Color> col = mesh.ColorsAs<Color>();
        if (indexed)
        {
            mesh.AllocIndices();
            Span<ushort> idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < data.Indices.Length; i++)
            {
                idx[i] = (ushort)data.Indices[i];
            }

            for (int v = 0; v < vertexCount; v++)
            {
                pos[v] = data.Positions[v];
                nor[v] = data.Normals[v];
                col[v] = data.Colors is { } c ? ToColor(c[v]) : Color.White;
                if (uv is not null)
                {
                    tex[v] = uv[v];
                }
            }
        }
        else
        {
            for (int i = 0; i < vertexCount; i++)
            {
                int v = data.Indices[i];
                pos[i] = data.Positions[v];
                nor[i] = data.Normals[v];
                col[i] = data.Colors is { } c ? ToColor(c[v]) : Color.White;
                if (uv is not null)
                {
                    tex[i] = uv[v];
                }
            }
        }

        UploadMesh(ref mesh, false);
        MeshMemory.KeepOnlyOnGpu(ref mesh);
        return mesh;
    }

    /// <summary>An index that names no vertex, which would make the GPU read past the mesh; null when all are good.</summary>
    internal static int? FirstBadIndex(MeshData data)
    {
        foreach (int i in data.Indices)
        {
            if ((uint)i >= (uint)data.Positions.Length)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>
    /// A decal on the GPU, with mipmaps so that a repeated pattern far away blends into its average
    /// instead of shimmering; magnified it stays crisp, since decals are patterns with hard edges.
    /// Without the sun's highlights each pixel reads only the nearest of the mipmaps, not the two
    /// either side of it blended: half the texel reads of every pixel of the facades that fill a
    /// street (half a millisecond a frame in Police Escape on four cores), for a picture no player
    /// tells apart from the blended one.
    /// </summary>
    private Texture2D Decal(TextureImage image)
    {
        const int minFilter = 0x2801;
        const int magFilter = 0x2800;
        const int nearest = 0x2600;
        const int nearestMipmap = 0x2701;
        const int blendedMipmaps = 0x2703;
        if (!decals.TryGetValue(image, out UploadedTexture? up) || up.Version != image.Version)
        {
            if (up is not null)
            {
                UnloadTexture(up.Texture);
            }

            Texture2D tex = RaylibCanvas.Upload(image, mipmaps: true);
            SetTextureFilter(tex, TextureFilter.Trilinear);
            SetTextureWrap(tex, TextureWrap.Repeat);
            Rlgl.TextureParameters(tex.Id, magFilter, nearest);
            up = new UploadedTexture(tex, image.Version) { BlendsMipmaps = true };
            decals[image] = up;
        }

        if (up.BlendsMipmaps != decalMipmapsBlended)
        {
            Rlgl.TextureParameters(up.Texture.Id, minFilter, decalMipmapsBlended ? blendedMipmaps : nearestMipmap);
            up.BlendsMipmaps = decalMipmapsBlended;
        }

        up.LastFrame = frame;
        return up.Texture;
    }

    private void PurgeUnused()
    {
        foreach (MeshData key in meshes.Keys.ToArray())
        {
            UploadedMesh up = meshes[key];
            if (frame - up.LastFrame > PurgeEveryFrames)
            {
                if (up.Mesh.VertexCount > 0)
                {
                    UnloadMesh(up.Mesh);
                }

                meshes.Remove(key);
            }
        }

        foreach (TextureImage key in decals.Keys.ToArray())
        {
            if (frame - decals[key].LastFrame > PurgeEveryFrames)
            {
                UnloadTexture(decals[key].Texture);
                decals.Remove(key);
            }
        }

        // Batches of copies hold on to their meshes; those of a scene that is gone must not stay alive.
        copyBatches.Clear();
        batcher.DropEmpty();
    }

    public void Dispose()
    {
        foreach (UploadedMesh up in meshes.Values)
        {
            if (up.Mesh.VertexCount > 0)
            {
                UnloadMesh(up.Mesh);
            }
        }

        meshes.Clear();
        foreach (UploadedTexture t in decals.Values)
        {
            UnloadTexture(t.Texture);
        }

        decals.Clear();
        foreach (Mesh m in shapes.Concat(coarseShapes).Where(m => m.VertexCount > 0))
        {
            UnloadMesh(m);
        }

        UnloadTexture(halo);
        plain.Dispose();
        highlighted?.Dispose();
        plainThrough?.Dispose();
        highlightedThrough?.Dispose();
        particles.Dispose();
    }

    private WorldShaders Built(bool highlights, bool seeThrough)
    {
        var shaders = new WorldShaders(highlights, seeThrough);
        if (!shaders.Valid)
        {
            log.Error("the world shaders (highlights {Highlights}, see-through {SeeThrough}) did not compile; 3D objects will not be lit", highlights, seeThrough);
        }

        return shaders;
    }

    private readonly Dictionary<(uint Shader, string Name), int> locations = [];

    private int Location(Shader s, string name)
    {
        if (!locations.TryGetValue((s.Id, name), out int loc))
        {
            loc = GetShaderLocation(s, name);
            locations[(s.Id, name)] = loc;
        }

        return loc;
    }

    private void Set(Shader s, string name, float v) => SetShaderValue(s, Location(s, name), v, ShaderUniformDataType.Float);

    private void Set(Shader s, string name, Vector2 v) => SetShaderValue(s, Location(s, name), v, ShaderUniformDataType.Vec2);

    private void Set(Shader s, string name, Vector3 v) => SetShaderValue(s, Location(s, name), v, ShaderUniformDataType.Vec3);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>The four shaders the world is drawn with, for one level of light, each with its material.</summary>
    private sealed class WorldShaders : IDisposable
    {
        /// <summary>The light detail above which the sun's highlights show.</summary>
        public const float HighlightsFrom = 0.75f;

        public WorldShaders(bool highlights, bool seeThrough = false)
        {
            Instanced = LoadShaderFromMemory(Shaders.For(Shaders.InstancedVs, highlights), Shaders.For(Shaders.LitFs, highlights, seeThrough));
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
            Single = LoadShaderFromMemory(Shaders.For(Shaders.MeshVs, highlights), Shaders.For(Shaders.FogFs, highlights, seeThrough));
            Decal = LoadShaderFromMemory(Shaders.For(Shaders.DecalVs, highlights), Shaders.For(Shaders.DecalFs, highlights));
            Copies = LoadShaderFromMemory(Shaders.For(Shaders.MeshInstancedVs, highlights), Shaders.For(Shaders.FogFs, highlights, seeThrough));
            Copies.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Copies, "instanceTransform");
            InstancedMaterial = With(Instanced);
            SingleMaterial = With(Single);
            DecalMaterial = With(Decal);
            CopiesMaterial = With(Copies);
            All = [Instanced, Single, Decal, Copies];
        }

        public Shader Instanced { get; }

        public Shader Single { get; }

        public Shader Decal { get; }

        public Shader Copies { get; }

        public Material InstancedMaterial { get; }

        public Material SingleMaterial { get; }

        public Material DecalMaterial { get; }

        public Material CopiesMaterial { get; }

        public Shader[] All { get; }

        public bool Valid => All.All(s => IsShaderValid(s));

        private static Material With(Shader shader)
        {
            Material m = LoadMaterialDefault();
            m.Shader = shader;
            return m;
        }

        public void Dispose()
        {
            foreach (Shader s in All)
            {
                UnloadShader(s);
            }
        }
    }

    /// <summary>What copies of a game mesh drawn in one call share.</summary>
    private readonly record struct CopyKey(MeshData Mesh, Rgba Color, bool Emissive);

    private sealed class UploadedTexture(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; } = version;

        /// <summary>Minified, the texture blends the two nearest mipmaps (or reads the nearest alone).</summary>
        public bool BlendsMipmaps { get; set; }

        public long LastFrame { get; set; }
    }

    private sealed class UploadedMesh(Mesh mesh, int version)
    {
        public Mesh Mesh { get; } = mesh;

        public int Version { get; } = version;

        /// <summary>No vertex colour of the mesh lets anything show through.</summary>
        public bool Opaque { get; init; }

        public long LastFrame { get; set; }
    }
}
