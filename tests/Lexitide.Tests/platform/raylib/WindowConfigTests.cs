/*
 * Checks that WindowConfig.FlagsFor adds 4x multisampling to the given window flags unless the GL
 * renderer name is that of a software renderer.
 */
using Raylib_cs;
using Lexitide.Platform.RaylibBackend;

namespace Lexitide.Tests.Platform.RaylibBackend;

public sealed class WindowConfigTests
{
    /// <summary>
    /// "LLVM" or "Mesa" alone does not mark a software renderer, since hardware drivers carry these
    /// words too. An empty or null name counts as hardware.
    /// </summary>
    [Theory]
    // GL renderer -> 4x multisampling
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Mesa Software Rasterizer", false)]
    [InlineData("Google SwiftShader", false)]
    [InlineData("Microsoft Basic Render Driver", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void Only_a_software_renderer_draws_without_multisampling(string? renderer, bool multisampled)
    {
        var flags = WindowConfig.FlagsFor(renderer, ConfigFlags.ResizableWindow);

        Assert.Equal(multisampled, flags.HasFlag(ConfigFlags.Msaa4xHint));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow));
    }
}
