namespace Bluelight.Desktop.Rendering;

/// <summary>
/// The world's shaders, lit by the sun and a sky-tinted ambient, with distance fog and an unlit
/// switch for lamps: per-object for the game's own meshes (lit per vertex) and instanced for the
/// built-in shapes (lit per pixel where the sun's highlights show, for their rounded normals). Each
/// comes in two builds (<see cref="For"/>), with the highlights and without. raylib fills mvp,
/// matModel, matNormal and colDiffuse by name.
/// </summary>
internal static class Shaders
{
    // Faces turned to the sky get more of its light than faces turned to the ground.
    // The quality level's light detail grades the sky light from sky to ground and, per pixel, adds
    // the sun's highlights; at 0 the sky light is flat.
    private const string Light = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float emissive;
        uniform float lightDetail;
        vec3 lightFactor(vec3 n) {
            float ndl = max(dot(n, sunDir), 0.0);
            float skyward = mix(0.92, 0.8 + 0.3 * n.y, lightDetail);
            return mix(ambientColor * skyward * 1.15 + sunColor * ndl * 0.7, vec3(1.0), emissive);
        }
        vec3 highlight(vec3 n, vec3 toEye) {
            float s = pow(max(dot(reflect(-sunDir, n), toEye), 0.0), 28.0);
            return sunColor * s * 0.35 * lightDetail * (1.0 - emissive);
        }
        vec3 light(vec3 base, vec3 n) {
            return base * lightFactor(n);
        }
        """;

    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        // The dims of the dialogs over the world (see DimShader): 1 and 0 with none. A dim over the
        // window would find colours already held to 1 (a sunlit face can come out brighter).
        uniform float dimScale;
        uniform vec3 dimOffset;
        vec3 fogged(vec3 c, vec3 pos) {
            float d = length(pos - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return min(mix(c, fogColor, fog * (1.0 - emissive)), 1.0) * dimScale + dimOffset;
        }
        """;

    // A lamp post or a tree between the chase camera and the car would hide it: what lies in a thin
    // cone from the eye to the car, short of the car itself, is thinned out with a screen door (every
    // other pixel or so left out, in a fixed 4x4 order, so nothing needs sorting or blending). The
    // cone is a metre or two wide at the car: a post or a sign crossing it is cut through, a wall is
    // only pierced. Ground and roofs (faces turned up or down) are left whole, or the road just
    // behind the car would show holes. seeThrough is where the cone ends, just short of the car, and
    // its radius there; a radius of 0 (no car followed) leaves everything whole.
    private const string SeeThrough = """
        uniform vec4 seeThrough;
        const float screenDoor[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void clearTheView(vec3 pos, vec3 n) {
            if (seeThrough.w <= 0.0 || abs(n.y) > 0.7) return;
            vec3 line = seeThrough.xyz - viewPos;
            float reach = length(line);
            vec3 dir = line / max(reach, 0.001);
            vec3 rel = pos - viewPos;
            float along = dot(rel, dir);
            if (along < 0.2 || along > reach) return;
            float radius = seeThrough.w * (0.35 + 0.65 * along / reach);
            float off = length(rel - dir * along);
            float cover = 0.8 * (1.0 - smoothstep(0.55 * radius, radius, off));
            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
        #ifdef SEE_THROUGH
            if ((screenDoor[cell.y * 4 + cell.x] + 0.5) / 16.0 < cover) discard;
        #endif
        }
        """;

    // The game's meshes are flat-shaded, so a face is lit the same at every vertex: the light is
    // worked out per vertex and only the fog, which changes across large faces, per pixel.
    // What both kinds of game mesh take in: raylib's vertex attributes and matrices, and the light.
    private const string MeshInputs = $$"""
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        {{Light}}
        """;

    public const string MeshVs = $$"""
        #version 330
        {{MeshInputs}}
        out vec3 fragPos;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(light(base.rgb, n), base.a);
            fragNormal = n;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Copies of one game mesh (fence pieces, cones, cars of one model) are drawn together, each
    // with its own transform; lit per vertex like the single meshes.
    public const string MeshInstancedVs = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        {{Light}}
        {{NormalOfInstance}}
        out vec3 fragPos;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec3 n = instanceNormal(instanceTransform, vertexNormal);
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(light(base.rgb, n), base.a);
            fragNormal = n;
            gl_Position = mvp * world;
        }
        """;

