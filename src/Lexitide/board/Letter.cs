using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board.Art;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>One look of a rescue item: the picture a level picks and its template.</summary>
public sealed record RescuePrefab(RescueSprite sprite, Prefab prefab);

/// <summary>The shell template a letter type wears (the coconut's).</summary>
public sealed record BreakableLetterData(LetterType type, Prefab prefab);

/// <summary>
/// What every letter object shows and animates: its text and value, the fizzet's background
/// and highlight, growing and shrinking, and the pick and release looks.
/// </summary>
public class LetterBase : Component
{
    /// <summary>Steps of the small animations, and how long they take.</summary>
    public const float StepSeconds = 1f / 60f;
    public const float AnimationSeconds = 0.35f;

    public TextRenderer? text;
    public TextRenderer? scoreText;
    public GameObject? background;
    public GameObject? bright;
    protected float _originalScale = 1f;
    protected float _originalBrightScale = 1f;
    /// <summary>A pick or release animation runs; picks and releases wait for it.</summary>
    protected bool _animating;

    public bool animating => _animating;
    public float originalScale => _originalScale;

    static readonly WaitForSeconds Step = new(StepSeconds);

    /// <summary>Cuts off whatever animation runs. A grow or shrink that replaces a pick look must not leave the letter locked.</summary>
    void StopAnimations(bool clearsPickLock)
    {
        StopAllCoroutines();
        if (clearsPickLock) _animating = false;
    }

    /// <summary>Grows from nothing to the normal scale (word-bar and best-word copies).</summary>
    public void Show()
    {
        StopAnimations(clearsPickLock: true);
        transform.localScale = Vector2.Zero;
        Run(Scale(_originalScale));
    }

    /// <summary>Shrinks to nothing, then "LetterFinishedHiding".</summary>
    public void Hide()
    {
        StopAnimations(clearsPickLock: true);
        Run(Scale(0f));
    }

    public void AnimateSelect()
    {
        StopAnimations(clearsPickLock: false);
        Run(Select(_originalBrightScale * 0.6f, 0.5f));
    }

    public void AnimateUnselect()
    {
        StopAnimations(clearsPickLock: false);
        Run(Select(_originalBrightScale, 1f));
    }

    void Run(IEnumerator step)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(step);
        else while (step.MoveNext()) { } // a letter out of the scene lands on its target at once
    }

    public IEnumerator Scale(float targetScale)
    {
        var target = new Vector2(targetScale, targetScale);
        float t = 0f;
        while (t < AnimationSeconds)
        {
            float n = Mathf.Clamp01(t / AnimationSeconds);
            transform.localScale = Vector2.Lerp(transform.localScale, target, n);
            t += StepSeconds;
            yield return Step;
        }
        transform.localScale = target;
        if (targetScale == 0f) HideAnimationFinished();
    }

    public IEnumerator Select(float targetScale, float targetOpacity)
    {
        var target = new Vector2(targetScale, targetScale);
        var bg = background?.GetComponent<SpriteRenderer>();
        var hi = bright?.GetComponent<SpriteRenderer>();
        float t = 0f;
        while (t < AnimationSeconds)
        {
            float n = Mathf.Clamp01(t / AnimationSeconds);
            float opacity = Mathf.Lerp(bg?.color.a ?? 1f, targetOpacity, n);
            SetAlpha(bg, opacity);
            SetAlpha(hi, opacity);
            if (bright is not null) bright.transform.localScale = Vector2.Lerp(bright.transform.localScale, target, n);
            t += StepSeconds;
            yield return Step;
        }
        SetAlpha(bg, targetOpacity);
        SetAlpha(hi, targetOpacity);
        if (bright is not null) bright.transform.localScale = target;
        _animating = false;
    }

    protected static void SetAlpha(SpriteRenderer? r, float a)
    {
        if (r is not null) r.color = r.color.WithAlpha(a);
    }

    public void HideAnimationFinished() => Messenger.Broadcast<LetterBase>(WordContainer.LetterFinishedHidingMessage, this);

    /// <summary>Hooks for animation clips that end a pick or release themselves.</summary>
    public void FizzetSelectionFinished() => _animating = false;
    public void FizzetUnselectionFinished() => _animating = false;
}

/// <summary>
/// A letter riding in a fizzet: its text, value, type and cover, the look it builds for them,
/// picking and releasing, and the report of a rescue item touching the ground.
/// </summary>
public sealed class Letter : LetterBase
{
    /// <summary>The physics layer of the ground of rescue levels.</summary>
    public const int RescueGroundLayer = 11;

