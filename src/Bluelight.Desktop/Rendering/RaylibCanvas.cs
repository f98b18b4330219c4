using System.Numerics;
using System.Runtime.InteropServices;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Rendering;

/// <summary>2D drawing in window pixels over raylib, shared by the widgets and the overlays.</summary>
internal sealed unsafe class RaylibCanvas : IOverlayCanvas, IDisposable
{
    /// <summary>
    /// Both the gap between sweeps and the age a texture must exceed, so an unused one is unloaded
    /// 121 to 240 frames after its last use.
    /// </summary>
    private const int PurgeEveryFrames = 120;

    private readonly Fonts fonts;
    /// <summary>
    /// Keyed by object identity, so an image whose pixels change keeps its entry; Version tells
    /// when the GPU copy is out of date.
    /// </summary>
    private readonly Dictionary<TextureImage, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public RaylibCanvas(Fonts fonts) => this.fonts = fonts;

    public Vector2 ScreenSize { get; private set; }

    public float Scale => Canvas.ScaleFor(ScreenSize, Canvas.DefaultReference);

    public void BeginFrame(Vector2 screen)
    {
        ScreenSize = screen;
        // A clip left open in the last frame would otherwise cut the first one of this frame.
        clips.Clear();
        frame++;
        if (frame % PurgeEveryFrames == 0)
        {
            // The keys are copied first because the loop removes entries.
            foreach (TextureImage key in textures.Keys.ToArray())
            {
                if (frame - textures[key].LastFrame > PurgeEveryFrames)
                {
                    UnloadTexture(textures[key].Texture);
                    textures.Remove(key);
                }
            }
        }
    }

    public void FillRect(ScreenRect rect, Rgba color)
    {
        if (!Recorded(new DrawCall(DrawOp.FillRect, color, rect)))
        {
            DrawRectangleRec(R(rect), C(color));
        }
    }

