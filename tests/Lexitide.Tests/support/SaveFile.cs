using System.Text.Json;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Support;

/// <summary>The keys of a game's encrypted save file, read as the game reads it.</summary>
public static class SaveFile
{
    /// <summary>Every stored key of the data folder's save file with its value, the player's prefix left on.</summary>
    public static Dictionary<string, JsonElement> Read(string dataDir)
    {
        SecureFileIO.Flush();
        var text = SecureFileIO.Decrypt(File.ReadAllText(Path.Combine(dataDir, "data", "data.lx")), SaveFileSettings.Password);
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.EnumerateObject()
            .Where(p => p.Name is not (MultiUserPlayerPrefs.SequenceMember or MultiUserPlayerPrefs.ChecksumMember))
            .ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>The value of the one key that ends with the name (the player's prefix is unknown to the test).</summary>
    public static JsonElement? Find(this Dictionary<string, JsonElement> keys, string name)
    {
        var hits = keys.Where(k => k.Key.EndsWith(name, StringComparison.Ordinal)).ToList();
        return hits.Count == 1 ? hits[0].Value : null;
    }

    /// <summary>A stored whole number (the store keeps numbers as JSON numbers or as their text).</summary>
    public static int? Int(this JsonElement? value) => value switch
    {
        { ValueKind: JsonValueKind.Number } v => v.GetInt32(),
        { ValueKind: JsonValueKind.String } v when int.TryParse(v.GetString(), out var n) => n,
        _ => null,
    };
}
