/*
 * Opens the real map through MapFixture over stored wins and checks what it builds and how it
 * reacts to messages and passing frames. Wins and the waiting flag are stored before Open, because
 * the map is built from them; wins added later show after UpdateLevelButtons. The tests move time
 * on through Host.Step, so the flag's move and the reveal of buttons can be followed frame by
 * frame.
 */
using System.Numerics;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Tests.Map;

/// <summary>The map's build: buttons, flag, clouds, scroll limits and islands, from the stored wins.</summary>
public sealed class MapManagerTests : IDisposable
{
    readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With ranks from 1, 11 and 21, ten wins make level 11 the next one and the clouds go on to
    /// 21; while the tenth win still waits for the flag, they stay at 11. After 25 wins the last
    /// rank is reached and no clouds are left.
    /// </summary>
    [Theory]
    // levels won, first win of the last still waiting for the flag, clouds under, map scrolls, player's level
    [InlineData(9, false, 11, false, 9)]
    [InlineData(10, false, 21, true, 10)]
    [InlineData(10, true, 11, false, 10)]
    [InlineData(0, false, 11, false, 0)]
    [InlineData(25, false, null, true, 25)]
    public void The_clouds_stand_at_the_first_rank_still_to_reach(int won, bool pending, int? cloudsUnder, bool scrolls, int current)
    {
        _f.WinUpTo(won);
        if (pending) _f.PendingArrow();
        var map = _f.Open();
        Assert.Equal(cloudsUnder, _f.CloudsUnder());
        Assert.Equal(scrolls, _f.Scroll.canScroll);
        Assert.Equal(current, LevelsManager.Instance!.currentUserLevel);
        // Buttons past the clouds are hidden; the one under them shows.
        if (cloudsUnder is { } c)
        {
            Assert.True(_f.Button(c).gameObject.activeSelf);
            Assert.False(_f.Button(c + 1).gameObject.activeSelf);
            // The scroll's lower limit follows the button under the clouds: a button at height
            // 27.5 gives -24.5.
            Assert.Equal(3 - _f.Button(c).transform.localPosition.Y, _f.Scroll.minY, 3);
        }
        // The flag: on the last won level, or on the next one when nothing waits for it.
        int flagOn = pending ? won : won + 1;
        Assert.Equal(_f.Button(flagOn).transform.localPosition, map.arrow!.transform.localPosition);
    }

    /// <summary>
    /// Level 10 is won and shows its hole, while level 11, though next in line, keeps its cross as
    /// long as the flag waits.
    /// </summary>
    [Fact]
    public void A_pending_first_win_counts_the_islands_up_to_the_won_level_only()
    {
        _f.Chests[10] = "0-50";
        _f.Chests[11] = "5-0";
        _f.WinUpTo(10);
        _f.PendingArrow();
        var map = _f.Open();
        var ten = map.islands.Single(i => i.level == 10);
        var eleven = map.islands.Single(i => i.level == 11);
        Assert.True(ten.hole!.activeSelf);
        Assert.True(eleven.cross!.activeSelf);
        Assert.False(eleven.hole!.activeSelf);
        Assert.True(map.AnimateArrowWhenLoadingsHidden);
    }

    [Fact]
    public void No_more_than_120_buttons_are_made_and_a_rebuild_reuses_them()
    {
        _f.Levels = 130;
        var map = _f.Open();
        Assert.Equal(120, map.LevelButtons.Count);
        var before = _f.Host.World.FindObjectsOfType<LevelButton>().Count;
        // Both the direct call and the login message are tried; the count over the whole world
        // would reveal extra buttons made by either.
        map.UpdateLevelButtons();
        Messenger.Broadcast(MapMessages.ParseLogInSuccess);
        Assert.Equal(120, map.LevelButtons.Count);
        Assert.Equal(before, _f.Host.World.FindObjectsOfType<LevelButton>().Count);
    }

    /// <summary>
    /// Three wins must not overwrite a stored 7, but nine wins raise it to 9 at the next rebuild.
    /// </summary>
    [Fact]
    public void The_highest_level_reached_is_never_lowered()
    {
        MultiUserPlayerPrefs.SetInt(MapManager.MaxUserLevelKey, 7, false);
        _f.WinUpTo(3);
        _f.Open();
        Assert.Equal(7, MultiUserPlayerPrefs.GetInt(MapManager.MaxUserLevelKey));
        _f.WinUpTo(9);
        _f.Map.UpdateLevelButtons();
        Assert.Equal(9, MultiUserPlayerPrefs.GetInt(MapManager.MaxUserLevelKey));
    }

    [Fact]
    public void Friends_get_a_flag_only_on_a_level_of_the_catalogue_and_without_friends_the_map_loads_at_once()
    {
        _f.Open();
        Assert.Contains("LevelLoaded", _f.Heard);
        Assert.Empty(_f.Map.FriendArrows);

        // The catalogue has 30 levels, so 0 and 31 lie just outside it at either end and only the
        // friend on 4 gets a flag.
        FacebookManager.Instance!.userProfile.friends = new List<FacebookProfile>
        {
            new() { userID = "a", highestLevel = 0 },
            new() { userID = "b", highestLevel = 4 },
            new() { userID = "c", highestLevel = 31 },
        };
        Messenger.Broadcast(SocialMessages.FriendsScoresAvailable);
        _f.Host.Step(5);
        var flag = Assert.Single(_f.Map.FriendArrows);
        Assert.Equal(_f.Button(4).transform.localPosition, flag.transform.localPosition);
    }

