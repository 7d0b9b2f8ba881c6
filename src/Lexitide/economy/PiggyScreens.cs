/*
 * Builds the piggy bank popover from code and hands its parts to PiggybankPopover, which works
 * with them afterwards. Build creates the frame first, then the jar, texts, fill bar, minimum
 * marker and the two buy buttons, storing each part the popover needs in a field along with the
 * bar's measurements. A small FillWhenShown component on the popover's object then watches its
 * visibility and calls OnShowAnimFinish once per showing, when the rise has had time to play.
 * PiggySprite draws the pig from plain shapes.
 */
using System.Numerics;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Economy;

/// <summary>The piggy bank's popover, drawn in code: a jar of sea glass with its coins, the fill bar with its minimum marker and the price.</summary>
public static class PiggyScreens
{
    /// <summary>
    /// Base of the stacking inside the popover: shine at +4, pig, texts and bar back at +5, coins,
    /// gold fill and button faces at +6, marker at +7 and the current amount at +8. Moving one part
    /// means checking its neighbours.
    /// </summary>
    public const int Order = 60;
    /// <summary>
    /// The bar is centred on x = 0, so it runs from -2.6 to 2.6; the fill, the marker's limits and
    /// the maximum label are all derived from these values.
    /// </summary>
    public const float BarWidth = 5.2f, BarHeight = 0.5f, BarY = -1.55f, BodyWidth = 5.8f;
    const string L = "PopUps";

