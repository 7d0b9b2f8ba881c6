using Lexitide.Platform;

namespace Lexitide.Foundation;

/// <summary>A marker scenes carry; it does nothing in this engine.</summary>
public sealed class SortingLayerExposed : Component { }