    public const string FogFs = $$"""
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec3 fragNormal;
        {{Light}}
        {{Fog}}
        {{SeeThrough}}
        out vec4 finalColor;
        void main() {
            vec3 normal = normalize(fragNormal);
            clearTheView(fragPos, normal);
            vec3 c = fragColor.rgb;
        #ifdef HIGHLIGHTS
            c += highlight(normal, normalize(viewPos - fragPos));
        #endif
            finalColor = vec4(fogged(c, fragPos), fragColor.a);
        }
        """;

    // Decal meshes: the light is still worked out per vertex, as a factor, because the colour it
    // falls on is only known per pixel once the decal has been looked up.
    public const string DecalVs = $$"""
        #version 330
        {{MeshInputs}}
        in vec2 vertexTexCoord;
        out vec3 fragPos;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse * vertexColor;
            fragLight = lightFactor(n);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DecalFs = $$"""
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float emissive;
        {{Fog}}
        out vec4 finalColor;
        void main() {
            vec4 decal = texture(texture0, fragTexCoord);
            vec3 base = mix(fragColor.rgb, decal.rgb, decal.a);
            finalColor = vec4(fogged(base * fragLight, fragPos), fragColor.a);
        }
        """;

    // Boxes are scaled unevenly, so normals need the inverse transpose. Its direction is that of the
    // cofactor matrix (three cross products), turned round where the transform mirrors: the same
    // normal as inverting the matrix, at a fraction of the work for every vertex.
    private const string NormalOfInstance = """
        vec3 instanceNormal(mat4 m, vec3 n) {
            vec3 a = m[0].xyz;
            vec3 b = m[1].xyz;
            vec3 c = m[2].xyz;
            vec3 bc = cross(b, c);
            mat3 cofactor = mat3(bc, cross(c, a), cross(a, b));
            return normalize(cofactor * n) * sign(dot(a, bc));
        }
        """;

    // With the sun's highlights the built-in shapes are lit per pixel, for their rounded normals;
    // without them the light is worked out per vertex, which on a face of a box is the same light
    // and on a sphere's small faces looks the same, and each pixel is left its fog and the see-through test.
    public const string InstancedVs = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        {{Light}}
        {{NormalOfInstance}}
        out vec3 fragPos;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec3 n = instanceNormal(instanceTransform, vertexNormal);
            fragNormal = n;
        #ifdef HIGHLIGHTS
            fragColor = vec4(1.0);
        #else
            fragColor = vec4(light(colDiffuse.rgb, n), 1.0);
        #endif
            gl_Position = mvp * world;
        }
        """;

    public const string LitFs = $$"""
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        {{Light}}
        {{Fog}}
        {{SeeThrough}}
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            clearTheView(fragPos, n);
        #ifdef HIGHLIGHTS
            vec4 base = colDiffuse * fragColor;
            vec3 c = light(base.rgb, n) + highlight(n, normalize(viewPos - fragPos));
        #else
            vec3 c = fragColor.rgb;
        #endif
            finalColor = vec4(fogged(c, fragPos), colDiffuse.a);
        }
        """;

    /// <summary>
    /// A shader's source for a level of light: with <paramref name="highlights"/> the sun's highlights
    /// are worked out per pixel; without, the parts that only serve them are left out altogether. With
    /// <paramref name="seeThrough"/> what lies between the chase camera and its car is thinned out;
    /// without, the shader has no discard, which lets a software renderer skip hidden pixels early
    /// (a discard anywhere in a shader costs that for every pixel it draws).
    /// </summary>
    public static string For(string source, bool highlights, bool seeThrough = false)
    {
        string defines = (highlights ? "#define HIGHLIGHTS 1\n" : "") + (seeThrough ? "#define SEE_THROUGH 1\n" : "");
        int line = source.IndexOf('\n', StringComparison.Ordinal);
        return defines.Length == 0 || line < 0 ? source : source[..(line + 1)] + defines + source[(line + 1)..];
    }
}
