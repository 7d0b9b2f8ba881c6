using System.Numerics;
using Aether = nkast.Aether.Physics2D;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Lexitide.Platform.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

internal interface IPhysicsOwner { void ReleasePhysics(); }

/// <summary>A contact that began between this object's collider and another.</summary>
public sealed class Collision2D
{
    public required Collider2D collider { get; init; }
    public required Collider2D otherCollider { get; init; }
    public GameObject gameObject => otherCollider.gameObject;
    /// <summary>Layer of the other object (rescue items listen for the ground's layer).</summary>
    public int otherLayer => otherCollider.gameObject.layer;
}

public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
{
    public static implicit operator bool(RaycastHit2D h) => h.collider is not null;
}

/// <summary>
/// The 2D physics of the board over Aether: a fixed 1/60 s step, gravity applied per body with
/// its own scale (fizzets float up with a negative one), contact-begin callbacks delivered after
/// the step, and ray casts that skip layers.
/// </summary>
/// <remarks>
/// A resting board costs next to nothing: a column whose balls have all been still for a tenth
/// of a second sleeps, and sleeping bodies get no gravity (a force would wake them again). A
/// change to a ball (taken out, thrown in, moved, switched) wakes its own column, since a
/// sleeping ball does not notice that the one it leant on has gone; a change to a static shape,
/// or to a body on no column line, wakes them all. Continuous collision is off: it allocated its
/// arrays every step, and nothing here is fast or thin enough to pass through a shape within
/// one step (the fastest ball, thrown in at 7.5 units a second, moves an eighth of a unit a
/// step; the thinnest shape, the lid, is half a unit).
/// </remarks>
public sealed class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 gravity = new(0, -9.81f);
    internal readonly AWorld World = new(new AVec(0, 0));

    static PhysicsWorld() => Aether.Settings.ContinuousPhysics = false;

    public PhysicsWorld() => World.ContactManager.ContactFilter = MayTouch;

    /// <summary>
    /// Bodies held on two different column lines never meet (a column is wider than its balls),
    /// yet their padded bounds overlap: without this every neighbouring pair of balls would be
    /// tested for contact in every step, a third of a step's cost.
    /// </summary>
    static bool MayTouch(AFixture a, AFixture b) =>
        a.Body.Tag is not Rigidbody2D ra || b.Body.Tag is not Rigidbody2D rb
        || ra._slider is not { } la || rb._slider is not { } lb
        || la.connectedAnchor.X == lb.connectedAnchor.X;
    // The bodies switched on, in the order they joined: the step's own walks visit only these (a
    // level keeps a hundred-odd pooled letters switched off, and each visit to one of them was a
    // read from memory for nothing). What a walk did to a switched-off body is done here apart:
    // one that went off forgets its still steps at the next step, as the walk would have it,
    // and every body moved by hand forgets that at the frame's end.
    readonly List<Rigidbody2D> _live = new();
    readonly List<Rigidbody2D> _wentOff = new();
    readonly List<Rigidbody2D> _movedByHand = new();
    int _bodyOrder;
    readonly List<(Collider2D a, Collider2D b)> _began = new();
    float _accumulator;
    public int StepsTaken { get; private set; }

    internal void Add(Rigidbody2D rb) { rb._physicsOrder = _bodyOrder++; _wakeAll = true; }
    internal void Remove(Rigidbody2D rb)
    {
        if (rb._live) { _live.Remove(rb); rb._live = false; }
        _wakeAll = true;
    }

    /// <summary>Switches a body on or off, keeping the list of bodies that are on.</summary>
    internal static void SetEnabled(ABody body, bool on)
    {
        body.Enabled = on;
        if (body.Tag is Rigidbody2D rb && rb._physics is { } w) w.Refresh(rb);
    }

    void Refresh(Rigidbody2D rb)
    {
        bool on = rb._body is { Enabled: true };
        if (on == rb._live) return;
        rb._live = on;
        if (on)
        {
            int i = _live.Count;
            while (i > 0 && _live[i - 1]._physicsOrder > rb._physicsOrder) i--;
            _live.Insert(i, rb);
        }
        else
        {
            _live.Remove(rb);
            _wentOff.Add(rb);
        }
    }

    internal void NoteMovedByHand(Rigidbody2D rb) => _movedByHand.Add(rb);

    bool _wakeAll;
    readonly List<float> _wakeLines = new();

    /// <summary>Something changed that any resting body may have to react to: all of them wake before the next step.</summary>
    internal static void DisturbCurrent()
    {
        if (Engine.World.HasCurrent) Engine.World.Current.Physics._wakeAll = true;
    }

    /// <summary>
    /// Something changed about this body: the bodies of its column line wake before the next step
    /// (nothing else can touch them), or all bodies when it keeps to no line.
    /// </summary>
    internal static void DisturbLineOf(Rigidbody2D? rb)
    {
        if (rb?._slider is { } line) DisturbLine(line.connectedAnchor.X);
        else DisturbCurrent();
    }

    internal static void DisturbLine(float x)
    {
        if (!Engine.World.HasCurrent) return;
        var lines = Engine.World.Current.Physics._wakeLines;
        if (!lines.Contains(x)) lines.Add(x);
    }

    void WakeDisturbed()
    {
        if (_wakeAll) foreach (var rb in _live) rb.Wake();
        else
            foreach (var rb in _live)
                if (rb._slider is { } line && _wakeLines.Contains(line.connectedAnchor.X)) rb.Wake();
        _wakeAll = false;
        _wakeLines.Clear();
    }

    /// <summary>Steps a body must be still before it may sleep, a tenth of a second; the engine's own wait is half a second.</summary>
    const int StillSteps = 6;
    const float StillSpeed = 0.01f;
    readonly List<(float x, bool still)> _lines = new();

    /// <summary>
    /// Puts a column to sleep as soon as every ball on its line has been still for a tenth of a
    /// second: a column at rest is then no work. A column sleeps whole or not at all, so no
    /// sleeping ball is pushed by a moving neighbour.
    /// </summary>
    void SleepStillLines()
    {
        _lines.Clear();
        foreach (var rb in _wentOff) if (!rb._live) rb._stillSteps = 0;
        _wentOff.Clear();
        foreach (var rb in _live)
        {
            if (!rb.CountStill(StillSpeed) || rb._slider is not { } line) continue;
            float x = line.connectedAnchor.X;
            bool still = rb._stillSteps >= StillSteps;
            int i = 0;
            while (i < _lines.Count && _lines[i].x != x) i++;
            if (i == _lines.Count) _lines.Add((x, still));
            else if (!still) _lines[i] = (x, false);
        }
        bool any = false;
        foreach (var l in _lines) any |= l.still;
        if (!any) return;
        foreach (var rb in _live)
        {
            if (rb._slider is not { } line || !rb.IsAwakeDynamic) continue;
            float x = line.connectedAnchor.X;
            foreach (var l in _lines)
                if (l.x == x) { if (l.still) rb.Sleep(); break; }
        }
    }

    internal void ReportBegin(Collider2D a, Collider2D b) => _began.Add((a, b));

    readonly List<Collider2D> _pending = new();
    readonly List<Collider2D> _statics = new();
    internal void Queue(Collider2D c) { if (!_pending.Contains(c)) _pending.Add(c); }
    internal void Forget(Collider2D c) { _pending.Remove(c); _statics.Remove(c); }
    internal void TrackStatic(Collider2D c) => _statics.Add(c);
    readonly List<Rigidbody2D> _pendingBodies = new();
    internal void QueueBody(Rigidbody2D rb) => _pendingBodies.Add(rb);

    /// <summary>
    /// Shapes are made at the first step after their collider was enabled, once the scene
    /// builder has set sizes and flags; screen-space colliders (buttons) never take part.
    /// </summary>
    void Sync()
    {
        if (_pendingBodies.Count > 0)
        {
            var bodies = _pendingBodies.ToArray();
            _pendingBodies.Clear();
            foreach (var rb in bodies) if (rb && rb.isActiveAndEnabled) _ = rb.Body;
        }
        if (_pending.Count > 0)
        {
            var list = _pending.ToArray();
            _pending.Clear();
            foreach (var c in list) if (c && c.isActiveAndEnabled) c.EnsureShape();
        }
        foreach (var c in _statics) c.FollowTransform();
    }

    internal void Step(float dt)
    {
        Sync();
        if (dt <= 0) return;
        _accumulator += dt;
        // Coarse frames (tests step whole seconds) still run every fixed step, up to a bound.
        int steps = 0;
        // Indexed walks: no body joins or leaves during a step, and these run for every live body twice a frame.
        var bodies = _live;
        while (_accumulator >= FixedStep - 1e-6f && steps < 120)
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep();
            if (_wakeAll || _wakeLines.Count > 0) WakeDisturbed();
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyGravity(gravity);
            World.Step(FixedStep);
            SleepStillLines();
            _accumulator -= FixedStep;
            steps++;
            StepsTaken++;
        }
        if (steps == 120) _accumulator = 0;
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        foreach (var rb in _movedByHand) rb._movedByHand = false;
        _movedByHand.Clear();
        if (_began.Count > 0)
        {
            var list = _began.ToArray();
            _began.Clear();
            foreach (var (a, b) in list) Deliver(a, b);
        }
    }

    static void Deliver(Collider2D a, Collider2D b)
    {
        if (!a || !b) return;
        bool trigger = a.isTrigger || b.isTrigger;
        if (trigger)
        {
            foreach (var c in a.gameObject.components.ToArray()) if (c.isActiveAndEnabled) c.OnTriggerEnter2D(b);
            foreach (var c in b.gameObject.components.ToArray()) if (c.isActiveAndEnabled) c.OnTriggerEnter2D(a);
        }
        else
        {
            var ca = new Collision2D { collider = a, otherCollider = b };
            var cb = new Collision2D { collider = b, otherCollider = a };
            foreach (var c in a.gameObject.components.ToArray()) if (c.isActiveAndEnabled) c.OnCollisionEnter2D(ca);
            foreach (var c in b.gameObject.components.ToArray()) if (c.isActiveAndEnabled) c.OnCollisionEnter2D(cb);
        }
    }

    /// <summary>First collider hit along the ray, skipping triggers and the layers not in the mask.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = ~(1 << GameObject.IgnoreRaycastLayer))
    {
        if (direction.LengthSquared() < 1e-12f || distance <= 0) return default;
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        Collider2D? best = null;
        Vector2 bestPoint = default;
        float bestFraction = 2f;
        World.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D col || col.isTrigger || !col.isActiveAndEnabled) return -1;
            if ((layerMask & (1 << col.gameObject.layer)) == 0) return -1;
            if (fraction < bestFraction)
            {
                bestFraction = fraction;
                best = col;
                bestPoint = new Vector2(point.X, point.Y);
            }
            return fraction;
        }, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        return best is null ? default : new RaycastHit2D(best, bestPoint, bestFraction * distance);
    }

    /// <summary>A solid collider whose shape holds the point, or null when the point is in open water.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        Collider2D? hit = null;
        var p = V(point);
        var box = new nkast.Aether.Physics2D.Collision.AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        World.QueryAABB(fixture =>
        {
            if (fixture.Tag is not Collider2D col || col.isTrigger || !col.isActiveAndEnabled) return true;
            if ((layerMask & (1 << col.gameObject.layer)) == 0) return true;
            if (!fixture.TestPoint(ref p)) return true;
            hit = col;
            return false;
        }, ref box);
        return hit;
    }

    internal static AVec V(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 V(AVec v) => new(v.X, v.Y);
}

