using System.Text.Json;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Economy;

/// <summary>
/// The player's lives: one comes back every 1800 seconds up to the maximum. The count is always
/// worked out from the base count stored at the last spend or refill and the time since its
/// stamp, so nothing has to run while the game is closed. Stamps are whole seconds since
/// 2014-01-01 UTC on the corrected clock.
/// </summary>
public sealed class LivesManager : Singleton<LivesManager>
{
    public const string LivesKey = "Lives";
    public const string MaxLivesKey = "MaxLives";
    public const string TimestampKey = "LivesSaveTimestamp";
    public const string LivesAdded = "LivesAdded";
    public const string LiveSpent = "LiveSpent";
    public const string LivesUpdated = "LivesUpdated";
    public const int DefaultMaxLives = 3;

    public static int secondsToEarnALife = 1800;
    static readonly DateTime Epoch = new(2014, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static int _maxLives = DefaultMaxLives;
    static World? _world;

    /// <summary>The current maximum of lives (asking for it makes the manager, which reads it).</summary>
    public static int maxLives
    {
        get { SyncWorld(); _ = Instance; return _maxLives; }
        set { SyncWorld(); _maxLives = value; }
    }

    // The maximum belongs to one run of the game.
    static void SyncWorld()
    {
        if (!World.HasCurrent || ReferenceEquals(_world, World.Current)) return;
        _world = World.Current;
        _maxLives = DefaultMaxLives;
    }

    int _livesAvailable;

    /// <summary>The lives available now, with the lives earned back so far counted in.</summary>
    public int livesAvailable
    {
        get { Refresh(); return _livesAvailable; }
    }

    protected override void Awake()
    {
        SyncWorld();
        Restore();
    }

    void Restore()
    {
        int? remote = RemoteMaxLives();
        if (MultiUserPlayerPrefs.HasKey(MaxLivesKey))
        {
            int stored = MultiUserPlayerPrefs.GetInt(MaxLivesKey);
            _maxLives = remote is { } r ? Math.Max(stored, r) : stored;
        }
        else if (remote is { } r) _maxLives = r;
        _livesAvailable = MultiUserPlayerPrefs.HasKey(LivesKey) ? MultiUserPlayerPrefs.GetInt(LivesKey) : _maxLives;
    }

    static int? RemoteMaxLives()
    {
        var text = FirebaseManager.LivesText();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("maxLives", out var m) && m.ValueKind == JsonValueKind.Number)
                return (int)Math.Clamp(Math.Truncate(m.GetDouble()), 0, int.MaxValue);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { BugReport.Send($"[LivesManager] lives: {text}, Stacktrace: {e}"); }
        return null;
    }

    /// <summary>Whole seconds since 2014-01-01 UTC on the corrected clock.</summary>
    public static int Timestamp()
    {
        var utc = UnbiasedTime.UtcNow();
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        double s = Math.Truncate((DateTime.SpecifyKind(utc, DateTimeKind.Utc) - Epoch).TotalSeconds);
        return (int)Math.Clamp(s, int.MinValue, int.MaxValue);
    }

    /// <summary>Brings the count up to now; the seconds to the next life, 0 when the lives are full.</summary>
    int Refresh()
    {
        int max = _maxLives;
        int saved = MultiUserPlayerPrefs.HasKey(LivesKey) ? MultiUserPlayerPrefs.GetInt(LivesKey) : max;
        int now = Timestamp();
        int stamp = MultiUserPlayerPrefs.HasKey(TimestampKey) ? MultiUserPlayerPrefs.GetInt(TimestampKey) : now;
        // A clock set back before the stamp earns nothing and takes nothing away; the wait runs on
        // once the clock has passed the stamp again (re-stamping would turn the way back into lives).
        long elapsed = Math.Max(0L, (long)now - stamp);
        long count = Math.Max(0L, Math.Min(max, saved + elapsed / secondsToEarnALife));
        _livesAvailable = (int)count;
        if (count - saved >= 1) Messenger.Broadcast(LivesAdded, (int)(count - saved));
        if (count >= max)
        {
            MultiUserPlayerPrefs.SetInt(LivesKey, max, true);
            return 0;
        }
        long r = ((long)(max - saved) * secondsToEarnALife - elapsed) % secondsToEarnALife;
        if (r <= 0) r += secondsToEarnALife;
        return (int)r;
    }

    public int SecondsToNextLive() => Refresh();

    public int SecondsToFullLives()
    {
        int next = SecondsToNextLive();
        if (next == 0) return 0;
        return next + Math.Max(0, (_maxLives - _livesAvailable - 1) * secondsToEarnALife);
    }

    public bool SpendLive()
    {
        Refresh();
        if (_livesAvailable <= 0) return false;
        _livesAvailable--;
        Save();
        Messenger.Broadcast(LiveSpent);
        Log.Info("[LevesManager] Vida gastada.");
        return true;
    }

    public void AddLive()
    {
        Log.Info("[LevesManager] Agregando vida.");
        int stored = MultiUserPlayerPrefs.HasKey(LivesKey) ? MultiUserPlayerPrefs.GetInt(LivesKey) : _maxLives;
        MultiUserPlayerPrefs.SetInt(LivesKey, Math.Min(stored + 1, _maxLives), true);
    }

    public void Refill()
    {
        _livesAvailable = _maxLives;
        Save();
        Messenger.Broadcast(LivesUpdated);
    }

    /// <summary>A bought extra life: one more maximum, for good, and all lives back.</summary>
    public void MoreLives()
    {
        _maxLives++;
        Refill();
    }

    void Save()
    {
        MultiUserPlayerPrefs.SetInt(MaxLivesKey, _maxLives, false);
        MultiUserPlayerPrefs.SetInt(LivesKey, _livesAvailable, false);
        MultiUserPlayerPrefs.SetInt(TimestampKey, Timestamp(), true);
    }
}
