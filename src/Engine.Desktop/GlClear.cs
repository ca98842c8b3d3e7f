using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// GL's own clear, taken from the system's GL library. rlgl clears colour and depth together only, so a depth
/// clear had to mask colour out, and a depth clear that leaves stencil as it was makes a software rasteriser
/// read and write every sample of the depth buffer instead of filling it; clearing depth and stencil together
/// is a plain fill. Where the library cannot be found the renderer keeps rlgl's clear.
/// </summary>
internal static unsafe class GlClear
{
    public const uint Color = 0x4000, Depth = 0x100, Stencil = 0x400;

    static readonly delegate* unmanaged<uint, void> clear = Load();

    public static bool Available => clear != null;

    public static void Run(uint bits) => clear(bits);

    static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
