/*
 * Plays level scenes with tutorial lists written in the tests. Start stores the JSON as the saved
 * copy of the file, builds a PlayFixture with the tutorial layer and records the messages sent
 * from then on. A test moves the tutorial along by broadcasting events with Send or by tapping
 * objects, and PlayAgain loads the scene again on the same save. Helpers that use _f or M need
 * Start to have run, and EasyRule has to come before Start because the choice of list and the
 * step's text are made during the start.
 */
using System.Numerics;
using Lexitide.Tests.Foundation;
using Lexitide.Tests.Level.Play;
using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Level.End;
using Lexitide.Map;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Map;

/// <summary>
/// A level scene with its tutorial layer on the headless host, the "tutorials" file given as the
/// stored copy: which list a level start picks, how a step shows, and how steps end.
/// </summary>
public sealed class TutorialRunTests : IDisposable
{
    /// <summary>
    /// The balance and text sources are static, so their values are saved here and put back in
    /// Dispose to keep them from reaching other tests.
    /// </summary>
    readonly Func<string?>? _savedBalance = Balance.BalanceText;
    readonly Func<string>? _savedTable = LocalizationManager.ReadTable;
    readonly List<string> _events = new();
    readonly List<float> _durations = new();
    readonly Callback<string> _onEvent;
    readonly Callback<float> _onDuration;
    PlayFixture? _f;

    public TutorialRunTests()
    {
        _onEvent = _events.Add;
        _onDuration = _durations.Add;
    }

