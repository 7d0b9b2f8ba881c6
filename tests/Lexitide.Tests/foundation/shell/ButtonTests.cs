/*
 * Runs the shell's buttons in a headless world: touch feedback and press-up of the default button,
 * the on/off switch, the sound button that sits on a switch, and the button that sends a message.
 * A test builds its objects with Button or Switch, usually steps the host one frame, and then
 * feeds finger input or calls OnTap directly. Results are read from the components, the stored
 * preferences and lists filled by event handlers. xUnit makes a new instance for each test, so the
 * ShellFixture is fresh each time and Dispose clears up after it.
 */
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class ButtonTests : IDisposable
{
    readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The starting alpha of 1 is what the dimming is measured against, and DefaultButton goes on
    /// last, when the renderer, collider and audio source are already on the object.
    /// </summary>
    DefaultButton Button(string name, Vector2 at)
    {
        var g = new GameObject(name);
        g.AddComponent<ScreenSpace>();
        g.transform.position = at;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite();
        r.color = new Color(1, 0.5f, 0.2f, 1);
        g.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        g.AddComponent<AudioSource>().clip = GameSounds.Click;
        return g.AddComponent<DefaultButton>();
    }

    [Fact]
    public void A_tap_raises_press_up_once_and_the_finger_dims_sinks_and_clicks_the_button()
    {
        var b = Button("Play", Vector2.Zero);
        int ups = 0;
        b.EvtOnPressUp += _ => ups++;
        _f.Host.Step();
        // Input is fed in canvas coordinates, so the button's place in the world is converted once
        // and used for both finger down and finger up.
        var at = _f.Host.CanvasOf(b.gameObject);

        _f.Host.World.Input.FeedDown(at);
        _f.Host.Step();
        // Fed input is handled by the Step that follows it. With the finger still down the alpha
        // has gone from 1 to 0.75, compared to three decimals.
        Assert.Equal(0.75f, b.GetComponent<SpriteRenderer>()!.color.a, 3);
        Assert.True(b.transform.localScale.X < 1);
        Assert.Contains("click", _f.Host.World.Audio.Played);

        _f.Host.World.Input.FeedUp(at);
        _f.Host.Step();
        Assert.Equal(1f, b.GetComponent<SpriteRenderer>()!.color.a, 3);
        Assert.Equal(Vector2.One, b.transform.localScale);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_tap_whose_object_is_another_raises_no_press_up()
    {
        var b = Button("Play", Vector2.Zero);
        var other = Button("Other", new Vector2(3, 3));
        int ups = 0;
        b.EvtOnPressUp += _ => ups++;
        _f.Host.Step();
        b.OnTap(other.gameObject);
        // A tap with no object must be ignored just like a tap on another object, without
        // throwing.
        b.OnTap((GameObject?)null);
        Assert.Equal(0, ups);
    }

    [Fact]
    public void A_toolkit_panel_holding_the_touch_keeps_the_press_up_back()
    {
        var b = Button("Play", Vector2.Zero);
        int ups = 0;
        b.EvtOnPressUp += _ => ups++;
        // The hook is static, so the finally block puts it back to null; left at true it would
        // hold back the taps of later tests as well.
        UiOverlay.PointerOverSelectedElement = () => true;
        try { b.OnTap(b.gameObject); }
        finally { UiOverlay.PointerOverSelectedElement = null; }
        Assert.Equal(0, ups);
    }

    /// <summary>
    /// Builds a switch in the "on" state: the "On" child is active and the "Off" child is hidden.
    /// Without sprites the two children still exist but have no renderer to tint.
    /// </summary>
    SwitchButton Switch(bool withSprites = true)
    {
        var g = new GameObject("Switch");
        g.AddComponent<BoxCollider2D>();
        var sw = g.AddComponent<SwitchButton>();
        sw.on = new GameObject("On", g);
        sw.off = new GameObject("Off", g);
        if (withSprites)
        {
            sw.on.AddComponent<SpriteRenderer>().color = new Color(0.2f, 0.4f, 0.6f, 1);
            sw.off.AddComponent<SpriteRenderer>();
        }
        sw.off.SetActive(false);
        return sw;
    }

    [Fact]
    public void A_switch_raises_its_event_at_every_setting_even_to_the_same_state()
    {
        var sw = Switch();
        var states = new List<bool>();
        sw.EvtOnSwitch += states.Add;
        _f.Host.Step();
        // The switch is on already, so this sets the same state and must still raise true; the tap
        // then flips it and raises false.
        sw.SwitchOn(true);
        sw.OnTap(sw.gameObject);

        Assert.Equal(new[] { true, false }, states);
        Assert.False(sw.on!.activeSelf);
        Assert.True(sw.off!.activeSelf);
    }

    /// <summary>
    /// An alpha of -1 marks the row without pictures, where the collider alone is checked.
    /// Elsewhere a disabled switch gets alpha 0.5 while its red stays 0.2, so the greying changes
    /// the alpha and leaves that channel as it was.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, false, -1f)]
    public void Disabling_a_switch_greys_its_pictures_when_both_have_one_and_always_stops_its_touches(bool sprites, bool enabled, float alpha)
    {
        var sw = Switch(sprites);
        sw.SetEnabled(enabled);
        Assert.Equal(enabled, sw.GetComponent<Collider2D>()!.enabled);
        if (alpha >= 0)
        {
            var on = sw.on!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(alpha, on.color.a, 3);
            Assert.Equal(0.2f, on.color.r, 3);
        }
    }

    /// <summary>
    /// With nothing stored the switch shows "on" and no message goes out. A stored 1 sends true and
    /// a stored 0 sends false and shows "off".
    /// </summary>
    [Theory]
    [InlineData(null, false, "on")]
    [InlineData(1, false, "on")]
    [InlineData(0, true, "off")]
    public void The_sound_button_takes_the_stored_setting_and_tells_the_game(int? stored, bool expectMuted, string shown)
    {
        // The setting has to be stored before the SoundButton exists, because it is taken over
        // while the button starts.
        if (stored is { } v) MultiUserPlayerPrefs.SetInt(SoundButton.AudioOnKey, v, true);
        var heard = new List<bool>();
        Callback<bool> c = heard.Add;
        // Listening begins before the button is made, so a message sent during its start is heard.
        // The same delegate is kept in c for the removal.
        Messenger.AddListener(SoundButton.SwitchOnAudioMessage, c);
        try
        {
            var sw = Switch();
            sw.gameObject.AddComponent<SoundButton>();
            _f.Host.Step();
            Assert.Equal(shown == "on", sw.IsOn);
            Assert.Equal(stored is null ? 0 : 1, heard.Count);
            // The message says whether sound is on, which is the opposite of expectMuted.
            if (stored is not null) Assert.Equal(!expectMuted, heard[0]);

            sw.OnTap(sw.gameObject);
            // The tap flips the setting and stores it: a game that started muted now holds 1, one
            // that started with sound holds 0.
            Assert.Equal(expectMuted ? 1 : 0, MultiUserPlayerPrefs.GetInt(SoundButton.AudioOnKey));
        }
        finally { Messenger.RemoveListener(SoundButton.SwitchOnAudioMessage, c); }
    }

    [Fact]
    public void A_send_message_button_wakes_its_target_before_calling_it_by_name()
    {
        var target = new GameObject("Target");
        var receiver = target.AddComponent<Receiver>();
        // The target sleeps before the tap, so both its waking and the call that reaches Take can
        // be seen.
        target.SetActive(false);
        var b = Button("Send", Vector2.Zero);
        var action = b.gameObject.AddComponent<SendMessageButtonAction>();
        action.target = target;
        action.message = "Take";
        action.value = "gold";
        _f.Host.Step();
        b.OnTap(b.gameObject);

        Assert.True(target.activeSelf);
        Assert.Equal(new[] { "gold" }, receiver.Got);
    }

    [Fact]
    public void A_send_message_button_without_target_broadcasts_its_message()
    {
        // With target left null the message goes to the bus instead, where the fixture has to be
        // listening before the tap.
        _f.Listen("OpenStore");
        var b = Button("Send", Vector2.Zero);
        b.gameObject.AddComponent<SendMessageButtonAction>().message = "OpenStore";
        _f.Host.Step();
        b.OnTap(b.gameObject);
        Assert.Equal(new[] { "OpenStore" }, _f.Heard);
    }

    /// <summary>
    /// Take is found through the string "Take", so renaming it breaks the test at run time and not
    /// at compile time.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public void Take(string what) => Got.Add(what);
    }
}
