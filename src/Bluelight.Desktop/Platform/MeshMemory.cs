using Raylib_cs;

namespace Bluelight.Desktop.Platform;

/// <summary>What a mesh keeps in memory once it is on the GPU.</summary>
internal static class MeshMemory
{
    /// <summary>
    /// Frees the vertex arrays of a mesh that is uploaded (positions, normals, colours, texture
    /// coordinates). raylib keeps them after the upload, but
    /// the game draws only from the GPU's buffers and uploads a changed mesh anew from its own
    /// data, so they were a second copy of every drawn vertex for the whole run (a third, with the
    /// software renderer's). The mesh's buffers stay, and unloading it later frees them as before.
    /// </summary>
    public static unsafe void KeepOnlyOnGpu(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals);
        mesh.Normals = null;
        Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
        // The indices stay: raylib draws a mesh indexed only while it holds them.
    }
}
