using System.Collections;
using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// The lives counter of a screen: the number of lives and the time to the next one ("29:59"),
/// or the full text. Pressing it while lives are missing opens the no-lives popover.
/// </summary>
public sealed class Lives : Component, ITapHandler
{
    public TextRenderer? numLivesText;
    public TextRenderer? countdownText;

    /// <summary>Opens the no-lives popover for an origin; the no-lives popover provides it.</summary>
    public static Action<string> ShowNoLivesPopover { get; set; } = _ => { };

    Coroutine? _step;

    static LivesManager Manager => LivesManager.Instance!;

    protected override void OnEnable() => Messenger.AddListener(LocalizationManager.LanguageChangedMessage, SetCountdownText);
    protected override void OnDisable() => Messenger.RemoveListener(LocalizationManager.LanguageChangedMessage, SetCountdownText);

    protected override void Start()
    {
        SetCountdownText();
        _step = StartCoroutine(CounterStep());
    }

    protected override void OnDestroy()
    {
        if (_step is not null) StopCoroutine(_step);
    }

    IEnumerator CounterStep()
    {
        while (true)
        {
            int s = Manager.SecondsToNextLive();
            if (numLivesText is not null) numLivesText.text = Manager.livesAvailable.ToString(CultureInfo.InvariantCulture);
            if (s == 0)
            {
                SetCountdownText();
                yield break;
            }
            if (countdownText is not null) countdownText.text = Countdown(s);
            yield return new WaitForSeconds(1f);
        }
    }

    public static string Countdown(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    void SetCountdownText()
    {
        if (Manager.livesAvailable == LivesManager.maxLives && countdownText is not null)
            countdownText.text = LocalizationManager.Instance?.GetText("LIVES_FULL") ?? "";
    }

    public void OnTap(PointerEvent e) => OnPress();

    public void OnPress()
    {
        if (Manager.livesAvailable < LivesManager.maxLives) ShowNoLivesPopover("LivesCounter");
    }
}
