using System.Globalization;
using Lexitide.Economy;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Services;

/// <summary>
/// The gift of a push message: shows it, consumes the stored gift as it shows, and grants it as
/// it hides. Closing the game while it is open still grants it.
/// </summary>
public class PushRewardPopover : Popover
{
    public const string PushRewardKey = "PushReward";
    public const string Source = "PushReward";

    public TextRenderer? body, amount;
    public GameObject? boosters;
    public Action? onDeactivateCallback;
    public int gold = 3, pincers, extraLetters, shuffles;

    /// <summary>Grants power-ups: (pincers, extra letters, shuffles, source). The boosters fill it at boot.</summary>
    public static Action<int, int, int, string>? AddPowerUps { get; set; }

    public static PushRewardPopover? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    public void ShowWithScheduledAction(Action callback)
    {
        onDeactivateCallback = callback;
        Show();
    }

    /// <summary>Four decimal integers (gold, pincers, extra letters, shuffles); with another count of parts the fields stay.</summary>
    public void Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(',');
        if (parts.Length != 4) return;
        static int N(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        gold = N(parts[0]);
        pincers = N(parts[1]);
        extraLetters = N(parts[2]);
        shuffles = N(parts[3]);
    }

    public override void Show()
    {
        var prefs = World.Current.Storage.Prefs;
        Read(prefs.GetString(PushRewardKey, ""));
        boosters?.SetActive(pincers > 0 || extraLetters > 0 || shuffles > 0);
        if (body is not null) body.text = LocalizationManager.TextOr("REWARD_BODY", "{0}").Replace("{0}", gold.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (amount is not null) amount.text = gold.ToString(CultureInfo.InvariantCulture);
        ShowBase();
        prefs.DeleteKey(PushRewardKey);
    }

    public override void Hide()
    {
        HideBase();
        Grant();
    }

    void Grant()
    {
        if (gold > 0)
        {
            GoldManager.Instance?.Add(gold);
            gold = 0;
        }
        int p = Math.Max(0, pincers), e = Math.Max(0, extraLetters), s = Math.Max(0, shuffles);
        pincers = extraLetters = shuffles = 0;
        if (p + e + s > 0) AddPowerUps?.Invoke(p, e, s, Source);
    }

    public override void Deactivate()
    {
        var callback = onDeactivateCallback;
        onDeactivateCallback = null;
        callback?.Invoke();
        base.Deactivate();
    }

    // The gift left the preferences when the popover showed: a window closed over it must not lose it.
    protected internal override void OnApplicationQuit()
    {
        if (IsShown()) Grant();
    }
}
