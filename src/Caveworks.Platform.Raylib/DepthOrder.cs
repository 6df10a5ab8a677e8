using System.Runtime.InteropServices;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The depth comparison for the wide backdrops (ground, lake, mountains) drawn after everything standing on
/// them: strictly nearer only, so where a part lies flush on the ground the part drawn first still wins, as it
/// did when the ground came first and the default less-or-equal test let the later part win. raylib has no
/// call for it, so this goes through the GL library's own <c>glDepthFunc</c>; where that cannot be found the
/// renderer keeps the old order.
/// </summary>
internal static unsafe class DepthOrder
{
    private const uint Less = 0x0201, LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, void> depthFunc = Find();

    /// <summary>True when the GL's <c>glDepthFunc</c> was found.</summary>
    public static bool Available => depthFunc != null;

    private static delegate* unmanaged<uint, void> Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glDepthFunc", out var f)) return null;
        return (delegate* unmanaged<uint, void>)f;
    }

    /// <summary>Strictly nearer passes (for the backdrops), or back to raylib's less-or-equal.</summary>
    public static void Strict(bool strict)
    {
        if (depthFunc != null) depthFunc(strict ? Less : LessOrEqual);
    }
}
