using System.Collections;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Board.Entry;

/// <summary>
/// The effects of the level scene made from the board's messages: a burst at every letter that
/// leaves, "x2" and "x3" at double and triple letters, the special child of a letter set free to
/// play its own leaving, jelly along a cross's row and column, rescue items flying to their
/// counter, and a star flying to its place on the score bar.
/// </summary>
public sealed class BonusAnimations : Component
{
    public const string LetterChangedTypeMessage = "LetterChangedType";
    public const string BonusAnimationPlayedMessage = "BonusAnimationPlayed";

    public Prefab? x2, x3, ink, doubleWord;
    public Prefab? jellyParticlesHorizontal, jellyParticlesVertical;
    public Prefab? particles;
    public Prefab? iceParticles;
    public GameObject? rescueParticlesDestination;
    public Prefab? starObtained;
    public GameObject? star1, star2, star3;
    public float bottleY = 9.22f;
    public GameObject? sceneParent;
    Callback<Letter>? _onRemoved;
    Callback<Letter, LetterType>? _onChangedType;
    Callback<int>? _onStar;

    protected override void Start()
    {
        _onRemoved ??= OnLetterRemoved;
        _onChangedType ??= OnLetterChangedType;
        _onStar ??= OnStarObtained;
        Messenger.AddListener(WordContainer.LetterRemovedMessage, _onRemoved);
        Messenger.AddListener(LetterChangedTypeMessage, _onChangedType);
        Messenger.AddListener(ScoreContainer.StarObtainedMessage, _onStar);
    }

    protected override void OnDestroy()
    {
        if (_onRemoved is not null) Messenger.RemoveListener(WordContainer.LetterRemovedMessage, _onRemoved);
        if (_onChangedType is not null) Messenger.RemoveListener(LetterChangedTypeMessage, _onChangedType);
        if (_onStar is not null) Messenger.RemoveListener(ScoreContainer.StarObtainedMessage, _onStar);
    }

    static GameObject? At(Prefab? template, Letter letter)
    {
        if (template is null) return null;
        var g = template.Instantiate();
        g.transform.position = letter.transform.position;
        g.transform.localRotation = 0;
        return g;
    }

    /// <summary>The letter's special child leaves it for the scene, keeping its place, and plays its leaving.</summary>
    GameObject? Free(Letter letter)
    {
        var child = letter.bonusLetter;
        if (child is null || !child) return null;
        child.SetParent(sceneParent is not null && sceneParent ? sceneParent : null, worldPositionStays: true);
        var bonus = child.GetComponent<BonusLetter>();
        bonus?.PlayBonusAnimation();
        // A child with no leaving of its own would stay where its letter was for good.
        if ((bonus is null || !bonus.HasLeavingAnimation) && child.GetComponent<TravelParticle>() is null)
            child.AddComponent<FadeAway>();
        return child;
    }

    public void OnLetterRemoved(Letter letter)
    {
        if (letter is null || !letter) return;
        switch (letter.type)
        {
            case LetterType.DOUBLE: At(x2, letter); break;
            case LetterType.TRIPLE: At(x3, letter); break;
            case LetterType.DOUBLEWORD:
                doubleWord?.Instantiate();
                Free(letter);
                break;
            case LetterType.CROSS:
                var cross = Free(letter);
                cross?.GetComponent<BonusLetter>()?.InstantiateParticlesInCross(letter, jellyParticlesHorizontal, jellyParticlesVertical);
                Messenger.Broadcast(BonusAnimationPlayedMessage, letter);
                break;
            case LetterType.VERTICAL:
            case LetterType.BOMB:
                Free(letter);
                Messenger.Broadcast(BonusAnimationPlayedMessage, letter);
                break;
            case LetterType.RESCUE1:
            case LetterType.RESCUE2:
                var item = Free(letter);
                if (item?.GetComponent<TravelParticle>() is { } flight) flight.destination = rescueParticlesDestination;
                // In a bottle level the item leaves from the bottle's neck.
                if (item is not null && BoardHooks.BottleLevel())
                    item.transform.position = new Vector2(item.transform.position.X, bottleY);
                break;
            case LetterType.LIFE_PRESERVER:
                Free(letter);
                break;
        }
        At(particles, letter);
    }

    public void OnLetterChangedType(Letter letter, LetterType previous)
    {
        if (letter is null || !letter) return;
        switch (previous)
        {
            case LetterType.ICE:
            case LetterType.ICE_BROKEN:
                At(iceParticles, letter);
                var child = letter.bonusLetter;
                if (child is not null && child) child.GetComponent<BonusLetter>()?.PlayBonusAnimation(previous);
                break;
            case LetterType.INK:
                At(ink, letter);
                break;
            case LetterType.DOUBLE_INK:
                Free(letter);
                break;
        }
    }

    public void OnStarObtained(int n)
    {
        if (starObtained is null) return;
        var star = starObtained.Instantiate();
        if (star.GetComponent<TravelParticle>() is { } flight)
            flight.destination = n == 1 ? star1 : n == 2 ? star2 : star3;
    }
}

/// <summary>A piece left in the scene that swells a little and fades away, then goes.</summary>
public sealed class FadeAway : Component
{
    public float seconds = 0.45f;
    public float grow = 1.35f;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        var from = transform.localScale;
        yield return Tween.Value(0f, 1f, seconds, s =>
        {
            transform.localScale = from * (1f + (grow - 1f) * s);
            group.alpha = 1f - s;
        });
        GameObject.Destroy(gameObject);
    }
}