    public void FillRoundedRect(ScreenRect rect, float cornerRadius, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.FillRoundedRect, color, rect, cornerRadius)))
        {
            return;
        }

        float shortest = MathF.Min(rect.Width, rect.Height);
        if (cornerRadius <= 0.5f || shortest <= 1f)
        {
            FillRect(rect, color);
            return;
        }

        float roundness = Math.Clamp(2f * cornerRadius / shortest, 0f, 1f);
        DrawRectangleRounded(R(rect), roundness, 8, C(color));
    }

    /// <summary>
    /// Dims the whole window under what follows, as a dialog does. In a layer whose dims are laid
    /// into the drawing (<see cref="LaysDims"/>) nothing is drawn here: what was drawn before it in
    /// the layer is drawn dimmed, and the world beneath must have been drawn with
    /// <see cref="WidgetRenderer.DimOf"/>.
    /// </summary>
    public void Dim(Rgba color)
    {
        if (!(LaysDims && Recorded(new DrawCall(DrawOp.Dim, color, default))))
        {
            FillRect(new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y), color);
        }
    }

    /// <summary>Whether dialogs' dims are laid into the drawing below them rather than drawn as fills over the window (the default, where the shader for it could be built).</summary>
    public bool DimsInWorld { get; set; } = true;

    public bool LaysDims => DimsInWorld && DimShader.Available;

    public void OutlineRect(ScreenRect rect, float thickness, Rgba color)
    {
        if (!Recorded(new DrawCall(DrawOp.OutlineRect, color, rect, thickness)))
        {
            DrawRectangleLinesEx(R(rect), thickness, C(color));
        }
    }

    /// <summary>The outline of a rounded rectangle, drawn inside its edge.</summary>
    public void OutlineRoundedRect(ScreenRect rect, float cornerRadius, float thickness, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.OutlineRoundedRect, color, rect, cornerRadius, thickness)))
        {
            return;
        }

        float shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 1f || thickness <= 0f)
        {
            return;
        }

        float roundness = Math.Clamp(2f * cornerRadius / shortest, 0f, 1f);
        var inner = new ScreenRect(rect.X + thickness / 2f, rect.Y + thickness / 2f, rect.Width - thickness, rect.Height - thickness);
        DrawRectangleRoundedLinesEx(R(inner), roundness, 8, thickness, C(color));
    }

    /// <summary>A filled triangle; the corners may come in either turning order.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.FillTriangle, color, new ScreenRect(a.X, a.Y, b.X, b.Y), c.X, c.Y)))
        {
            return;
        }

        // raylib draws only counter-clockwise triangles, which on a Y-down screen turn the other way.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, C(color));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.Line, color, new ScreenRect(from.X, from.Y, to.X, to.Y), thickness)))
        {
            return;
        }

        DrawLineEx(from, to, thickness, C(color));
        DrawCircleV(from, thickness / 2f, C(color));
        DrawCircleV(to, thickness / 2f, C(color));
    }

    /// <summary>A ring (or part of one) between two radii; angles clockwise from the top, in degrees.</summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.Ring, color, new ScreenRect(center.X, center.Y, innerRadius, outerRadius), fromDegrees, toDegrees)))
        {
            return;
        }

        int segments = Math.Max(6, (int)(MathF.Abs(toDegrees - fromDegrees) / 6f));
        DrawRing(center, innerRadius, outerRadius, fromDegrees - 90f, toDegrees - 90f, segments, C(color));
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        if (!Recorded(new DrawCall(DrawOp.FillCircle, color, new ScreenRect(center.X, center.Y, radius, 0))))
        {
            DrawCircleV(center, radius, C(color));
        }
    }

    public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Rgba color)
    {
        if (Recorded(new DrawCall(DrawOp.FillSector, color, new ScreenRect(center.X, center.Y, radius, fromDegrees), toDegrees)))
        {
            return;
        }

        // raylib measures from +X counter-clockwise on a Y-down screen, i.e. clockwise from the right.
        int segments = Math.Max(4, (int)(MathF.Abs(toDegrees - fromDegrees) / 6f));
        DrawCircleSector(center, radius, fromDegrees - 90f, toDegrees - 90f, segments, C(color));
    }

    public void FillEllipse(ScreenRect rect, Rgba color)
    {
        if (!Recorded(new DrawCall(DrawOp.FillEllipse, color, rect)))
        {
            DrawEllipse((int)rect.Center.X, (int)rect.Center.Y, rect.Width / 2f, rect.Height / 2f, C(color));
        }
    }

    public void Text(string text, Vector2 at, float size, Rgba color, bool bold = false, TextAlign align = TextAlign.Left, bool outline = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1f
            || Recorded(new DrawCall(DrawOp.Text, color, new ScreenRect(at.X, at.Y, size, 0), Flags: (bold ? 1 : 0) | (outline ? 2 : 0) | ((int)align << 2), Text: text)))
        {
            return;
        }

        Font f = bold ? fonts.Bold : fonts.Regular;
        float spacing = size / 40f;
        Span<byte> utf8 = Utf8(text, stackalloc byte[StackText]);
        fixed (byte* bytes = utf8)
        {
            DrawText(f, (sbyte*)bytes, at, size, spacing, color, align, outline);
        }
    }

    // raylib reads UTF-8 ending in a zero; the string overloads of Raylib-cs make a new buffer for
    // every call, a few dozen a frame and ten for each outlined text.
    private const int StackText = 512;

    private static Span<byte> Utf8(string text, Span<byte> stack)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = most <= stack.Length ? stack : new byte[most];
        int n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer[..(n + 1)];
    }

    private static void DrawText(Font f, sbyte* text, Vector2 at, float size, float spacing, Rgba color, TextAlign align, bool outline)
    {
        Vector2 measured = MeasureTextEx(f, text, size, spacing);
        Vector2 p = align switch
        {
            TextAlign.Center => new Vector2(at.X - measured.X / 2f, at.Y),
            TextAlign.Right => new Vector2(at.X - measured.X, at.Y),
            _ => at,
        };
        p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        if (outline)
        {
            float o = MathF.Max(1f, size / 18f);
            Color dark = C(new Rgba(12, 16, 28, (byte)(color.A * 0.85f)));
            DrawTextEx(f, text, p + new Vector2(o * 0.6f, o * 1.6f), size, spacing, dark);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawTextEx(f, text, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, spacing, dark);
            }
        }

        DrawTextEx(f, text, p, size, spacing, C(color));
    }

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        Span<byte> utf8 = Utf8(text, stackalloc byte[StackText]);
        fixed (byte* bytes = utf8)
        {
            return MeasureTextEx(bold ? fonts.Bold : fonts.Regular, (sbyte*)bytes, size, size / 40f);
        }
    }

    /// <summary>The loaded fonts' measure, for the widgets' wrapping and fitting.</summary>
    public TextMeasure Measure => measure ??= new FontMeasure(this);

    private FontMeasure? measure;

    private sealed class FontMeasure(RaylibCanvas canvas) : TextMeasure
    {
        public override float Width(string text, float size, bool bold) => canvas.MeasureText(text, size, bold).X;
    }

    public void Texture(TextureImage image, ScreenRect rect, Rgba tint) =>
        TexturePart(image, rect, new ScreenRect(0, 0, 1, 1), tint);

    /// <summary>Draws the part <paramref name="uv"/> (fractions of the image, Y down) of an image into a rectangle.</summary>
    public void TexturePart(TextureImage image, ScreenRect rect, ScreenRect uv, Rgba tint)
    {
        if (Recorded(new DrawCall(DrawOp.Texture, tint, rect, Uv: uv, Image: image, Flags: image.Version)))
        {
            return;
        }

        Texture2D t = TextureFor(image);
        var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        DrawTexturePro(t, src, R(rect), Vector2.Zero, 0f, C(tint));
    }

    // Clips nest (a button's relief inside a scrolled list): each one is cut to the one around it,
    // and ending it puts the outer one back.
    private readonly List<ScreenRect> clips = [];

    public void BeginClip(ScreenRect rect)
    {
        if (Recorded(new DrawCall(DrawOp.BeginClip, default, rect)))
        {
            return;
        }

        if (clips.Count > 0)
        {
            ScreenRect outer = clips[^1];
            float x0 = MathF.Max(rect.X, outer.X);
            float y0 = MathF.Max(rect.Y, outer.Y);
            float x1 = MathF.Min(rect.X + rect.Width, outer.X + outer.Width);
            float y1 = MathF.Min(rect.Y + rect.Height, outer.Y + outer.Height);
            rect = new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }

        clips.Add(rect);
        Scissor(rect);
    }

    public void EndClip()
    {
        if (Recorded(new DrawCall(DrawOp.EndClip, default, default)) || clips.Count == 0)
        {
            return;
        }

        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0)
        {
            Scissor(clips[^1]);
        }
        else
        {
            EndScissorMode();
        }
    }

    private static void Scissor(ScreenRect r) =>
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    // The widgets go through a texture of the window's size: a software rasteriser fills every rounded
    // corner, glyph, shadow and dimmed pixel again each frame, while most widgets stay the same for many
    // frames (all of them under a pause or result dialog). Their drawing calls are recorded and compared
    // with those the texture was drawn from; the texture is laid down, in tiles, only where widgets draw.
    // It holds colours multiplied by their alpha, so that laying it over the world gives what drawing
    // straight onto it would.
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly DrawCalls calls = new();
    private bool recordingOn;
    private RenderTexture2D? layer;
    private Texture2D? shown;
    private readonly LayerCover cover = new();
    private readonly List<ScreenRect> coverRuns = [];
    private readonly LayerCover dirty = new();
    private readonly List<ScreenRect> dirtyRuns = [];
    private readonly List<ScreenRect> partRuns = [];
    private readonly List<ScreenRect> partFlatRuns = [];

    // Of the tiles the widgets draw on, by the texture's own pixels: those it covers wholly (laid
    // down without blending, which saves the software renderer reading the window back there) and
    // those it covers in part. Tiles it leaves clear (a box's margin, a dim laid into the drawing)
    // are not laid down at all.
    private readonly LayerCover solid = new();
    private readonly LayerCover partly = new();
    private readonly List<ScreenRect> solidRuns = [];
    private readonly List<ScreenRect> partSolidRuns = [];

    // The tiles that something other than a fill of the whole window covers, the runs of those that
    // only such fills cover, and the colours of the fills.
    private readonly LayerCover detail = new();
    private readonly List<ScreenRect> flatRuns = [];
    private readonly List<Rgba> flats = [];

    // The calls the texture was drawn from, the box of each, and the boxes of this frame's calls.
    private readonly List<DrawCall> texCalls = [];
    private readonly List<ScreenRect> bounds = [];
    private readonly List<ScreenRect> nowBounds = [];
    private Func<string, float, bool, float>? textWidth;
    private bool layerValid;

    /// <summary>How many times the layer's texture was drawn again; a layer that did not change is not.</summary>
    public long LayerRedraws { get; private set; }

    private bool Recorded(in DrawCall call)
    {
        if (recordingOn)
        {
            calls.Add(call);
        }

        return recordingOn;
    }

    /// <summary>The drawing from here to <see cref="EndLayer"/> is kept in the layer's texture.</summary>
    public void BeginLayer()
    {
        calls.Begin();
        recordingOn = true;
    }

    /// <summary>
    /// Whether the layer goes through its texture (the default); without, it is drawn straight onto
    /// the window every frame, as the benchmarks compare.
    /// </summary>
    public bool KeepLayer { get; set; } = true;

    /// <summary>
    /// Draws the layer onto the window. Where its calls are those the texture was drawn from, the
    /// texture is laid down; the tiles that calls changed since then (the HUD's figures of a moving car)
    /// are drawn straight over the window with the calls that reach into them. When calls came or went,
    /// or many changed, the frame is drawn straight, and once it draws about what the frame before drew,
    /// the texture is drawn again from it, for the frames after: a texture drawn and laid down in the
    /// same frame makes a software rasteriser finish the one before it can start the other.
    /// </summary>
    public void EndLayer()
    {
        recordingOn = false;
        int w = (int)ScreenSize.X;
        int h = (int)ScreenSize.Y;
        ReadOnlySpan<DrawCall> now = calls.Current;
        if (!KeepLayer || now.Length == 0 || w <= 0 || h <= 0)
        {
            DrawStraight();
            return;
        }

        textWidth ??= (text, size, bold) => MeasureText(text, size, bold).X;
        int changed = layerValid && layer is { } kept && kept.Texture.Width == w && kept.Texture.Height == h && now.Length == texCalls.Count
            ? FindChanges(w, h)
            : int.MaxValue;
        if (changed <= now.Length / 4)
        {
            TouchImages();
            if (changed == 0)
            {
                LayDown(coverRuns, solidRuns, flatRuns, h);
                return;
            }

            partly.Runs(partRuns, except: dirty);
            solid.Runs(partSolidRuns, except: dirty);
            cover.Runs(partFlatRuns, except: detail, alsoExcept: dirty);
            LayDown(partRuns, partSolidRuns, partFlatRuns, h);
            dirty.Runs(dirtyRuns);
            foreach (ScreenRect run in dirtyRuns)
            {
                BeginClip(run);
                ReplayAll(now, nowBounds, run);
            }

            return;
        }

        DrawStraight();
        if (calls.Before.Length == now.Length && Differing(now, calls.Before) <= now.Length / 4)
        {
            RedrawLayer(w, h);
        }
    }

    private static int Differing(ReadOnlySpan<DrawCall> a, ReadOnlySpan<DrawCall> b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Marks the tiles where this frame's calls differ from the texture's, and fills in the boxes of this frame's calls; returns how many differ.</summary>
    private int FindChanges(int w, int h)
    {
        ReadOnlySpan<DrawCall> now = calls.Current;
        dirty.Clear(w, h);
        nowBounds.Clear();
        int changed = 0;
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i].Equals(texCalls[i]))
            {
                nowBounds.Add(bounds[i]);
                continue;
            }

            changed++;
            ScreenRect b = LayerCover.Bounds(now[i], textWidth!);
            nowBounds.Add(b);
            dirty.Mark(bounds[i]);
            dirty.Mark(b);
        }

        return changed;
    }

    private void LayDown(List<ScreenRect> runs, List<ScreenRect> solidOnes, List<ScreenRect> flat, int h)
    {
        // Where nothing but a dialog's dim lies, the dim itself is cheaper than the texture's pixels.
        foreach (ScreenRect r in flat)
        {
            foreach (Rgba dim in flats)
            {
                DrawRectangleRec(R(r), C(dim));
            }
        }

        Texture2D t = shown!.Value;
        Shader? pass = LayShader();
        if (pass is { } s)
        {
            BeginShaderMode(s);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Quads(t, solidOnes, h);
        Rlgl.EnableColorBlend();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        Quads(t, runs, h);
        EndBlendMode();
        if (pass is not null)
        {
            EndShaderMode();
        }
    }

    private static void Quads(Texture2D t, List<ScreenRect> runs, int h)
    {
        foreach (ScreenRect r in runs)
        {
            // Render textures are stored bottom row first: the source is flipped.
            DrawTexturePro(t, new Rectangle(r.X, h - r.Y - r.Height, r.Width, -r.Height), R(r), Vector2.Zero, 0f, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
    }

    // The texture's pixels as they are: raylib's own shader would multiply each by a white tint, at
    // every pixel laid down.
    private const string LayFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private static Shader? layShader;

    private static Shader? LayShader()
    {
        layShader ??= LoadShaderFromMemory(null, LayFs);
        return IsShaderValid(layShader.Value) ? layShader : null;
    }

    /// <summary>Sorts the tiles the widgets draw on by how much of them the layer's pixels (read back) cover.</summary>
    private void SortTiles(Raylib_cs.Image pixels, int w, int h)
    {
        if (pixels.Format == PixelFormat.UncompressedR8G8B8A8 && pixels.Width == w && pixels.Height == h && pixels.Data != null)
        {
            LayerCover.SortByCover(new ReadOnlySpan<byte>(pixels.Data, w * h * 4), detail, solid, partly);
        }
        else
        {
            // Pixels it cannot read are taken as partly covered: laid down blended, as they always were.
            solid.Clear(w, h);
            partly.Clear(w, h);
            partly.Add(detail);
        }

        partly.Runs(coverRuns);
        solid.Runs(solidRuns);
    }

    // Images the texture shows are still in use: the purge must not unload them, or the layer's next
    // change would upload them all again.
    private void TouchImages()
    {
        foreach (DrawCall c in texCalls)
        {
            if (c.Image is { } image && textures.TryGetValue(image, out Uploaded? up))
            {
                up.LastFrame = frame;
            }
        }
    }

    private void DrawStraight()
    {
        layerValid = false;
        ReplayAll(calls.Current, null, default);
    }

    /// <summary>
    /// Draws the calls again (those that reach into <paramref name="run"/>, by their <paramref name="boxes"/>,
    /// when there are boxes), each under the dims that come after it.
    /// </summary>
    private void ReplayAll(ReadOnlySpan<DrawCall> list, List<ScreenRect>? boxes, ScreenRect run)
    {
        DimShader.Set(DimAfter(list, 0));
        for (int i = 0; i < list.Length; i++)
        {
            DrawCall c = list[i];
            if (c.Op == DrawOp.Dim)
            {
                DimShader.Set(DimAfter(list, i + 1));
            }
            else if (boxes is null || c.Op is DrawOp.BeginClip or DrawOp.EndClip || LayerCover.Overlap(boxes[i], run))
            {
                // Clips are kept whole so that they nest as they did; a call wholly outside the run would be cut away anyway.
                Replay(c);
            }
        }

        EndOpenClips();
        DimShader.Set(Rendering.Dim.None);
    }

    private static Dim DimAfter(ReadOnlySpan<DrawCall> list, int from)
    {
        Dim dim = Rendering.Dim.None;
        for (int i = from; i < list.Length; i++)
        {
            if (list[i].Op == DrawOp.Dim)
            {
                dim = dim.Then(list[i].Color);
            }
        }

        return dim;
    }

    // A clip the drawing left open ends with the layer.
    private void EndOpenClips()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            EndScissorMode();
        }
    }

    // The layer is flat 2D drawing: raylib's own render texture would give it a depth buffer as large
    // as the window (3.5 MiB at 1280x720) that nothing ever tests against.
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Some drivers want a depth attachment after all; raylib's own target always works.
            UnloadRenderTexture(rt);
            return LoadRenderTexture(w, h);
        }

        return rt;
    }

    private void RedrawLayer(int w, int h)
    {
        if (layer is not { } rt || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (layer is { } old)
            {
                UnloadRenderTexture(old);
            }

            rt = LoadColourTarget(w, h);
            layer = rt;
        }

        texCalls.Clear();
        bounds.Clear();
        foreach (DrawCall c in calls.Current)
        {
            texCalls.Add(c);
            bounds.Add(LayerCover.Bounds(c, textWidth!));
        }

        cover.Clear(w, h);
        detail.Clear(w, h);
        flats.Clear();
        int clipDepth = 0;
        for (int i = 0; i < texCalls.Count; i++)
        {
            DrawCall c = texCalls[i];
            clipDepth += c.Op == DrawOp.BeginClip ? 1 : c.Op == DrawOp.EndClip ? -1 : 0;
            cover.Mark(bounds[i]);
            // A fill of the whole window outside any clip (a dialog's dim) leaves the tiles it alone covers flat.
            if (c.Op == DrawOp.FillRect && clipDepth <= 0 && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.X + c.Rect.Width >= w && c.Rect.Y + c.Rect.Height >= h)
            {
                flats.Add(c.Color);
            }
            else
            {
                detail.Mark(bounds[i]);
            }
        }

        cover.Runs(flatRuns, except: detail);
        BeginTextureMode(rt);
        ClearBackground(new Color(0, 0, 0, 0));
        // Colours blend as on the window; alpha adds up as cover, so that the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        ReplayAll(CollectionsMarshal.AsSpan(texCalls), null, default);
        EndBlendMode();
        EndTextureMode();
        // The software renderer makes every later draw that samples a texture it once rendered into
        // wait until all the drawing queued before it is done (the world's, in the game), which keeps
        // the main thread from simulating the next frame meanwhile; a copy uploaded from memory it
        // samples without waiting. The copy costs one read back each time the layer is drawn again.
        Raylib_cs.Image pixels = LoadImageFromTexture(rt.Texture);
        SortTiles(pixels, w, h);
        if (shown is { } copy && copy.Width == w && copy.Height == h)
        {
            UpdateTexture(copy, pixels.Data);
        }
        else
        {
            if (shown is { } old)
            {
                UnloadTexture(old);
            }

            shown = LoadTextureFromImage(pixels);
        }

        UnloadImage(pixels);
        layerValid = true;
        LayerRedraws++;
    }

    private void Replay(in DrawCall c)
    {
        ScreenRect r = c.Rect;
        switch (c.Op)
        {
            case DrawOp.FillRect:
                FillRect(r, c.Color);
                break;
            case DrawOp.FillRoundedRect:
                FillRoundedRect(r, c.P, c.Color);
                break;
            case DrawOp.OutlineRect:
                OutlineRect(r, c.P, c.Color);
                break;
            case DrawOp.OutlineRoundedRect:
                OutlineRoundedRect(r, c.P, c.Q, c.Color);
                break;
            case DrawOp.FillTriangle:
                FillTriangle(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), new Vector2(c.P, c.Q), c.Color);
                break;
            case DrawOp.Line:
                Line(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), c.P, c.Color);
                break;
            case DrawOp.Ring:
                Ring(new Vector2(r.X, r.Y), r.Width, r.Height, c.P, c.Q, c.Color);
                break;
            case DrawOp.FillCircle:
                FillCircle(new Vector2(r.X, r.Y), r.Width, c.Color);
                break;
            case DrawOp.FillSector:
                FillSector(new Vector2(r.X, r.Y), r.Width, r.Height, c.P, c.Color);
                break;
            case DrawOp.FillEllipse:
                FillEllipse(r, c.Color);
                break;
            case DrawOp.Text:
                Text(c.Text!, new Vector2(r.X, r.Y), r.Width, c.Color, (c.Flags & 1) != 0, (TextAlign)(c.Flags >> 2), (c.Flags & 2) != 0);
                break;
            case DrawOp.Texture:
                TexturePart(c.Image!, r, c.Uv, c.Color);
                break;
            case DrawOp.BeginClip:
                BeginClip(r);
                break;
            case DrawOp.EndClip:
                EndClip();
                break;
        }
    }

    private Texture2D TextureFor(TextureImage image)
    {
        // When only the version differs, up stays set and the steps below reuse or replace its
        // texture.
        if (textures.TryGetValue(image, out Uploaded? up) && up.Version == image.Version)
        {
            up.LastFrame = frame;
            return up.Texture;
        }

        if (up is not null && up.Width == image.Width && up.Height == image.Height)
        {
            // With the size unchanged, the pixels are overwritten in place and the texture is
            // kept.
            UpdateTexture<byte>(up.Texture, image.Pixels);
            up.Version = image.Version;
            up.LastFrame = frame;
            return up.Texture;
        }

        if (up is not null)
        {
            // The entry is about to be replaced, and with it the last handle to this texture.
            UnloadTexture(up.Texture);
        }

        Texture2D tex = Upload(image, mipmaps: false);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[image] = new Uploaded(tex, image.Width, image.Height) { Version = image.Version, LastFrame = frame };
        return tex;
    }

    public void Dispose()
    {
        DimShader.Unload();
        if (layShader is { } lay)
        {
            UnloadShader(lay);
            layShader = null;
        }

        if (layer is { } kept)
        {
            UnloadRenderTexture(kept);
            layer = null;
        }

        if (shown is { } copy)
        {
            UnloadTexture(copy);
            shown = null;
        }

        foreach (Uploaded up in textures.Values)
        {
            UnloadTexture(up.Texture);
        }

        textures.Clear();
    }

    /// <summary>Copies an image to the GPU, with a full chain of smaller copies when asked.</summary>
    internal static Texture2D Upload(TextureImage image, bool mipmaps)
    {
        // Pinned because raylib reads the managed array through a raw pointer; it must hold four
        // bytes per pixel.
        fixed (byte* p = image.Pixels)
        {
            var raw = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!mipmaps)
            {
                return LoadTextureFromImage(raw);
            }

            // ImageMipmaps reallocates the pixel buffer, so it needs memory raylib itself
            // allocated. UnloadImage then frees that copy, never the managed array.
            Raylib_cs.Image copy = ImageCopy(raw);
            ImageMipmaps(ref copy);
            Texture2D tex = LoadTextureFromImage(copy);
            UnloadImage(copy);
            return tex;
        }
    }

    private static Rectangle R(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Size is fixed with the texture, while Version and LastFrame move on as it is updated and
    /// used.
    /// </summary>
    private sealed class Uploaded(Texture2D texture, int width, int height)
    {
        public Texture2D Texture { get; } = texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public int Version { get; set; }

        public long LastFrame { get; set; }
    }
}
