using System.Runtime.InteropServices;

namespace BusGame.Desktop;

/// <summary>What draws the window: a graphics card, or a software rasteriser that shades every pixel on the processor.</summary>
internal static class GraphicsRenderer
{
    private const uint RendererName = 0x1F01;
    private static bool? _software;

    /// <summary>The OpenGL renderer's name (asked once the window's context exists), or empty when it cannot be asked.</summary>
    public static string Name { get; private set; } = string.Empty;

    public static bool IsSoftware => _software ??= Detect();

    private static bool Detect()
    {
        try
        {
            Name = Marshal.PtrToStringAnsi(GlGetString(RendererName)) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Name = string.Empty;
        }

        return Name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || Name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
            Name.Contains("software", StringComparison.OrdinalIgnoreCase) || Name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);
}
