using System.Runtime.InteropServices;
using Raylib_cs;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// Opens the window with 4× multisampling on a graphics card, and without it where the GL
/// renderer is a software one: there resolving the samples costs about as much as drawing the
/// frame, and the pictures come already smoothed from the sprite cache.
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
        // Raylib keeps every configuration flag once set, even across a closed window, so the
        // renderer is asked of a small context of its own before the window is made.
        var probed = ProbeRenderer();
        var flags = FlagsFor(probed, others);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return;
        Renderer = QueryRenderer() ?? probed ?? "";
        Multisampled = (flags & ConfigFlags.Msaa4xHint) != 0;
    }

    const int EglDefaultDisplay = 0, EglNone = 0x3038, EglSurfaceType = 0x3033, EglPbufferBit = 0x0001,
        EglRenderableType = 0x3040, EglOpenGlBit = 0x0008, EglOpenGlApi = 0x30A2;

    /// <summary>
    /// The GL renderer as EGL names it for a context without a window (Linux only, where a
    /// software renderer is common under a virtual display); null when it cannot be told.
    /// </summary>
    static unsafe string? ProbeRenderer()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libEGL.so.1", out var egl)) return null;
        try
        {
            nint Fn(string name) => NativeLibrary.GetExport(egl, name);
            var getDisplay = Fn("eglGetDisplay");
            var initialize = Fn("eglInitialize");
            var bindApi = Fn("eglBindAPI");
            var chooseConfig = Fn("eglChooseConfig");
            var createContext = Fn("eglCreateContext");
            var makeCurrent = Fn("eglMakeCurrent");
            var destroyContext = Fn("eglDestroyContext");
            var terminate = Fn("eglTerminate");
            var getProc = Fn("eglGetProcAddress");

            nint display = ((delegate* unmanaged<nint, nint>)getDisplay)(EglDefaultDisplay);
            if (display == 0) return null;
            int major, minor;
            if (((delegate* unmanaged<nint, int*, int*, int>)initialize)(display, &major, &minor) == 0) return null;
            try
            {
                if (((delegate* unmanaged<int, int>)bindApi)(EglOpenGlApi) == 0) return null;
                int* attributes = stackalloc int[] { EglSurfaceType, EglPbufferBit, EglRenderableType, EglOpenGlBit, EglNone };
                nint config;
                int found;
                if (((delegate* unmanaged<nint, int*, nint*, int, int*, int>)chooseConfig)(display, attributes, &config, 1, &found) == 0 || found < 1) return null;
                nint context = ((delegate* unmanaged<nint, nint, nint, int*, nint>)createContext)(display, config, 0, null);
                if (context == 0) return null;
                try
                {
                    // Without a surface: every Mesa driver and most others allow it.
                    if (((delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrent)(display, 0, 0, context) == 0) return null;
                    var name = System.Text.Encoding.ASCII.GetBytes("glGetString\0");
                    nint getString;
                    fixed (byte* n = name) getString = ((delegate* unmanaged<byte*, nint>)getProc)(n);
                    nint text = getString == 0 ? 0 : ((delegate* unmanaged<uint, nint>)getString)(GlRenderer);
                    var renderer = text == 0 ? null : Marshal.PtrToStringUTF8(text);
                    ((delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrent)(display, 0, 0, 0);
                    return renderer;
                }
                finally { ((delegate* unmanaged<nint, nint, int>)destroyContext)(display, context); }
            }
            finally { ((delegate* unmanaged<nint, int>)terminate)(display); }
        }
        catch (EntryPointNotFoundException) { return null; }
        finally { NativeLibrary.Free(egl); }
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
