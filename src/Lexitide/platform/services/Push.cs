using System.Text.Json;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>A push message as the game sees it.</summary>
public sealed class PushMessage
{
    public PushNotification? Notification { get; init; }
    public string From { get; init; } = "";
    public string? Link { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; init; } = Array.Empty<KeyValuePair<string, string>>();
}

public sealed class PushNotification
{
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
    /// <summary>The Android channel, or null when the message has no Android part.</summary>
    public string? ChannelId { get; init; }
}

/// <summary>Push messaging: a registration token and incoming messages, delivered on the main loop.</summary>
public interface IPushBackend
{
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
}

/// <summary>
/// Push messages on the desktop: a file "push.json" dropped into the data folder is picked up
/// as one message (or, as a JSON array, several) when the game starts listening and whenever it
/// comes back from a pause; the file is removed once read. Form of one message:
/// {"notification":{"title":"…","body":"…","channel_id":"…"},"from":"…","link":"…","data":{"items":"5,1,0,2"}}.
/// </summary>
public sealed class DroppedFilePush : IPushBackend
{
    public const string FileName = "push.json";
    Action<string>? _token;
    Action<PushMessage>? _message;
    bool _hooked;

    public event Action<string>? TokenReceived
    {
        add { _token += value; Hook(); ServiceLoop.Post("push token", () => _token?.Invoke("desktop-" + Environment.MachineName)); }
        remove => _token -= value;
    }

    public event Action<PushMessage>? MessageReceived
    {
        add { _message += value; Hook(); ServiceLoop.Post("push pick-up", PickUp); }
        remove => _message -= value;
    }

    void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        ServiceLoop.OnResume(() => ServiceLoop.Post("push pick-up", PickUp));
    }

    /// <summary>Reads and removes a dropped message file, then hands its messages over.</summary>
    public void PickUp()
    {
        if (_message is null) return;
        var data = World.Current.Storage.Data;
        List<PushMessage> messages;
        try
        {
            if (!data.Exists(FileName)) return;
            var text = data.ReadAllText(FileName);
            data.Delete(FileName);
            messages = Parse(text);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[Push] {FileName} is not a readable message: {e.Message}");
            return;
        }
        foreach (var m in messages) _message?.Invoke(m);
    }

    public static List<PushMessage> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var list = new List<PushMessage>();
        if (doc.RootElement.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in doc.RootElement.EnumerateArray())
                if (e.ValueKind == JsonValueKind.Object) list.Add(Read(e));
        }
        else if (doc.RootElement.ValueKind == JsonValueKind.Object) list.Add(Read(doc.RootElement));
        else throw new JsonException("a push message is a JSON object");
        return list;
    }

    static PushMessage Read(JsonElement e)
    {
        PushNotification? n = null;
        if (e.TryGetProperty("notification", out var ne) && ne.ValueKind == JsonValueKind.Object)
            n = new PushNotification { Title = Text(ne, "title") ?? "", Body = Text(ne, "body") ?? "", ChannelId = Text(ne, "channel_id") };
        var pairs = new List<KeyValuePair<string, string>>();
        if (e.TryGetProperty("data", out var de) && de.ValueKind == JsonValueKind.Object)
            foreach (var m in de.EnumerateObject())
                pairs.Add(new(m.Name, m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText()));
        return new PushMessage { Notification = n, From = Text(e, "from") ?? "", Link = Text(e, "link"), Data = pairs };
    }

    static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
