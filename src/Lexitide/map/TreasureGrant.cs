using System.Globalization;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>What a collected chest gives, item by item, each grant saved at once.</summary>
public static class TreasureGrant
{
    public const string Source = "reward";

    /// <summary>The detail of a map chest's grants: "Treasure" and the level in four digits.</summary>
    public static string MapDetail(int level) => "Treasure" + level.ToString("0000", CultureInfo.InvariantCulture);

    public static void Grant(Treasure? treasure, string detail)
    {
        if (treasure is null) return;
        foreach (var item in treasure.contents)
        {
            switch (item.type)
            {
                case TreasureType.GOLD:
                    GoldManager.Instance?.Add(item.amount);
                    Messenger.Broadcast<int, string, string?>(GoldManager.GoldEarned, item.amount, Source, detail);
                    break;
                case TreasureType.UNLOCK_POWERUP_1:
                    PowerUpsManager.Instance?.AddPowerUps(PowerUpType.PINCER, item.amount, Source, detail, true);
                    break;
                case TreasureType.UNLOCK_POWERUP_2:
                    // One letter whatever the amount: the item names a kind of gift, not a count.
                    PowerUpsManager.Instance?.AddExtraLetter(RandomLetter(), 1, Source, detail, true);
                    break;
                case TreasureType.UNLOCK_POWERUP_3:
                    PowerUpsManager.Instance?.AddPowerUps(PowerUpType.SHUFFLE, item.amount, Source, detail, true);
                    break;
            }
        }
    }

    /// <summary>A letter of the current letter table, all equally likely; "A" with an empty table.</summary>
    public static string RandomLetter()
    {
        string[] letters;
        try { letters = PowerUpsManager.LetterCandidates().Where(l => l != " ").ToArray(); }
        catch (Exception e)
        {
            BugReport.Send("[TreasureGrant] RandomLetter, Stacktrace: " + e);
            letters = Array.Empty<string>();
        }
        return letters.Length == 0 ? "A" : letters[GameRandom.Range(0, letters.Length)];
    }
}
