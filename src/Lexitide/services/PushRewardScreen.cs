/*
 * Builds the push gift's popover under the given object and hands it back ready to show. The
 * amount and body labels start empty and are stored on the popover together with the booster
 * group, because PushRewardPopover.Show fills or hides them from the stored gift.
 */
using System.Numerics;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Services;

/// <summary>The push gift, drawn in code: an open chest with its gold and, when it holds them, the power-ups.</summary>
public static class PushRewardScreen
{
    public const int Order = 60;
    const string L = "PopUps";

    public static PushRewardPopover Build(GameObject ui)
    {
        // Offsets from this base fix the stacking: the glow at 64 lies behind the chest at 65,
        // then come the icons and labels at 66 and the button at 67.
        const int o = Order;
        var panel = UiKit.PopoverFrame<PushRewardPopover>(ui, "PushRewardPopover", "PUSH_REWARD_TITLE", new Vector2(6.4f, 8f), out var pop, order: o);
        SpriteRenderer.Create(panel, "Glow", new CircleSprite { fillColor = Theme.Gold.WithAlpha(0.25f), ringColor = Theme.Gold.WithAlpha(0.6f), ringWidth = 0.05f }, new Vector2(0, 1.6f), new Vector2(3.4f), L, o + 4);
        SpriteRenderer.Create(panel, "Chest", GiftArt.Chest, new Vector2(0, 1.5f), new Vector2(2.8f, 2.5f), L, o + 5);
        // The three icons share this parent so that Show can hide them with one SetActive when the
        // gift is gold only.
        var boosters = new GameObject("Boosters", panel);
        SpriteRenderer.Create(boosters, "Pincers", GiftArt.Pincers, new Vector2(-1.9f, 0.6f), new Vector2(0.9f), L, o + 6);
        SpriteRenderer.Create(boosters, "Shuffle", GiftArt.Shuffle, new Vector2(1.9f, 0.6f), new Vector2(0.9f), L, o + 6);
        SpriteRenderer.Create(boosters, "ExtraLetter", GiftArt.ExtraLetter, new Vector2(1.7f, 2.4f), new Vector2(0.7f), L, o + 6);
        pop.boosters = boosters;
        SpriteRenderer.Create(panel, "Coin", GiftArt.Coins, new Vector2(-0.6f, -0.45f), new Vector2(0.7f), L, o + 6);
        pop.amount = UiKit.Label(panel, "Amount", "", new Vector2(0.3f, -0.45f), 0.6f, Theme.Gold, L, o + 6);
        pop.amount.outlineWidth = 0.04f;
        pop.amount.outlineColor = Theme.Ink;
        pop.body = UiKit.Label(panel, "Body", "", new Vector2(0, -1.4f), 0.3f, Theme.Ink, L, o + 6);
        // The panel is 6.4 wide, so a limit of 5.6 leaves 0.4 free on each side of the centred
        // text.
        UiKit.FitWidth(pop.body, 5.6f);
        UiKit.LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -2.7f), new Vector2(3f, UiKit.ButtonHeight), pop.OnClickCloseButton, UiKit.ButtonStyle.Coral, L, o + 7);
        return pop;
    }
}
