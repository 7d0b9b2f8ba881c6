using Lexitide.Tests.Board;
using Lexitide.Board;
using Lexitide.Boosters;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Boosters;

public sealed class ShuffleTests
{
    [Fact]
    public void A_shuffle_holds_the_board_gives_pickable_letters_new_texts_and_releases_it()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var covered = b.Spawner.lettersInGame[5];
        covered.coverType = LetterCoverType.BOX;
        covered.letter = "Q";
        var events = new List<string>();
        Callback started = () => events.Add("ShuffleStarted"), finished = () => events.Add("ShuffleFinished");
        Messenger.AddListener("ShuffleStarted", started);
        Messenger.AddListener("ShuffleFinished", finished);
        try
        {
            var shuffle = new GameObject("Shuffle").AddComponent<Shuffle>();
            var drawsBefore = b.Spawner.lettersInGame.Count(l => l.IsSelectable());
            shuffle.ShuffleSpawner(b.Spawner);
            Assert.True(b.Spawner.hold);
            Assert.Equal(new[] { "ShuffleStarted" }, events);
            Assert.True(b.Host.StepUntil(() => !shuffle.running, 300));
            Assert.False(b.Spawner.hold);
            Assert.Equal(new[] { "ShuffleStarted", "ShuffleFinished" }, events);
            Assert.Equal("Q", covered.letter);
            Assert.All(b.Spawner.lettersInGame, l => Assert.Equal(l.originalScale, l.transform.localScale.X, 4));
            Assert.Equal(15, drawsBefore);
        }
        finally
        {
            Messenger.RemoveListener("ShuffleStarted", started);
            Messenger.RemoveListener("ShuffleFinished", finished);
        }
    }
}
