using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// Opens the window with 4× multisampling on a graphics card, and without it where the GL
/// renderer is a software one: there resolving the samples costs about as much as drawing the
/// frame, and the pictures come already smoothed from the sprite cache. The renderer is only
/// known once a context exists, so such a window is opened a second time, without the samples.
/// </summary>
internal static class WindowConfig
{
    /// <summary>The GL renderer of the window, as the driver names it ("" when it could not be asked).</summary>
    public static string Renderer { get; private set; } = "";
    public static bool Multisampled { get; private set; }

    static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver" };

    public static bool IsSoftwareRenderer(string? renderer) =>
        !string.IsNullOrEmpty(renderer) && SoftwareRenderers.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The window's configuration flags for a renderer; an unknown one is taken for a graphics card.</summary>
    public static ConfigFlags FlagsFor(string? renderer, ConfigFlags others) =>
        IsSoftwareRenderer(renderer) ? others & ~ConfigFlags.Msaa4xHint : others | ConfigFlags.Msaa4xHint;

    /// <summary>Opens the window (check <c>Raylib.IsWindowReady</c> after it).</summary>
    public static void Open(int width, int height, string title, ConfigFlags others)
    {
        var flags = FlagsFor(null, others);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return;
        Renderer = QueryRenderer() ?? "";
        var wanted = FlagsFor(Renderer, others);
        if (wanted != flags)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(wanted);
            Raylib.InitWindow(width, height, title);
        }
        Multisampled = (wanted & ConfigFlags.Msaa4xHint) != 0;
    }

    const uint GlRenderer = 0x1F01;

    static unsafe string? QueryRenderer()
    {
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var getString = (delegate* unmanaged<uint, nint>)fn;
            var text = getString(GlRenderer);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }
}
