using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Draws the particles of every live emitter as quads that face the camera, after the solid world:
/// depth-tested so that buildings hide them, without writing depth so that they never cut holes in
/// each other. Blended emitters go first, farthest first and each one's particles back to front;
/// additive ones follow, in any order, since adding light does not care about it. Particles fade
/// into the distance fog by their distance. The buffers are kept from frame to frame.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D glow;
    private readonly List<(ParticleEmitter Emitter, float Distance)> blended = [];
    private readonly List<ParticleEmitter> additive = [];
    private float[] keys = new float[256];
    private int[] order = new int[256];

    public ParticleRenderer()
    {
        glow = RaylibCanvas.Upload(GlowImage(32), mipmaps: false);
        SetTextureFilter(glow, TextureFilter.Bilinear);
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>A white disc whose alpha falls smoothly from the middle to nothing at the rim.</summary>
    internal static TextureImage GlowImage(int size)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1f - r;
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }

        return new TextureImage(size, size, px);
    }

    /// <summary>Draws inside the 3D mode of <paramref name="camera"/>.</summary>
    public void Draw(Engine engine, Camera3D camera, SceneEnvironment env)
    {
        Vector3 eye = camera.Position;
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        Vector3 up = Vector3.Cross(right, forward);

        blended.Clear();
        additive.Clear();
        foreach (ParticleEmitter e in engine.FindAllRunning<ParticleEmitter>())
        {
            if (e.Count == 0 || !e.Enabled)
            {
                continue;
            }

            if (e.Blend == ParticleBlend.Additive)
            {
                additive.Add(e);
            }
            else
            {
                blended.Add((e, Vector3.DistanceSquared(e.Particles[0].Position, eye)));
            }
        }

        Drawn = 0;
        if (blended.Count == 0 && additive.Count == 0)
        {
            return;
        }

        blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var fog = new Fog(env.FogStart, env.FogEnd);

        BeginBlendMode(BlendMode.Alpha);
        foreach ((ParticleEmitter e, _) in blended)
        {
            DrawEmitter(e, eye, forward, right, up, fog, sortBackToFront: true);
        }

        EndBlendMode();
        // Added light under a dialog's dim is scaled by it, not shifted (see DimShader).
        DimShader.BeginAdditive();
        foreach (ParticleEmitter e in additive)
        {
            DrawEmitter(e, eye, forward, right, up, fog, sortBackToFront: false);
        }

        DimShader.EndAdditive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawEmitter(ParticleEmitter e, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, Fog fog, bool sortBackToFront)
    {
        ReadOnlySpan<Particle> ps = e.Particles;
        int n = ps.Length;
        if (keys.Length < n)
        {
            keys = new float[Math.Max(n, keys.Length * 2)];
            order = new int[keys.Length];
        }

        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            keys[i] = -Vector3.DistanceSquared(ps[i].Position, eye);
        }

        if (sortBackToFront)
        {
            keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
        }

        bool flake = e.Look == ParticleLook.Flake;
        Rlgl.SetTexture(flake ? Rlgl.GetTextureIdDefault() : glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref readonly Particle p = ref ps[order[k]];
            Rgba c = e.ColorOf(p);
            float fade = fog.Keep(MathF.Sqrt(-keys[k]));
            byte alpha = (byte)(c.A * fade);
            if (alpha == 0)
            {
                continue;
            }

            float half = e.SizeOf(p) * 0.5f;
            if (half <= 0f)
            {
                continue;
            }

            Vector3 a, b;
            switch (e.Look)
            {
                case ParticleLook.Streak:
                    {
                        // From the particle back along its motion, as wide as the particle.
                        Vector3 v = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
                        float speed = v.Length();
                        Vector3 along = speed > 1e-4f ? v / speed : up;
                        float length = MathF.Max(half, speed * e.StreakSeconds * 0.5f);
                        Vector3 side = Vector3.Cross(along, forward);
                        a = along * length;
                        b = side * half;
                        Quad(p.Position - a, a, b, c, alpha);
                        break;
                    }

                case ParticleLook.Flake:
                    {
                        // Turning in the screen plane, and narrowed as if it tumbled about its long axis.
                        float cos = MathF.Cos(p.Angle), sin = MathF.Sin(p.Angle);
                        float flutter = 0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Angle * 1.7f));
                        a = (right * cos + up * sin) * half;
                        b = (up * cos - right * sin) * (half * 0.6f * flutter);
                        Quad(p.Position, a, b, c, alpha);
                        break;
                    }

                default:
                    {
                        float cos = MathF.Cos(p.Angle), sin = MathF.Sin(p.Angle);
                        a = (right * cos + up * sin) * half;
                        b = (up * cos - right * sin) * half;
                        Quad(p.Position, a, b, c, alpha);
                        break;
                    }
            }

            Drawn++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A quad round <paramref name="centre"/> spanned by the half-axes <paramref name="a"/> and <paramref name="b"/>.</summary>
    private static void Quad(Vector3 centre, Vector3 a, Vector3 b, Rgba c, byte alpha)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.R, c.G, c.B, alpha);
        Corner(centre - a - b, 0f, 1f);
        Corner(centre + a - b, 1f, 1f);
        Corner(centre + a + b, 1f, 0f);
        Corner(centre - a + b, 0f, 0f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>How much of a particle the fog leaves at a distance.</summary>
    private readonly record struct Fog(float Start, float End)
    {
        public float Keep(float distance) => End > Start ? Math.Clamp((End - distance) / (End - Start), 0f, 1f) : 1f;
    }

    public void Dispose() => UnloadTexture(glow);
}
