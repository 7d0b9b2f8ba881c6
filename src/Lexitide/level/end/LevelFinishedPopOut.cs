/*
 * Plays the celebration of a won level. Show is the way in: it picks the star clip, lets the crab
 * hop, fills the texts and reports a funnel step. On an ordinary level it also starts the
 * ScoreAnimation coroutine, which counts the score up, then works out the rank progress and slides
 * the marker; an event level gets its score as finished text and no coroutine. WinCrab needs only
 * a call to Jump, after which its own Update carries the hop to its end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Social;

namespace Lexitide.Level.End;

/// <summary>
/// The crab of the win panel: it hops with joy when the panel comes up. Its hop is a short
/// spring of its own object, so it needs no clip.
/// </summary>
public sealed class WinCrab : Component
{
    public const float JumpSeconds = 0.9f;
    public float jumpHeight = 0.45f;
    /// <summary>
    /// Seconds into the hop; a negative value means the crab is at rest and Update has nothing to
    /// do.
    /// </summary>
    float _t = -1;
    Vector2 _rest;
    public int jumps { get; private set; }

    public void Jump()
    {
        // The rest position is read only while idle: a jump restarted in mid-air would otherwise
        // take the raised position as the floor.
        if (_t < 0) _rest = transform.localPosition;
        _t = 0;
        jumps++;
    }

    protected internal override void Update()
    {
        if (_t < 0) return;
        _t += Time.deltaTime;
        // k runs from 0 to 1 over the whole jump and is split at 0.55. At k = 0.275 h is 1 and the
        // crab is 0.45 up with the default height; at k = 0.775 h is 0.45 and the rise is about
        // 0.2.
        float k = Math.Min(_t / JumpSeconds, 1f);
        // Two hops, the second smaller.
        float h = k < 0.55f ? MathF.Sin(k / 0.55f * MathF.PI) : 0.45f * MathF.Sin((k - 0.55f) / 0.45f * MathF.PI);
        transform.localPosition = _rest + new Vector2(0, h * jumpHeight);
        transform.localScale = new Vector2(1f + 0.08f * h, 1f - 0.06f * h);
        if (k >= 1f) { _t = -1; transform.localPosition = _rest; transform.localScale = Vector2.One; }
    }
}

/// <summary>
/// The panel of a won level: its stars land one by one, the crab hops, the score counts up from
/// zero, a marker travels along the player's rank and the friends' board of the level shows.
/// Its continue leads back to the map.
/// </summary>
public sealed class LevelFinishedPopOut : Component
{
    public static readonly int[] FunnelSteps = { 13, 27, 36, 46, 56, 66, 76, 82, 92, 100 };
    public const float CountStartDelay = 0.5f;
    public const float RankBarLength = 1.75f;

    public WinCrab? crab;
    public GameObject? confeti;
    public TextRenderer? scoreText;
    public TextRenderer? levelText;
    public SocialRank? socialRank;
    public SpriteRenderer? rankImage;
    public GameObject? rankSlider;
    public TextRenderer? rankProgressionText;
    public float timeAnim = 1f;
    public GameObject? facebookLikeButton;
    /// <summary>The rank table; the map's when the scene has none of its own.</summary>
    public UserProfileRanks? ranks;
    /// <summary>The fixed "Level" and "Score" captions: an event level's texts carry their own words, so these step aside.</summary>
    public GameObject? levelLabel;
    public GameObject? scoreLabel;
    /// <summary>
    /// Where the level text stood at the first Show. An event level moves the text to x = 0, so a
    /// later ordinary level needs this to get the old x back.
    /// </summary>
    Vector2? _levelTextAt;

    Animator? _animator;
    float _count;
    /// <summary>
    /// Stays -1 until the score has been counted and a rank was found for the player.
    /// </summary>
    public int progress { get; private set; } = -1;
    /// <summary>
    /// Turns true once the final score is written, before the rank marker moves and even when there
    /// is no rank.
    /// </summary>
    public bool scoreAnimationDone { get; private set; }

    protected override void Start() => _animator = GetComponent<Animator>();

    public void Show(LevelData level, GameStatistics? statistics)
    {
        if (statistics is null || level is null) return;
        // Covers a Show that comes before Start has fetched the animator.
        _animator ??= GetComponent<Animator>();
        // Keeps the clip name within ShowWin1 to ShowWin3: a win with 0 stars plays ShowWin1.
        int stars = Math.Clamp(level.stars, 1, 3);
        _animator?.Play("ShowWin" + stars.ToString(CultureInfo.InvariantCulture));
        if (crab is not null && crab)
        {
            foreach (var r in crab.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingLayerName = "PopUps";
            if (facebookLikeButton is null || !facebookLikeButton.activeSelf) crab.Jump();
        }
        confeti?.SetActive(true);
        string score = statistics.score.ToString(CultureInfo.InvariantCulture);
        Log.Info($"[LevelFinishedPopOut] level {level.number.ToString(CultureInfo.InvariantCulture)} won with {stars.ToString(CultureInfo.InvariantCulture)} {(stars == 1 ? "star" : "stars")} and {score} points");
        if (levelText is not null)
        {
            _levelTextAt ??= levelText.transform.localPosition;
            var at = _levelTextAt.Value;
            levelText.transform.localPosition = level.isEvent ? new Vector2(0, at.Y) : at;
            levelText.alignment = level.isEvent || levelLabel is null ? TextAlign.Center : TextAlign.Left;
        }
        levelLabel?.SetActive(!level.isEvent);
        scoreLabel?.SetActive(!level.isEvent);
        if (level.isEvent)
        {
            if (levelText is not null) levelText.text = EndTexts.Get("LEVEL") + " " + UtilsEvent.GetLevelNumberEvent(level.number).ToString(CultureInfo.InvariantCulture);
            if (scoreText is not null) scoreText.text = EndTexts.Get("LEVEL_FINISHED_SCORE") + " " + score;
        }
        else
        {
            if (levelText is not null) levelText.text = level.number.ToString(CultureInfo.InvariantCulture);
            StartCoroutine(ScoreAnimation(statistics.score, timeAnim));
            if (socialRank is not null && socialRank)
            {
                // A failing friends' board is reported and passed over, so the funnel step at the
                // end of Show still goes out.
                try { socialRank.UpdateRankV2(level); }
                catch (Exception e) { BugReport.Send("[LevelFinishedPopOut] friends' board: " + e.Message); }
            }
        }
        SendFTUEStep(0);
    }

    public void OnContinueClicked() => SendFTUEStep(1);

    /// <summary>
    /// Level 3 gives 36 when the panel shows (delta 0) and 37 on continue (delta 1); a number
    /// outside 1 to 10 gives null, and SendFTUEStep then broadcasts nothing.
    /// </summary>
    public static int? FunnelStep(int levelNumber, int delta) =>
        levelNumber is >= 1 and <= 10 ? FunnelSteps[levelNumber - 1] + delta : null;

    public void SendFTUEStep(int delta)
    {
        if (FunnelStep(LevelsManager.Instance?.selectedLevel?.number ?? 0, delta) is { } step)
            Messenger.Broadcast(HomeUIManager.FtueStepMessage, step);
    }

    /// <summary>How far along its rank the player's next level stands, in whole percent, 5 to 100.</summary>
    public static int RankProgress(int currentUserLevel, UserProfileRank rank)
    {
        // For a rank from level 10 to 20 and a current level of 14, (15 - 10) * 100 / 10 gives 50.
        // A rank with equal bounds counts as full, and a player just entering a rank gets 5
        // instead of 0.
        float span = rank.maxLevel - rank.minLevel;
        float p = span == 0 ? 100f : (currentUserLevel + 1 - rank.minLevel) * 100f / span;
        if (float.IsNaN(p)) p = 100f;
        return (int)Math.Clamp(MathF.Truncate(p), 5f, 100f);
    }

    IEnumerator ScoreAnimation(int finalScore, float pace)
    {
        // The pace is a divisor below, so zero or less falls back to 1.
        if (pace <= 0) pace = 1f;
        _count = 0;
        SetScore(0);
        int current = LevelsManager.Instance?.currentUserLevel ?? 0;
        var table = ranks is not null && ranks ? ranks : UserProfileRanks.Instance;
        // Looks up the rank of the next level, the same level RankProgress measures.
        var rank = table?.RankForLevel(current + 1);
        if (rank is not null && rankImage is not null) rankImage.sprite = rank.image;
        yield return new WaitForSeconds(CountStartDelay);
        while (_count < finalScore)
        {
            yield return new WaitForSeconds(Time.deltaTime / pace);
            // Each pass counts at least a sixtieth of a second, so the loop moves on even when
            // deltaTime is 0. With a score of 3000 and a pace of 1, that adds 50 or more a pass; a
            // score of 0 skips the loop.
            float step = Math.Max(Time.deltaTime, 1f / 60f);
            _count += finalScore * (step / pace);
            SetScore((int)Math.Round(Math.Min(_count, finalScore), MidpointRounding.ToEven));
        }
        SetScore(finalScore);
        scoreAnimationDone = true;
        if (rank is null) yield break;
        progress = RankProgress(current, rank);
        if (rankSlider is not null)
        {
            var start = rankSlider.transform.localPosition;
            // A marker starting at x = 0 with a progress of 40 travels to 0.7. The loop caps each
            // move at the target, and a marker already there or beyond stays put.
            var target = new Vector2((start.X + RankBarLength) * progress / 100f, start.Y);
            while (rankSlider.transform.localPosition.X < target.X)
            {
                var step = target * (Math.Max(Time.deltaTime, 1f / 60f) / pace);
                var next = rankSlider.transform.localPosition + new Vector2(step.X, 0);
                rankSlider.transform.localPosition = new Vector2(Math.Min(next.X, target.X), start.Y);
                yield return null;
            }
        }
        if (rankProgressionText is not null) rankProgressionText.text = progress.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void SetScore(int value)
    {
        if (scoreText is not null) scoreText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
