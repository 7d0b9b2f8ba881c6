using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Board;

/// <summary>
/// Makes the ball feel like it is in water: while the letter moves up or down its column the
/// ball sways sideways with the speed, and once it rests it centres itself, then breathes
/// (widening as it flattens) and rocks. Only the letter's child objects move; the body is
/// left alone.
/// </summary>
public sealed class FizzetPhysics : Component
{
    public GameObject? objectToMove;
    public GameObject? objectToDeform;
    public float maxHorizontalDisplacement = 0.075f;
    public float minHorizontalDisplacement = 0.03f;
    public float horizontalDisplacementFactor = 0.001f;
    public float minVelocity = 0.05f;
    public Vector2 maxFizzetScale = new(1.025f, 1.025f);
    public Vector2 minFizzetScale = new(0.95f, 0.95f);
    public float maxFizzetRotation = 5f;
    public float minFizzetRotation = -5f;
    public float fizzetScalePeriod = 2.763f;
    public float fizzetRotationPeriod = 1.123f;
    Vector2 _horizontalMovementDirection = new(1, 0);
    float _scalationTime;
    float _rotationTime;
    static readonly AnimationCurve Shape = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    Rigidbody2D? _body;

    public float direction => _horizontalMovementDirection.X;
    public float scalationTime => _scalationTime;

    protected override void Start()
    {
        _horizontalMovementDirection = GameRandom.value < 0.5f ? new Vector2(1, 0) : new Vector2(-1, 0);
        _body = GetComponent<Rigidbody2D>();
    }

    protected internal override void Update() => Step(_body?.velocity.Y ?? 0f, Time.deltaTime);

    /// <summary>One frame with the body's vertical speed.</summary>
    internal void Step(float vy, float dt)
    {
        if (objectToMove is null) return;
        var t = objectToMove.transform;
        var p = t.localPosition;
        if (MathF.Abs(vy) > minVelocity)
        {
            float threshold = GameRandom.Range(minHorizontalDisplacement, maxHorizontalDisplacement);
            if (MathF.Abs(p.X) > threshold) _horizontalMovementDirection = new Vector2(-_horizontalMovementDirection.X, 0);
            float limit = 0.1f * maxHorizontalDisplacement;
            float step = Math.Clamp(vy * _horizontalMovementDirection.X * horizontalDisplacementFactor, -limit, limit);
            t.localPosition = new Vector2(p.X + step, p.Y);
        }
        else if (MathF.Abs(p.X) > 0.005f)
        {
            t.localPosition = new Vector2(0.9f * p.X, p.Y);
        }
        else if (objectToDeform is not null)
        {
            _scalationTime += dt;
            if (_scalationTime >= fizzetScalePeriod) _scalationTime = 0;
            float e = Shape.Evaluate(_scalationTime / fizzetScalePeriod);
            objectToDeform.transform.localScale = new Vector2(
                minFizzetScale.X + e * (maxFizzetScale.X - minFizzetScale.X),
                minFizzetScale.Y + (1 - e) * (maxFizzetScale.Y - minFizzetScale.Y));
            _rotationTime += dt;
            if (_rotationTime >= fizzetRotationPeriod) _rotationTime = 0;
            float h = Shape.Evaluate(_rotationTime / fizzetRotationPeriod);
            objectToDeform.transform.localRotation = minFizzetRotation + h * (maxFizzetRotation - minFizzetRotation);
        }
    }

    internal void SetDirection(float x) => _horizontalMovementDirection = new Vector2(x, 0);
    internal void SetScalationTime(float s) => _scalationTime = s;
}

/// <summary>Varies a body's gravity scale along a curve of the game time, after a delay; all such bodies move in step.</summary>
public sealed class ModifyGravity : Component
{
    public AnimationCurve curve = AnimationCurve.Constant(0f);
    public float initialDelay;
    public float meanGravity = 0.9f;
    public float gravityOscilationAmplitude = 0.2f;
    float _elapsedTime;
    Rigidbody2D? _body;

    protected override void Start() => _body = GetComponent<Rigidbody2D>();

    protected internal override void Update()
    {
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > initialDelay && _body is not null)
            _body.gravityScale = meanGravity + gravityOscilationAmplitude * curve.Evaluate(Time.time);
    }
}
