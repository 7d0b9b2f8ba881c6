using Lexitide.Tests.Level.Play;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level;

/// <summary>
/// The shipped event catalogues against the rules that play them: the checkpoint the fail and
/// the exit fall back to, the numbers the player sees, the chests the map grants and the screen
/// the event map shows them on.
/// </summary>
public sealed class EventCatalogueTests
{
    public static TheoryData<string> Events => new() { "levelsConfigEvent", "levelsConfigEvent2", "levelsConfigEvent3" };

    static List<LevelData> Entries(string name) =>
        LevelsManager.CatalogueLines(Resources.LoadText(name) ?? throw new FileNotFoundException(name))
            .Skip(1).Where(l => l.Length > 0).Select(LevelData.Deserialize).ToList();

    [Theory]
    [MemberData(nameof(Events))]
    public void Failing_or_leaving_any_level_falls_back_to_the_last_chest_before_it(string name)
    {
        var entries = Entries(name);
        foreach (var level in entries.Where(l => l.type != LevelType.Checkpoint))
        {
            int lastChest = entries.Where(e => e.number < level.number && e.treasure is not null).Select(e => e.number).DefaultIfEmpty(0).Max();
            // The fail of the event controller and the exit of the level controller, as they choose the player's place.
            int afterFail = level.number > GameManagerEvent.VariantCheckpointAbove ? GameManager.EventCheckpointLevel : 0;
            int afterExit = level.number >= GameManager.EventCheckpointLevel && entries.Count >= GameManager.EventLevelsForCheckpoint
                ? GameManager.EventCheckpointLevel : 0;

            Assert.Equal(lastChest, afterFail);
            Assert.Equal(lastChest, afterExit);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void The_player_sees_the_levels_numbered_one_to_eight_and_the_last_chest_ends_the_event(string name)
    {
        var entries = Entries(name);
        var shown = entries.Where(l => l.type != LevelType.Checkpoint).Select(l => UtilsEvent.GetLevelNumberEvent(l.number));

        Assert.Equal(Enumerable.Range(1, 8), shown);
        // Collecting a chest moves the event on only while entries follow it in a catalogue of more than 7.
        Assert.NotNull(entries[^1].treasure);
        Assert.True(entries.Count > 7);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void The_chests_hold_rewards_the_map_grants_and_the_event_pop_up_shows_them_all(string name)
    {
        var contents = Entries(name).Where(l => l.treasure is not null).SelectMany(l => l.treasure!.contents).ToList();

        Assert.All(contents, c =>
        {
            // A rank-up would open the next rank of the main map from the event map.
            Assert.Contains(c.type, new[] { TreasureType.GOLD, TreasureType.UNLOCK_POWERUP_1, TreasureType.UNLOCK_POWERUP_2, TreasureType.UNLOCK_POWERUP_3 });
            Assert.True(c.amount > 0);
        });
        // The pop-up has three reward slots for the contents of all the event's chests.
        Assert.InRange(contents.Count, 1, 3);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_entry_stands_on_the_one_screen_of_the_event_map_clear_of_the_others(string name)
    {
        var entries = Entries(name);

        foreach (var e in entries)
        {
            Assert.InRange(e.position.X, -3.0f, 3.0f);
            Assert.InRange(e.position.Y, -5.0f, 5.0f);
            foreach (var other in entries.Where(o => o.number > e.number))
                Assert.True(System.Numerics.Vector2.Distance(e.position, other.position) >= 1.0f,
                    $"entries {e.number} and {other.number} of {name} overlap");
        }
        // The path climbs from the foot of the screen: entry 1 lowest, the final chest highest.
        Assert.Equal(entries.Min(e => e.position.Y), entries[0].position.Y);
        Assert.Equal(entries.Max(e => e.position.Y), entries[^1].position.Y);
    }

    public static TheoryData<string, int> PlayableEntries()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "levelsConfigEvent", "levelsConfigEvent2", "levelsConfigEvent3" })
            foreach (var level in Entries(name).Where(l => l.type != LevelType.Checkpoint))
                data.Add(name, level.number);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableEntries))]
    public void Every_event_level_starts_in_the_event_scene_with_a_goal_to_play_for(string name, int entry)
    {
        string line = LevelsManager.CatalogueLines(Resources.LoadText(name)!).Skip(1).First(l => LevelData.Deserialize(l).number == entry);
        using var f = new PlayFixture(line, isEvent: true);

        f.FirstFill();

        Assert.IsType<GameManagerEvent>(f.Gm);
        Assert.Empty(f.Bugs);
        Assert.Equal(f.Spawner.maxLetters, f.Spawner.numLettersInScene);
        Assert.False(f.Gm.gameWon);
        // A goal level whose goals were not counted would be won by its first word.
        if (f.Level.type is LevelType.Breaker or LevelType.Ink or LevelType.Ice or LevelType.Collectibles or LevelType.GoldenLetters)
            Assert.True(f.Gm.goalIndicator!.TotalGoals() > 0);
    }
}
