using System.Globalization;
using System.Text;
using System.Text.Json;
using Lexitide.Board;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters;

/// <summary>
/// The player's power-ups and bag of extra letters. Every grant and every use goes through
/// here and is announced with "PowerUpsAdded" (type, amount, source "-" id). A count of -1
/// means locked; the extra-letters count is the number of distinct letters in the bag, and a
/// missing bag means extra letters are locked.
/// </summary>
public sealed class PowerUpsManager : Singleton<PowerUpsManager>
{
    public const string PowerUpsDataKey = "PowerUpsData";
    public const string ExtraLettersKey = "SerializedExtraLetters";
    public const string PowerUpsAdded = "PowerUpsAdded";
    public const int Locked = -1;

    /// <summary>
    /// The letters of the current language that a random extra letter may be: the keys of the
    /// board's letter-score table as the table writes them, without the rescue item's " ".
    /// </summary>
    public static Func<IEnumerable<string>> LetterCandidates { get; set; } = BoardLetters;

    public static IEnumerable<string> BoardLetters() =>
        Letter.letterScores.Keys.Where(k => k != " ").ToArray();

    public readonly Dictionary<PowerUpType, int> powerUpsData = new();
    public Dictionary<string, int>? extraLetters;

    public void Init() => RestoreFromPlayerPrefs();

    public int PowerUpsAvailable(PowerUpType type) => powerUpsData.TryGetValue(type, out var v) ? v : Locked;

    public int ExtraLetterAvailable(string letter) =>
        extraLetters is not null && extraLetters.TryGetValue(Upper(letter), out var n) ? n : 0;

    static string Upper(string letter) => (letter ?? "").ToUpperInvariant();

    public static string LevelId(int levelNumber) => "Level" + levelNumber.ToString("D4", CultureInfo.InvariantCulture);

    // ---- grants and uses ----

    public void AddPowerUps(PowerUpType type, int amount, string source, string id, bool saveToPlayerPrefs)
    {
        if (type == PowerUpType.EXTRA_LETTERS)
        {
            var letters = Candidates();
            if (letters.Count == 0) Log.Error("letters is null or have no elements.");
            else
                for (int i = 0; i < amount; i++)
                    AddExtraLetter(letters[GameRandom.Range(0, letters.Count)], 1, source, id, false);
            if (saveToPlayerPrefs) SaveToPlayerPrefs();
            return;
        }
        if (PowerUpsAvailable(type) == Locked) powerUpsData[type] = 0;
        powerUpsData[type] += amount;
        if (saveToPlayerPrefs) SaveToPlayerPrefs();
        Messenger.Broadcast(PowerUpsAdded, type, amount, source + "-" + id);
    }

    /// <summary>The power-ups of a bought store item or special offer; its gold is the seller's to grant.</summary>
    public void AddPowerUps(ItemStore itemStore)
    {
        if (itemStore.pincers > 0) AddPowerUps(PowerUpType.PINCER, itemStore.pincers, "reward", "SpecialOffer", false);
        if (itemStore.shuffles > 0) AddPowerUps(PowerUpType.SHUFFLE, itemStore.shuffles, "reward", "SpecialOffer", false);
        if (itemStore.extraLetters > 0)
        {
            var letters = Candidates();
            if (letters.Count == 0) Log.Error("letters is null or have no elements.");
            else
                for (int i = 0; i < itemStore.extraLetters; i++)
                    AddExtraLetter(letters[GameRandom.Range(0, letters.Count)], 1, "reward", "SpecialOffer", false);
        }
        // The player paid for these: they are written now, even when no letter could be drawn.
        SaveToPlayerPrefs();
    }

    public void AddExtraLetter(string letter, int amount, string source, string id, bool saveToPlayerPrefs)
    {
        extraLetters ??= new Dictionary<string, int>(StringComparer.Ordinal);
        var key = Upper(letter);
        extraLetters.TryGetValue(key, out var count);
        count += amount;
        if (count <= 0) extraLetters.Remove(key); else extraLetters[key] = count;
        powerUpsData[PowerUpType.EXTRA_LETTERS] = extraLetters.Count;
        if (saveToPlayerPrefs) SaveToPlayerPrefs();
        Messenger.Broadcast(PowerUpsAdded, PowerUpType.EXTRA_LETTERS, amount, source + "-" + id);
    }

