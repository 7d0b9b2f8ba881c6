using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

public delegate void DefaultButtonEventDelegate(DefaultButton button);
public delegate void SwitchButtonEventDelegate(bool on);

/// <summary>
/// Whether a toolkit panel has taken the touch. The engine draws every screen with sprites, so
/// there is no toolkit and the answer is no unless a host installs one.
/// </summary>
public static class UiOverlay
{
    public static Func<bool>? PointerOverSelectedElement { get; set; }
    public static bool IsBlocking => PointerOverSelectedElement?.Invoke() ?? false;
}

/// <summary>
/// The button of every screen: dims and sinks under the finger, clicks, and raises press-up when
/// tapped on its own object.
/// </summary>
public class DefaultButton : Component, IPointerDownHandler, IPointerUpHandler, ITapHandler
{
    public const float PressedAlpha = 0.75f;
    /// <summary>How far the button sinks under the finger.</summary>
    public const float PressedScale = 0.93f;

    public event DefaultButtonEventDelegate? EvtOnPressDown;
    public event DefaultButtonEventDelegate? EvtOnPressUp;
    public Color defaultColor = Color.white;
    /// <summary>Scale kept while the finger is away; the press scales from it.</summary>
    Vector2? _restScale;

    public bool HasPressUpHandlers => EvtOnPressUp is not null;

    protected override void Start() => TakeDefaultColor();

    protected void TakeDefaultColor()
    {
        if (GetComponent<SpriteRenderer>() is { } r) defaultColor = r.color;
    }

    public void OnPointerDown(PointerEvent e) => OnFingerDown();
    public void OnPointerUp(PointerEvent e) => OnFingerUp();
    public void OnTap(PointerEvent e) => OnTap(e.hitObject);

    public void OnFingerDown()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.color = defaultColor.WithAlpha(defaultColor.a * PressedAlpha);
        _restScale ??= transform.localScale;
        transform.localScale = _restScale.Value * PressedScale;
        GetComponent<AudioSource>()?.Play();
        if (EvtOnPressDown is not null && !UiOverlay.IsBlocking) EvtOnPressDown(this);
    }

    public void OnFingerUp()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.color = defaultColor;
        if (_restScale is { } s) transform.localScale = s;
        _restScale = null;
    }

    public void OnTap(GameObject? selected)
    {
        if (selected is null || !ReferenceEquals(selected, gameObject)) return;
        if (EvtOnPressUp is not null && !UiOverlay.IsBlocking) EvtOnPressUp(this);
    }

    protected override void OnDisable()
    {
        // A button hidden under the finger must come back at its size.
        if (_restScale is { } s) transform.localScale = s;
        _restScale = null;
    }
}

/// <summary>An on/off toggle: its state is whether its "on" object is active.</summary>
public class SwitchButton : DefaultButton
{
    public const float DisabledAlpha = 0.5f;

    public event SwitchButtonEventDelegate? EvtOnSwitch;
    public GameObject? on;
    public GameObject? off;

    public bool IsOn => on is not null && on.activeSelf;

    protected override void Start() => EvtOnPressUp += OnPressUp;

    protected override void OnDestroy() => EvtOnPressUp -= OnPressUp;

    public void OnPressUp(DefaultButton button) => SwitchOn(!IsOn);

    public void SwitchOn(bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
        EvtOnSwitch?.Invoke(isOn);
    }

    public void SetEnabled(bool enabled)
    {
        var onR = on?.GetComponent<SpriteRenderer>();
        var offR = off?.GetComponent<SpriteRenderer>();
        if (onR is not null && offR is not null)
        {
            float a = enabled ? 1f : DisabledAlpha;
            onR.color = onR.color.WithAlpha(a);
            offR.color = offR.color.WithAlpha(a);
        }
        if (GetComponent<Collider2D>() is { } col) col.enabled = enabled;
    }
}

/// <summary>Ties a switch to the game's one sound setting, stored per player.</summary>
public sealed class SoundButton : Component
{
    public const string AudioOnKey = "AudioOn";
    public const string SwitchOnAudioMessage = "SwitchOnAudio";
    SwitchButton? _switch;

    protected override void Start()
    {
        _switch = GetComponent<SwitchButton>();
        if (_switch is null)
        {
            Log.Warning($"[SoundButton] {name} has no switch");
            return;
        }
        _switch.EvtOnSwitch += OnSwitch;
        if (MultiUserPlayerPrefs.HasKey(AudioOnKey)) _switch.SwitchOn(MultiUserPlayerPrefs.GetInt(AudioOnKey) == 1);
    }

    protected override void OnDestroy()
    {
        if (_switch is not null) _switch.EvtOnSwitch -= OnSwitch;
    }

    public void OnSwitch(bool on)
    {
        Messenger.Broadcast(SwitchOnAudioMessage, on);
        MultiUserPlayerPrefs.SetInt(AudioOnKey, on ? 1 : 0, true);
    }
}

/// <summary>Wires a button without code: a bus message, or an operation by name on a scene object.</summary>
public sealed class SendMessageButtonAction : ButtonListener
{
    public GameObject? target;
    public string message = "";
    public string value = "";
    public bool sendSelf;
    protected override void OnPressUp(DefaultButton button)
    {
        if (target is null)
        {
            Messenger.Broadcast(message);
            return;
        }
        if (!target)
        {
            Log.Warning($"[SendMessageButtonAction] {name}: the target of {message} is gone");
            return;
        }
        if (!target.activeSelf) target.SetActive(true);
        if (sendSelf) target.SendMessage(message, gameObject);
        else if (string.IsNullOrEmpty(value)) target.SendMessage(message);
        else target.SendMessage(message, value);
    }
}

/// <summary>Runs a C# action on press-up; the scene builders' way of binding a button to its screen.</summary>
public sealed class ButtonAction : ButtonListener
{
    public Action? action;
    protected override void OnPressUp(DefaultButton button)
    {
        try { action?.Invoke(); }
        catch (Exception e) { BugReport.Send($"[ButtonAction] {name}: {e}"); }
    }
}

/// <summary>Base of the small components that act when the button on their object is released.</summary>
public abstract class ButtonListener : Component
{
    DefaultButton? _button;

    protected override void Start()
    {
        _button = GetComponent<DefaultButton>();
        if (_button is not null) _button.EvtOnPressUp += OnPressUp;
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.EvtOnPressUp -= OnPressUp;
    }

    protected abstract void OnPressUp(DefaultButton button);
}
