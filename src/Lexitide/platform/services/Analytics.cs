using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>What the game sends to analytics: a user id and named events with text parameters.</summary>
public interface IAnalyticsBackend
{
    void SetUserId(string userId);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

/// <summary>
/// Analytics on the desktop: every event becomes one JSON line in "analytics.jsonl" in the data
/// folder, with the time, the user id and the parameters in the order they were given.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsBackend
{
    public const string FileName = "analytics.jsonl";
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    string _userId = "";

    public void SetUserId(string userId) => _userId = userId ?? "";

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var line = Line(Time.Clock.UtcNow, _userId, name, parameters);
        try
        {
            // One whole line per write: a crash can lose the newest event, never garble older ones.
            var path = World.Current.Storage.Data.FullPath(FileName);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[Analytics] event {name} could not be written: {e.Message}");
        }
    }

    public static string Line(DateTime utc, string userId, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("user", userId);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
