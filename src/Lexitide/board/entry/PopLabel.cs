/*
 * Make builds a text object with a PopLabel on it, and Start runs one tween that drives its scale,
 * height and opacity together before the whole object is destroyed. The caller places the returned
 * object, since Make sets no position.
 */
using System.Collections;
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Board.Entry;

/// <summary>Text that pops up where something happened, rises and fades, then goes.</summary>
public sealed class PopLabel : Component
{
    public float seconds = 0.8f;
    public float rise = 0.7f;

    public static GameObject Make(string text, Color colour, Color outline, float size, float seconds = 0.8f)
    {
        var g = new GameObject("Pop:" + text);
        var t = g.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.outlineColor = outline;
        // The outline grows with the text: size 0.5 gives 0.035.
        t.outlineWidth = size * 0.07f;
        t.sortingLayerName = "Effects";
        t.sortingOrder = 30;
        g.AddComponent<PopLabel>().seconds = seconds;
        return g;
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var t = GetComponent<TextRenderer>();
        // The rise is measured from here, so the label must be in place before Start; a later move
        // is overwritten by the next tween step.
        var from = transform.position;
        yield return Tween.Value(0f, 1f, seconds, s =>
        {
            // Springs up past its size in the first fifth, then drifts up and fades.
            float pop = s < 0.2f ? Mathf.Lerp(0.4f, 1.25f, s / 0.2f) : Mathf.Lerp(1.25f, 1f, (s - 0.2f) / 0.3f);
            transform.localScale = new Vector2(pop);
            transform.position = from + new Vector2(0, rise * s);
            // Opaque until s = 0.55, then down evenly: 0.5 at s = 0.775 and 0 at the end.
            if (t is not null) t.color = t.color.WithAlpha(s < 0.55f ? 1f : 1f - (s - 0.55f) / 0.45f);
        });
        GameObject.Destroy(gameObject);
    }
}
