using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them. A software renderer
/// starts rasterising what it has been given while the game goes on with the next piece of work, so a
/// flush in the right place lets the frame's drawing overlap with its simulating.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Whether the driver's flush was found; without it <see cref="Now"/> does nothing.</summary>
    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glFlush", out IntPtr f))
            {
                return (delegate* unmanaged<void>)f;
            }
        }

        return null;
    }
}