/// <summary>A physics body that drives its object's transform. Colliders on the same object become its shapes.</summary>
public sealed class Rigidbody2D : Component, IPhysicsOwner
{
    internal ABody? _body;
    internal PhysicsWorld? _physics;
    internal int _physicsOrder;
    internal bool _live;
    RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    bool _simulated = true;
    public float gravityScale = 1f;
    public float mass = 1f;
    float _damping = 0.5f;
    public bool freezeRotation = true;

    public float linearDamping
    {
        get => _damping;
        set { _damping = value; if (_body is not null) _body.LinearDamping = value; }
    }
    Vector2 _pendingVelocity;
    Vector2 _lastWritten;

    public RigidbodyType2D bodyType
    {
        get => _type;
        set { _type = value; if (_body is not null) { _body.BodyType = Map(value); Disturb(); } }
    }

    public bool simulated
    {
        get => _simulated;
        set { _simulated = value; if (_body is not null) { PhysicsWorld.SetEnabled(_body, value && isActiveAndEnabled); Disturb(); } }
    }

    public Vector2 velocity
    {
        get => _body is null ? _pendingVelocity : PhysicsWorld.V(_body.LinearVelocity);
        set { _pendingVelocity = value; if (_body is not null) { _body.LinearVelocity = PhysicsWorld.V(value); Disturb(); } }
    }

