using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Social;

/// <summary>
/// The game-services switch of the settings: "on" offers to sign in, "off" to sign out. It stays
/// disabled from a flip until the platform answers.
/// </summary>
public sealed class GPGSSignInButton : Component
{
    SwitchButton? _switchButton;
    bool _listening;

    public SwitchButton? Switch => _switchButton;

    protected override void Start()
    {
        Messenger.AddListener<bool>(GPGSManager.GPGSSignIn, OnSignIn);
        Messenger.AddListener<bool>(GPGSManager.GPGSSignOut, OnSignOut);
        _listening = true;
        _switchButton = GetComponent<SwitchButton>();
        if (_switchButton is null) return;
        _switchButton.EvtOnSwitch += OnSwitch;
        bool signedIn = GPGSManager.Instance?.IsAuthenticated() ?? false;
        ShowFace(on: !signedIn);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener<bool>(GPGSManager.GPGSSignIn, OnSignIn);
            Messenger.RemoveListener<bool>(GPGSManager.GPGSSignOut, OnSignOut);
        }
        if (_switchButton is not null) _switchButton.EvtOnSwitch -= OnSwitch;
    }

    // The switch has flipped its faces itself.
    void OnSwitch(bool on)
    {
        _switchButton?.SetEnabled(false);
        GPGSManager.Instance?.SignIn();
    }

    void OnSignIn(bool ok)
    {
        ShowFace(on: !ok);
        _switchButton?.SetEnabled(true);
    }

    void OnSignOut(bool ok)
    {
        ShowFace(on: ok);
        _switchButton?.SetEnabled(true);
    }

    // Shown without raising the switch's event: only the player's flip signs in or out.
    void ShowFace(bool on)
    {
        if (_switchButton is null) return;
        _switchButton.on?.SetActive(on);
        _switchButton.off?.SetActive(!on);
    }
}