    public static PiggybankPopover Build(GameObject ui, Popover? loading = null, ErrorPopover? message = null)
    {
        const int o = Order;
        var panel = UiKit.PopoverFrame<PiggybankPopover>(ui, "PiggybankPopover", "PIGGY_TITLE", new Vector2(6.8f, 9.4f), out var pop, order: o);
        pop.storeLoading = loading;
        pop.errorPopover = message;
        var jar = new GameObject("Jar", panel);
        jar.transform.localPosition = new Vector2(0, 2.1f);
        SpriteRenderer.Create(jar, "Pig", new PiggySprite(), Vector2.Zero, new Vector2(2.8f, 2.2f), L, o + 5);
        SpriteRenderer.Create(jar, "Coins", GiftArt.Coins, new Vector2(0.1f, -0.25f), new Vector2(0.9f), L, o + 6);
        // The shine of a full jar.
        var shine = SpriteRenderer.Create(jar, "Shine", new CircleSprite { fillColor = Theme.Gold.WithAlpha(0), ringColor = Theme.Gold, ringWidth = 0.08f }, Vector2.Zero, new Vector2(3.2f), L, o + 4);
        // The shine stays transparent until the full state raises its alpha; the Idle clip has no
        // curves and leaves it so.
        shine.color = Color.white.WithAlpha(0);
        var fullAnim = jar.AddComponent<Animator>();
        fullAnim.controller = new AnimatorController()
            .AddState(new AnimationClip("Idle", 0.01f))
            .AddState(new AnimationClip(PiggybankPopover.FullState, 0.9f)
                .Add("Shine", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.3f, 1), (0.9f, 0.6f)))
                .Add("Shine", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.7f), (0.4f, 1.1f), (0.9f, 1)))
                .Add("Shine", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.7f), (0.4f, 1.1f), (0.9f, 1))));
        // The popover plays the full state through this reference; the clip ends with the shine at
        // 0.6 alpha and normal scale.
        pop.fullAnimator = fullAnim;

        pop.explainHeader = Label(panel, "Header", new Vector2(0, 0.65f), 0.42f, Theme.CoralDark, o + 5, 6f);
        // The explanation is a sentence or two: it wraps rather than shrinking to one line.
        pop.explainBody = Label(panel, "Body", new Vector2(0, -0.15f), 0.28f, Theme.Ink, o + 5);
        // No width is passed to Label for this text, because that would apply FitWidth; wrapping
        // at BodyWidth takes its place.
        pop.explainBody.wrapWidth = BodyWidth;

        float left = -BarWidth / 2;
        SpriteRenderer.Create(panel, "BarBack", new PanelSprite { top = Theme.Ink, bottom = Theme.Abyss, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 },
            new Vector2(0, BarY), new Vector2(BarWidth + 0.12f, BarHeight + 0.12f), L, o + 5);
        // The position is the centre of the sprite, so half the width is added to put its left
        // edge on the bar's left end. Whoever widens the fill must move the centre along by half
        // the growth, or it spreads to both sides.
        pop.barFront = SpriteRenderer.Create(panel, "BarFront", new PanelSprite { top = Theme.Gold, bottom = Theme.SandDark, roundness = 0.5f },
            new Vector2(left + PiggybankPopover.MIN_BAR_SIZE / 2, BarY), new Vector2(PiggybankPopover.MIN_BAR_SIZE, BarHeight), L, o + 6);
        // Left edge and full size are what the popover needs to place a partial fill: half of 5.2
        // is 2.6 wide and centred at -2.6 + 1.3 = -1.3.
        pop.BarLeft = left;
        pop.barFilled = new Vector2(BarWidth, BarHeight);
        pop.currentAmount = Label(panel, "CurrentAmount", new Vector2(0, BarY), 0.32f, Theme.Foam, o + 8);
        pop.currentAmount.outlineWidth = 0.03f;
        pop.currentAmount.outlineColor = Theme.Ink;
        var marker = new GameObject("MinMarker", panel);
        // The x of 0 is only a starting place; the two limits stored below give the range along
        // the bar. The tick spans y -1.45 to -0.95 and so overlaps the bar, whose top is at -1.3,
        // by 0.15.
        marker.transform.localPosition = new Vector2(0, BarY + 0.55f);
        SpriteRenderer.Create(marker, "Tick", new PanelSprite { top = Theme.Coral, bottom = Theme.CoralDark, roundness = 0.3f }, new Vector2(0, -0.2f), new Vector2(0.1f, 0.5f), L, o + 7);
        pop.minAmount = Label(marker, "MinAmount", new Vector2(0, 0.2f), 0.26f, Theme.CoralDark, o + 7);
        pop.minGold = marker.transform;
        pop.minGoldLeftX = left;
        pop.minGoldRightX = left + BarWidth;
        pop.maxAmount = Label(panel, "MaxAmount", new Vector2(left + BarWidth - 0.1f, BarY - 0.55f), 0.24f, Theme.Ink, o + 6);

        var buy = UiKit.Button(panel, "BuyButton", "", new Vector2(0, -3.0f), new Vector2(3.6f, 1.1f), pop.OnClickBuy, UiKit.ButtonStyle.Coral, L, o + 6);
        // The button is made with an empty text, and its own label becomes the price field for the
        // popover to fill.
        pop.price = UiKit.LabelOf(buy);
        pop.buyBtnActive = buy.gameObject;
        var inactive = new GameObject("BuyButtonInactive", panel);
        // Same place and size as the active button, so either can stand in for the other without
        // the layout shifting.
        inactive.transform.localPosition = new Vector2(0, -3.0f);
        SpriteRenderer.Create(inactive, "Face", new PanelSprite { top = Theme.Slate, bottom = Color.Lerp(Theme.Slate, Theme.Ink, 0.3f), roundness = 0.5f, outline = Theme.Foam, outlineWidth = 4 },
            Vector2.Zero, new Vector2(3.6f, 1.1f), L, o + 6);
        UiKit.LocalizedLabel("PIG_HEAD_EMPTY", inactive, "Label", Vector2.Zero, 0.3f, Theme.Foam, L, o + 7, maxWidth: 3.2f);
        pop.buyBtnInactive = inactive;
        // The jar fills once the popover has risen.
        pop.gameObject.AddComponent<FillWhenShown>().popover = pop;
        return pop;
    }

    static TextRenderer Label(GameObject parent, string name, Vector2 at, float size, Color color, int order, float width = 0)
    {
        // The text starts empty and is written later through the popover's fields. A width of 0
        // means no fitting.
        var t = UiKit.Label(parent, name, "", at, size, color, L, order);
        if (width > 0) UiKit.FitWidth(t, width);
        return t;
    }

    /// <summary>Calls the popover's end-of-show step once its rise has played.</summary>
    sealed class FillWhenShown : Component
    {
        public PiggybankPopover? popover;
        bool _wasShown;
        float _shownFor;

        protected internal override void Update()
        {
            if (popover is null) return;
            // Falling out of view resets the flag, so the next showing counts from zero again. A
            // popover closed before its rise is over gets no call for that showing.
            bool shown = popover.IsShown();
            if (!shown) { _wasShown = false; return; }
            if (!_wasShown) { _wasShown = true; _shownFor = 0; }
            float before = _shownFor;
            _shownFor += Time.unscaledDeltaTime;
            // Comparing the time before and after this frame catches the single frame that crosses
            // the limit. If the rise took 0.3 s, a step from 0.25 to 0.35 would call the popover,
            // and the next from 0.35 to 0.45 would not.
            if (before < UiKit.PopoverShowSeconds && _shownFor >= UiKit.PopoverShowSeconds) popover.OnShowAnimFinish();
        }
    }

    /// <summary>A round sea-glass pig with a coin slot.</summary>
    public sealed class PiggySprite : Sprite
    {
        /// <summary>
        /// All measures are fractions of the rectangle, with y growing downwards, so the pig
        /// stretches with its size. Order matters: feet and ear come first and the body then covers
        /// their inner ends, while snout, eye, slot and highlight go on top. Rotation and fill do
        /// not affect the drawing.
        /// </summary>
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            var pink = Color.Hex("#F59BB5") * tint;
            var dark = Color.Hex("#D66A8E") * tint;
            float w = r.width, h = r.height;
            var c = new Vector2(r.x + w * 0.5f, r.y + h * 0.55f);
            g.Circle(new Vector2(r.x + w * 0.3f, r.y + h * 0.92f), w * 0.07f, dark);
            g.Circle(new Vector2(r.x + w * 0.7f, r.y + h * 0.92f), w * 0.07f, dark);
            g.Triangle(new Vector2(r.x + w * 0.22f, r.y + h * 0.3f), new Vector2(r.x + w * 0.3f, r.y + h * 0.05f), new Vector2(r.x + w * 0.4f, r.y + h * 0.25f), dark);
            // The corner radius of 0.34 h is half the body's height of 0.68 h, which makes both
            // ends fully round.
            g.Rect(new RectF(r.x + w * 0.08f, r.y + h * 0.2f, w * 0.84f, h * 0.68f), pink, h * 0.34f);
            g.Rect(new RectF(r.x + w * 0.8f, r.y + h * 0.42f, w * 0.16f, h * 0.22f), dark, h * 0.08f);
            g.Circle(new Vector2(r.x + w * 0.3f, r.y + h * 0.42f), w * 0.035f, Theme.Ink * tint);
            g.Rect(new RectF(c.X - w * 0.12f, r.y + h * 0.24f, w * 0.24f, h * 0.05f), dark, h * 0.02f);
            // The highlight takes only the tint's alpha: it fades with the pig but stays white
            // under a coloured tint.
            g.Circle(new Vector2(r.x + w * 0.22f, r.y + h * 0.55f), w * 0.06f, Color.white.WithAlpha(0.35f * tint.a));
        }
    }
}