    /// <summary>Letter value by lower-case text, of the start language; also the game's alphabet.</summary>
    public static Dictionary<string, int> letterScores = new();

    public Sprite? doubleLetterBackground, tripleLetterBackground, goldLetterBackground, inkBackground;
    public int column;
    public int score;
    public Prefab? jellyPrefab, verticalPrefab, bombPrefab, doublePrefab, doubleInkPrefab;
    public Prefab? icePrefab;
    public RescuePrefab[] rescuePrefabs = Array.Empty<RescuePrefab>();
    public GameObject? doubleMultiplier, tripleMultiplier;
    public Prefab? box, net;
    public Prefab? livePreserverPrefab, ancorPrefab;
    public BreakableLetterData[] breakableLettersData = Array.Empty<BreakableLetterData>();
    string _letter = "";
    LetterType _type = LetterType.DEFAULT;
    LetterCoverType _coverType = LetterCoverType.NONE;
    public Sprite? defaultBackground;
    public GameObject? fizzet;
    public GameObject? bonusLetter;
    public Cover? cover;
    public BreakableLetter? breakable;
    GameObject? _ice;
    public bool selected;
    public bool waitingToBeRemoved;
    public AudioSource? tapAudio;
    Sprite? _bright;
    float _childrenScale = 1f;
    /// <summary>The letter colour of the plain look.</summary>
    public Color defaultTextColor = Theme.LetterText;

    public float childrenScale => _childrenScale;

    protected override void Awake()
    {
        selected = false;
        tapAudio = GetComponent<AudioSource>();
        _originalScale = transform.localScale.X;
        _childrenScale = LetterArt.ChildScale;
        if (bright is not null)
        {
            _originalBrightScale = bright.transform.localScale.X;
            // The template's own highlight, so a reset before any ball-hiding look keeps a gloss.
            _bright = bright.GetComponent<SpriteRenderer>()?.sprite;
        }
    }

    // ---- text ----

    public string letter
    {
        get => _letter;
        set
        {
            value ??= "";
            if (text is not null) text.text = value;
            var key = value.ToLowerInvariant();
            if (!letterScores.TryGetValue(key, out var v))
            {
                v = 1;
                Log.Warning("[Letter] no value for letter " + key);
            }
            score = v;
            if (scoreText is not null) scoreText.text = v.ToString(CultureInfo.InvariantCulture);
            _letter = value;
        }
    }

    // ---- type ----

    public LetterType type
    {
        get => _type;
        set
        {
            _type = value;
            if ((int)value is < 0 or > 17) return;
            AddLook(value);
        }
    }

    /// <summary>The seven kinds that cannot be picked.</summary>
    public static bool IsBlocking(LetterType t) => t is LetterType.COCONUT or LetterType.RESCUE1 or LetterType.RESCUE2
        or LetterType.ICE or LetterType.ICE_BROKEN or LetterType.LIFE_PRESERVER or LetterType.ANCHOR;

    public static bool IsRescue(LetterType t) => t is LetterType.RESCUE1 or LetterType.RESCUE2;

    SpriteRenderer? BackgroundRenderer => background?.GetComponent<SpriteRenderer>();

    void SetBackground(Sprite? s)
    {
        if (BackgroundRenderer is { } r) r.sprite = s;
    }

    void SetTextColor(Color c)
    {
        if (text is not null) text.color = c.WithAlpha(text.color.a);
    }

    GameObject? Attach(Prefab? template, GameObject? under = null)
    {
        if (template is null) return null;
        var child = template.Instantiate();
        bonusLetter = child;
        child.SetParent(under ?? gameObject, worldPositionStays: false);
        child.transform.localPosition = Vector2.Zero;
        child.transform.localScale = new Vector2(_childrenScale);
        return child;
    }

    void HideFizzet()
    {
        var hi = bright?.GetComponent<SpriteRenderer>();
        // Keep the gloss saved by an earlier look: a second hiding look finds none to save.
        if (hi?.sprite is { } s) _bright = s;
        if (hi is not null) hi.sprite = null;
        if (fizzet is not null) fizzet.transform.localScale = Vector2.Zero;
    }

    void SwitchOffBall()
    {
        bright?.SetActive(false);
        fizzet?.SetActive(false);
    }

