using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Rendering;

/// <summary>Built-in shapes. Unit sized and centred on the origin; scale them with the transform.</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1.</summary>
    Box,
    /// <summary>Radius 0.5, height 1, along Y.</summary>
    Cylinder,
    /// <summary>Radius 0.5.</summary>
    Sphere,
    /// <summary>1 × 1 in XZ, facing +Y.</summary>
    Plane,
    /// <summary>Radius 0.5 at the base, height 1, along Y.</summary>
    Cone,
    /// <summary>Vertex data built by the game.</summary>
    Custom,
}

/// <summary>Triangles built by the game (roads, ramps, courses). Counter-clockwise seen from the front.</summary>
public sealed class MeshData
{
    /// <summary>A mesh of the given vertices and triangles; every per-vertex array must be as long as <paramref name="positions"/>, and the indices come in threes.</summary>
    public MeshData(Vector3[] positions, Vector3[] normals, int[] indices, Rgba[]? colors = null, Vector2[]? texCoords = null)
    {
        if (normals.Length != positions.Length || (colors is not null && colors.Length != positions.Length)
            || (texCoords is not null && texCoords.Length != positions.Length))
        {
            throw new ArgumentException("positions, normals, colours and texture coordinates must have the same length");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must come in threes", nameof(indices));
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        TexCoords = texCoords;
    }

    /// <summary>Vertex positions in the object's space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Vertex normals, one per position.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }

    /// <summary>Per-vertex colours, multiplied with the renderer's colour; null for plain.</summary>
    public Rgba[]? Colors { get; }

    /// <summary>
    /// Per-vertex coordinates into the renderer's <see cref="MeshRenderer.Texture"/>, in texture widths
    /// and heights from its top-left corner; the texture repeats beyond 0..1. Null when untextured.
    /// </summary>
    public Vector2[]? TexCoords { get; }

    /// <summary>Counts <see cref="MarkChanged"/> calls; the front end uploads the mesh again when it moves on.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing the arrays in place, so that the front end uploads them again.</summary>
    public void MarkChanged()
    {
        Version++;
        Interlocked.Increment(ref anyChanged);
    }

    private static int anyChanged;

    /// <summary>Changes whenever any mesh is marked changed: a renderer checks this one number each frame rather than reading its mesh.</summary>
    internal static int AnyChanged => Volatile.Read(ref anyChanged);

    private int boundsVersion = -1;
    private Vector3 boundsCentre;
    private float boundsRadius;

    /// <summary>A sphere round every vertex, in the mesh's own frame (for culling); kept up to date with <see cref="Version"/>.</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (Vector3 p in Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }

                boundsCentre = Positions.Length == 0 ? Vector3.Zero : (min + max) / 2f;
                boundsRadius = Positions.Length == 0 ? 0f : Vector3.Distance(min, max) / 2f;
                boundsVersion = Version;
            }

            return (boundsCentre, boundsRadius);
        }
    }
}

