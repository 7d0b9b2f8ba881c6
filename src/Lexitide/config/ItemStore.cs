using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lexitide.Config;

/// <summary>What one product of the gold store grants: gold and, for bundles, power-ups.</summary>
public sealed class ItemStore
{
    public string? inapp;
    public int gold;
    public int pincers;
    public int extraLetters;
    public int shuffles;
    public bool isABundle;
    public bool isTheSpecialOffer;
    public bool showInStore = true;
    public string? titleKey;

    /// <summary>
    /// One entry of the remote "storeitems" list. A member of an unexpected JSON type is ignored,
    /// so a typo in the remote value leaves the field at its default instead of breaking the store.
    /// </summary>
    public ItemStore(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (Text(json, "inapp") is { } id) inapp = id;
        if (Whole(json, "gold") is { } g) gold = g;
        if (Whole(json, "pincers") is { } p) { pincers = p; isABundle = true; }
        if (Whole(json, "extraLetters") is { } e) { extraLetters = e; isABundle = true; }
        if (Whole(json, "shuffles") is { } s) { shuffles = s; isABundle = true; }
        if (Text(json, "titleKey") is { } t) titleKey = t;
        if (json["show"] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) showInStore = v.GetValue<bool>();
    }

    /// <summary>The goods of a special offer, so one grant path serves both.</summary>
    public ItemStore(SpecialOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        gold = offer.goldAmount;
        pincers = offer.extraPowerUps.Count > 0 ? offer.extraPowerUps[0] : 0;
        extraLetters = offer.extraPowerUps.Count > 1 ? offer.extraPowerUps[1] : 0;
        shuffles = offer.extraPowerUps.Count > 2 ? offer.extraPowerUps[2] : 0;
        isTheSpecialOffer = true;
    }

    static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The largest whole number not above the member's number, kept inside the int range.</summary>
    static int? Whole(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        double d = Math.Floor(v.GetValue<double>());
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }
}
