using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>What draws the window: the OpenGL renderer and version strings of the current context, for the log.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"renderer (OpenGL version)", or null when the GL library cannot be asked. Call with the window's context current.</summary>
    public static string? Describe()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr gl))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getString))
            {
                return null;
            }

            var get = (delegate* unmanaged<uint, byte*>)getString;
            string? renderer = Marshal.PtrToStringUTF8((IntPtr)get(GlRenderer));
            string? version = Marshal.PtrToStringUTF8((IntPtr)get(GlVersion));
            return renderer is null ? null : $"{renderer} (OpenGL {version})";
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
