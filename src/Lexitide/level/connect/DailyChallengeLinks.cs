using System.Globalization;
using Lexitide.Boosters;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>How the challenge's chest reaches the player's stock.</summary>
public static class DailyChallengeLinks
{
    /// <summary>Hands the player the contents of the challenge's chest; replaceable for tests.</summary>
    public static Action<Treasure> GrantGift { get; set; } = Grant;

    public const string Source = "dailychallenge";

    /// <summary>Each item into its stock: gold to the wallet, the unlocks to their power-ups.</summary>
    public static void Grant(Treasure gift)
    {
        var id = UnbiasedTime.Now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        foreach (var item in gift.contents)
        {
            switch (item.type)
            {
                case TreasureType.GOLD: GoldManager.Instance?.Add(item.amount); break;
                case TreasureType.UNLOCK_POWERUP_1: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.PINCER, item.amount, Source, id, true); break;
                case TreasureType.UNLOCK_POWERUP_2: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.EXTRA_LETTERS, item.amount, Source, id, true); break;
                case TreasureType.UNLOCK_POWERUP_3: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.SHUFFLE, item.amount, Source, id, true); break;
                default: Log.Warning($"[DailyChallenge] a chest item of type {item.type} has nothing to grant here"); break;
            }
        }
    }

    public static void Reset() => GrantGift = Grant;
}
