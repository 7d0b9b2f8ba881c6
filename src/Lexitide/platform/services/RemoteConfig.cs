using System.Text.Json;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

public enum FetchTaskOutcome { Completed, Faulted, Canceled }
public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { Unknown, Throttled, Error }

/// <summary>What is known of the last fetch of remote values.</summary>
public sealed record FetchInfo(LastFetchStatus Status, FetchFailureReason FailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>Remote configuration as the game uses it: defaults, fetch, activate, string values.</summary>
public interface IRemoteConfigBackend
{
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);
    /// <summary>Fetches on a later frame; values younger than the expiry are served from the cache.</summary>
    void Fetch(TimeSpan cacheExpiry, Action<FetchTaskOutcome> completion);
    /// <summary>Makes the last fetched values current; false when nothing new was fetched.</summary>
    bool Activate();
    /// <summary>The key's current value: the activated one, else the default, else empty.</summary>
    string GetString(string key);
    FetchInfo Info { get; }
}

/// <summary>
/// Remote configuration on the desktop: the registered defaults, overridden by the optional
/// file "remoteconfig.json" in the data folder. Its members are the keys; a string member is
/// the value itself, any other JSON value stands for its own JSON text. Fetching reads the file
/// on a later frame; activating makes what was read current.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigBackend
{
    public const string FileName = "remoteconfig.json";

    readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    DateTime _lastSuccess = DateTime.MinValue;

    /// <summary>Tests: the next fetch ends like this instead of reading the file.</summary>
    public (FetchTaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason)? NextFetchResult { get; set; }
    public int FetchCount { get; private set; }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults.Clear();
        foreach (var (k, v) in defaults) _defaults[k] = v;
    }

    public void Fetch(TimeSpan cacheExpiry, Action<FetchTaskOutcome> completion)
    {
        ServiceLoop.Post("remote configuration fetch", () => completion(RunFetch(cacheExpiry)));
    }

    FetchTaskOutcome RunFetch(TimeSpan cacheExpiry)
    {
        FetchCount++;
        var now = Time.Clock.UtcNow;
        if (NextFetchResult is { } forced)
        {
            NextFetchResult = null;
            Info = new FetchInfo(forced.status, forced.reason, forced.reason == FetchFailureReason.Throttled ? now.AddHours(1) : DateTime.MinValue, Info.FetchTime);
            return forced.outcome;
        }
        if (_lastSuccess != DateTime.MinValue && now - _lastSuccess < cacheExpiry)
        {
            Info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue, _lastSuccess);
            return FetchTaskOutcome.Completed;
        }
        try
        {
            var data = World.Current.Storage.Data;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (data.Exists(FileName))
            {
                using var doc = JsonDocument.Parse(data.ReadAllText(FileName));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new JsonException($"{FileName} holds a JSON {doc.RootElement.ValueKind}, not an object");
                foreach (var m in doc.RootElement.EnumerateObject())
                    values[m.Name] = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText();
            }
            _fetched = values;
            _lastSuccess = now;
            Info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue, now);
            return FetchTaskOutcome.Completed;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[RemoteConfig] {FileName} could not be read, the values in force stay: {e.Message}");
            Info = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, Info.FetchTime);
            return FetchTaskOutcome.Faulted;
        }
    }

    public bool Activate()
    {
        if (_fetched is null) return false;
        _active = _fetched;
        _fetched = null;
        return true;
    }

    public string GetString(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";
}
