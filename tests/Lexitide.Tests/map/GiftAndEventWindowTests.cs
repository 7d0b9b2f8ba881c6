/*
 * Tests two displays: the gift shown from a chest, and the event level window with its row of
 * numbers and check marks. Both classes run on a SavedGame, whose host supplies the frames, and
 * initialise the multi-user preferences before each test. The gift tests feed a parsed chest
 * through Show and then Collect or Hide, stepping the host because these finish over time. The
 * window tests assemble a LevelWindowEvent by hand from labels and marks, then call FillRow, or
 * Show and Hide. Static hooks on the window and on LevelsManager are restored afterwards.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;
using Lexitide.Map;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Map;

public sealed class GiftFromChestTests : IDisposable
{
    readonly SavedGame _game = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the SavedGame already exists when the
    /// preferences are initialised.
    /// </summary>
    public GiftFromChestTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Flattens the display to one line for comparison. The amount is added only while its
    /// container is active, so 0-0 reads as a bare Gold, and 5-0;0-20 as Rank Gold+20.
    /// </summary>
    static string Shown(GiftFromChest gift) =>
        string.Join(" ", gift.shown.Select(v => v.name + (v.amountContainer!.activeSelf ? v.amountText!.text : "")));

    /// <summary>
    /// Views keep the order of the chest text, not of the kinds: 3-1;2-5;1-1 starts with PowerUp3.
    /// Kind 4 has no view, so that chest gives an empty line.
    /// </summary>
    [Theory]
    // chest text of the level line, the item views shown with their amounts
    [InlineData("1-2;0-100", "PowerUp1+2 Gold+100")]
    [InlineData("0-50", "Gold+50")]
    [InlineData("0-0", "Gold")]
    [InlineData("4-3", "")]
    [InlineData("5-0;0-20", "Rank Gold+20")]
    [InlineData("3-1;2-5;1-1", "PowerUp3+1 PowerUp2+5 PowerUp1+1")]
    public void The_display_shows_each_item_of_the_chest_with_its_amount(string chest, string shown)
    {
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.Show(new LevelData { number = 12, treasure = Treasure.Deserialize(chest) });
        Assert.True(gift.gameObject.activeInHierarchy);
        Assert.Equal(shown, Shown(gift));
        Assert.All(gift.shown, v => Assert.True(v.gameObject.activeInHierarchy));
        // Outside the event map and the connect game, no dimmer.
        Assert.False(gift.background!.activeSelf);
    }

    [Fact]
    public void Two_or_three_items_stand_in_their_places()
    {
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.Show(new LevelData { number = 3, treasure = Treasure.Deserialize("1-2;0-100") });
        // The places are grouped by item count: X2_0 is the first place in the layout for two
        // items.
        Assert.Equal(new[] { "X2_0", "X2_1" }, gift.shown.Select(v => v.gameObject.parent!.name));
        // The same display is shown again, so the earlier views must be replaced, not added to,
        // and the items moved to the layout for three.
        gift.Show(new LevelData { number = 3, treasure = Treasure.Deserialize("1-2;0-100;3-1") });
        Assert.Equal(new[] { "X3_0", "X3_1", "X3_2" }, gift.shown.Select(v => v.gameObject.parent!.name));
    }

    [Fact]
    public void A_level_without_a_chest_shows_nothing()
    {
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.Show(new LevelData { number = 3, treasure = null });
        Assert.False(gift.gameObject.activeSelf);
    }

    [Fact]
    public void Collecting_tells_CollectGift_once_the_animation_ends_and_hiding_puts_the_display_away()
    {
        var heard = new Heard().Listen(DailyChallengeMessages.CollectGift);
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.Show(new LevelData { number = 3, treasure = Treasure.Deserialize("0-10") });
        _game.Host.Step();
        gift.Collect();
        // Straight after Collect nothing may be told yet; the message belongs to the end of the
        // animation, which the 40 steps below let pass.
        Assert.Equal(0, heard.Count(DailyChallengeMessages.CollectGift));
        _game.Host.Step(40);
        Assert.Equal(1, heard.Count(DailyChallengeMessages.CollectGift));
        gift.Hide();
        // Hiding is animated too, so the object goes inactive only after some steps.
        _game.Host.Step(20);
        Assert.False(gift.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Open it!", true)]
    [InlineData("", false)]
    public void The_subtitle_is_hidden_when_empty(string text, bool visible)
    {
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.RenameDescription(text);
        Assert.Equal(visible, gift.subT!.gameObject.activeSelf);
        if (visible) Assert.Equal(text, gift.subT.text);
    }

    [Fact]
    public void The_display_draws_its_chest_and_items()
    {
        var gift = GiftFromChest.Create(new GameObject("Map"));
        gift.Show(new LevelData { number = 3, treasure = Treasure.Deserialize("1-2;0-100;2-1") });
        // The amounts reach the host's text list by being drawn, so frames must pass before it is
        // read.
        _game.Host.Step(20);
        Assert.Contains("+100", _game.Host.Texts);
        Assert.Contains("+2", _game.Host.Texts);
    }
}

public sealed class LevelWindowEventTests : IDisposable
{
    readonly SavedGame _game = new();

    public LevelWindowEventTests() => MultiUserPlayerPrefs.Init();

    public void Dispose()
    {
        // The hook is static: left alone, it would hand a later test a popover from a host already
        // disposed.
        LevelWindowEvent.FailedLevelPopover = () => null;
        _game.Dispose();
    }

    /// <summary>
    /// Builds a bare window with one mark fewer than numbers, so a row of four has three marks
    /// between its labels.
    /// </summary>
    static LevelWindowEvent Window(int numbers)
    {
        var g = new GameObject("LevelWindowEvent");
        var w = g.AddComponent<LevelWindowEvent>();
        w.number = Enumerable.Range(0, numbers).Select(i => UiKit.Label(g, "N" + i, "", default, 0.3f, Color.white)).ToArray();
        w.check = Enumerable.Range(0, numbers - 1).Select(i => new GameObject("C" + i, g).AddComponent<SpriteRenderer>()).ToArray();
        return w;
    }

    /// <summary>
    /// From level 6 on, the number shown is one lower than the level, and each row holds four.
    /// Level 8 is thus shown as 7: its row starts at 5, reads 5 6 7, and has marks on the two
    /// before it. Levels 5 and 6 both show a lone 5.
    /// </summary>
    [Theory]
    // event level, the numbers shown (row of four), the check marks shown
    [InlineData(1, "1", 0)]
    [InlineData(3, "1 2 3", 2)]
    [InlineData(5, "5", 0)]
    [InlineData(6, "5", 0)]
    [InlineData(8, "5 6 7", 2)]
    public void The_row_shows_the_group_of_the_level_with_the_levels_before_it_checked(int level, string numbers, int checks)
    {
        var w = Window(4);
        w.FillRow(level);
        Assert.Equal(numbers, string.Join(" ", w.number.Where(t => t.gameObject.activeSelf).Select(t => t.text)));
        Assert.Equal(checks, w.check.Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void Closing_the_window_over_a_failed_level_brings_its_offer_back()
    {
        var failed = new GameObject("LevelFailed").AddComponent<Popover>();
        var w = Window(4);
        // Lets the new components start before the window is shown.
        _game.Host.Step();
        w.Show(new LevelData { number = 2 });
        Assert.True(w.IsShown());
        // Set between Show and Hide, so it is Hide that asks for the popover and brings it back.
        LevelWindowEvent.FailedLevelPopover = () => failed;
        w.Hide();
        Assert.False(w.IsShown());
        Assert.True(failed.IsShown());
    }

    [Fact]
    public void A_ten_entry_event_hides_the_fifth_mark_and_moves_the_chest_wherever_the_window_shows()
    {
        // Ten rows with a chest at entries 5 and 10 make this the long event that the window has
        // to recognise.
        string Line(int n) => $"{n},0,{n},{(n % 5 == 0 ? 10 : 0)},30,60,90,10,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,{(n % 5 == 0 ? "0-50" : "0")},1,0,0,0,0";
        LevelsManager.ReadConfig = (name, _) => name.StartsWith(LevelsManager.EventCatalogue, StringComparison.Ordinal)
            ? "header\n" + string.Join("\n", Enumerable.Range(1, 10).Select(Line)) : null;
        try
        {
            var w = Window(4);
            // The row's five marks, each on its own stand; the fifth is the one long events put away.
            w.check = Enumerable.Range(0, 5).Select(i => new GameObject("C" + i, new GameObject("Stand" + i, w.gameObject)).AddComponent<SpriteRenderer>()).ToArray();
            w.chestTransform = new GameObject("Chest", w.gameObject).transform;
            w.chest4LevelsTransform = new GameObject("Chest4", w.gameObject).transform;
            // An offset away from the origin, so a chest left where it was created would be
            // noticed.
            w.chest4LevelsTransform.localPosition = new System.Numerics.Vector2(2.5f, -1);
            _game.Host.Step();
            // Levels on both sides of the checkpoint at 5, shown one after another in the same
            // window, so the layout must also hold when it is applied again.
            foreach (var n in new[] { 1, 3, 6, 9 })
            {
                var e = Record.Exception(() => w.Show(new LevelData { number = n }));
                Assert.Null(e);
                Assert.False(w.check[4].gameObject.parent!.activeSelf);
                Assert.Equal(w.chest4LevelsTransform.localPosition, w.chestTransform.localPosition);
            }
        }
        finally { LevelsManager.ResetHooks(); }
    }
}
