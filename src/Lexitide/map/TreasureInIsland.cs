/*
 * Runs a friend's gift chest from its journey to its opening, along with the check mark on the
 * friend's photo. GoToOpenPositionAnimationAndOpen fills the item views, releases the paused
 * travel and starts a timer for the open animation, while the caller's callback waits for the
 * arrival message instead. Both components listen to that same TravelParticle message and tell
 * their own arrivals apart by its info text.
 */
using System.Collections;
using System.Numerics;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Map;

/// <summary>
/// A friend's picture on a gift chest of the friends' island, with a check mark that grows in
/// once the chest is the player's.
/// </summary>
public sealed class ChestPhoto : Component
{
    public const float GrowSeconds = 0.35f;
    public const string ParticleInfo = "ChestPhoto";

    public Transform? check;
    public GameObject? picture;
    Vector2 _scale = Vector2.One;
    /// <summary>
    /// _scaleTaken makes TakeScale work once; _listening keeps OnDestroy from removing a listener
    /// that Start never added.
    /// </summary>
    bool _scaleTaken, _listening;

    protected override void Start()
    {
        TakeScale();
        Messenger.AddListener<string>(TravelParticle.ArrivedMessage, OnParticleArrived);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string>(TravelParticle.ArrivedMessage, OnParticleArrived);
    }

    /// <summary>
    /// Remembers the full size of the check and shrinks it to nothing. Both Start and ShowCheck
    /// call it, as either may come first; a second reading would find the zero scale and the mark
    /// would never grow.
    /// </summary>
    void TakeScale()
    {
        if (_scaleTaken) return;
        _scaleTaken = true;
        if (check is null) return;
        _scale = check.localScale;
        check.localScale = Vector2.Zero;
    }

    void OnParticleArrived(string info)
    {
        if (info == ParticleInfo) ShowCheck();
    }

    public void ShowCheck()
    {
        TakeScale();
        StartCoroutine(Grow());
    }

    IEnumerator Grow()
    {
        if (check is null) yield break;
        float t = 0;
        while (t < GrowSeconds)
        {
            // The share of the time passed sets the size: at 0.175 of 0.35 seconds the check is at
            // half its scale.
            check.localScale = Vector2.Lerp(Vector2.Zero, _scale, Math.Clamp(t / GrowSeconds, 0, 1));
            yield return null;
            t += Time.deltaTime;
        }
        // The loop leaves once t reaches the limit, so its last step falls short of full size and
        // the exact scale is set here.
        check.localScale = _scale;
    }
}

/// <summary>
/// A gift chest of the friends' island: it shows the friend who sent it, travels to where it
/// opens, fills its item views and opens.
/// </summary>
public sealed class TreasureInIsland : Component
{
    public const string GiftParticleInfo = "Gift";

    public ChestPhoto? chestPhoto;
    public Action? OnGoToOpenPositionAnimationAndOpenCalback;
    public Animator? anim;
    public string playAnimationName = "Open", hideAnimationName = "Hide";
    public TravelParticle? chestContainer;
    public TextRenderer? bannerText;
    public List<Transform> placeHoldersX3 = new(), placeHoldersX2 = new();
    public VisualTreasureContent? powerUp1, powerUp2, powerUp3, gold;
    public float delayBetweenPositionAnimationAndOpenAnimation = 0.4f;
    bool _listening;

    /// <summary>
    /// The photo stays hidden until SetAndShowProfileImage switches it on.
    /// </summary>
    protected override void Awake() => chestPhoto?.gameObject.SetActive(false);

    protected override void Start()
    {
        Messenger.AddListener<string>(TravelParticle.ArrivedMessage, OnParticleArrived);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string>(TravelParticle.ArrivedMessage, OnParticleArrived);
    }

    void OnParticleArrived(string info)
    {
        if (info == GiftParticleInfo) OnGoToOpenPositionAnimationAndOpenCalback?.Invoke();
    }

    public void SetAndShowProfileImage(string friendId)
    {
        if (chestPhoto is null) return;
        chestPhoto.gameObject.SetActive(true);
        chestPhoto.ShowCheck();
    }

    /// <summary>
    /// The callback is stored before the travel is released, so an arrival finds it in place. A
    /// null treasure gives an empty banner and leaves the item views as they are, but the chest
    /// still travels and opens.
    /// </summary>
    public void GoToOpenPositionAnimationAndOpen(Treasure? treasure, Transform? placeholder, Action? finished)
    {
        if (bannerText is not null) bannerText.text = treasure?.GetBannerText() ?? "";
        OnGoToOpenPositionAnimationAndOpenCalback = finished;
        ConfigureTreasureContent(treasure);
        if (chestContainer is not null) chestContainer.paused = false;
        // Counted from this call and not from the arrival, so the opening does not wait for the
        // travel to end.
        Invoke(nameof(PlayOpenAnimation), delayBetweenPositionAnimationAndOpenAnimation);
    }

    public void ConfigureTreasureContent(Treasure? treasure)
    {
        if (treasure is null) return;
        var contents = treasure.contents;
        // Only two or three items have prepared places; with any other count the views stay where
        // they are.
        var places = contents.Count == 3 ? placeHoldersX3 : contents.Count == 2 ? placeHoldersX2 : null;
        for (int i = 0; i < contents.Count; i++)
        {
            var view = contents[i].type switch
            {
                TreasureType.GOLD => gold,
                TreasureType.UNLOCK_POWERUP_1 => powerUp1,
                TreasureType.UNLOCK_POWERUP_2 => powerUp2,
                TreasureType.UNLOCK_POWERUP_3 => powerUp3,
                _ => null,
            };
            // A type without a view is skipped but keeps its index: if the second of three items
            // has none, the others take places 0 and 2.
            if (view is null) continue;
            if (places is not null && i < places.Count)
            {
                // Parent first, then zero the local position, which is measured from the new
                // parent and so puts the view right on its place.
                view.gameObject.SetParent(places[i].gameObject, false);
                view.transform.localPosition = Vector2.Zero;
            }
            // An amount of 0 hides the counter, while 5 shows as "+5".
            view.amountContainer?.SetActive(contents[i].amount > 0);
            if (view.amountText is not null) view.amountText.text = "+" + contents[i].amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            view.gameObject.SetActive(true);
        }
        gameObject.SetActive(true);
    }

    public void PlayOpenAnimation()
    {
        if (anim is null) return;
        anim.gameObject.SetActive(true);
        // An animator without the named state is still shown, only without the animation.
        if (anim.HasState(playAnimationName)) anim.Play(playAnimationName);
    }

    public void Hide()
    {
        if (anim is not null && anim.HasState(hideAnimationName)) anim.Play(hideAnimationName);
    }
}
