using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Board;

/// <summary>
/// The shell around a coconut letter: each hit shows the next stage, and the hit after the last
/// stage breaks it for good; the shell then stays empty while its particles play and goes.
/// </summary>
public sealed class BreakableLetter : Component
{
    public ParticleSystem? particles;
    /// <summary>Entry k is shown after k hits; before the first hit the template's own picture shows.</summary>
    public Sprite[] sprites = Array.Empty<Sprite>();
    public SpriteRenderer? spriteRenderer;
    public float timeToDie = 1f;
    int _breakCount;

    public int breakCount => _breakCount;
    /// <summary>Broken for good and waiting to go.</summary>
    public bool isDying => _breakCount >= sprites.Length;

    /// <summary>One hit; true when this hit broke the shell for good.</summary>
    public bool Break()
    {
        _breakCount++;
        if (particles is not null && particles)
        {
            particles.gameObject.SetActive(false);
            particles.gameObject.SetActive(true);
        }
        if (_breakCount < sprites.Length)
        {
            if (spriteRenderer is not null) spriteRenderer.sprite = sprites[_breakCount];
            return false;
        }
        if (spriteRenderer is not null) spriteRenderer.sprite = null;
        Invoke(nameof(Die), timeToDie);
        return true;
    }

    /// <summary>Breaks the shell at once (the letter is taken off the board).</summary>
    public void Destroy()
    {
        _breakCount = sprites.Length;
        Break();
    }

    public void Die() => GameObject.Destroy(gameObject);
}

/// <summary>The box or net over a letter; the first hit bursts it into particles that stay behind in the scene.</summary>
public sealed class Cover : Component
{
    public GameObject? particles;

    public void Hit()
    {
        if (particles is null || particles.parent is null) return;
        particles.SetParent(null, worldPositionStays: true);
        particles.SetActive(true);
        GameObject.Destroy(gameObject);
    }
}
