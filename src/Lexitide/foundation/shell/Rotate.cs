using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Turns its object at a steady speed, degrees per second (only z turns a flat scene).</summary>
public class Rotate : Component
{
    public Vector3 velocity;
    protected bool _turning;

    protected override void Start() => _turning = true;

    protected internal override void Update()
    {
        if (_turning) transform.localRotation += velocity.Z * Time.deltaTime;
    }
}

/// <summary>Turns only while enabled, starting again at every enabling.</summary>
public sealed class RotateOnEnable : Rotate
{
    protected override void Start() { }
    protected override void OnEnable() => _turning = true;
    protected override void OnDisable() => _turning = false;
}
