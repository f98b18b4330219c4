using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// What one graphics quality level draws with: the 3D view's resolution as a share of the window's,
/// edge smoothing, how far the view reaches (with the fog drawn in to match), and the detail of the light.
/// </summary>
/// <param name="RenderScale">Pixels of the 3D view per window pixel along each axis; above 1 the view is drawn larger and filtered down.</param>
/// <param name="Smoothing">Edges smoothed by a post pass (FXAA) over the 3D view.</param>
/// <param name="DrawDistance">Share of the camera's reach that is drawn; the fog closes in by the same share.</param>
/// <param name="LightDetail">0: sun and a flat sky light; 1: the sky light graded from sky to ground, and highlights of the sun.</param>
internal readonly record struct QualityProfile(float RenderScale, bool Smoothing, float DrawDistance, float LightDetail)
{
    /// <summary>
    /// The profile of a level of <see cref="Host.Device.DeviceServices.QualityLevels"/>; levels past the
    /// table draw as its last. The low levels draw straight into the window: measured on the software
    /// renderer, the off-screen pass of a smaller view cost more than the pixels it saved (the garage
    /// at 60 % ran at 93 frames a second against 176 drawn directly), so they save by reach and light.
    /// </summary>
    public static QualityProfile For(int level) => level switch
    {
        <= 0 => new(1f, false, 0.22f, 0f),
        1 => new(1f, false, 0.35f, 0f),
        2 => new(1f, false, 0.75f, 0.5f),
        3 => new(1f, true, 1f, 1f),
        4 => new(1.5f, true, 1f, 1f),
        _ => new(2f, true, 1f, 1f),
    };

    /// <summary>True when the 3D view goes straight to the window, with no off-screen pass.</summary>
    public bool Direct => RenderScale == 1f && !Smoothing;
}

