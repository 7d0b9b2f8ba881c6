using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Foundation.Shell;

public sealed class AnimationToPlay
{
    public Animator? animator;
    public string animation = "";
    /// <summary>-1 for any level, else the level type the animation belongs to.</summary>
    public int levelType = -1;
}

/// <summary>Plays a random idle animation now and then; each waits for the one before to end.</summary>
public sealed class PlayRandomAnimation : Component
{
    public AnimationToPlay[] animationsToPlay = Array.Empty<AnimationToPlay>();
    public float initialDelay = 5f;
    public float minTimeToPlay = 4f;
    public float maxTimeToPlay = 8f;
    float _elapsedTime, _timeToPlay;
    bool _paused;

    /// <summary>The type of the selected level, or -1 when none is selected; asked of the level catalogue.</summary>
    public static Func<int> SelectedLevelType { get; set; } = () => -1;

    public bool IsPaused => _paused;

    protected override void Start()
    {
        _timeToPlay = GameRandom.Range(minTimeToPlay, maxTimeToPlay) + initialDelay;
        _elapsedTime = 0;
        _paused = false;
    }

    protected internal override void Update()
    {
        if (_paused) return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime < _timeToPlay) return;
        var entry = Choose();
        if (entry?.animator is { } a && a) a.Play(entry.animation);
        _paused = true;
        _elapsedTime = 0;
        _timeToPlay = GameRandom.Range(minTimeToPlay, maxTimeToPlay);
    }

    internal AnimationToPlay? Choose()
    {
        int n = animationsToPlay.Length;
        if (n == 0) return null;
        int start = GameRandom.Range(0, n);
        int type = SelectedLevelType();
        for (int k = 0; k < n; k++)
        {
            var e = animationsToPlay[(start + k) % n];
            if (e.levelType < 0 || e.levelType == type) return e;
        }
        return animationsToPlay[start];
    }

    public void AnimationFinished() => _paused = false;
    public void Pause() => _paused = true;
}
