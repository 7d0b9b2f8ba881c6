/*
 * Builds the rescue display of a level and writes its progress text. Initialize decides from the
 * config whether the layout is single or double, switches the backgrounds to match and puts copies
 * of the matching picture prefabs into the containers through Place. It also leaves its decision
 * in isSimple, which SetCounter reads to space the counts, so Initialize has to run before
 * SetCounter.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lexitide.Board;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>The picture template of one rescue picture.</summary>
public sealed class RescueCounterPicture
{
    public LetterType type;
    public RescueSprite sprite;
    public Prefab? prefab;
}

/// <summary>
/// The rescued-items counter of rescue and bottle levels: one picture and "rescued/total" for
/// a level with one kind of item, two pictures and two counts for a level with two kinds.
/// </summary>
public sealed class RescueCounter : Component
{
    public const int DoubleSpacing = 17;
    public const float DoubleTextScale = 0.6f;
    public const float DoublePictureScale = 0.9f;

    public TextRenderer? counter;
    public GameObject? container, container2;
    public List<RescueCounterPicture> rescuePrefabs = new();
    public SpriteRenderer? simpleBG, doubleBG;
    public bool isSimple = true;

    /// <summary>True when every item has the kind of the one before it (also for none or one).</summary>
    public static bool CheckRescueType(RescueConfig? config)
    {
        if (config is null) return true;
        // Comparing neighbours is enough: if no adjacent pair differs, all items share one type.
        for (int i = 1; i < config.rescueItems.Count; i++)
            if (config.rescueItems[i].type != config.rescueItems[i - 1].type) return false;
        return true;
    }

    public void Initialize(RescueConfig? config)
    {
        isSimple = CheckRescueType(config);
        simpleBG?.gameObject.SetActive(isSimple);
        doubleBG?.gameObject.SetActive(!isSimple);
        // Without a config the single background is already showing, and no picture is placed.
        if (config is null) return;
        if (isSimple)
        {
            foreach (var item in config.rescueItems)
            {
                // One picture stands for all the items, so the loop ends at the first item whose
                // sprite has a prefab and passes over those without one.
                var entry = rescuePrefabs.FirstOrDefault(p => p.sprite == item.spriteAssociated);
                if (entry?.prefab is null) continue;
                Place(entry.prefab, container, null);
                break;
            }
            return;
        }
        if (counter is not null) counter.transform.localScale = new Vector2(DoubleTextScale);
        var level = LevelsManager.Instance?.selectedLevel;
        // A sprite that is not set falls back to SPRITE1. If both end up equal, the matching
        // pictures go into container, because s1 is tested first.
        var s1 = level?.rescue1Sprite ?? RescueSprite.SPRITE1;
        var s2 = level?.rescue2Sprite ?? RescueSprite.SPRITE1;
        foreach (var entry in rescuePrefabs)
        {
            if (entry.prefab is null || (entry.sprite != s1 && entry.sprite != s2)) continue;
            Place(entry.prefab, entry.sprite == s1 ? container : container2, DoublePictureScale);
        }
    }

    static void Place(Prefab prefab, GameObject? under, float? scale)
    {
        var picture = prefab.Instantiate();
        // Read before parenting and written back afterwards, so the single layout keeps the
        // prefab's own scale; the double layout passes 0.9, which replaces it.
        var own = picture.transform.localScale;
        picture.SetParent(under, worldPositionStays: false);
        picture.transform.localPosition = Vector2.Zero;
        picture.transform.localScale = scale is { } s ? new Vector2(s) : own;
        var setter = picture.GetComponent<SortingLayerSetter>();
        if (setter is not null)
        {
            setter.sortingLayerID = "LetterText";
            setter.SetSortingLayer();
        }
    }

    public static string CounterText(Dictionary<LetterType, int> rescued, RescueConfig? config, bool simple)
    {
        var sb = new StringBuilder();
        if (config is null) return "";
        foreach (var (type, need) in config.numItemsToRescue)
        {
            if (need <= 0) continue;
            // The spaces go before each count, the first included. With needs of 5 and 3 and two
            // rescued of the first kind only, the double text is 17 spaces, "2/5", 17 spaces,
            // "0/3"; a kind missing from rescued counts as zero.
            sb.Append(' ', simple ? 1 : DoubleSpacing);
            sb.Append((rescued.TryGetValue(type, out var n) ? n : 0).ToString(CultureInfo.InvariantCulture));
            sb.Append('/').Append(need.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public void SetCounter(Dictionary<LetterType, int> rescued, RescueConfig? config)
    {
        if (counter is not null) counter.text = CounterText(rescued, config, isSimple);
    }

    public void Show() => transform.localScale = Vector2.One;
    /// <summary>
    /// Hiding by scale leaves the object active, so its text can still be set and Show only has to
    /// restore the scale.
    /// </summary>
    public void Hide() => transform.localScale = Vector2.Zero;
}
