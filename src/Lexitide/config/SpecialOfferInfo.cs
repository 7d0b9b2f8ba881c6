using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lexitide.Config;

/// <summary>A time-limited offer of the remote "SpecialOffers" list: who gets it, what it sells, how long it runs.</summary>
public sealed partial class SpecialOfferInfo
{
    public string? offerBundleID;
    public string? nonOfferBundleID;
    /// <summary>The rule that decides who is offered it; null when the entry's "Condition" is not a text.</summary>
    public string? condition;
    public int countDownHours;
    public int coolDownDays;
    public int goldAmount;
    public List<int> extraPowerUps = new();

    /// <summary>Reads one entry; a missing required member or a value that is no whole number is an error for the caller.</summary>
    public SpecialOfferInfo(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        offerBundleID = Text(Required(data, "OfferBundleID"));
        nonOfferBundleID = Text(Required(data, "NonOfferBundleID"));
        condition = Text(Required(data, "Condition"));
        countDownHours = Whole(Required(data, "CountDownHours"), "CountDownHours");
        coolDownDays = Whole(Required(data, "CoolDownDays"), "CoolDownDays");
        goldAmount = Whole(Required(data, "GoldAmount"), "GoldAmount");
        if (data["ExtraPowerUps"] is JsonValue p && p.GetValueKind() == JsonValueKind.String)
            foreach (var part in p.GetValue<string>().Split(','))
                extraPowerUps.Add(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    static JsonNode? Required(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var v) ? v : throw new KeyNotFoundException($"special offer without \"{key}\"");

    static string? Text(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>A JSON integer or a text holding one.</summary>
    static int Whole(JsonNode? n, string key)
    {
        if (n is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) return i;
            if (v.GetValueKind() == JsonValueKind.String) return int.Parse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        throw new FormatException($"special offer \"{key}\" is not a whole number");
    }
}
