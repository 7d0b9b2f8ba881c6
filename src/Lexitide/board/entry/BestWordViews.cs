using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board.Scoring;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>The background a best-word tile wears for one letter type.</summary>
public sealed class BestWordLetterViewSprite
{
    public LetterType type;
    public GameObject? background;

    public BestWordLetterViewSprite() { }
    public BestWordLetterViewSprite(LetterType type, GameObject? background)
    {
        this.type = type;
        this.background = background;
    }
}

/// <summary>One tile of a stored best word: the letter, its value badge and the background of its type.</summary>
public sealed class BestWordLetterView : Component
{
    public List<BestWordLetterViewSprite> sprites = new();
    public SpriteRenderer? image;
    public GameObject? scoreContainer;
    public TextRenderer? scoreText;
    public TextRenderer? letterText;

    public void UpdateLayout(BestWordLetter letter)
    {
        scoreContainer?.SetActive(letter.score > 0);
        if (scoreText is not null) scoreText.text = letter.score.ToString(CultureInfo.InvariantCulture);
        if (letterText is not null) letterText.text = letter.letter;
        // Ink has no tile of its own: it shows as a plain letter.
        var shown = letter.type == LetterType.INK ? LetterType.DEFAULT : letter.type;
        foreach (var s in sprites) s.background?.SetActive(s.type == shown);
    }
}

/// <summary>
/// Lays out a stored best word as a row of tiles, left to right, as wide as the tiles need up to
/// <see cref="maxWidth"/>; a longer word is scaled down to fit. Sizes are canvas pixels.
/// </summary>
public sealed class WordLayoutGroup : Component
{
    public const float DefaultMaxWidth = 500f;
    /// <summary>The row's height (a tile is as wide as it is high).</summary>
    public float height = 50f;
    public float width;
    public float maxWidth = DefaultMaxWidth;
    public Prefab? bestWordScoreViewPrefab;
    float _scale = 1f;

    public float scale => _scale;

    public void LayoutWord(List<BestWordLetter> letters)
    {
        float h = height;
        int n = letters.Count;
        width = Math.Min(h * n, maxWidth);
        _scale = h * n > maxWidth ? maxWidth / n / h : 1f;
        int count = Math.Max(n, transform.childCount);
        var children = gameObject.children.ToList();
        for (int i = 0; i < count; i++)
        {
            GameObject? view = null;
            if (i < children.Count)
            {
                if (i < n) view = children[i];
                else
                {
                    children[i].SetActive(false);
                    GameObject.Destroy(children[i]);
                    continue;
                }
            }
            else if (bestWordScoreViewPrefab is not null)
            {
                view = bestWordScoreViewPrefab.Instantiate();
                view.SetParent(gameObject, worldPositionStays: false);
            }
            if (view is null) continue;
            view.transform.localScale = new Vector2(_scale);
            view.transform.localPosition = new Vector2((-width / 2 + (i + 0.5f) * h * _scale) / Canvas.PixelsPerUnit, 0);
            view.GetComponent<BestWordLetterView>()?.UpdateLayout(letters[i]);
        }
    }
}

/// <summary>
/// The panel with the longest word of the level just played: its letters as small fizzets in a
/// row that fits the panel, the count of its letters, and the record mark when it beat the
/// player's longest word.
/// </summary>
public sealed class BestWordScore : Component
{
    public const float LetterScale = 0.65f;
    public const string LettersKey = "LETTERS";

    readonly List<Letter> _lettersInScene = new();
    public SpriteRenderer? thisSpriteRenderer;
    public Transform? lettersContainer;
    /// <summary>The width of the letter template's box.</summary>
    public float letterWidth = LetterTemplate.ColliderWidth;
    public TextRenderer? words;
    public GameObject? bestRecord;
    public float gapBetweenLetters = 0.1f;
    Vector2 _wordContainerDestination;
    public WordLayoutGroup? wordLayoutGroup;
    Coroutine? _move;

    public IReadOnlyList<Letter> lettersInScene => _lettersInScene;
    public Vector2 destination => _wordContainerDestination;

