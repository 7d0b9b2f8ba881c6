using Lexitide.Platform;

namespace Lexitide.Foundation;

public sealed class SpriteChanger : Component
{
    public Sprite? sprite;

    public void ChangeSprite()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.sprite = sprite;
    }
}
