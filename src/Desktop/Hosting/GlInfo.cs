using System.Runtime.InteropServices;

namespace Farmline.Desktop.Hosting;

/// <summary>What the OpenGL driver says about itself, read once a window's context is current.</summary>
internal static partial class GlInfo
{
    private const int GlRenderer = 0x1F01;

    /// <summary>The GL_RENDERER string (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Renderer
    {
        get
        {
            try { return Marshal.PtrToStringAnsi(GetString(GlRenderer)); }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return null; }
        }
    }

    /// <summary>Software rasterisers, where every extra pixel is paid on the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);
}
