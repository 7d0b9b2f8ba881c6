using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>
/// The chest shown at the end of the challenge: its items with their amounts under a subtitle,
/// and a collect button whose end announces "CollectGift". It shows; granting is the caller's.
/// </summary>
public sealed class ChallengeGift : Component
{
    public TextRenderer? subtitle;
    public List<(SpriteRenderer icon, TextRenderer amount)> slots = new();
    public Func<TreasureType, Sprite?>? iconOf;
    public const float SlotSpacing = 1.7f;
    bool _collected;

    public void Show(LevelData data)
    {
        var contents = data.treasure?.contents ?? new List<TreasureContent>();
        _collected = false;
        int shown = Math.Min(Math.Min(contents.Count, 3), slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            bool used = i < shown;
            if (used)
            {
                // The items stand centred under the chest, however many there are.
                var icon = slots[i].icon.transform;
                var shift = new Vector2((i - (shown - 1) / 2f) * SlotSpacing, icon.localPosition.Y) - icon.localPosition;
                icon.localPosition += shift;
                slots[i].amount.transform.localPosition += shift;
            }
            slots[i].icon.gameObject.SetActive(used);
            slots[i].amount.gameObject.SetActive(used);
            if (!used) continue;
            slots[i].icon.sprite = iconOf?.Invoke(contents[i].type) ?? slots[i].icon.sprite;
            slots[i].amount.text = "x" + contents[i].amount.ToString(CultureInfo.InvariantCulture);
        }
        gameObject.SetActive(true);
        StartCoroutine(Tween.Scale(transform, 1f, 0.35f, AnimationCurve.FromPoints((0, 0), (0.7f, 1.1f), (1, 1))));
    }

    public void RenameDescription(string text)
    {
        if (subtitle is null) return;
        subtitle.text = text;
        subtitle.gameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>The collect button: the chest bows out, then says the gift is collected.</summary>
    public void Collect()
    {
        if (_collected) return;
        _collected = true;
        StartCoroutine(CollectThenAnnounce());
    }

    IEnumerator CollectThenAnnounce()
    {
        yield return Tween.Scale(transform, 1.15f, 0.15f);
        Messenger.Broadcast(DailyChallengeMessages.CollectGift);
    }

    public void Hide()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(HideSteps());
    }

    IEnumerator HideSteps()
    {
        yield return Tween.Scale(transform, 0f, 0.3f, AnimationCurve.EaseIn());
        gameObject.SetActive(false);
    }
}
