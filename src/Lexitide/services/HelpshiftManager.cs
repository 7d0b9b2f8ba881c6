using Lexitide.Platform.Engine;

namespace Lexitide.Services;

/// <summary>The customer-support desk's way in (so far the user identifier and the two screens the pause popover opens).</summary>
public interface ISupportDesk
{
    void SetUserIdentifier(string id);
    void ShowConversation(IReadOnlyDictionary<string, object> metadata);
    void ShowFAQs(IReadOnlyDictionary<string, object> metadata);
    /// <summary>False for a stand-in that opens nothing a player sees: the caller then says so itself.</summary>
    bool ShowsScreens => true;
}

/// <summary>On the desktop the support desk's screens are only written to the log.</summary>
public sealed class LoggedSupportDesk : ISupportDesk
{
    public string? UserIdentifier { get; private set; }
    public bool ShowsScreens => false;
    public void SetUserIdentifier(string id) => UserIdentifier = id;
    public void ShowConversation(IReadOnlyDictionary<string, object> metadata) => Log.Info("[Support] conversation: " + Describe(metadata));
    public void ShowFAQs(IReadOnlyDictionary<string, object> metadata) => Log.Info("[Support] FAQ: " + Describe(metadata));

    /// <summary>Each member as key=value; a list (the desk's tags) shows its items in brackets.</summary>
    public static string Describe(IReadOnlyDictionary<string, object> metadata) =>
        string.Join(", ", metadata.Select(kv => kv.Key + "=" + kv.Value switch
        {
            string s => s,
            System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object>()) + "]",
            var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        }));
}

/// <summary>The support desk, on an object of the start scene kept across scenes.</summary>
public sealed class HelpshiftManager : Component
{
    public static HelpshiftManager? Instance { get; private set; }

    /// <summary>The desk's object, through which screens open the conversation and the FAQ.</summary>
    public ISupportDesk help = new LoggedSupportDesk();

    /// <summary>The player's identity for the desk: the backend user when logged in; the social layer sets it.</summary>
    public static Func<string> UserIdentifier { get; set; } = () => Environment.MachineName;

    protected override void Awake()
    {
        if (Instance is { } other && other && !ReferenceEquals(other, this)) { GameObject.Destroy(this); return; }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void UpdateUserIdentifier() => help.SetUserIdentifier(UserIdentifier());
}