    /// <summary>The column line a slider joint keeps this body on, if any.</summary>
    internal SliderJoint2D? _slider;

    void Disturb() => PhysicsWorld.DisturbLineOf(this);

    internal void Wake()
    {
        if (_body is not null && _body.Enabled && _type == RigidbodyType2D.Dynamic) _body.Awake = true;
        _stillSteps = 0;
    }

    internal int _stillSteps;
    internal bool IsAwakeDynamic => _body is { Enabled: true, Awake: true } && _type == RigidbodyType2D.Dynamic;

    /// <summary>Counts the steps an awake body has been still; false for a body that is not awake and free.</summary>
    internal bool CountStill(float speed)
    {
        if (!IsAwakeDynamic || _movedByHand) { _stillSteps = 0; return false; }
        var v = _body!.LinearVelocity;
        _stillSteps = v.X * v.X + v.Y * v.Y < speed * speed ? _stillSteps + 1 : 0;
        return true;
    }

    internal void Sleep()
    {
        if (_body is not null) _body.Awake = false;
        _stillSteps = 0;
    }

    public Vector2 position => _body is null ? transform.position : PhysicsWorld.V(_body.Position);

    static Aether.Dynamics.BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => Aether.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => Aether.Dynamics.BodyType.Static,
        _ => Aether.Dynamics.BodyType.Dynamic,
    };

    internal ABody Body => _body ?? CreateBody();

    ABody CreateBody()
    {
        var world = World.Current.Physics;
        _body = world.World.CreateBody(PhysicsWorld.V(transform.position), transform.rotation * Mathf.Deg2Rad, Map(_type));
        _body.FixedRotation = freezeRotation;
        _body.LinearDamping = _damping;
        _body.Tag = this;
        _body.LinearVelocity = PhysicsWorld.V(_pendingVelocity);
        _lastWritten = transform.position;
        _physics = world;
        world.Add(this);
        PhysicsWorld.SetEnabled(_body, _simulated && isActiveAndEnabled);
        return _body;
    }

    protected override void OnEnable()
    {
        if (_body is not null) { PhysicsWorld.SetEnabled(_body, _simulated); Disturb(); }
        else World.Current.Physics.QueueBody(this);
    }
    protected override void OnDisable() { if (_body is not null) { PhysicsWorld.SetEnabled(_body, false); Disturb(); } }

    public void MovePosition(Vector2 p)
    {
        transform.position = p;
        if (_body is not null) { _body.Position = PhysicsWorld.V(p); _lastWritten = p; MarkMovedByHand(); Disturb(); }
    }

    // Moved by hand this frame: whoever moves it decides where it is, its line included.
    internal bool _movedByHand;

    void MarkMovedByHand()
    {
        if (!_movedByHand) _physics?.NoteMovedByHand(this);
        _movedByHand = true;
    }

    internal void PreStep()
    {
        if (_body is null || !_body.Enabled) return;
        // Someone moved the object by hand since the last step: the body follows it.
        var tp = transform.position;
        if (Vector2.DistanceSquared(tp, _lastWritten) > 1e-10f)
        {
            _body.Position = PhysicsWorld.V(tp);
            _lastWritten = tp;
            MarkMovedByHand();
            Disturb();
        }
        if (_slider is { } line && !_movedByHand && _type == RigidbodyType2D.Dynamic) line.Hold(_body);
    }

    /// <summary>A sleeping body rests where it is: a force would only wake it.</summary>
    internal void ApplyGravity(Vector2 gravity)
    {
        if (_body is null || !_body.Enabled || !_body.Awake) return;
        if (_type == RigidbodyType2D.Dynamic && gravityScale != 0)
            _body.ApplyForce(PhysicsWorld.V(gravity * gravityScale * _body.Mass));
    }

    internal void PostStep()
    {
        bool byHand = _movedByHand;
        _movedByHand = false;
        if (_body is null || !_body.Enabled || _type == RigidbodyType2D.Static) return;
        if (_slider is { } line && !byHand && _type == RigidbodyType2D.Dynamic) line.Hold(_body);
        var p = PhysicsWorld.V(_body.Position);
        transform.position = p;
        if (!freezeRotation) transform.rotation = _body.Rotation * Mathf.Rad2Deg;
        _lastWritten = p;
    }

    void IPhysicsOwner.ReleasePhysics()
    {
        if (_body is null) return;
        foreach (var col in gameObject.components.OfType<Collider2D>()) col.DetachFrom(_body);
        var w = World.Current.Physics;
        w.Remove(this);
        w.World.Remove(_body);
        _slider = null;
        _body = null;
    }
}