    public void Dispose()
    {
        Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onEvent);
        Messenger.RemoveListener(TutorialMessages.TutorialDuration, _onDuration);
        _f?.Dispose();
        Balance.BalanceText = _savedBalance;
        // Reset follows the restored source, so that values read under a test's rule do not
        // outlive it.
        Balance.Reset();
        LocalizationManager.ReadTable = _savedTable;
    }

    /// <summary>
    /// With three dollar signs a hole needs three braces, which leaves the single and double braces
    /// of the JSON as plain text.
    /// </summary>
    static string Ok(string message = "M") =>
        $$$"""{"message": "{{{message}}}", "showOkButton": true, "tiles": [], "arrows": [], "finishEvent": "OkButtonPressed"}""";

    /// <summary>
    /// A step whose arrow carries a light and points at the same cell that the step opens. It has
    /// no OK button and ends when a letter is selected.
    /// </summary>
    static string Lit(string cell) =>
        $$$"""{"message": "M", "showOkButton": false, "tiles": [{"name": "{{{cell}}}", "opaque": false, "collide": false}], "arrows": [{"tile": {"name": "{{{cell}}}", "opaque": false, "collide": false}, "rotation": 0, "showLight": true}], "finishEvent": "LetterSelected"}""";

    /// <summary>
    /// Leaves out showLight, which defaults to false, and ends on the OK button.
    /// </summary>
    static string Unlit(string target) =>
        $$$"""{"message": "M", "showOkButton": true, "tiles": [], "arrows": [{"tile": {"name": "{{{target}}}", "opaque": false, "collide": false}, "rotation": 0}], "finishEvent": "OkButtonPressed"}""";

    /// <summary>
    /// Switches wordLengthForDouble between 3 and 4. Reset makes the new text count at once.
    /// </summary>
    static void EasyRule(bool on)
    {
        Balance.BalanceText = () => on ? """{"wordLengthForDouble":3}""" : """{"wordLengthForDouble":4}""";
        Balance.Reset();
    }

    /// <summary>
    /// Level 11 in Score mode is the plain default case. All that the level start depends on goes
    /// into the before callback: the stored file, the text table and the listeners. Were the
    /// listeners added after the fixture was built, the "TutorialFinished" sent during the start
    /// would be missed.
    /// </summary>
    PlayFixture Start(string tutorials, int number = 11, LevelType type = LevelType.Score, bool isEvent = false)
    {
        _f = new PlayFixture(PlayFixture.Line((int)type, number), isEvent, before: () =>
        {
            MultiUserPlayerPrefs.SetString(ConfigFilesManager.StoredCopyPrefix + TutorialMessages.ConfigName, tutorials, false);
            LocalizationManager.ReadTable = () => Resources.LoadText(LocalizationManager.StringsConfig) ?? "";
            LocalizationManager.Instance!.Init();
            Messenger.AddListener(WordsManager.TutorialEventMessage, _onEvent);
            Messenger.AddListener(TutorialMessages.TutorialDuration, _onDuration);
        }, layer: ctx => TutorialScene.Build(ctx));
        return _f;
    }

    /// <summary>
    /// Looked up at each use and not stored, so it still finds the manager after PlayAgain has
    /// loaded the scene again.
    /// </summary>
    static TutorialManager M => TutorialManager.Existing!;

    /// <summary>The same level once more, on the same save.</summary>
    void PlayAgain()
    {
        // Cleared so that _events holds just what the second play sends.
        _events.Clear();
        _f!.Host.World.LoadScene(Scenes.Game);
        _f.Host.Step();
    }

    static void Send(string e) => Messenger.Broadcast(WordsManager.TutorialEventMessage, e);

    [Fact]
    public void A_level_without_a_tutorial_finishes_the_tutorial_during_its_start_and_releases_the_board()
    {
        // The list belongs to level 12 while Start opens level 11, so nothing is due.
        var f = Start("""{"12": [OK]}""".Replace("OK", Ok()));
        Assert.Equal(new[] { "TutorialFinished" }, _events);
        Assert.False(TutorialManager.isActive);
        Assert.False(f.Spawner.hold);
        Assert.False(M.gameObject.activeSelf);
    }

    [Theory]
    // easy rule, level number -> the message of the list that runs
    [InlineData(false, 13, "LEVEL")]
    [InlineData(true, 13, "MODE")]
    [InlineData(true, 12, "LEVEL")]
    public void Level_13_under_the_easy_rule_drops_its_level_list_and_the_mode_list_may_run(bool easy, int number, string running)
    {
        EasyRule(easy);
        // Both lists are in the file in each case, so the message shows which one won. Level 12
        // under the same rule keeps its own list, which ties the exception to level 13.
        Start($$$"""{"{{{number}}}": [{{{Ok("LEVEL")}}}], "GameModeTutorials": {"Rescue": [{{{Ok("MODE")}}}]}}""", number, LevelType.Rescue);
        Assert.True(TutorialManager.isActive);
        Assert.Equal(running, M.currentTutorial!.message);
        // The list that runs is the one recorded as shown; the other keeps no key and stays due.
        Assert.Equal(running == "MODE", MultiUserPlayerPrefs.HasKey("TutorialGameModeShownRescue"));
        Assert.Equal(running == "LEVEL", MultiUserPlayerPrefs.HasKey("TutorialShown" + number));
    }

    [Theory]
    // listed as one-time -> shown on the second play of the level
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_level_list_repeats_on_every_play_unless_it_is_one_time(bool oneTime, bool again)
    {
        Start($$$"""{"11": [{{{Ok()}}}], "OneTimeTutorials": [{{{(oneTime ? "\"11\"" : "")}}}]}""");
        Assert.True(TutorialManager.isActive);
        // The showing is recorded in both cases; the one-time list decides whether that record
        // counts on the next play.
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("TutorialShown11"));
        PlayAgain();
        Assert.Equal(again, TutorialManager.isActive);
        // A tutorial that shows again waits on its first step and has sent nothing yet, while one
        // that is skipped finishes during the start.
        Assert.Equal(again ? Array.Empty<string>() : new[] { "TutorialFinished" }, _events);
    }

    [Fact]
    public void A_mode_list_shows_once_per_player()
    {
        Start($$$"""{"GameModeTutorials": {"Score": [{{{Ok()}}}]}}""");
        Assert.True(TutorialManager.isActive);
        // The step of the first play was not ended, so the list counts as shown from the moment it
        // starts.
        PlayAgain();
        Assert.False(TutorialManager.isActive);
    }

    [Fact]
    public void An_event_level_shows_neither_its_level_list_nor_its_mode_list()
    {
        Start($$$"""{"11": [{{{Ok()}}}], "GameModeTutorials": {"Score": [{{{Ok()}}}]}}""", isEvent: true);
        Assert.False(TutorialManager.isActive);
        Assert.Equal(new[] { "TutorialFinished" }, _events);
        // No record is written, so the event level does not use up the level's tutorial.
        Assert.False(MultiUserPlayerPrefs.HasKey("TutorialShown11"));
    }

    /// <summary>
    /// Where the easy rule moves a key to the next row, the number filled in stays that of the
    /// step's own key: TUTORIAL_CONNECT_8 shows the text of TUTORIAL_CONNECT_9 with 8 in it. A null
    /// number marks a text that is expected without any length filled in.
    /// </summary>
    [Theory]
    // easy rule, key of the step -> key whose text shows, the number in it
    [InlineData(true, "TUTORIAL_4_LETTERS_REWARD", "TUTORIAL_5_LETTERS_REWARD", "4")]
    [InlineData(false, "TUTORIAL_4_LETTERS_REWARD", "TUTORIAL_4_LETTERS_REWARD", "4")]
    [InlineData(true, "TUTORIAL_CONNECT_8", "TUTORIAL_CONNECT_9", "8")]
    [InlineData(false, "TUTORIAL_7_LETTERS_NOTE", "TUTORIAL_7_LETTERS_NOTE", "7")]
    [InlineData(true, "TUTORIAL_6_LETTERS_REWARD", "TUTORIAL_7_LETTERS_REWARD", null)]
    [InlineData(true, "TUTORIAL_WELCOME", "TUTORIAL_WELCOME", null)]
    public void A_step_names_a_word_length_by_the_rule_in_force(bool easy, string key, string shown, string? number)
    {
        EasyRule(easy);
        Start($$$"""{"11": [{{{Ok(key)}}}]}""");
        var text = LocalizationManager.Instance!.GetText(shown);
        Assert.NotEmpty(text);
        var expected = number is null ? text : text.Replace("{0}", number);
        Assert.Equal(expected, M.messageContainer!.message!.text);
        // Guards the comparison above: if the text had no "{0}", Replace would change nothing and
        // the two would still be equal.
        if (number is not null) Assert.Contains(number, M.messageContainer.message.text);
    }

    [Fact]
    public void An_unlit_step_shows_the_gradient_a_lit_one_puts_the_light_on_its_tile_and_the_next_unlit_one_switches_it_off()
    {
        // Three steps, unlit, lit and unlit, so that both changes of the light are seen.
        Start($$$"""{"11": [{{{Unlit("Tile_2_2")}}}, {{{Lit("Tile_0_1")}}}, {{{Unlit("ConfirmTile")}}}]}""");
        Assert.True(M.gradient!.activeSelf);
        Assert.False(M.lightRenderer!.enabled);
        Assert.Single(M.arrowsContainer!.children);

        Send("OkButtonPressed");
        Assert.False(M.gradient.activeSelf);
        Assert.True(M.lightRenderer.enabled);
        var cell = GameObject.Find("Tile_0_1")!.transform.position;
        // The material gets the cell's X and Y, with zero in the other two places.
        Assert.Equal(new Vector4(cell.X, cell.Y, 0, 0), M.lightMaterial.GetVector("_Position"));
        Assert.Equal(1.6f, M.lightMaterial.GetFloat("_Scale"));
        Assert.Equal(cell, M.lightRenderer.LightCenter);
        // The step lists this cell with collide false, so its collider goes off, while the
        // unlisted Tile_0_0 keeps blocking.
        Assert.False(GameObject.Find("Tile_0_1")!.GetComponent<BoxCollider2D>()!.enabled);
        Assert.True(GameObject.Find("Tile_0_0")!.GetComponent<BoxCollider2D>()!.enabled);

        Send("LetterSelected");
        Assert.False(M.lightRenderer.enabled);
        Assert.True(M.gradient.activeSelf);
        // The next step does not list the cell, so its collider is back on.
        Assert.True(GameObject.Find("Tile_0_1")!.GetComponent<BoxCollider2D>()!.enabled);
    }

    [Fact]
    public void The_gradient_stands_up_or_down_as_the_step_says_and_the_box_at_its_place()
    {
        // The first step leaves out both keys and shows the defaults; the second sets them.
        Start($$$"""{"11": [{{{Ok()}}}, {"message": "M", "showOkButton": true, "tiles": [], "arrows": [], "finishEvent": "OkButtonPressed", "gradientUp": false, "messageContainerPosY": -1.25}]}""");
        Assert.Equal((2f, 20f), (M.gradient!.transform.localPosition.Y, M.gradient.transform.localScale.Y));
        Assert.Equal(-0.45f, M.messageContainer!.transform.localPosition.Y);
        Send("OkButtonPressed");
        // The negative Y scale turns the gradient upside down, and its position moves from 2 to
        // 3.5 along with it.
        Assert.Equal((3.5f, -20f), (M.gradient.transform.localPosition.Y, M.gradient.transform.localScale.Y));
        Assert.Equal(-1.25f, M.messageContainer.transform.localPosition.Y);
    }

    [Fact]
    public void A_step_naming_an_object_the_scene_lacks_skips_that_arrow_and_tile_with_a_warning()
    {
        // Opened before Start, because the warnings are written while the first step is being
        // shown.
        using var log = new LogCapture();
        Start($$$"""{"11": [{"message": "M", "showOkButton": true, "tiles": [{"name": "NoSuchTile", "opaque": false, "collide": false}, {"name": "Tile_1_1", "opaque": false, "collide": false}], "arrows": [{"tile": {"name": "NoSuchButton", "opaque": false, "collide": false}, "rotation": 0}, {"tile": {"name": "Tile_1_1", "opaque": false, "collide": false}, "rotation": 0}], "finishEvent": "OkButtonPressed"}]}""");
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("NoSuchTile"));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("NoSuchButton"));
        // Both lists name the missing object first, so one arrow and an open Tile_1_1 prove that
        // the rest of each list is still handled.
        Assert.Single(M.arrowsContainer!.children);
        Assert.False(GameObject.Find("Tile_1_1")!.GetComponent<BoxCollider2D>()!.enabled);
        Assert.True(TutorialManager.isActive);
    }

    [Fact]
    public void The_ok_button_ends_an_ok_step_once_the_goal_card_is_gone_and_the_last_step_hides_the_tutorial()
    {
        var f = Start($$$"""{"11": [{{{Ok()}}}, {{{Ok()}}}]}""");
        var ok = M.messageContainer!.okButton!;
        Assert.Equal(Vector2.One, ok.transform.localScale);
        // While the goal card is up the tutorial ignores raycasts, so the tap would not reach the
        // button.
        f.HideGoalCard();
        f.Host.TapObject(ok);
        f.Host.Step();
        Assert.Equal(1, M.tutorialIndex);
        f.Host.TapObject(ok);
        f.Host.Step();
        Assert.Equal(new[] { "OkButtonPressed", "OkButtonPressed", "TutorialFinished" }, _events);
        Assert.False(TutorialManager.isActive);
        // The duration is sent once for the whole tutorial and not once a step.
        Assert.Single(_durations);
    }

    [Fact]
    public void A_step_ends_only_on_its_exact_event()
    {
        Start($$$"""{"11": [{{{Lit("Tile_0_0")}}}]}""");
        // Near misses in letter case, in a trailing space and in the event itself; none may move
        // the index.
        foreach (var e in new[] { "letterselected", "LetterUnselected", "OkButtonPressed", "LetterSelected " }) Send(e);
        Assert.True(TutorialManager.isActive);
        Assert.Equal(0, M.tutorialIndex);
        Send("LetterSelected");
        Assert.False(TutorialManager.isActive);
    }

    /// <summary>
    /// Ending the second step of level 1 adds nothing to the first row's result, since the table
    /// has no entry there; the third adds 8. Level 11 has no entries at all.
    /// </summary>
    [Theory]
    // level, steps ended -> funnel steps sent
    [InlineData(1, 1, new[] { 7 })]
    [InlineData(1, 2, new[] { 7 })]
    [InlineData(1, 3, new[] { 7, 8 })]
    [InlineData(9, 8, new[] { 87, 88 })]
    [InlineData(11, 3, new int[0])]
    public void Each_ended_step_sends_its_funnel_step_where_the_table_has_one(int level, int ended, int[] funnel)
    {
        // Ten steps are more than the 8 ended at most, so the tutorial is still running when the
        // messages are read.
        var f = Start("{\"" + level + "\": [" + string.Join(",", Enumerable.Repeat(Ok(), 10)) + "]}", level);
        // Drops the messages of the level start, leaving those sent by the ended steps.
        f.Messages.Clear();
        for (int i = 0; i < ended; i++) Send("OkButtonPressed");
        Assert.Equal(funnel.Select(n => "FTUEStep " + n), f.Messages.Where(m => m.StartsWith("FTUEStep")));
    }

    [Fact]
    public void Time_out_of_focus_does_not_count_in_the_tutorial_duration()
    {
        var f = Start($$$"""{"11": [{{{Ok()}}}]}""");
        f.Host.Step(60);
        f.Host.World.SetFocused(false);
        f.Host.Step(300);
        f.Host.World.SetFocused(true);
        f.Host.Step(30);
        Send("OkButtonPressed");
        var d = Assert.Single(_durations);
        // The 60 and 30 focused frames come to about 3 seconds. The 300 frames out of focus would
        // add about 10 more and leave the range.
        Assert.InRange(d, 2.9f, 3.2f);
    }

    [Fact]
    public void The_hints_tutorial_runs_its_list_when_the_hints_button_asks()
    {
        Start($$$"""{"HintsTutorial": [{"message": "H", "showOkButton": false, "tiles": [{"name": "HintsPatch", "opaque": false, "collide": false}], "arrows": [{"tile": {"name": "HintsPatch", "opaque": false, "collide": false}, "rotation": 0, "showLight": true}], "finishEvent": "HintsShown"}, {{{Ok()}}}]}""");
        // "HintsTutorial" is neither a level number nor a mode, so the level start passes it over
        // and the list waits for the call below.
        Assert.False(TutorialManager.isActive);
        M.ShowHintsTutorial();
        Assert.True(TutorialManager.isActive);
        Assert.False(GameObject.Find("HintsPatch")!.GetComponent<BoxCollider2D>()!.enabled);
        Send("HintsShown");
        Send("OkButtonPressed");
        Assert.False(TutorialManager.isActive);
        // The level start already sent one "TutorialFinished", so the last entry is the one to
        // look at.
        Assert.Equal("TutorialFinished", _events[^1]);
    }

    [Fact]
    public void The_hints_patch_stands_inside_the_right_edge_of_the_view()
    {
        Start("{}");
        // GameObject.Find skips inactive objects, and with no tutorial running the layer is
        // inactive, so the manager's own reference is the fallback.
        var patch = GameObject.Find("HintsPatch") ?? M.hintsPatch!;
        float right = Camera.main!.ViewportToWorldPoint(new Vector2(1, 0)).X;
        // A centre half a width left of the view's edge puts the patch's right side exactly on
        // that edge.
        Assert.Equal(right - TutorialScene.HintsPatchSize.X / 2, patch.transform.position.X, 3);
    }

    [Fact]
    public void The_tutorial_stands_back_while_the_goal_card_or_the_pause_is_up_so_their_buttons_stay_pressable()
    {
        var f = Start($$$"""{"11": [{{{Lit("Tile_0_0")}}}]}""");
        var blocker = GameObject.Find("Tile_2_2")!;
        var group = M.GetComponent<CanvasGroup>()!;
        // Standing back takes two things: alpha 0 hides the layer, and the ignore-raycast layer
        // lets taps pass through its blockers.
        Assert.Equal((0f, GameObject.IgnoreRaycastLayer), (group.alpha, blocker.layer));
        f.HideGoalCard();
        f.Host.Step(2);
        Assert.Equal((1f, 0), (group.alpha, blocker.layer));
        Assert.Same(blocker, f.Host.World.Input.HitTest(f.Host.CanvasOf(blocker)));

        // The true includes inactive objects, so the popover is found before it has been shown.
        var pause = GameObject.Find("GameUI")!.GetComponentsInChildren<PausePopover>(true).Single();
        pause.Show();
        f.Host.Step(2);
        Assert.Equal((0f, GameObject.IgnoreRaycastLayer), (group.alpha, blocker.layer));
        Assert.NotSame(blocker, f.Host.World.Input.HitTest(f.Host.CanvasOf(blocker)));
        pause.Hide();
        // Leaves the popover time to close before the tutorial is expected back.
        f.Host.Step(20);
        Assert.Equal((1f, 0), (group.alpha, blocker.layer));
        // Standing back hides the tutorial without ending it.
        Assert.True(TutorialManager.isActive);
    }

    [Fact]
    public void A_step_shows_its_extra_template_beside_the_container_until_the_next_step_and_presets_the_letters_of_the_language()
    {
        // Registered before Start because the first step builds its picture during the level
        // start. The name is the path prefix followed by the step's prefabName.
        Prefabs.Register(TutorialMessages.PrefabsPath + "Shell", parent => new GameObject("ShellPicture", parent));
        Start($$$"""{"11": [{"message": "M", "showOkButton": true, "tiles": [], "arrows": [], "finishEvent": "OkButtonPressed", "prefabName": "Shell", "letters": {"EN": ["s", "e", "a"], "DE": ["x"]}}, {{{Ok()}}}]}""");
        var shell = M.prefabInstance!;
        Assert.Equal("ShellPicture", shell.name);
        Assert.Same(M.prefabContainer!.parent, shell.parent);
        Send("OkButtonPressed");
        _f!.Host.Step();
        // A destroyed object converts to false although the C# reference is still there, so this
        // checks destruction and not null.
        Assert.False(shell);
        Assert.Null(M.prefabInstance);
        _f.FirstFill();
        // The presets belong to a step that has already ended, yet they still fill the first three
        // places of row 0. They are written in small letters and land as capitals.
        Assert.Equal("SEA", string.Concat(_f.Row(0).Take(3).Select(l => l.letter)));
    }

    [Fact]
    public void The_level_scene_holds_the_objects_the_file_points_at()
    {
        var f = Start("{}");
        // Takes the goal card away first, so the names are looked up in the scene as it stands
        // during play.
        f.HideGoalCard();
        // The rescue counter shows on rescue and bottle levels only; their mode tutorials point at it.
        foreach (var name in TutorialScene.SceneNames.Where(n => n != "RescueCounter"))
            Assert.True(GameObject.Find(name) is not null, name + " is not in the level scene");
    }
}