    void AddLook(LetterType t)
    {
        SetTextColor(LetterArt.TextColorOf(t));
        switch (t)
        {
            case LetterType.DEFAULT:
                SetBackground(defaultBackground);
                SetTextColor(defaultTextColor);
                break;
            case LetterType.DOUBLE:
                SetBackground(doubleLetterBackground);
                doubleMultiplier?.SetActive(true);
                break;
            case LetterType.TRIPLE:
                SetBackground(tripleLetterBackground);
                tripleMultiplier?.SetActive(true);
                break;
            case LetterType.DOUBLEWORD:
                Attach(doublePrefab);
                SetBackground(null);
                break;
            case LetterType.GOLDEN:
                SetBackground(goldLetterBackground);
                break;
            case LetterType.COCONUT:
                if (GetBreakableLetter(LetterType.COCONUT) is { } shellData)
                {
                    var shell = shellData.prefab.Instantiate();
                    shell.SetParent(gameObject, worldPositionStays: false);
                    shell.transform.localPosition = Vector2.Zero;
                    shell.transform.localScale = new Vector2(_childrenScale);
                    breakable = shell.GetComponent<BreakableLetter>();
                }
                else Log.Error("[Letter] the letter template has no coconut shell");
                break;
            case LetterType.DOUBLEROCK:
                break;
            case LetterType.CROSS:
                Attach(jellyPrefab);
                SetBackground(null);
                HideFizzet();
                break;
            case LetterType.VERTICAL:
                Attach(verticalPrefab);
                SetBackground(null);
                HideFizzet();
                break;
            case LetterType.RESCUE1:
            case LetterType.RESCUE2:
                var picture = t == LetterType.RESCUE1 ? BoardHooks.Rescue1Picture() : BoardHooks.Rescue2Picture();
                var rescue = Array.Find(rescuePrefabs, r => r.sprite == picture);
                if (rescue is not null) Attach(rescue.prefab);
                else Log.Error($"[Letter] the letter template has no rescue item for picture {picture}");
                HideFizzet();
                if (text is not null) text.text = "";
                if (scoreText is not null) scoreText.text = "";
                letter = " ";
                if (t == LetterType.RESCUE1 && picture == RescueSprite.SPRITE5) SwitchOffBall();
                break;
            case LetterType.INK:
                SetBackground(inkBackground);
                break;
            case LetterType.ICE:
                _ice = Attach(icePrefab);
                break;
            case LetterType.ICE_BROKEN:
                // A letter that cracks keeps its ice, which shows the crack itself; one placed
                // cracked puts its ice on already broken.
                if (_ice is null || !_ice || !ReferenceEquals(_ice.parent, gameObject))
                {
                    _ice = Attach(icePrefab);
                    _ice?.GetComponent<BonusLetter>()?.PlayBonusAnimation(LetterType.ICE);
                }
                break;
            case LetterType.BOMB:
                Attach(bombPrefab);
                SetBackground(null);
                HideFizzet();
                break;
            case LetterType.DOUBLE_INK:
                SetBackground(inkBackground);
                Attach(doubleInkPrefab, background);
                break;
            case LetterType.LIFE_PRESERVER:
                Attach(livePreserverPrefab);
                SwitchOffBall();
                break;
            case LetterType.ANCHOR:
                Attach(ancorPrefab);
                SwitchOffBall();
                break;
        }
    }

    public BreakableLetterData? GetBreakableLetter(LetterType t) => Array.Find(breakableLettersData, d => d.type == t);

    // ---- cover ----

    public LetterCoverType coverType
    {
        get => _coverType;
        set
        {
            _coverType = value;
            var template = value switch { LetterCoverType.NET => net, LetterCoverType.BOX => box, _ => null };
            if (template is null)
            {
                _coverType = LetterCoverType.NONE;
                RemoveCover();
                return;
            }
            RemoveCover();
            var c = template.Instantiate();
            c.SetParent(gameObject, worldPositionStays: false);
            c.transform.localPosition = Vector2.Zero;
            cover = c.GetComponent<Cover>();
            if (bonusLetter is not null && bonusLetter) bonusLetter.transform.localScale = new Vector2(_childrenScale);
        }
    }

    void RemoveCover()
    {
        if (cover is null || !cover) { cover = null; return; }
        var g = cover.gameObject;
        // Out of sight at once; the object itself goes at the end of the frame.
        g.SetActive(false);
        GameObject.Destroy(g);
        cover = null;
    }

    // ---- pick and release ----

