/*
 * Gives each shell test a clean start: the static hooks are reset, the test's own hooks go in, and
 * then the headless host is made, with or without the whole game. Bus messages a test asks for are
 * written to Heard in the order they arrive. Dispose takes the listeners off, ends the host and
 * resets the same static state, so nothing is carried into the next test.
 */
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Shell;

/// <summary>A headless world with the shell's back key, and a record of the bus messages the tests care about.</summary>
public class ShellFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Heard = new();
    readonly List<Action> _undo = new();

    /// <summary>
    /// Taken when the fixture is made, before a test or the boot can replace it, and put back in
    /// Dispose.
    /// </summary>
    readonly Func<string> _deviceLanguage = LanguageHelper.DeviceLanguage;

    public ShellFixture(bool boot = false, Action? beforeBoot = null, GameOptions? options = null)
    {
        // The resets must come before beforeBoot, or they would wipe the hooks it sets.
        LevelCatalogueLink.Reset();
        StartUpHooks.Reset();
        DictionaryLink.Reset();
        SupportLink.Reset();
        beforeBoot?.Invoke();
        Host = new HeadlessHost(options);
        // Without the game the preferences still have to be initialised, because tests read and
        // write them directly.
        if (boot) Host.Boot(new LexitideGame());
        else MultiUserPlayerPrefs.Init();
    }

    public void Listen(params string[] names)
    {
        foreach (var n in names)
        {
            Callback c = () => Heard.Add(n);
            Messenger.AddListener(n, c);
            _undo.Add(() => Messenger.RemoveListener(n, c));
        }
    }

    /// <summary>
    /// Records "name value"; the message must be one that carries an int.
    /// </summary>
    public void ListenInt(string name)
    {
        Callback<int> c = v => Heard.Add($"{name} {v}");
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    /// <summary>
    /// Null until a manager exists, so a test that does not boot has to create one first.
    /// </summary>
    public AndroidBackButtonManager Back => AndroidBackButtonManager.Instance!;

    /// <summary>A popover without animations: shown at once, deactivated by hand.</summary>
    public static T Popover<T>(string name) where T : Popover, new()
    {
        var g = new GameObject(name);
        return g.AddComponent<T>();
    }

    public virtual void Dispose()
    {
        // Listeners come off before the host goes, so messages sent during its shutdown are not
        // recorded.
        foreach (var u in _undo) u();
        Host.Dispose();
        LevelCatalogueLink.Reset();
        StartUpHooks.Reset();
        DictionaryLink.Reset();
        SupportLink.Reset();
        LanguageHelper.DeviceLanguage = _deviceLanguage;
        LanguageHelper.RunLanguage = null;
    }
}
