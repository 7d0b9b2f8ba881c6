using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Map.Tutorials;

/// <summary>
/// What a script asks of a running tutorial: the one tap its step waits for (the OK button, else
/// the object its first arrow points at, else its first open tile), once that tap would reach
/// the game rather than one of the tutorial's blockers.
/// </summary>
public static class TutorialScript
{
    /// <summary>Frames a script waits for a tapped step to end before it taps again.</summary>
    public const int RetryFrames = 45;

    static Tutorial? _tapped;
    static int _tappedFrame;

    public static void Install() => ScriptHooks.TutorialStep ??= NextTap;

    static ScriptMove NextTap()
    {
        var m = TutorialManager.Existing;
        if (m is null || !TutorialManager.isActive || m.currentTutorial is not { } step) return ScriptMove.Over;
        if (m.GetComponent<TutorialViewGate>() is { Open: false }) return ScriptMove.NotYet;
        if (ReferenceEquals(step, _tapped) && Time.frameCount - _tappedFrame < RetryFrames) return ScriptMove.NotYet;
        if (TargetOf(m, step) is not { } target) return ScriptMove.NotYet;
        var view = target.GetComponentInParent<ScreenSpace>() is not null ? ViewTransform.Screen : ViewTransform.For(Camera.main);
        var point = view.ToCanvas(target.transform.position);
        var hit = World.Current.Input.HitTest(point);
        bool reaches = hit is not null && (ReferenceEquals(hit, m.messageContainer?.okButton) || !IsUnder(hit, m.gameObject));
        if (!reaches) return ScriptMove.NotYet;
        _tapped = step;
        _tappedFrame = Time.frameCount;
        Log.Info($"[TutorialScript] step {m.tutorialIndex} ({step.message}): tapping {target.name}");
        return new ScriptMove(ScriptMoveState.Ready, new Func<Vector2?>[] { () => point });
    }

    static GameObject? TargetOf(TutorialManager m, Tutorial step)
    {
        if (step.showOkButton) return m.messageContainer?.okButton;
        foreach (var a in step.arrows)
            if (GameObject.Find(a.tile.name) is { } g) return g;
        foreach (var t in step.tiles)
            if (!t.collide && GameObject.Find(t.name) is { } g) return g;
        return null;
    }

    static bool IsUnder(GameObject g, GameObject root)
    {
        for (var p = g; p is not null; p = p.parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
