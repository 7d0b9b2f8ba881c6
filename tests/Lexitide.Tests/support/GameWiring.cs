using System.Runtime.CompilerServices;

namespace Lexitide.Tests.Support;

/// <summary>
/// The configuration reads the services' answers and the texts come from the configuration
/// files in every test, as in every run of the game, booted or not.
/// </summary>
static class GameWiring
{
    [ModuleInitializer]
    internal static void JoinConfiguration() => LexitideGame.JoinConfiguration();
}
