/*
 * Checks that TutorialManager.Initialize, with no tutorial due, broadcasts "TutorialFinished" and
 * releases the spawner's hold, which is set beforehand.
 */
using Lexitide.Tests.Board;
using Lexitide.Foundation.Core;
using Lexitide.Map;

namespace Lexitide.Tests.Map;

public sealed class TutorialManagerTests
{
    [Fact]
    public void Without_a_due_tutorial_the_set_up_finishes_the_tutorial_and_releases_the_board()
    {
        using var b = new BoardFixture(5);
        var events = new List<string>();
        // Kept in a variable so that the finally block removes this same delegate even when an
        // assertion throws.
        Callback<string> seen = events.Add;
        Messenger.AddListener("TutorialEvent", seen);
        try
        {
            Assert.True(b.Spawner.hold);
            TutorialManager.Instance!.Initialize(b.Spawner);
            Assert.False(b.Spawner.hold);
            Assert.False(TutorialManager.isActive);
            Assert.Same(b.Spawner, TutorialManager.Instance.lettersSpawner);
            Assert.Equal(new[] { "TutorialFinished" }, events);
        }
        finally { Messenger.RemoveListener("TutorialEvent", seen); }
    }
}
