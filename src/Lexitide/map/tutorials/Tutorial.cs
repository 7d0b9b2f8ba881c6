using System.Globalization;
using System.Text.Json;

namespace Lexitide.Map.Tutorials;

/// <summary>
/// A value of the "tutorials" file of the wrong shape. The parse stops at the first one, and
/// what it read before stays.
/// </summary>
public sealed class TutorialFormatException(string message) : Exception(message);

/// <summary>One touch blocker of a step: a named scene object whose collider is on or off.</summary>
public sealed class Tile
{
    public string name = "";
    /// <summary>Kept with the tile as the file writes it; nothing looks at it.</summary>
    public bool opaque;
    public bool collide;

    public static Tile PopulateTileFromDictionary(JsonElement map) => new()
    {
        name = TutorialJson.String(map, "name"),
        opaque = TutorialJson.Bool(map, "opaque"),
        collide = TutorialJson.Bool(map, "collide"),
    };

    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["name"] = name,
        ["opaque"] = opaque,
        ["collide"] = collide,
    };
}

/// <summary>One arrow of a step, and the step's light when it carries one.</summary>
public sealed class Arrow
{
    public const float DefaultLightScale = 1.6f;

    public Tile tile = new();
    /// <summary>Kept with the arrow as the file writes it; nothing looks at it.</summary>
    public float rotation;
    public bool showLight;
    public bool showAnimation = true;
    /// <summary>World x of the light; not a number puts the light on the tile.</summary>
    public float lightPositionX = float.NaN;
    public float lightPositionY = float.NaN;
    public float lightScale = DefaultLightScale;
    /// <summary>A mask under "TutorialLights/"; empty for the default light.</summary>
    public string lightTextureMask = "";

    public static Arrow PopulateArrowFromDictionary(JsonElement map)
    {
        var a = new Arrow
        {
            tile = Tile.PopulateTileFromDictionary(TutorialJson.Object(map, "tile")),
            rotation = TutorialJson.Float(map, "rotation"),
        };
        if (map.TryGetProperty("showLight", out _)) a.showLight = TutorialJson.Bool(map, "showLight");
        if (map.TryGetProperty("showAnimation", out _)) a.showAnimation = TutorialJson.Bool(map, "showAnimation");
        if (map.TryGetProperty("lightPositionX", out _)) a.lightPositionX = TutorialJson.Float(map, "lightPositionX");
        if (map.TryGetProperty("lightPositionY", out _)) a.lightPositionY = TutorialJson.Float(map, "lightPositionY");
        if (map.TryGetProperty("lightScale", out _)) a.lightScale = TutorialJson.Float(map, "lightScale");
        if (map.TryGetProperty("lightTextureMask", out _)) a.lightTextureMask = TutorialJson.String(map, "lightTextureMask");
        return a;
    }

    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["tile"] = tile.ToDictionary(),
        ["rotation"] = rotation,
        ["showLight"] = showLight,
        ["showAnimation"] = showAnimation,
        ["lightPositionX"] = lightPositionX,
        ["lightPositionY"] = lightPositionY,
        ["lightScale"] = lightScale,
        ["lightTextureMask"] = lightTextureMask,
    };
}

/// <summary>One step of a tutorial: a message, the cells open to touch, arrows and light, and the event that ends it.</summary>
public sealed class Tutorial
{
    /// <summary>The file's default, a single-precision number widened as every stored position is.</summary>
    public const double DefaultMessageContainerPosY = -0.45f;

    public string message = "";
    public bool showOkButton;
    public List<Tile> tiles = new();
    public List<Arrow> arrows = new();
    public string finishEvent = "";
    public string prefabName = "";
    /// <summary>Per language code ("EN", "ES"...), the letters the board starts with.</summary>
    public Dictionary<string, List<string>> letters = new();
    public double messageContainerPosY = DefaultMessageContainerPosY;
    public bool gradientUp = true;