/// <summary>
/// A shape for touches and, with a <see cref="Rigidbody2D"/> on the object (or a static one made
/// for it), for physics. Triggers report entry without pushing.
/// </summary>
public abstract class Collider2D : Component, IPhysicsOwner
{
    internal int _inputSlot = -1;
    bool _isTrigger;
    public Vector2 offset;
    internal AFixture? _fixture;
    ABody? _ownStaticBody;
    /// <summary>Whether this collider takes part in physics; input colliders need not.</summary>
    public bool usePhysics = true;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_fixture is not null) { _fixture.IsSensor = value; PhysicsWorld.DisturbLineOf(attachedRigidbody); }
        }
    }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>Does the world point (in this collider's space) fall inside?</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);
    public abstract RectF bounds { get; }
    internal abstract AFixture CreateFixture(ABody body);

    protected override void OnEnable()
    {
        if (_fixture is not null) PhysicsWorld.SetEnabled(_fixture.Body, _fixture.Body.Tag is not Rigidbody2D r || (r.simulated && r.isActiveAndEnabled));
        else World.Current.Physics.Queue(this);
        if (_ownStaticBody is not null) _ownStaticBody.Enabled = true;
        DisturbAround();
    }

    protected override void OnDisable()
    {
        if (_ownStaticBody is not null) _ownStaticBody.Enabled = false;
        DisturbAround();
    }

    bool InScreenSpace => gameObject.GetComponentInParent<ScreenSpace>() is not null;

    internal void EnsureShape()
    {
        if (_fixture is not null || !usePhysics || InScreenSpace) return;
        if (attachedRigidbody is { } rb) { _ = rb.Body; AttachTo(rb); }
        else MakeStatic();
    }

    Vector2 _staticAt;

    internal void FollowTransform()
    {
        if (_ownStaticBody is null) return;
        var p = transform.position;
        if (p != _staticAt) { _ownStaticBody.Position = PhysicsWorld.V(p); _staticAt = p; PhysicsWorld.DisturbCurrent(); }
    }

    void MakeStatic()
    {
        var w = World.Current.Physics.World;
        _staticAt = transform.position;
        _ownStaticBody = w.CreateBody(PhysicsWorld.V(_staticAt), 0, Aether.Dynamics.BodyType.Static);
        _fixture = CreateFixture(_ownStaticBody);
        World.Current.Physics.TrackStatic(this);
        Hook();
    }

    internal void DetachFrom(ABody body)
    {
        if (_fixture is not null && ReferenceEquals(_fixture.Body, body)) { _fixture = null; World.Current.Physics.Queue(this); }
    }

    internal void AttachTo(Rigidbody2D rb)
    {
        if (_fixture is not null || !usePhysics || rb._body is null) return;
        _fixture = CreateFixture(rb._body);
        Hook();
    }

    /// <summary>A shape came, went or changed: a static one may touch anything, a body's only its own line.</summary>
    void DisturbAround()
    {
        if (_fixture is null && _ownStaticBody is null) return;
        if (_ownStaticBody is not null) PhysicsWorld.DisturbCurrent();
        else PhysicsWorld.DisturbLineOf(attachedRigidbody);
    }

    void Hook()
    {
        DisturbAround();
        _fixture!.Tag = this;
        _fixture.IsSensor = _isTrigger;
        _fixture.Friction = 0.2f;
        _fixture.Restitution = 0.1f;
        _fixture.OnCollision += (sender, other, contact) =>
        {
            if (other.Tag is Collider2D o && sender.Tag is Collider2D me && me.isActiveAndEnabled && o.isActiveAndEnabled)
            {
                // Both fixtures see the contact; report it once.
                if (me._order < o._order) World.Current.Physics.ReportBegin(me, o);
            }
            return true;
        };
    }

    void IPhysicsOwner.ReleasePhysics()
    {
        World.Current.Physics.Forget(this);
        DisturbAround();
        if (_ownStaticBody is not null) World.Current.Physics.World.Remove(_ownStaticBody);
        else if (_fixture is not null && _fixture.Body is { } b && b.World is not null) b.Remove(_fixture);
        _ownStaticBody = null;
        _fixture = null;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override RectF bounds => RectF.FromCenter(transform.TransformPoint(offset), size * Vector2.Abs(transform.lossyScale));

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        // A box shrunk to nothing covers no point (its inverse would map every point onto its centre).
        var scale = transform.lossyScale;
        if (scale.X == 0f || scale.Y == 0f) return false;
        var local = transform.InverseTransformPoint(worldPoint) - offset;
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
    }

    internal override AFixture CreateFixture(ABody body)
    {
        var s = size * Vector2.Abs(transform.lossyScale);
        return body.CreateRectangle(Math.Max(s.X, 0.001f), Math.Max(s.Y, 0.001f), 1f, PhysicsWorld.V(offset));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    float WorldRadius => radius * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
    public override RectF bounds => RectF.FromCenter(transform.TransformPoint(offset), new Vector2(WorldRadius * 2));

    public override bool OverlapPoint(Vector2 worldPoint) =>
        Vector2.Distance(worldPoint, transform.TransformPoint(offset)) <= WorldRadius;

    internal override AFixture CreateFixture(ABody body) =>
        body.CreateCircle(Math.Max(WorldRadius, 0.001f), 1f, PhysicsWorld.V(offset));
}

/// <summary>
/// Pins a body to a vertical line through an anchor: it moves only up and down (the columns of
/// the board), optionally between limits relative to the anchor.
/// </summary>
/// <remarks>
/// The line is held by hand around each step rather than by a solver joint: the board's shapes
/// are level boxes and circles in line, whose contacts push only up and down, so a joint solved
/// in every velocity iteration did nothing a plain reset of the sideways motion does not, at
/// most of the cost of a step.
/// </remarks>
public sealed class SliderJoint2D : Component, IPhysicsOwner
{
    public Vector2 connectedAnchor;
    public bool useLimits;
    public float lowerLimit, upperLimit;
    Rigidbody2D? _rb;

    protected override void Start() => Attach();

    public void Attach()
    {
        if (_rb is not null) return;
        var rb = GetComponent<Rigidbody2D>();
        if (rb is null) { Log.Error($"SliderJoint2D on {name} needs a Rigidbody2D"); return; }
        _rb = rb;
        rb._slider = this;
        var body = rb.Body;
        Hold(body);
        Refilter(body);
        PhysicsWorld.DisturbLine(connectedAnchor.X);
    }

    /// <summary>Puts the body back on the line: no sideways motion, no turning, inside the limits.</summary>
    internal void Hold(ABody body)
    {
        var p = body.Position;
        var v = body.LinearVelocity;
        float y = p.Y;
        if (useLimits)
        {
            float lo = connectedAnchor.Y + Math.Min(lowerLimit, upperLimit), hi = connectedAnchor.Y + Math.Max(lowerLimit, upperLimit);
            if (y < lo) { y = lo; if (v.Y < 0) v.Y = 0; }
            else if (y > hi) { y = hi; if (v.Y > 0) v.Y = 0; }
        }
        if (p.X != connectedAnchor.X || p.Y != y) body.Position = new AVec(connectedAnchor.X, y);
        if (v.X != 0 || v != body.LinearVelocity) body.LinearVelocity = new AVec(0, v.Y);
        if (body.AngularVelocity != 0) body.AngularVelocity = 0;
    }

    protected override void OnDisable() => ((IPhysicsOwner)this).ReleasePhysics();
    protected override void OnEnable() { if (_rb is null && Started) Attach(); }

    // Which bodies may touch depends on the line: contacts are looked at again when it changes.
    // Aether re-runs the filter for a fixture whose group changes, so the group is set there and back.
    static void Refilter(ABody body)
    {
        foreach (var f in body.FixtureList)
        {
            short group = f.CollisionGroup;
            f.CollisionGroup = (short)(group + 1);
            f.CollisionGroup = group;
        }
    }

    void IPhysicsOwner.ReleasePhysics()
    {
        if (_rb is not null && ReferenceEquals(_rb._slider, this))
        {
            _rb._slider = null;
            if (_rb._body is { } body) Refilter(body);
            PhysicsWorld.DisturbLine(connectedAnchor.X);
        }
        _rb = null;
    }
}
