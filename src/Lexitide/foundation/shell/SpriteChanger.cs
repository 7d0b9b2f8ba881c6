/*
 * Puts the set sprite on its object's SpriteRenderer when ChangeSprite is called; without a
 * renderer nothing happens.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

public sealed class SpriteChanger : Component
{
    public Sprite? sprite;

    public void ChangeSprite()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.sprite = sprite;
    }
}