    public void SetScale(float scale)
    {
        _originalScale = scale;
        transform.localScale = new Vector2(scale, scale);
        RefreshShape();
    }

    float _shapeScale = 1f;

    /// <summary>The physics shape keeps the size it was made with; a letter that changed scale gets a new one.</summary>
    void RefreshShape()
    {
        float s = transform.lossyScale.Y;
        if (MathF.Abs(s - _shapeScale) < 1e-4f || GetComponent<Collider2D>() is not { } col) return;
        _shapeScale = s;
        // A letter in the word bar or the best-word row has no shape at all (screen-space
        // colliders never get one), so the shape is asked for again whether or not one exists:
        // otherwise the letter would come back to the board as a ghost that floats through its
        // neighbours and out of the top of its column.
        if (col._fixture is not null) ((IPhysicsOwner)col).ReleasePhysics();
        World.Current.Physics.Queue(col);
    }

    /// <summary>Picks an idle letter or releases a picked one, when its type, cover and state allow.</summary>
    public void Select()
    {
        if (IsBlocking(_type) || _coverType != LetterCoverType.NONE || waitingToBeRemoved || _animating) return;
        if (selected)
        {
            Unselect();
            BoardHooks.LetterUnselected(this);
            Messenger.Broadcast(WordsManager.TutorialEventMessage, "LetterUnselected");
            return;
        }
        selected = true;
        _animating = true;
        AnimateSelect();
        BoardHooks.LetterSelected(this);
        Messenger.Broadcast(WordsManager.TutorialEventMessage, "LetterSelected");
        if (tapAudio is not null && tapAudio) tapAudio.Play();
        if (HasBonusChild(_type)) BonusChild?.Select(true, this);
    }

    /// <summary>Release only: neither checks whether the letter may be released nor tells the current word.</summary>
    public void Unselect()
    {
        selected = false;
        _animating = true;
        AnimateUnselect();
        if (HasBonusChild(_type)) BonusChild?.Select(false, this);
    }

    static bool HasBonusChild(LetterType t) => t is LetterType.CROSS or LetterType.VERTICAL or LetterType.BOMB;
    BonusLetter? BonusChild => bonusLetter is not null && bonusLetter ? bonusLetter.GetComponent<BonusLetter>() : null;

    public bool IsSelectable() => !IsBlocking(_type) && _coverType == LetterCoverType.NONE && !waitingToBeRemoved;

    // ---- reset ----

    /// <summary>Back to the plain look; text, type, cover, special child and shell stay as they are.</summary>
    public void ResetLayout()
    {
        bright?.SetActive(true);
        fizzet?.SetActive(true);
        SetBackground(defaultBackground);
        var hi = bright?.GetComponent<SpriteRenderer>();
        if (hi is not null) hi.sprite = _bright;
        SetAlpha(BackgroundRenderer, 1f);
        SetAlpha(hi, 1f);
        if (fizzet is not null) fizzet.transform.localScale = Vector2.One;
        if (bright is not null) bright.transform.localScale = new Vector2(_originalBrightScale);
        if (GetComponent<FizzetPhysics>() is { } fp) fp.enabled = true;
        doubleMultiplier?.SetActive(false);
        tripleMultiplier?.SetActive(false);
        SetTextColor(defaultTextColor);
    }

    /// <summary>
    /// Takes off what looks attached and nobody took away (special children, shells): a letter
    /// resting in the pool must not carry them into its next use. A shell still playing its
    /// break is let go into the scene to finish.
    /// </summary>
    internal void DropAttachments(GameObject? keep)
    {
        foreach (var child in gameObject.children.ToArray())
        {
            if (ReferenceEquals(child, keep)) continue;
            if (child.GetComponent<BreakableLetter>() is { isDying: true })
            {
                child.SetParent(null, worldPositionStays: true);
                continue;
            }
            child.SetActive(false);
            GameObject.Destroy(child);
        }
        bonusLetter = null;
        breakable = null;
        _ice = null;
    }

    /// <summary>Clears the pick lock of a letter coming back to rest.</summary>
    internal void ClearAnimating()
    {
        StopAllCoroutines();
        _animating = false;
    }

    public void TravelThroughCeiling() { }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.otherLayer == RescueGroundLayer && IsRescue(_type))
            Messenger.Broadcast<Letter>(BoardMessages.RescueLetterTouchedGround, this);
    }

    public override string ToString() => $"Letter({_letter},{_type},col {column})";
}
