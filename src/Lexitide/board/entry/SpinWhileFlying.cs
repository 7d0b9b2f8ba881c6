using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>Turns a flying star as it goes.</summary>
public sealed class SpinWhileFlying : Component
{
    public float degreesPerSecond = 220f;
    protected internal override void Update() => transform.localRotation += degreesPerSecond * Time.deltaTime;
}