/// <summary>Draws a shape at the object's transform, lit by the scene's sun and sky.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>What is drawn: a built-in primitive, or <see cref="Mesh"/> when Custom.</summary>
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The triangles when <see cref="Shape"/> is Custom.</summary>
    public MeshData? Mesh { get; set; }

    /// <summary>Colour of the shape, multiplied with any vertex colours and texture.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Drawn at full brightness, unaffected by light and fog (lamps, light bars, markers).</summary>
    public bool Emissive { get; set; }

    /// <summary>
    /// A decal laid over a custom mesh by its <see cref="MeshData.TexCoords"/>: where the texture is
    /// opaque its colour takes the place of the vertex colour, where it is clear the vertex colour
    /// shows, and the result is lit like the rest of the mesh. Patterns with hard edges (windows,
    /// stripes) stay sharp up close and blend smoothly into their average far away. Ignored for
    /// meshes without texture coordinates.
    /// </summary>
    public TextureImage? Texture { get; set; }

    /// <summary>
    /// Beyond this distance from the camera the renderer is not drawn, for small detail that the fog
    /// has mostly swallowed by then. Measured to the nearest edge of its bounds; no limit by default.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// While its bounds would span fewer pixels than this up the screen, the renderer is not drawn:
    /// for detail that is a speck by then (a car's lamps), however far or near the camera and
    /// whatever its field of view. 0 (the default) draws it at any size.
    /// </summary>
    public float MinScreenPixels { get; set; }

    /// <summary>
    /// A simpler look of <see cref="Mesh"/> (the same shape in far fewer triangles), drawn in its place
    /// while the renderer's bounds would span fewer than <see cref="CoarseBelowPixels"/> pixels up the
    /// screen. Null (the default) always draws <see cref="Mesh"/>.
    /// </summary>
    public MeshData? CoarseMesh { get; set; }

    /// <summary>The size on screen, in pixels across the renderer's bounds, below which <see cref="CoarseMesh"/> is drawn.</summary>
    public float CoarseBelowPixels { get; set; }

    /// <summary>
    /// For a mesh whose triangles all face one way (a row of windows on one side of the streets): a
    /// plane, in the object's own space, that faces the same way with every triangle on or in front
    /// of it. While the camera is behind the plane no triangle can show its front, so the renderer is
    /// not drawn. Null (the default) for meshes that face many ways.
    /// </summary>
    public Plane? FacingPlane { get; set; }

    // What is worked out from the world matrix for culling, and what it was worked out from.
    private int cachedStamp = -1;
    private int cachedMeshChanges;
    private MeshData? cachedMesh;
    private Plane? cachedFacing;
    private Vector3 boundsCentre;
    private float boundsRadius;
    private Plane? worldFacing;

    /// <summary>
    /// A sphere round what the renderer draws, in world space (for culling): round the mesh when the
    /// shape is Custom, round the unit shape otherwise. Kept until the object, an ancestor or a mesh changes.
    /// </summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            Refresh();
            return (boundsCentre, boundsRadius);
        }
    }

    /// <summary>
    /// <see cref="FacingPlane"/> in world space: the eye is behind it where its signed distance is
    /// negative. Null without a facing plane; kept like <see cref="WorldBounds"/>.
    /// </summary>
    public Plane? WorldFacingPlane
    {
        get
        {
            Refresh();
            return worldFacing;
        }
    }

    private void Refresh()
    {
        Transform t = Transform;
        MeshData? mesh = Shape == PrimitiveShape.Custom ? Mesh : null;
        int meshChanges = MeshData.AnyChanged;
        Plane? facing = FacingPlane;
        if (cachedStamp == t.WorldStamp && ReferenceEquals(cachedMesh, mesh) && cachedMeshChanges == meshChanges && cachedFacing == facing)
        {
            return;
        }

        Matrix4x4 world = t.LocalToWorld;
        if (mesh is null)
        {
            // Every built-in shape fits in a sphere of radius 0.87 (half the unit cube's diagonal).
            boundsCentre = world.Translation;
            boundsRadius = 0.87f * MaxScale(world);
        }
        else
        {
            (Vector3 centre, float radius) = mesh.Bounds;
            boundsCentre = Vector3.Transform(centre, world);
            boundsRadius = radius * MaxScale(world);
        }

        // Through the inverse of the world matrix; a matrix without one (scaled to nothing) leaves no plane to be behind.
        worldFacing = facing is { } local && Matrix4x4.Invert(world, out _) ? Plane.Transform(local, world) : null;
        cachedStamp = t.WorldStamp;
        cachedMesh = mesh;
        cachedMeshChanges = meshChanges;
        cachedFacing = facing;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Shorthand for a shaped, coloured renderer.</summary>
    public static MeshRenderer Add(SceneObject on, PrimitiveShape shape, Rgba color, bool emissive = false)
    {
        var r = new MeshRenderer { Shape = shape, Color = color, Emissive = emissive };
        on.AddComponent(r);
        return r;
    }
}

/// <summary>A camera; the front end draws the scene from the live camera with the highest <see cref="Priority"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane, in metres.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Distance of the far clipping plane, in metres.</summary>
    public float Far { get; set; } = 1500f;

    /// <summary>Among live cameras, the one with the highest priority is drawn from.</summary>
    public int Priority { get; set; }

    /// <summary>Extra offset for effects (vibration shake), added to the drawn position only.</summary>
    public Vector3 Shake { get; set; }

    /// <summary>
    /// The rows of the view that nothing opaque covers (a film's black bars lie over the rest), as
    /// shares of the view's height from its top edge: only these rows are drawn, the picture in
    /// them unchanged. (0, 1), the default, draws the whole view.
    /// </summary>
    public (float Top, float Bottom) Uncovered { get; set; } = (0f, 1f);
}

/// <summary>Sun, sky and fog of a scene.</summary>
public sealed class SceneEnvironment
{
    /// <summary>Colour of the sky straight overhead.</summary>
    public Rgba SkyTop { get; set; } = new(46, 104, 196);

    /// <summary>Colour of the sky at the horizon.</summary>
    public Rgba SkyHorizon { get; set; } = new(196, 220, 238);

    /// <summary>Direction towards the sun (normalised when drawn).</summary>
    public Vector3 SunDirection { get; set; } = new(0.45f, 0.8f, 0.3f);

    /// <summary>Colour of the sunlight.</summary>
    public Rgba SunColor { get; set; } = new(255, 244, 226);

    /// <summary>Colour of the light from the sky, added to the sun's on every surface.</summary>
    public Rgba Ambient { get; set; } = new(120, 138, 166);

    /// <summary>Colour that far things fade into.</summary>
    public Rgba FogColor { get; set; } = new(196, 220, 238);

    /// <summary>Distance where fog starts, in metres.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance where fog is complete, in metres.</summary>
    public float FogEnd { get; set; } = 700f;

    /// <summary>False for 2D-only scenes (menus drawn over a flat background).</summary>
    public bool Draw3D { get; set; } = true;
}

/// <summary>RGBA pixels for raw images and sprites (downloaded pictures, generated icons).</summary>
public sealed class TextureImage
{
    /// <summary>An image of <paramref name="width"/>×<paramref name="height"/> pixels from 4 bytes a pixel, rows top to bottom.</summary>
    public TextureImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width}×{height} texture needs {width * height * 4} bytes, got {rgba.Length}");
        }

        Width = width;
        Height = height;
        Pixels = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Rows top to bottom, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Counts <see cref="MarkChanged"/> calls; the front end uploads the image again when it moves on.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/> in place, so that the front end uploads them again.</summary>
    public void MarkChanged() => Version++;
}
