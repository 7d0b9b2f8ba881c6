using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Board.Entry;

/// <summary>One animation a special child plays: a state of one of its animators.</summary>
public sealed class BonusLetterAnimation
{
    public Animator? animator;
    public string animation = "";
    /// <summary>The letter type the entry belongs to (entries played by type only).</summary>
    public LetterType type;

    public void Play()
    {
        if (animator is not null && animator && animation.Length > 0) animator.Play(animation);
    }
}

/// <summary>The animations a special child plays when its letter is picked, released, hit or removed.</summary>
public sealed partial class BonusLetter
{
    public BonusLetterAnimation[] animationsToPlay = Array.Empty<BonusLetterAnimation>();
    public GameObject? objectToEnable;
    public GameObject? objectToDisable;
    public BonusLetterAnimation[] animationsToPlayPerType = Array.Empty<BonusLetterAnimation>();
    public BonusLetterAnimation[] animationsToPlayWhenSelected = Array.Empty<BonusLetterAnimation>();
    public BonusLetterAnimation[] animationsToPlayWhenDeselected = Array.Empty<BonusLetterAnimation>();
    /// <summary>The letters a cross takes along, filled by the level when it plays the word; none before.</summary>
    public List<Letter>? lettersInCross;

    /// <summary>Whether leaving its letter plays anything of its own (else the scene fades it away).</summary>
    public bool HasLeavingAnimation => animationsToPlay.Length > 0 || objectToDisable is not null;

    void PlaySelectionAnimations(bool isSelected)
    {
        foreach (var a in isSelected ? animationsToPlayWhenSelected : animationsToPlayWhenDeselected) a.Play();
    }

    public void PlayBonusAnimation(LetterType type)
    {
        foreach (var a in animationsToPlayPerType)
            if (a.type == type) a.Play();
    }

    public void PlayBonusAnimation()
    {
        foreach (var a in animationsToPlay) a.Play();
        if (objectToEnable is not null && objectToEnable) objectToEnable.SetActive(true);
        if (objectToDisable is not null && objectToDisable) GameObject.Destroy(objectToDisable);
    }

    /// <summary>Puts the cross's particles on every letter it takes: vertical ones in its own column, horizontal ones in its row.</summary>
    public void InstantiateParticlesInCross(Letter letter, Prefab? horizontalParticle, Prefab? verticalParticle)
    {
        if (lettersInCross is null) return;
        foreach (var l in lettersInCross)
        {
            if (l is null || !l) continue;
            var template = l.column == letter.column ? verticalParticle : horizontalParticle;
            if (template is null) continue;
            var g = template.Instantiate();
            g.transform.position = l.transform.position;
            g.transform.localRotation = 0;
        }
    }
}