/// <summary>
/// The off-screen picture of the 3D view for levels that scale it or smooth its edges: the scene is
/// drawn into it, then it is laid over the whole window, with the smoothing pass when asked, in one
/// draw that writes every window pixel. The widgets are drawn afterwards at the window's own
/// resolution, so text stays sharp at every level.
/// Multisampling is no cheaper way to smooth on the software renderer: a multisampled window drew
/// every frame about three times as long (a city street at level 2: 37-44 ms against 13-16 ms), and it
/// would have to be chosen when the window opens. Drawing straight into the window and copying it
/// back for the smoothing, or the driver's own blit of the picture, cost no less than this pass.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    // After this many frames drawn straight into the window the picture is let go: at the highest
    // level it is twice the window's size each way, colour and depth (about 28 MB at 1280x720), and
    // a player who lowers the level kept it for the rest of the run. Not at once, so that levels
    // taken in turns keep it.
    private const int ReleaseAfterDirectFrames = 120;

    private Shader perTexel;
    private Shader filtered;
    private Shader copy;
    private int texelLoc;
    private RenderTexture2D target;
    private int width;
    private int height;
    private int directFrames;
    private readonly Serilog.ILogger? log;

    public SceneTarget(Serilog.ILogger? log = null) => this.log = log;

    /// <summary>
    /// True when the smoothing shaders compiled. They are compiled here, the first time they are
    /// asked for, so that the levels without smoothing never pay for them: each shader the software
    /// renderer builds costs it compiled code for the rest of the run.
    /// </summary>
    public bool ShaderValid
    {
        get
        {
            if (perTexel.Id == 0)
            {
                perTexel = LoadShaderFromMemory(null, SmoothingFs);
                filtered = LoadShaderFromMemory(null, ScaledSmoothingFs);
                texelLoc = GetShaderLocation(filtered, "texel");
                if (!IsShaderValid(perTexel) || !IsShaderValid(filtered))
                {
                    log?.Error("the edge smoothing shader did not compile; high quality draws without it");
                }
            }

            return IsShaderValid(perTexel) && IsShaderValid(filtered);
        }
    }

    /// <summary>True when the plain copy's shader compiled; compiled, like the smoothing's, when first asked for.</summary>
    private bool CopyValid
    {
        get
        {
            if (copy.Id == 0)
            {
                copy = LoadShaderFromMemory(null, CopyFs);
            }

            return IsShaderValid(copy);
        }
    }

    /// <summary>Called for each frame drawn straight into the window; lets go of the off-screen picture once that has gone on a while.</summary>
    public void Idle()
    {
        if (target.Id != 0 && ++directFrames >= ReleaseAfterDirectFrames)
        {
            UnloadRenderTexture(target);
            target = default;
            (width, height) = (0, 0);
        }
    }

    /// <summary>Size of the 3D view for a window of <paramref name="w"/>×<paramref name="h"/> at this profile.</summary>
    public static (int W, int H) ViewSize(int w, int h, QualityProfile q) =>
        (Math.Max(1, (int)MathF.Round(w * q.RenderScale)), Math.Max(1, (int)MathF.Round(h * q.RenderScale)));

    /// <summary>
    /// Starts drawing the 3D view off-screen, cleared to <paramref name="clear"/>; returns its size.
    /// The window itself need not be cleared: <see cref="End"/> writes every one of its pixels.
    /// </summary>
    public (int W, int H) Begin(int w, int h, QualityProfile q, Color clear)
    {
        directFrames = 0;
        (int tw, int th) = ViewSize(w, h, q);
        if (tw != width || th != height || target.Id == 0)
        {
            if (target.Id != 0)
            {
                UnloadRenderTexture(target);
            }

            target = LoadRenderTexture(tw, th);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            (width, height) = (tw, th);
        }

        BeginTextureMode(target);
        ClearBackground(clear);
        return (tw, th);
    }

    /// <summary>Ends the off-screen view and lays it over the whole window.</summary>
    public void End(int w, int h, QualityProfile q)
    {
        EndTextureMode();
        bool sameSize = width == w && height == h;
        Shader? pass = q.Smoothing && ShaderValid ? (sameSize ? perTexel : filtered)
            : sameSize && CopyValid ? copy
            : null;
        if (pass is { } shader)
        {
            BeginShaderMode(shader);
            if (shader.Id == filtered.Id)
            {
                SetShaderValue(filtered, texelLoc, new System.Numerics.Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            }
        }

        // The picture replaces what the window held: blending it in would read every window pixel
        // back for nothing, which on a software renderer costs as much as a texture sample.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height turns the picture upright.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (pass is not null)
        {
            EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            UnloadRenderTexture(target);
        }

        if (perTexel.Id != 0)
        {
            UnloadShader(perTexel);
            UnloadShader(filtered);
        }

        if (copy.Id != 0)
        {
            UnloadShader(copy);
        }
    }

    // Fast approximate anti-aliasing: along an edge found from the luma of the four diagonal
    // neighbours, the pixel is blended with samples taken along the edge, unless that would step
    // outside the neighbourhood's range of brightness. The five neighbourhood samples sit on texel
    // centres, where filtering would give back the texel itself: they are fetched unfiltered, which on
    // a software renderer costs a quarter of a filtered sample. Each shader below says how it takes
    // the samples along the edge (tap: that many texels from the pixel's centre).
    private const string Smoothing = """
        uniform sampler2D texture0;
        out vec4 finalColor;
        ivec2 hi;
        vec3 tap(vec2 d);
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), hi), 0).rgb; }
        vec3 smoothed(ivec2 p) {
            hi = textureSize(texture0, 0) - 1;
            vec3 nw = at(p + ivec2(-1, -1));
            vec3 ne = at(p + ivec2(1, -1));
            vec3 sw = at(p + ivec2(-1, 1));
            vec3 se = at(p + ivec2(1, 1));
            vec3 m = at(p);
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0));
        #ifdef NEAR_TAPS_ARE_THE_PIXEL
            vec3 a = m;
        #else
            vec3 a = 0.5 * (tap(dir * (1.0 / 3.0 - 0.5)) + tap(dir * (2.0 / 3.0 - 0.5)));
        #endif
            vec3 b = a * 0.5 + 0.25 * (tap(-dir * 0.5) + tap(dir * 0.5));
            float lb = luma(b);
            return (lb < lmin || lb > lmax) ? a : b;
        }
        """;

    // One view texel a window pixel: the window pixel is the view's texel (both count rows from the
    // bottom), and every sample is a single texel fetched unfiltered, the nearest one where a tap
    // lands between texels, which spreads the same blend along the edge in whole-pixel steps. The two
    // taps nearest the pixel lie within a pixel and a third of its centre, so unfiltered they mostly
    // give back the pixel or its neighbour: the pixel itself stands in for them. On a software
    // renderer a filtered sample costs about four fetches and the filtering, and the filtered taps
    // along the edge were half of what the smoothing cost.
    private const string SmoothingFs = $$"""
        #version 330
        #define NEAR_TAPS_ARE_THE_PIXEL
        {{Smoothing}}
        vec2 centre;
        vec3 tap(vec2 d) { return at(ivec2(floor(centre + d))); }
        void main() {
            ivec2 p = ivec2(gl_FragCoord.xy);
            centre = vec2(p) + 0.5;
            finalColor = vec4(smoothed(p), 1.0);
        }
        """;

    // The picture laid over a window of its own size without smoothing: one texel a pixel, fetched
    // unfiltered, which on a software renderer costs half of the default filtered and tinted sample.
    private const string CopyFs = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    // A view larger than the window is filtered down as it is laid over it: the taps along the edge
    // are filtered samples.
    private const string ScaledSmoothingFs = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 texel;
        {{Smoothing}}
        vec3 tap(vec2 d) { return texture(texture0, fragTexCoord + d * texel).rgb; }
        void main() {
            finalColor = vec4(smoothed(ivec2(fragTexCoord / texel)), 1.0) * fragColor;
        }
        """;
}

/// <summary>
/// The default quality level of this machine: measured once, on the first start, and kept in a small
/// file in the data folder. The first frames of the first 3D view are drawn at high quality and timed;
/// a level whose median frame holds 60 frames a second is kept, else the next level down is timed
/// the same way, down to medium; a machine too slow for medium gets low.
/// </summary>
internal sealed class QualityDefault(string dataDir, Serilog.ILogger log)
{
    /// <summary>Frames left out after each switch of level (shaders, meshes and the off-screen picture go up to the GPU then), and frames timed after them.</summary>
    public const int Settle = 20;
    public const int Timed = 60;

    /// <summary>The longest median frame, in milliseconds, that still holds 60 frames a second.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>The first level timed, and the lowest the choice falls to without timing it.</summary>
    public const int Highest = 3;
    public const int Lowest = 1;

    private readonly string file = Path.Combine(dataDir, "graphics-quality.txt");
    private readonly List<double> times = [];
    private readonly List<(int Level, double MedianMs)> measured = [];
    private int seen;

    /// <summary>True while a measurement is under way (no level stored yet).</summary>
    public bool Measuring { get; private set; }

    /// <summary>The level being timed while <see cref="Measuring"/>.</summary>
    public int Level { get; private set; } = Highest;

    /// <summary>The stored level, or null on a first start (which then measures).</summary>
    public int? Load()
    {
        try
        {
            if (File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                return level;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("the stored graphics quality could not be read ({Reason}); measuring again", e.Message);
        }

        Measuring = true;
        Level = Highest;
        return null;
    }

    /// <summary>
    /// What follows a level's median frame: null when that level is chosen (it holds 60 frames a
    /// second, or it is the lowest), else the next level down to time.
    /// </summary>
    public static int? NextToTime(int level, double medianMs) =>
        medianMs <= FrameBudgetMs || level <= Lowest ? null : level - 1;

    /// <summary>
    /// Counts a frame that drew a 3D view at <see cref="Level"/>; returns the level to draw next when
    /// that changes: a lower one to time, or the chosen one (<see cref="Measuring"/> is then false).
    /// </summary>
    public int? Frame(double milliseconds)
    {
        if (!Measuring || ++seen <= Settle)
        {
            return null;
        }

        times.Add(milliseconds);
        if (times.Count < Timed)
        {
            return null;
        }

        times.Sort();
        double median = times[times.Count / 2];
        times.Clear();
        seen = 0;
        measured.Add((Level, median));
        if (NextToTime(Level, median) is { } next)
        {
            // The lowest level is chosen untimed: nothing below it is offered.
            if (next > Lowest)
            {
                Level = next;
                return next;
            }

            Level = next;
        }

        Measuring = false;
        try
        {
            File.WriteAllText(file, Level.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("the graphics quality could not be stored ({Reason}); it is measured again next start", e.Message);
        }

        // Two decimals: at one, a median just over the budget read as equal to it beside a lower level chosen.
        string timed = string.Join(", ", measured.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.MedianMs:0.00} ms at level {m.Level}")));
        log.Information("graphics quality measured: median frame {Timed:l} (60 FPS needs {Budget:0.00} ms or less); level {Level} chosen", timed, FrameBudgetMs, Level);
        return Level;
    }
}
