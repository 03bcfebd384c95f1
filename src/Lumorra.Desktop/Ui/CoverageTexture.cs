using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// A glyph atlas as a texture that samples as white with the coverage as alpha, like raylib's grey-alpha font
/// atlas. One channel read through the GL swizzle (GL 3.3) holds it in half the memory; where the swizzle cannot
/// be set, the grey-alpha texture it stands for.
/// </summary>
internal static partial class CoverageTexture
{
    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_ONE = 1, GL_RED = 0x1903;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTextureLinux(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void TexParameterivLinux(int target, int name, int* values);

    [LibraryImport("opengl32.dll", EntryPoint = "glBindTexture")]
    private static partial void BindTextureWindows(int target, uint texture);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void TexParameterivWindows(int target, int name, int* values);

    static bool _swizzleMissing;

    /// <summary>
    /// Uploads <paramref name="coverage"/> (one byte a texel, rows of <paramref name="width"/>, <paramref name="mipmaps"/> levels one
    /// after the other), which stays the caller's; Id 0 when it fails.
    /// </summary>
    public static unsafe Texture2D Upload(byte* coverage, int width, int height, int mipmaps = 1)
    {
        if (!_swizzleMissing)
        {
            uint id = Rlgl.LoadTexture(coverage, width, height, PixelFormat.UncompressedGrayscale, mipmaps);
            if (id == 0) return default;
            if (WhiteWithAlpha(id)) return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale };
            Rlgl.UnloadTexture(id);
            _swizzleMissing = true;
        }
        int texels = OutlineCoverage.ChainTexels(width, height, mipmaps);
        var greyAlpha = (byte*)NativeMemory.Alloc((nuint)texels, 2);
        for (int i = 0; i < texels; i++)
        {
            greyAlpha[2 * i] = 255;
            greyAlpha[2 * i + 1] = coverage[i];
        }
        uint ga = Rlgl.LoadTexture(greyAlpha, width, height, PixelFormat.UncompressedGrayAlpha, mipmaps);
        NativeMemory.Free(greyAlpha);
        return ga == 0 ? default : new Texture2D { Id = ga, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    static unsafe bool WhiteWithAlpha(uint id)
    {
        int* mask = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
        try
        {
            if (OperatingSystem.IsLinux()) { BindTextureLinux(GL_TEXTURE_2D, id); TexParameterivLinux(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, mask); BindTextureLinux(GL_TEXTURE_2D, 0); }
            else if (OperatingSystem.IsWindows()) { BindTextureWindows(GL_TEXTURE_2D, id); TexParameterivWindows(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, mask); BindTextureWindows(GL_TEXTURE_2D, 0); }
            else return false;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
