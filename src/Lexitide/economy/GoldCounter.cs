using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// A screen element placed in viewport units (x, y and depth), read and moved through the screen
/// that owns it: the economy does not know the map's anchoring component.
/// </summary>
public sealed class ViewportAnchor
{
    public required Func<Vector3> get;
    public required Action<Vector3> set;
}

/// <summary>
/// Shows the player's gold and counts towards each new amount. Every frame of the count starts
/// from the number already shown, so it slows as it nears the target. While the special offer
/// shows beside it, the notifications button steps up out of the offer's way.
/// </summary>
public sealed class GoldCounter : Component
{
    public const float NotificationsHeightBesideOffer = 0.74f;

    public TextRenderer? amount;
    public float animationDuration = 1f;
    public SpecialOfferView? specialOfferView;
    public ViewportAnchor? notificationsButton;
    /// <summary>The button's viewport position before the counter moved it; zero while it is not moved.</summary>
    public Vector3 notificationsButtonPosition;
    Coroutine? _counting;
    bool _listening;

    protected override void Start()
    {
        Messenger.AddListener(GoldManager.GoldAmountChanged, OnGoldChanged);
        _listening = true;
        if (amount is not null) amount.text = Stored().ToString(CultureInfo.InvariantCulture);
        SpecialOfferCheck();
    }

    /// <summary>
    /// Shows the offer beside the counter while it counts down and lifts the notifications button
    /// above it; once there is no offer the button goes back where it was. The offer's own end
    /// runs the check again, so the button does not stay lifted over an empty place.
    /// </summary>
    public void SpecialOfferCheck()
    {
        var view = specialOfferView;
        if (view?.countDown is not null && view.Start(SpecialOfferCheck))
        {
            if (notificationsButton is not { } b) return;
            var at = b.get();
            if (notificationsButtonPosition == Vector3.Zero) notificationsButtonPosition = at;
            b.set(at with { Y = NotificationsHeightBesideOffer });
            return;
        }
        if (notificationsButtonPosition == Vector3.Zero) return;
        notificationsButton?.set(notificationsButtonPosition);
        notificationsButtonPosition = Vector3.Zero;
        view?.objectToActivate?.SetActive(false);
        view?.Stop();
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
        SpecialOfferCheck();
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
