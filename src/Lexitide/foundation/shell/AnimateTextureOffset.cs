using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// Slides a picture's offset steadily, jumping back at the end of its range. No renderer of this
/// engine draws a picture shifted inside its frame, so the offset is kept for whoever reads it.
/// </summary>
public sealed class AnimateTextureOffset : Component
{
    public bool animateX = true;
    public bool animateY;
    public float amount = 1f;
    public Vector2 minOffset;
    public Vector2 maxOffset = Vector2.One;
    public Vector2 offset;

    protected internal override void Update()
    {
        float d = Time.deltaTime * amount;
        if (animateX)
        {
            offset.X += d;
            if (offset.X > maxOffset.X) offset.X = minOffset.X;
        }
        if (animateY)
        {
            offset.Y += d;
            if (offset.Y > maxOffset.Y) offset.Y = minOffset.Y;
        }
    }
}
