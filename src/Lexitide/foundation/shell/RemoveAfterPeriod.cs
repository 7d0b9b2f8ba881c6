using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Removes its object after a time in real seconds, so a changed game speed does not hold it.</summary>
public sealed class RemoveAfterPeriod : Component
{
    public float timeToDie = 1f;
    public float startTime;

    protected override void Start() => startTime = Time.realtimeSinceStartup;

    protected internal override void Update()
    {
        if (Time.realtimeSinceStartup - startTime > timeToDie) GameObject.Destroy(gameObject);
    }
}
