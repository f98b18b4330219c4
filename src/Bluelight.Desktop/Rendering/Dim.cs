using System.Numerics;
using Bluelight.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// What the dims of the dialogs on screen do to a colour drawn below them: each dim is a fill of the
/// whole window, and a fill blended over a colour is that colour scaled and shifted, so any number
/// of them come to one <c>colour × Scale + Offset</c> (channels from 0 to 1).
/// </summary>
internal readonly record struct Dim(float Scale, Vector3 Offset)
{
    /// <summary>No dim: colours stay as they are.</summary>
    public static Dim None { get; } = new(1f, Vector3.Zero);

    public bool IsNone => this == None;

    /// <summary>This, with a fill of <paramref name="fill"/> blended over it.</summary>
    public Dim Then(Rgba fill)
    {
        float a = fill.A / 255f;
        return new Dim(Scale * (1f - a), Offset * (1f - a) + new Vector3(fill.R, fill.G, fill.B) / 255f * a);
    }

    /// <summary>An opaque colour as it shows under the dims.</summary>
    public Color Apply(Color c)
    {
        if (IsNone)
        {
            return c;
        }

        Vector3 v = new Vector3(c.R, c.G, c.B) / 255f * Scale + Offset;
        return new Color(Channel(v.X), Channel(v.Y), Channel(v.Z), c.A);
    }

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

/// <summary>
/// The dims of the dialogs laid into the drawing itself, in place of a blended fill over the whole
/// window (which a software renderer pays for at every pixel, every frame): the world's shaders take
/// the dim as a uniform, and this shader, raylib's plain one with the dim added, draws what the
/// world draws without a shader of its own (the sky, glows, particles) and the widgets below a
/// dialog. Light added on top of a picture (glows, sparks) is only scaled: its shift is in the
/// picture already.
/// </summary>
internal static class DimShader
{
    private const string Fs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float dimScale;
        uniform vec3 dimOffset;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * dimScale + dimOffset, c.a);
        }
        """;

    private static Shader shader;
    private static bool loaded;
    private static int scaleLoc = -1;
    private static int offsetLoc = -1;
    private static Dim current = Dim.None;
    private static bool on;

    /// <summary>Whether the shader could be built; without it the dims are drawn as fills.</summary>
    public static bool Available
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                shader = LoadShaderFromMemory(null, Fs);
                scaleLoc = GetShaderLocation(shader, "dimScale");
                offsetLoc = GetShaderLocation(shader, "dimOffset");
            }

            return IsShaderValid(shader) && scaleLoc >= 0 && offsetLoc >= 0;
        }
    }

    /// <summary>Draws what follows (without a shader of its own) under <paramref name="dim"/>; <see cref="Dim.None"/> goes back to raylib's shader.</summary>
    public static void Set(Dim dim)
    {
        if (dim == current && on == !dim.IsNone)
        {
            return;
        }

        // What was drawn so far goes out under the dim it was drawn with.
        Rlgl.DrawRenderBatchActive();
        current = dim;
        if (dim.IsNone || !Available)
        {
            if (on)
            {
                EndShaderMode();
                on = false;
            }

            return;
        }

        if (!on)
        {
            BeginShaderMode(shader);
            on = true;
        }

        Uniforms(dim.Offset);
    }

    /// <summary>Blending that adds light on top (raylib's additive mode), under the dim set.</summary>
    public static void BeginAdditive()
    {
        BeginBlendMode(BlendMode.Additive);
        if (on)
        {
            Rlgl.DrawRenderBatchActive();
            Uniforms(Vector3.Zero);
        }
    }

    public static void EndAdditive()
    {
        EndBlendMode();
        if (on)
        {
            Uniforms(current.Offset);
        }
    }

    private static void Uniforms(Vector3 offset)
    {
        SetShaderValue(shader, scaleLoc, current.Scale, ShaderUniformDataType.Float);
        SetShaderValue(shader, offsetLoc, offset, ShaderUniformDataType.Vec3);
    }

    public static void Unload()
    {
        if (!loaded)
        {
            return;
        }

        Set(Dim.None);
        if (shader.Id != 0)
        {
            UnloadShader(shader);
        }

        loaded = false;
        shader = default;
    }
}
