namespace Lexitide.Tests.Support;

/// <summary>
/// The tests that start the game in a real window. They run one at a time, after the rest: each
/// draws through the one virtual display with a software renderer, and several at once, beside
/// the headless tests, starve each other until a fixed-frame script outruns its loading screen
/// or the display refuses a window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