    [Theory]
    // login reward already copied from the account by the sync, gold paid
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void A_login_pays_its_reward_once_per_player(bool alreadyGiven, int paid)
    {
        var map = _f.Open();
        var popover = UiKit.PopoverFrame<Popover>(new GameObject("UI"), "Reward", "", Vector2.One, out var p);
        map.facebookRewardPopover = p;
        p.Show();
        map.WaitingForReward = true;
        // With the mark already set, the login pays nothing but must still end the wait and close
        // the popover.
        if (alreadyGiven) FacebookManager.SetFacebookLoginRewardGiven();
        int before = GoldManager.Instance!.GoldAmount();
        Messenger.Broadcast(MapMessages.ParseLogInSuccess);
        Assert.Equal(paid, GoldManager.Instance!.GoldAmount() - before);
        Assert.False(map.WaitingForReward);
        Assert.False(p.IsShown());
        Assert.True(FacebookManager.FacebookLoginRewardGiven());
    }

    /// <summary>
    /// The move to level 5 starts on button 4 and takes 60 steps. The move to 18 takes 30, as the
    /// flag jumps half way to its goal when the loading screen starts to hide.
    /// </summary>
    [Theory]
    // destination level, steps of the move
    [InlineData(5, 60)]
    [InlineData(18, 30)]
    public void After_a_first_win_the_flag_moves_to_the_next_level_and_stops_on_it(int to, int steps)
    {
        _f.WinUpTo(to - 1);
        _f.PendingArrow();
        // With one rank in the table, no later rank begins between here and level 18.
        var map = _f.Open(MapFixture.TestRanks().Take(1).ToArray());
        var origin = _f.Button(to - 1).transform.localPosition;
        var dest = _f.Button(to).transform.localPosition;
        Assert.Equal(origin, map.arrow!.transform.localPosition);
        var places = new List<Vector2>();
        Messenger.Broadcast(LoadingManager.HidingMessage);
        if (steps == 30) Assert.Equal((origin + dest) / 2, map.arrow.transform.localPosition);
        // The delay, then one place a step, recorded as the frames go.
        _f.Host.Step(1, map.arrowMoveDelay);
        // Dividing the move time by the step count gives about one place a frame. The limit of 200
        // frames ends the loop if the move does not finish, and the assertion after it then fails.
        for (int i = 0; i < 200 && MapManager.ShouldAnimateMapProgression; i++)
        {
            var p = map.arrow.transform.localPosition;
            if (places.Count == 0 || places[^1] != p) places.Add(p);
            _f.Host.Step(1, map.arrowMoveTime / steps);
        }
        Assert.False(MapManager.ShouldAnimateMapProgression);
        Assert.Equal(dest, map.arrow.transform.localPosition);
        Assert.InRange(places.Count, steps - 1, steps + 1);
        // Then the window of that level.
        _f.Host.Step(2);
        Assert.Equal(to, LevelsManager.Instance!.selectedLevel!.number);
        Assert.True(_f.UI.levelWindow!.IsShown());
    }

    /// <summary>
    /// UnlockMap is called directly, so the clouds go from 11 to 21 without waiting for the flag's
    /// move. Button 11 already shows under the clouds, which leaves 12 to 21 to appear within the
    /// 40 frames, five seconds in all.
    /// </summary>
    [Fact]
    public void A_rank_up_shows_the_buttons_of_the_new_rank_one_by_one()
    {
        _f.Chests[11] = "5-0";
        _f.WinUpTo(10);
        _f.PendingArrow();
        var map = _f.Open();
        Assert.Equal(11, _f.CloudsUnder());
        map.UnlockMap();
        Assert.Equal(21, _f.CloudsUnder());
        Assert.True(_f.Scroll.canScroll);
        var shown = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            _f.Host.Step(1, 0.125f);
            for (int n = 12; n <= 21; n++)
                if (_f.Button(n).gameObject.activeSelf && !shown.Contains(n)) shown.Add(n);
        }
        Assert.Equal(Enumerable.Range(12, 10), shown);
        Assert.False(_f.Button(22).gameObject.activeSelf);
    }

    /// <summary>
    /// With 25 wins the map can scroll before the popovers open, so scrolling at the end proves
    /// that the block was lifted. Hiding one of the two must not lift it.
    /// </summary>
    [Fact]
    public void A_popover_blocks_the_map_until_the_last_one_goes()
    {
        _f.WinUpTo(25);
        var map = _f.Open();
        var ui = new GameObject("UI");
        UiKit.PopoverFrame<Popover>(ui, "A", "", Vector2.One, out var a);
        UiKit.PopoverFrame<Popover>(ui, "B", "", Vector2.One, out var b);
        a.Show();
        b.Show();
        Assert.True(map.touchBlocker!.activeSelf);
        Assert.False(_f.Scroll.canScroll);
        a.Hide();
        Assert.True(map.touchBlocker.activeSelf);
        b.Hide();
        Assert.False(map.touchBlocker.activeSelf);
        Assert.True(_f.Scroll.canScroll);
    }

    [Fact]
    public void The_map_tells_its_funnel_steps_and_LevelLoaded_in_order()
    {
        _f.Open();
        Assert.Equal(new[] { "FTUEStep 15", "LevelLoaded", "FTUEStep 16" }, _f.Heard.Take(3));
        Assert.Empty(_f.Bugs);
    }
}
