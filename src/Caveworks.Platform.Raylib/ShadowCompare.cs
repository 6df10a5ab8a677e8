using System.Runtime.InteropServices;
using Raylib_cs;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Lets the GL compare a shadow map's depths itself (a <c>sampler2DShadow</c> read with linear filtering:
/// four texels compared and blended in one fetch). Under software GL that one fetch costs far less than the
/// five separate reads and compares of the plain shader, on every lit pixel. raylib has no call for the
/// texture's compare mode, so this sets it through the GL library's own <c>glTexParameteri</c>; where that
/// cannot be found the renderer keeps the plain shader.
/// </summary>
internal static unsafe class ShadowCompare
{
    private const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601,
        TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E, TextureCompareFunc = 0x884D, LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, uint, int, void> texParameteri = Find();

    /// <summary>True when the GL's <c>glTexParameteri</c> was found.</summary>
    public static bool Available => texParameteri != null;

    private static delegate* unmanaged<uint, uint, int, void> Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f)) return null;
        return (delegate* unmanaged<uint, uint, int, void>)f;
    }

    /// <summary>Makes <paramref name="depthTexture"/> compared and linearly filtered when sampled; false when not <see cref="Available"/>.</summary>
    public static bool Enable(uint depthTexture)
    {
        if (texParameteri == null) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(depthTexture);
        texParameteri(Texture2D, TextureMinFilter, (int)Linear);
        texParameteri(Texture2D, TextureMagFilter, (int)Linear);
        texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }
}
