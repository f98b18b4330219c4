namespace Bluelight.Desktop.Rendering;

/// <summary>
/// The world's shaders: one lit fragment stage (sun, sky-tinted ambient, distance fog, an unlit
/// switch for lamps) behind two vertex stages, per-object for the game's own meshes and instanced
/// for the built-in shapes. raylib fills mvp, matModel, matNormal and colDiffuse by name.
/// </summary>
internal static class Shaders
{
    public const string MeshVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // Boxes are scaled unevenly, so normals need the inverse transpose.
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vec4(1.0);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFs = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float emissive;
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, sunDir), 0.0);
            // Faces turned to the sky get more of its light than faces turned to the ground.
            float skyward = 0.8 + 0.3 * n.y;
            vec3 lit = base.rgb * (ambientColor * skyward * 1.15 + sunColor * ndl * 0.7);
            vec3 c = mix(lit, base.rgb, emissive);
            float d = length(fragPos - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, fog * (1.0 - emissive));
            finalColor = vec4(c, base.a);
        }
        """;
}
