using System.Runtime.InteropServices;

namespace BurgerCounter.Desktop;

/// <summary>The one OpenGL call the drawing library does not offer, found in the system's GL library at first use.</summary>
internal static unsafe class Gl
{
    private static delegate* unmanaged<void> finish;
    private static bool looked;

    /// <summary>Waits until the GL has carried out every command given so far (nothing where no GL library is found).</summary>
    public static void Finish()
    {
        if (!looked)
        {
            looked = true;
            finish = (delegate* unmanaged<void>)Find("glFinish");
        }
        if (finish != null) finish();
    }

    private static IntPtr Find(string name)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var lib in names)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        return IntPtr.Zero;
    }
}