    protected override void OnEnable()
    {
        var word = WordEntryHooks.LevelLongestWord() ?? "";
        if (word.Length == 0)
        {
            if (words is not null) words.text = "";
            return;
        }
        // Switched on again, it keeps the word it already shows.
        if (_lettersInScene.Count == 0)
            foreach (var c in word) AddLetter(c.ToString());
        if (words is not null)
        {
            var label = LocalizationManager.Instance?.GetText(LettersKey);
            words.text = word.Length.ToString(CultureInfo.InvariantCulture) + " " + (string.IsNullOrEmpty(label) ? "letters" : label);
        }
        if (WordEntryHooks.LevelRecordWord()) bestRecord?.SetActive(true);
    }

    public void AddLetter(string letter)
    {
        var pool = LettersPool.Instance;
        if (pool is null)
        {
            BugReport.Send("[BestWordScore] there is no letter pool in the scene");
            return;
        }
        var l = pool.GetLetter().GetComponent<Letter>();
        if (l is null) return;
        l.gameObject.SetParent(lettersContainer?.gameObject ?? gameObject, worldPositionStays: false);
        l.SetScale(LetterScale);
        if (letter.Length == 1) l.letter = letter;
        l.type = LetterType.DEFAULT;
        // Drawn with the panel, above it: every part of the ball on the panel's layer, in its own order.
        string layer = thisSpriteRenderer?.sortingLayerName ?? "UI";
        int baseOrder = thisSpriteRenderer?.sortingOrder ?? 0;
        foreach (var r in l.gameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            bool isText = ReferenceEquals(r, l.text) || ReferenceEquals(r, l.scoreText);
            r.sortingLayerName = layer;
            r.sortingOrder = baseOrder + (isText ? 3 : 1) + Math.Clamp(r.sortingOrder, 0, 1);
        }
        _lettersInScene.Add(l);
        l.Show();
        LayoutWord();
    }

    /// <summary>The panel's width: that of its box.</summary>
    float PanelWidth => GetComponent<BoxCollider2D>()?.size.X ?? 0f;

    public void LayoutWord()
    {
        var holder = lettersContainer ?? transform;
        float a = letterWidth, b = PanelWidth, g = gapBetweenLetters;
        int n = _lettersInScene.Count;
        for (int i = 0; i < n; i++) _lettersInScene[i].transform.localPosition = new Vector2(a / 2 + i * (a + g), 0);
        float row = n * (a + g);
        float s = row > b && row > 0 ? b / row : 1f;
        // The trailing gap is left out on both sides, scaled with the row, so a shrunk word stays centred too.
        _wordContainerDestination = new Vector2(s * g / 2 - Math.Min(b, row) / 2, holder.localPosition.Y);
        holder.localScale = new Vector2(s, s);
        if (_move is not null) { StopCoroutine(_move); _move = null; }
        if (n > 0 && gameObject.activeInHierarchy) _move = StartCoroutine(Move(holder));
        else holder.localPosition = _wordContainerDestination;
    }

    IEnumerator Move(Transform holder)
    {
        float t = 0f;
        var step = new WaitForSeconds(LetterBase.StepSeconds);
        while (t < LetterBase.AnimationSeconds - 1e-4f)
        {
            holder.localPosition = Vector2.Lerp(holder.localPosition, _wordContainerDestination, Mathf.Clamp01(t / LetterBase.AnimationSeconds));
            float at = Time.time;
            yield return step;
            t += Math.Max(LetterBase.StepSeconds, Time.time - at);
        }
        holder.localPosition = _wordContainerDestination;
        _move = null;
    }

    /// <summary>
    /// A profile's word on the row: its best word from its text form (<paramref name="bestWord"/>), or
    /// its longest word as plain letters without values. A text that does not read shows nothing.
    /// </summary>
    public void UpdateLayout(int position, string? bestWordText, string? longestWord, bool bestWord)
    {
        if (wordLayoutGroup is null) return;
        List<BestWordLetter> row;
        if (bestWord)
        {
            if (!BestWord.TryDeserialize(bestWordText, out var w)) w = new BestWord();
            row = w.letters;
        }
        else row = (longestWord ?? "").Select(c => new BestWordLetter(Vector2.Zero, LetterType.DEFAULT, c.ToString(), 0)).ToList();
        wordLayoutGroup.LayoutWord(row);
    }
}
