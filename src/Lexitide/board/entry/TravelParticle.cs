using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Board.Entry;

/// <summary>
/// An effect that flies to a target (a star to the score bar, an item to its counter), slowly
/// at first and faster towards the end, following a target that moves; it lands exactly after
/// its flight time, says so with its own text ("TravelParticleArrived"), and goes a moment later.
/// The flight runs on game time, the removal on real time.
/// </summary>
public sealed class TravelParticle : Component
{
    public const string ArrivedMessage = "TravelParticleArrived";

    /// <summary>What the particle flies to; none keeps it still. Cleared on arrival.</summary>
    public GameObject? destination;
    public float timeToDestination = 1f;
    /// <summary>Real seconds between arrival and removal; 0 or less keeps the object.</summary>
    public float timeToDie = 1f;
    public string particleInfo = "";
    /// <summary>Shrinks in flight to <see cref="scaleFactor"/> of its start scale.</summary>
    public bool scale;
    public bool paused;
    public float scaleFactor = 0.5f;
    float _elapsedTime;
    float _deathTime;
    bool _arrived;
    Vector2 origin;
    Vector2 originScale;

    public float elapsedTime => _elapsedTime;
    public bool arrived => _arrived;

    public void Resume() => paused = false;

    protected internal override void Update()
    {
        if (destination is not null && !paused)
        {
            // A target destroyed in flight counts as none: the particle stops where it is.
            if (!destination) return;
            if (_elapsedTime == 0f)
            {
                origin = transform.position;
                originScale = transform.localScale;
            }
            float flight = Math.Max(timeToDestination, 0f);
            _elapsedTime += Math.Clamp(Time.deltaTime, 0f, flight);
            float p = flight > 0f ? _elapsedTime / flight : 1f;
            float e = Mathf.Clamp01(p * p);
            var target = destination.transform.position;
            transform.position = Vector2.Lerp(origin, target, e);
            if (scale) transform.localScale = Vector2.Lerp(originScale, originScale * scaleFactor, e);
            if (p >= 1f - 1e-5f)
            {
                transform.position = target;
                if (scale) transform.localScale = originScale * scaleFactor;
                Messenger.Broadcast(ArrivedMessage, particleInfo);
                gameObject.GetComponentInChildren<ParticleSystem>()?.Stop();
                _deathTime = Time.realtimeSinceStartup;
                _arrived = true;
                destination = null;
            }
        }
        if (!paused && timeToDie > 0 && _arrived && Time.realtimeSinceStartup >= _deathTime + timeToDie)
            GameObject.Destroy(gameObject);
    }
}
