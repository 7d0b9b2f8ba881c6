using System.Numerics;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Economy;

/// <summary>
/// The gold panel shown above the in-level stores, with and like them. The back key stays with
/// the store that opened it.
/// </summary>
public sealed class GameGoldContainer : Popover
{
    /// <summary>
    /// Shows the event map's level window, which takes the show on the event screens; the scene
    /// that holds such a window fills it.
    /// </summary>
    public Action? showEventLevelWindow;

    /// <summary>Whether the level in play is an event level; the level catalogue fills it at boot.</summary>
    public static Func<bool> PlayingEventLevel { get; set; } = () => false;

    public override void Show()
    {
        if (popoverEvent is not null && popoverEvent()) return;
        if (showEventLevelWindow is not null && OnEventScreen())
        {
            showEventLevelWindow();
            return;
        }
        gameObject.SetActive(true);
        if (GetComponent<Animator>() is { } anim && anim.HasState(ShowState)) anim.Play(ShowState);
        if (!_isShown)
        {
            popoversVisibleNow++;
            _isShown = true;
        }
        Messenger.Broadcast(ShownMessage);
    }

    static bool OnEventScreen()
    {
        if (World.Current.ActiveSceneName == "MapEvent") return true;
        try { return PlayingEventLevel(); }
        catch (Exception e)
        {
            BugReport.Send("[GameGoldContainer] PlayingEventLevel, Stacktrace: " + e);
            return false;
        }
    }

    public override void Hide()
    {
        // Only a shown panel gives back its place in the count, or another popover's would go.
        bool wasShown = _isShown;
        _isShown = false;
        if (gameObject.activeInHierarchy && GetComponent<Animator>() is { } anim && anim.HasState(HideState)) anim.Play(HideState);
        if (wasShown) popoversVisibleNow--;
        Messenger.Broadcast(HiddenMessage);
    }

    // ---- the panel, built in code ----

    /// <summary>A pill at the top of the screen: a heap of coins and the player's gold counting.</summary>
    public static GameGoldContainer Create(GameObject parent, string layer = "PopUps", int order = 30)
    {
        var root = new GameObject("GameGoldContainer", parent);
        root.AddComponent<AnimationEvents>();
        var panel = new GameObject("Panel", root);
        panel.transform.localPosition = new Vector2(0, 5.6f);
        var pr = panel.AddComponent<SpriteRenderer>();
        pr.sprite = new PanelSprite { top = Theme.SeaTop, bottom = Theme.SeaDeep, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 5 };
        pr.size = new Vector2(3.4f, 1.0f);
        pr.sortingLayerName = layer;
        pr.sortingOrder = order;
        SpriteRenderer.Create(panel, "Coins", GiftArt.Coins, new Vector2(-1.45f, 0.02f), new Vector2(1.2f), layer, order + 1);
        var amount = UiKit.Label(panel, "Amount", "0", new Vector2(0.3f, 0), 0.52f, Theme.Gold, layer, order + 2);
        amount.outlineWidth = 0.03f;
        amount.outlineColor = Theme.Ink;
        panel.AddComponent<GoldCounter>().amount = amount;

        var container = root.AddComponent<GameGoldContainer>();
        var show = new AnimationClip(ShowState, 0.25f)
            .Add("Panel", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 7f), (0.18f, 5.5f), (0.25f, 5.6f)));
        var hide = new AnimationClip(HideState, 0.2f)
            .Add("Panel", AnimatedProperty.PositionY, AnimationCurve.EaseIn(0, 5.6f, 0.2f, 7f))
            .AddEvent(0.2f, "Deactivate");
        var anim = root.AddComponent<Animator>();
        anim.useUnscaledTime = true;
        anim.controller = new AnimatorController().AddState(new AnimationClip("Idle", 0.01f)).AddState(show).AddState(hide);
        return container;
    }
}
