/*
 * Drives a gold counter on a simulated game host and reads back the text it shows. The constructor
 * stores 40 gold before the counter exists, then steps the host once so that the counter starts
 * up. Each test changes the wallet and steps the host by a number of frames and seconds per frame.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Economy;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Economy;

public sealed class GoldCounterTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly GoldCounter _counter;
    readonly TextRenderer _text;

    public GoldCounterTests()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 40, true);
        var g = new GameObject("GoldCounter");
        _text = new GameObject("Amount", g).AddComponent<TextRenderer>();
        _counter = g.AddComponent<GoldCounter>();
        _counter.amount = _text;
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_counter_shows_the_stored_gold_and_counts_up_to_a_new_amount_in_its_duration()
    {
        Assert.Equal("40", _text.text);
        GoldManager.Instance!.Add(60);

        // A quarter of a second must leave the count short of 100, and 1.25 s in total must finish
        // it.
        _game.Host.Step(1, 0.25f);
        int early = int.Parse(_text.text);
        Assert.InRange(early, 40, 99);
        _game.Host.Step(4, 0.25f);
        Assert.Equal("100", _text.text);
    }

    [Fact]
    public void A_second_change_counts_on_from_the_number_shown()
    {
        GoldManager.Instance!.Add(60);
        _game.Host.Step(2, 0.25f);
        int shown = int.Parse(_text.text);
        GoldManager.Instance!.Spend(100);
        // After 0.01 s the number may not have moved yet, hence <=; a jump back to 100 would fail.
        _game.Host.Step(1, 0.01f);
        Assert.True(int.Parse(_text.text) <= shown);
        _game.Host.Step(10, 0.25f);
        Assert.Equal("0", _text.text);
    }

    [Fact]
    public void An_inactive_counter_keeps_its_text()
    {
        _counter.gameObject.SetActive(false);
        GoldManager.Instance!.Add(5);
        _game.Host.Step(40, 0.1f);
        Assert.Equal("40", _text.text);
    }
}