    public static Tutorial PopulateTutorialFromDictionary(JsonElement map)
    {
        if (map.ValueKind != JsonValueKind.Object) throw new TutorialFormatException($"a step is {map.ValueKind}, not an object");
        var t = new Tutorial
        {
            message = TutorialJson.String(map, "message"),
            showOkButton = TutorialJson.Bool(map, "showOkButton"),
        };
        t.CreateListOfTiles(TutorialJson.Array(map, "tiles"));
        t.CreateListOfArrows(TutorialJson.Array(map, "arrows"));
        t.finishEvent = TutorialJson.String(map, "finishEvent");
        if (map.TryGetProperty("letters", out _)) t.CreateListOfLetters(TutorialJson.Object(map, "letters"));
        if (map.TryGetProperty("messageContainerPosY", out _)) t.messageContainerPosY = TutorialJson.Float(map, "messageContainerPosY");
        if (map.TryGetProperty("gradientUp", out _)) t.gradientUp = TutorialJson.Bool(map, "gradientUp");
        if (map.TryGetProperty("prefabName", out _)) t.prefabName = TutorialJson.String(map, "prefabName");
        return t;
    }

    public void CreateListOfTiles(JsonElement array)
    {
        var list = new List<Tile>();
        foreach (var e in array.EnumerateArray()) list.Add(Tile.PopulateTileFromDictionary(TutorialJson.AsObject(e, "a tile")));
        tiles = list;
    }

    public void CreateListOfArrows(JsonElement array)
    {
        var list = new List<Arrow>();
        foreach (var e in array.EnumerateArray()) list.Add(Arrow.PopulateArrowFromDictionary(TutorialJson.AsObject(e, "an arrow")));
        arrows = list;
    }

    public void CreateListOfLetters(JsonElement map)
    {
        var result = new Dictionary<string, List<string>>();
        foreach (var language in map.EnumerateObject())
        {
            if (language.Value.ValueKind != JsonValueKind.Array)
                throw new TutorialFormatException($"the letters of \"{language.Name}\" are {language.Value.ValueKind}, not a list");
            var list = new List<string>();
            foreach (var e in language.Value.EnumerateArray()) list.Add(TutorialJson.AsText(e));
            result[language.Name] = list;
        }
        letters = result;
    }

    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["message"] = message,
        ["showOkButton"] = showOkButton,
        ["tiles"] = tiles.Select(t => (object?)t.ToDictionary()).ToList(),
        ["arrows"] = arrows.Select(a => (object?)a.ToDictionary()).ToList(),
        ["finishEvent"] = finishEvent,
        ["letters"] = letters.ToDictionary(kv => kv.Key, kv => (object?)kv.Value.ToList()),
        ["messageContainerPosY"] = messageContainerPosY,
        ["gradientUp"] = gradientUp,
        ["prefabName"] = prefabName,
    };
}

/// <summary>The typed reads of the "tutorials" file: a missing key or a value of another kind is a format error.</summary>
static class TutorialJson
{
    static JsonElement Get(JsonElement map, string key) =>
        map.TryGetProperty(key, out var v) ? v : throw new TutorialFormatException($"\"{key}\" is missing");

    public static string String(JsonElement map, string key)
    {
        var v = Get(map, key);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Kind(key, v, "a text");
    }

    public static bool Bool(JsonElement map, string key)
    {
        var v = Get(map, key);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Kind(key, v, "true or false"),
        };
    }

    /// <summary>Every number of the file is a single-precision one, whether written as an integer or a real.</summary>
    public static float Float(JsonElement map, string key)
    {
        var v = Get(map, key);
        if (v.ValueKind != JsonValueKind.Number) throw Kind(key, v, "a number");
        return float.Parse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public static JsonElement Array(JsonElement map, string key)
    {
        var v = Get(map, key);
        return v.ValueKind == JsonValueKind.Array ? v : throw Kind(key, v, "a list");
    }

    public static JsonElement Object(JsonElement map, string key) => AsObject(Get(map, key), "\"" + key + "\"");

    public static JsonElement AsObject(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Object ? v : throw new TutorialFormatException($"{what} is {v.ValueKind}, not an object");

    /// <summary>A letter as text: a number becomes its decimal text, a text stays.</summary>
    public static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => v.GetRawText(),
    };

    static TutorialFormatException Kind(string key, JsonElement v, string wanted) => new($"\"{key}\" is {v.ValueKind}, not {wanted}");
}
