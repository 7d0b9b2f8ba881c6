/*
 * Tests three social screens: the friends' ranking of a level, the popover shown on leaving a
 * level and the settings switch for signing in. Each test builds its screen from bare game objects
 * and UiKit parts, sets the state of the managers behind it and calls the screen or broadcasts a
 * message. The results are read from label texts, active flags and positions. The saved game is
 * set up and disposed around every test, and the preferences are initialised first.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Tests.Social;

public sealed class SocialRankTests : IDisposable
{
    readonly SavedGame _game = new();

    public SocialRankTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a board by hand with the given number of rows, numbered from 1, and three
    /// suggestions. Names and scores start empty, so any text in them later was written by the rank
    /// component.
    /// </summary>
    static SocialRank Board(int rows)
    {
        var g = new GameObject("SocialRank");
        var rank = g.AddComponent<SocialRank>();
        rank.connectButton = new GameObject("Connect", g);
        rank.rankContainer = new GameObject("Rank", g);
        rank.suggestions = Enumerable.Range(0, 3).Select(i => new GameObject("Tip" + i, g)).ToArray();
        rank.users = Enumerable.Range(0, rows).Select(i => new SocialRankUser
        {
            row = new GameObject("Row" + i, rank.rankContainer),
            position = UiKit.Label(rank.rankContainer, "P" + i, (i + 1).ToString(), default, 0.3f, Color.white),
            name = UiKit.Label(rank.rankContainer, "N" + i, "", default, 0.3f, Color.white),
            score = UiKit.Label(rank.rankContainer, "S" + i, "", default, 0.3f, Color.white),
            positionNumber = i + 1,
        }).ToArray();
        return rank;
    }

    /// <summary>
    /// Joins name and score of each row in array order. Trim removes the space beside a blank
    /// label, so an unused row reads as a single dash.
    /// </summary>
    static string Rows(SocialRank r) => string.Join(" | ", r.users.Select(u => $"{u.name!.text} {u.score!.text}".Trim()));

    [Fact]
    public void Logged_out_the_board_offers_the_connect_button_with_one_suggestion()
    {
        FacebookManager.Instance!.isLoggedIn = false;
        var rank = Board(3);
        rank.UpdateRank(new LevelData { number = 1, maxScore = 400 });
        Assert.False(rank.rankContainer!.activeSelf);
        Assert.True(rank.connectButton!.activeSelf);
        Assert.Single(rank.suggestions, s => s.activeSelf);
    }

    /// <summary>
    /// The player's 300 ties with Bo's. The ids are compared as text, where "123" comes before
    /// "45", so Bo stays ahead; compared as numbers the order would be the reverse. The fourth row
    /// has nobody to show.
    /// </summary>
    [Fact]
    public void The_players_best_joins_the_friends_in_score_order_ties_by_id_text()
    {
        var fb = FacebookManager.Instance!;
        fb.isLoggedIn = true;
        fb.userProfile = new FacebookProfile { userID = "45", userName = "Me" };
        fb.levelScores[7] = new List<LevelScore> { new("9", "Ann", 500), new("123", "Bo", 300) };
        var rank = Board(4);
        rank.UpdateRank(new LevelData { number = 7, maxScore = 300 });
        Assert.Equal("Ann 500 | Bo 300 | Me 300 | -", Rows(rank));
    }

    /// <summary>
    /// Level 8 has no entry among the friends' scores. A best of 0 counts as not won and leaves all
    /// rows blank, while 250 puts the player alone in the first row.
    /// </summary>
    [Theory]
    // best score of a level no friend scored, rows shown
    [InlineData(0, "- | - | -")]
    [InlineData(250, "Me 250 | - | -")]
    public void A_level_no_friend_scored_shows_only_the_player_once_won(int best, string rows)
    {
        var fb = FacebookManager.Instance!;
        fb.isLoggedIn = true;
        fb.userProfile = new FacebookProfile { userID = "45", userName = "Me" };
        var rank = Board(3);
        rank.UpdateRank(new LevelData { number = 8, maxScore = best });
        Assert.Equal(rows, Rows(rank));
    }

    /// <summary>
    /// The player's row is the last of the five and starts at position 4. With 400 points it passes
    /// B at 300 but not A at 500, so it ends at 2, B moves to 3 and A keeps 1.
    /// </summary>
    [Fact]
    public void At_the_level_end_the_player_climbs_past_the_friends_beaten()
    {
        var fb = FacebookManager.Instance!;
        fb.isLoggedIn = true;
        fb.userProfile = new FacebookProfile { userID = "45", userName = "Me" };
        fb.levelScores[9] = new List<LevelScore> { new("1", "A", 500), new("2", "B", 300) };
        var rank = Board(5);
        rank.imagesPodio = new Sprite[] { new StarSprite(), new StarSprite(), new StarSprite() };
        rank.UpdateRankV2(new LevelData { number = 9, maxScore = 400 });
        var me = rank.users[4];
        Assert.Equal(4, me.positionNumber);
        // The climb is animated, so frames run until position 2 is reached, 600 at most. The 60
        // frames after that show that the player stays there and does not climb past A.
        _game.Host.StepUntil(() => me.positionNumber == 2, maxFrames: 600);
        _game.Host.Step(60);
        Assert.Equal(2, me.positionNumber);
        Assert.Equal(3, rank.users[1].positionNumber);
        Assert.Equal(1, rank.users[0].positionNumber);
    }
}

public sealed class LoseFizzetsPopoverTests : IDisposable
{
    readonly SavedGame _game = new();

    public LoseFizzetsPopoverTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The popover is given only the game object and can't name this private type, so OnExit has to
    /// be reached by its name. Renaming the method would break the test.
    /// </summary>
    sealed class LevelController : Component
    {
        public int exits;
        public void OnExit() => exits++;
    }

    /// <summary>
    /// The 12 points of the level appear as "+12" when the popover opens. Closing it sets them to
    /// 0, broadcasts the very statistics object given to Show and calls the controller exactly
    /// once.
    /// </summary>
    [Fact]
    public void Leaving_drops_the_levels_points_tells_the_exit_and_leaves_through_the_controller()
    {
        var heard = new Heard();
        GameStatistics? exited = null;
        Messenger.AddListener<GameStatistics>(LoseFizzetsPopover.PlayerExitGame, s => exited = s);
        Tournament.Instance!.LevelPoints = 12;
        var controller = new GameObject("GameManager").AddComponent<LevelController>();
        var g = new GameObject("LoseFizzets");
        var pop = g.AddComponent<LoseFizzetsPopover>();
        pop.fizzets = UiKit.Label(g, "Fizzets", "", default, 0.3f, Color.white);
        pop.gameManager = controller.gameObject;
        _game.Host.Step();
        var stats = new GameStatistics { score = 700 };
        pop.Show(stats);
        Assert.Equal("+12", pop.fizzets.text);
        Assert.True(pop.IsShown());
        pop.OnClickCloseButton();
        Assert.Equal(0, Tournament.Instance.LevelPoints);
        Assert.Same(stats, exited);
        Assert.Equal(1, controller.exits);
    }
}

public sealed class GPGSSignInButtonTests : IDisposable
{
    readonly SavedGame _game = new();

    public GPGSSignInButtonTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The switch starts on. Only a successful sign-in turns it off; a refused one leaves the offer
    /// standing, and a sign-out brings it back.
    /// </summary>
    [Theory]
    // message, its result, the face shown after ("on" offers to sign in)
    [InlineData("GPGSSignIn", true, "off")]
    [InlineData("GPGSSignIn", false, "on")]
    [InlineData("GPGSSignOut", true, "on")]
    public void The_switch_follows_the_platforms_answer(string message, bool result, string face)
    {
        var sw = UiKit.Switch(new GameObject("Settings"), "GPGS", default, isOn: true);
        sw.gameObject.AddComponent<GPGSSignInButton>();
        _game.Host.Step();
        // No frame runs between the broadcast and the check, so the button has to change the
        // switch within its message handler.
        Messenger.Broadcast(message, result);
        Assert.Equal(face, sw.IsOn ? "on" : "off");
    }
}
