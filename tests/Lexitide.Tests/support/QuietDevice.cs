/*
 * Implements the drawing interface with empty virtual methods, so a test can run drawing code
 * without a screen and override just the calls it wants to observe. MeasureText is the exception:
 * it computes a size, because layout code needs numbers to work with. Nothing is recorded here; a
 * derived device keeps its own notes.
 */
using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Support;

/// <summary>A drawing device that draws nothing; a test's device overrides only what it notes.</summary>
public abstract class QuietDevice : IGraphicsBackend
{
    /// <summary>
    /// False unless an object initializer sets it, and fixed after construction.
    /// </summary>
    public bool SkipsCovered { get; init; }
    public virtual void BeginFrame(Color clear) { }
    public virtual void EndFrame() { }
    public virtual void Circle(Vector2 center, float radius, Color color) { }
    public virtual void CircleGradient(Vector2 center, float radius, Color inner, Color outer) { }
    public virtual void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360) { }
    public virtual void Rect(RectF rect, Color color, float cornerRadius = 0, float rotation = 0) { }
    public virtual void RectGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0) { }
    public virtual void RectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public virtual void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public virtual void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public virtual void Text(string text, Vector2 topLeft, float size, Color color, float rotation = 0) { }
    /// <summary>
    /// Counts every character as 0.6 of the size wide, so results do not depend on a font: "abcd"
    /// at size 10 measures 24 by 10.
    /// </summary>
    public virtual Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
    public virtual void PushClip(RectF rect) { }
    public virtual void PopClip() { }
    public virtual void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation) { }
    public virtual void CoveredSprite(Sprite sprite, RectF rect) { }
}
