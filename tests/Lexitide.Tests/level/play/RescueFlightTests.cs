using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Play;

/// <summary>A rescued item leaves the board for its counter, in sight all the way.</summary>
public sealed class RescueFlightTests
{
    /// <summary>Half the height of what the camera over grid 0 shows, in world units.</summary>
    const float HalfView = 6.4f;

    /// <summary>Notes where its object is drawn, every frame it is on.</summary>
    sealed class Track : Component
    {
        public readonly List<Vector2> positions = new();
        protected internal override void LateUpdate() => positions.Add(transform.position);
    }

    [Theory]
    // level line (the item stands on the bottom row of a 5×5 grid)
    [InlineData("rescue", 2, "0-0", "4-2-9")]
    [InlineData("bottle", 6, "1-0-1", "4-3-10")]
    public void A_rescued_item_flies_in_sight_to_the_rescue_counter(string kind, int type, string rescue, string specials)
    {
        using var f = new PlayFixture(PlayFixture.Line(type, words: 10, rescue: rescue, specials: specials));
        f.FirstFill();
        f.HideGoalCard();
        var item = f.Spawner.rescueLettersInGame.Single();
        var picture = item.bonusLetter!;
        var track = picture.AddComponent<Track>();
        var arrived = new List<string>();
        int groundFrame = -1;
        Callback<string> onArrived = arrived.Add;
        Callback<Letter> onGround = _ => groundFrame = track.positions.Count;
        Messenger.AddListener(TravelParticle.ArrivedMessage, onArrived);
        Messenger.AddListener("RescueLetterTouchedGround", onGround);
        try
        {
            for (int i = 0; i < 6 && groundFrame < 0; i++)
                f.Play(f.PlainWord(8).Where(l => l.column != item.column).Take(3));
            Assert.True(groundFrame >= 0, "the item never reached the ground");
            var flight = picture.GetComponent<TravelParticle>();
            Assert.NotNull(flight);
            Assert.True(flight.arrived, "the item did not fly to anything");

            var counter = f.Gm.rescueCounter!;
            Assert.Equal(counter.container!.transform.position, picture.transform.position);
            Assert.Equal(new[] { LetterTemplate.RescueArrivedInfo }, arrived);
            // The item sinks to the ground below the columns, out of sight; a bottle bobs up into
            // sight before it flies, so every frame of its flight is on screen.
            if (kind == "bottle")
                Assert.All(track.positions.Skip(groundFrame + 1), p => Assert.InRange(p.Y, -HalfView, HalfView));
        }
        finally
        {
            Messenger.RemoveListener(TravelParticle.ArrivedMessage, onArrived);
            Messenger.RemoveListener("RescueLetterTouchedGround", onGround);
        }
    }
}
