using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Foundation.Shell;

/// <summary>Scales its object along two curves of game time since it started.</summary>
public sealed class Scale : Component
{
    public AnimationCurve scaleX = AnimationCurve.Constant(1);
    public AnimationCurve scaleY = AnimationCurve.Constant(1);
    float _start;

    protected override void Start() => _start = Time.time;

    protected internal override void Update()
    {
        float t = Time.time - _start;
        transform.localScale = new Vector2(scaleX.Evaluate(t), scaleY.Evaluate(t));
    }
}
