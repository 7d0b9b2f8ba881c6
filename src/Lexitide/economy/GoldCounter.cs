using System.Collections;
using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// Shows the player's gold and counts towards each new amount. Every frame of the count starts
/// from the number already shown, so it slows as it nears the target.
/// </summary>
public sealed class GoldCounter : Component
{
    public TextRenderer? amount;
    public float animationDuration = 1f;
    Coroutine? _counting;
    bool _listening;

    protected override void Start()
    {
        Messenger.AddListener(GoldManager.GoldAmountChanged, OnGoldChanged);
        _listening = true;
        if (amount is not null) amount.text = Stored().ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener(GoldManager.GoldAmountChanged, OnGoldChanged);
    }

    static int Stored() => GoldManager.Instance?.GoldAmount() ?? 0;

    void OnGoldChanged()
    {
        if (_counting is not null) { StopCoroutine(_counting); _counting = null; }
        if (gameObject.activeInHierarchy) _counting = StartCoroutine(Count());
    }

    IEnumerator Count()
    {
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            if (!first) elapsed += Time.deltaTime;
            first = false;
            int target = Stored();
            if (elapsed >= animationDuration || animationDuration <= 0f)
            {
                if (amount is not null) amount.text = target.ToString(CultureInfo.InvariantCulture);
                _counting = null;
                yield break;
            }
            if (amount is not null)
            {
                int shown = int.TryParse(amount.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
                float v = shown + (target - shown) * (elapsed / animationDuration);
                amount.text = ((int)v).ToString(CultureInfo.InvariantCulture);
            }
            yield return null;
        }
    }
}
