using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Boosters;

public delegate void CrabEventDelegate();

/// <summary>
/// The crab beside the power-up bar. It carries out the pincers: its parent object jumps to the
/// picked letter, the pincer clip plays, and the clip's two events tell the bar of the hit and
/// of the end. It dances for a shuffle and hops for a won level; between these it idles.
/// </summary>
public sealed class Crab : Component
{
    public const string PincerState = "crab_powerup";
    public const string ShuffleState = "crab_powerups_shuffle";
    public const string JumpState = "crab_jump_finish";

    public event CrabEventDelegate? EvtOnCrabExplodedFizzet;
    public event CrabEventDelegate? EvtOnCrabExplodeFizzetAnimationFinished;

    /// <summary>Where the crab stands relative to the letter it hits.</summary>
    public Vector2 explodeFizzetOffset = new(0.55f, 0.75f);
    public Prefab? explodeParticles;
    public Prefab? aimParticles;
    Vector2 _originalPosition;
    PlayRandomAnimation? _randomAnimationPlayer;
    Animator? _animator;

    /// <summary>The last effects made, left to end themselves; a test or a screen may look at them.</summary>
    public GameObject? lastExplodeEffect { get; private set; }
    public GameObject? lastAimEffect { get; private set; }

    protected override void Start()
    {
        _randomAnimationPlayer = GetComponent<PlayRandomAnimation>();
        _animator = GetComponent<Animator>();
    }

    PlayRandomAnimation? Idles => _randomAnimationPlayer ??= GetComponent<PlayRandomAnimation>() ?? gameObject.GetComponentInChildren<PlayRandomAnimation>();
    Animator? Anim => _animator ??= GetComponent<Animator>();
    Transform Mover => transform.parent ?? transform;

    public void StopRandomAnimations() => Idles?.Pause();

    public void Jump()
    {
        if (Idles is { } idles) idles.enabled = false;
        Anim?.Play(JumpState);
    }

    public void Shuffle()
    {
        if (Idles is { } idles) idles.enabled = false;
        Anim?.Play(ShuffleState, 0f);
    }

    public void ExplodeFizzet(Transform fizzetTransform)
    {
        if (Idles is { } idles) idles.enabled = false;
        var mover = Mover;
        _originalPosition = mover.position;
        mover.position = InMySpace(fizzetTransform.position) + explodeFizzetOffset;
        Anim?.Play(PincerState, 0f);
        lastAimEffect = Effect(aimParticles, mover.position - explodeFizzetOffset);
    }

    /// <summary>The hit, from the pincer clip: the letter is handed over before the effect shows.</summary>
    public void CrabExplodedFizzet()
    {
        EvtOnCrabExplodedFizzet?.Invoke();
        lastExplodeEffect = Effect(explodeParticles, Mover.position - explodeFizzetOffset);
    }

    /// <summary>The end of the pincer clip: back in place, idles on again.</summary>
    public void OnExplodeFizzetAnimationFinished()
    {
        Mover.position = _originalPosition;
        if (Idles is { } idles) idles.enabled = true;
        EvtOnCrabExplodeFizzetAnimationFinished?.Invoke();
    }

    // The crab stands on the screen while board letters live in the world under the moving camera.
    Vector2 InMySpace(Vector2 world)
    {
        bool onScreen = gameObject.GetComponentInParent<ScreenSpace>() is not null;
        return onScreen && Camera.main is { } cam && cam ? world - cam.transform.position : world;
    }

    GameObject? Effect(Prefab? template, Vector2 at)
    {
        if (template is null) return null;
        var g = template.Instantiate();
        var space = gameObject.GetComponentInParent<ScreenSpace>();
        if (space is not null) g.SetParent(space.gameObject, false);
        g.transform.position = at;
        return g;
    }
}
