using Lexitide.Foundation;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

/// <summary>
/// A language chosen in the settings changes every text on screen in the next frame: no label
/// stays in the old language, whether it is in the popover or on the screen behind it.
/// </summary>
public sealed class LanguageSwitchTests : IDisposable
{
    readonly ShellFixture _f;

    public LanguageSwitchTests()
    {
        _f = new ShellFixture(boot: true, () => LevelCatalogueLink.FirstLevelStars = () => 1);
        _f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300);
        _f.Host.TapObject(GameObject.Find("PlayButton")!);
        _f.Host.StepUntil(() => _f.Host.World.ActiveSceneName == Scenes.Map, 100);
        _f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Every key of the table with its text in the current language.</summary>
    static Dictionary<string, string> Table()
    {
        var keys = Resources.LoadText("strings")!.Split('\n').Skip(1).TakeWhile(l => l.Trim().Length > 0).Select(l => l.Split(',')[0]);
        return keys.ToDictionary(k => k, k => LocalizationManager.Instance!.GetText(k));
    }

    void Tap(string name, int frames = 15)
    {
        _f.Host.TapObject(GameObject.Find(name)!);
        _f.Host.Step(frames);
    }

    [Theory]
    [InlineData(SupportedLanguages.DE)]
    [InlineData(SupportedLanguages.ES)]
    [InlineData(SupportedLanguages.FR)]
    [InlineData(SupportedLanguages.SV)]
    public void Every_text_on_screen_changes_with_the_language(SupportedLanguages language)
    {
        var english = Table();
        Tap("SettingsButton");
        var before = _f.Host.Texts.ToList();

        Tap("Language " + language, 1);
        var after = _f.Host.Texts.ToList();
        var other = Table();

        // The texts on screen that the new language words differently.
        var changing = english.Where(e => before.Contains(e.Value) && other[e.Key] != e.Value).ToList();
        Assert.True(changing.Count >= 6, "only " + string.Join(", ", changing.Select(c => c.Key)) + " on screen");
        foreach (var (key, text) in changing)
        {
            Assert.DoesNotContain(text, after);
            Assert.Contains(other[key], after);
        }
        // Nothing new appeared and nothing went blank: the same number of texts, in their new words.
        Assert.Equal(before.Count, after.Count);
    }

    [Fact]
    public void The_map_and_its_exit_question_speak_the_new_language_after_the_settings_close()
    {
        Tap("SettingsButton");
        Tap("Language NL");
        Tap("CloseButton", 20);
        _f.Host.Press(GameKey.Back);
        _f.Host.Step(15);
        Assert.True(ExitPopover.Instance!.IsShown());
        Assert.Contains("Ga je al weg?", _f.Host.Texts);
        Assert.Contains("Afsluiten", _f.Host.Texts);
        Assert.DoesNotContain("Quit", _f.Host.Texts);
    }
}
