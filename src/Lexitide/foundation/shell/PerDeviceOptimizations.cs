using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>A marker scenes carry; it does nothing in this engine.</summary>
public sealed class PerDeviceOptimizations : Component { }
