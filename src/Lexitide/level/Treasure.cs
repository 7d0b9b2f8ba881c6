using System.Globalization;
using Lexitide.Foundation.Localization;

namespace Lexitide.Level;

/// <summary>One item of a chest: what it grants and how much.</summary>
public sealed class TreasureContent
{
    public TreasureType type;
    public int amount;

    public TreasureContent() { }

    public TreasureContent(TreasureType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}

/// <summary>
/// The contents of a chest, in the order the designer wrote them. The text form is what level
/// lines and the friends' island carry: items "type-amount" joined by ";", "0" for no chest.
/// </summary>
public sealed class Treasure
{
    public List<TreasureContent> contents = new();

    /// <summary>
    /// The chest of a text, or null for "0". Text that is not an item list throws a
    /// <see cref="FormatException"/> (or an index error for an item without "-"), which the
    /// level line reader reports for its line.
    /// </summary>
    public static Treasure? Deserialize(string text)
    {
        if (text is null) throw new FormatException("no chest text");
        if (text == "0") return null;
        var treasure = new Treasure();
        foreach (var item in text.Split(';'))
        {
            var parts = item.Split('-');
            int type = ParseInt(parts[0]);
            int amount = ParseInt(parts[1]);
            treasure.contents.Add(new TreasureContent((TreasureType)type, amount));
        }
        return treasure;
    }

    public string Serialize() =>
        string.Join(";", contents.Select(c =>
            ((int)c.type).ToString(CultureInfo.InvariantCulture) + "-" + c.amount.ToString(CultureInfo.InvariantCulture)));

    public bool ContainsRankUp() => contents.Any(c => c.type == TreasureType.RANK_UP);

    /// <summary>The chest's banner: one text for several items, else the text of its one item's type.</summary>
    public string GetBannerText()
    {
        var key = contents.Count > 1 ? "BANNER_TEXT_MULTIPLE_GIFTS"
            : contents.Count == 1 ? "BANNER_TEXT_" + contents[0].type : "";
        return key.Length == 0 ? "" : LocalizationManager.Instance?.GetText(key) ?? "";
    }

    /// <summary>The chest of a text without throwing: false for a text that is no item list.</summary>
    public static bool TryDeserialize(string? text, out Treasure? treasure)
    {
        treasure = null;
        if (text is null) return false;
        try
        {
            treasure = Deserialize(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            return false;
        }
    }

    static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
