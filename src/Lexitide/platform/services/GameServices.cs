using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>One achievement of the player as the game-services platform knows it.</summary>
public sealed record AchievementState(string Id, bool Completed);

/// <summary>The game-services platform: sign-in, achievements and their progress.</summary>
public interface IGameServicesBackend
{
    void Activate(bool debugLog);
    bool IsAuthenticated { get; }
    /// <summary>Signs the local player in; the answer comes on a later frame.</summary>
    void Authenticate(Action<bool> done);
    void SignOut();
    void LoadAchievements(Action<IReadOnlyList<AchievementState>> done);
    void ReportProgress(string id, double percent, Action<bool> done);
    void ShowAchievementsUI();
}

/// <summary>
/// Game services on the desktop: signing in always works, and achievement progress is kept in
/// "achievements.json" in the data folder (id to best percent).
/// </summary>
public sealed class DesktopGameServices : IGameServicesBackend
{
    public const string FileName = "achievements.json";
    bool _signedIn;
    public bool RefuseSignIn { get; set; }
    public List<(string id, double percent)> Reports { get; } = new();

    public void Activate(bool debugLog) { if (debugLog) Log.Info("[GameServices] debug log on"); }
    public bool IsAuthenticated => _signedIn;

    public void Authenticate(Action<bool> done)
    {
        ServiceLoop.Post("game services sign-in", () => { _signedIn = !RefuseSignIn; done(_signedIn); });
    }

    // The platform takes a moment to sign out, as the real one does.
    public void SignOut() => ServiceLoop.Post("game services sign-out", () => _signedIn = false, 0.2f);

    Dictionary<string, double> Read()
    {
        var map = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            var data = World.Current.Storage.Data;
            if (!data.Exists(FileName)) return map;
            using var doc = System.Text.Json.JsonDocument.Parse(data.ReadAllText(FileName));
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return map;
            foreach (var m in doc.RootElement.EnumerateObject())
                if (m.Value.ValueKind == System.Text.Json.JsonValueKind.Number) map[m.Name] = m.Value.GetDouble();
        }
        // InvalidOperationException: a name with a lone "\ud800" escape parses but throws when read.
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[GameServices] {FileName} is unreadable: {e.Message}");
            map.Clear(); // half a file is no record of what the player achieved
        }
        return map;
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done)
    {
        var list = Read().Select(kv => new AchievementState(kv.Key, kv.Value >= 100)).ToList();
        ServiceLoop.Post("achievements", () => done(list));
    }

    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        Reports.Add((id, percent));
        bool ok = _signedIn && id.Length > 0;
        if (ok)
        {
            var map = Read();
            map[id] = Math.Max(map.GetValueOrDefault(id), percent);
            try { World.Current.Storage.Data.WriteAllText(FileName, System.Text.Json.JsonSerializer.Serialize(map)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[GameServices] {FileName}: {e.Message}"); ok = false; }
        }
        ServiceLoop.Post("achievement report", () => done(ok));
    }

    public void ShowAchievementsUI() => Log.Info("[GameServices] achievements screen");
}

/// <summary>Local notifications the system shows later, by id, title, body and delay.</summary>
public interface ILocalNotificationsBackend
{
    void Schedule(string id, string title, string body, int delaySeconds);
    void Cancel(string id);
}

/// <summary>On the desktop a scheduled notification is only written to the log.</summary>
public sealed class LoggedNotifications : ILocalNotificationsBackend
{
    public List<string> Scheduled { get; } = new();
    public void Schedule(string id, string title, string body, int delaySeconds)
    {
        Scheduled.Add(id);
        Log.Info($"[Notifications] {id} in {delaySeconds} s: {title}");
    }
    public void Cancel(string id) => Scheduled.Remove(id);
}