    public void UnlockPowerUpsIfNecessary(int level)
    {
        if (level < 8) return;
        if (PowerUpsAvailable(PowerUpType.PINCER) == Locked) powerUpsData[PowerUpType.PINCER] = 0;
        if (level < 19) return;
        if (PowerUpsAvailable(PowerUpType.SHUFFLE) == Locked) powerUpsData[PowerUpType.SHUFFLE] = 0;
        if (level < 24) return;
        if (PowerUpsAvailable(PowerUpType.EXTRA_LETTERS) == Locked)
        {
            powerUpsData[PowerUpType.EXTRA_LETTERS] = 0;
            extraLetters = new Dictionary<string, int>(StringComparer.Ordinal);
            SaveExtraLettersToPlayerPrefs();
        }
    }

    static List<string> Candidates()
    {
        var list = new List<string>();
        try
        {
            foreach (var l in LetterCandidates() ?? Array.Empty<string>())
                if (!string.IsNullOrWhiteSpace(l)) list.Add(l);
        }
        catch (Exception e) { BugReport.Send($"[PowerUpsManager] letter table: Stacktrace: {e}"); }
        return list;
    }

    // ---- storage ----

    public void SaveToPlayerPrefs()
    {
        var text = string.Join(",",
            PowerUpsAvailable(PowerUpType.PINCER).ToString(CultureInfo.InvariantCulture),
            PowerUpsAvailable(PowerUpType.EXTRA_LETTERS).ToString(CultureInfo.InvariantCulture),
            PowerUpsAvailable(PowerUpType.SHUFFLE).ToString(CultureInfo.InvariantCulture));
        SaveExtraLettersToPlayerPrefs();
        MultiUserPlayerPrefs.SetString(PowerUpsDataKey, text, true);
    }

    public void SaveExtraLettersToPlayerPrefs()
    {
        if (extraLetters is null) return;
        MultiUserPlayerPrefs.SetString(ExtraLettersKey, SerializeBag(extraLetters), true);
    }

    public void RestoreFromPlayerPrefs()
    {
        powerUpsData.Clear();
        RestoreExtraLettersFromPlayerPrefs();
        if (MultiUserPlayerPrefs.HasKey(PowerUpsDataKey))
        {
            var text = MultiUserPlayerPrefs.GetString(PowerUpsDataKey);
            var fields = text.Split(',');
            powerUpsData[PowerUpType.PINCER] = Field(fields, 0, text);
            powerUpsData[PowerUpType.EXTRA_LETTERS] = extraLetters?.Count ?? Locked;
            powerUpsData[PowerUpType.SHUFFLE] = Field(fields, 2, text);
        }
        else
        {
            powerUpsData[PowerUpType.SHUFFLE] = Locked;
            powerUpsData[PowerUpType.EXTRA_LETTERS] = Locked;
            powerUpsData[PowerUpType.PINCER] = Locked;
            SaveToPlayerPrefs();
        }
    }

    // A field that cannot be read counts as locked: the map's unlock check opens it again.
    static int Field(string[] fields, int index, string text)
    {
        if (index < fields.Length && int.TryParse(fields[index].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        BugReport.Send($"[PowerUpsManager] RestoreFromPlayerPrefs: {text}, Stacktrace: field {index} is not a whole number");
        return Locked;
    }

    public void RestoreExtraLettersFromPlayerPrefs()
    {
        extraLetters = null;
        if (!MultiUserPlayerPrefs.HasKey(ExtraLettersKey)) return;
        var text = MultiUserPlayerPrefs.GetString(ExtraLettersKey);
        extraLetters = DeserializeBag(text);
        if (extraLetters is null)
            BugReport.Send($"[PowerUpsManager] RestoreExtraLettersFromPlayerPrefs: {text}, Stacktrace: not a JSON object of letter counts");
    }

    /// <summary>The bag as compact JSON; anything outside printable ASCII as \u and four lower-case hex digits.</summary>
    public static string SerializeBag(IReadOnlyDictionary<string, int> bag)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (letter, count) in bag)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"');
            foreach (char c in letter)
            {
                if (c == '"') sb.Append("\\\"");
                else if (c == '\\') sb.Append("\\\\");
                else if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else sb.Append(c);
            }
            sb.Append("\":").Append(count.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>The bag from any JSON object of counts; null when the text is not one.</summary>
    public static Dictionary<string, int>? DeserializeBag(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var bag = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.Value.ValueKind != JsonValueKind.Number) continue;
                int n = m.Value.TryGetInt32(out var i) ? i : (int)Math.Clamp(Math.Truncate(m.Value.GetDouble()), int.MinValue, int.MaxValue);
                if (n > 0) bag[m.Name] = n;
            }
            return bag;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; } // a lone "\ud800" escape throws when read
    }
}
