using Lexitide.Services;

namespace Lexitide.Tests;

/// <summary>A support desk that keeps what it was asked to show; it shows screens unless told otherwise.</summary>
sealed class RecordingDesk : ISupportDesk
{
    public readonly List<(string screen, IReadOnlyDictionary<string, object> metadata)> Opened = new();
    public string? Identifier;
    public bool Screens = true;
    public void SetUserIdentifier(string id) => Identifier = id;
    public void ShowConversation(IReadOnlyDictionary<string, object> metadata) => Opened.Add(("conversation", metadata));
    public void ShowFAQs(IReadOnlyDictionary<string, object> metadata) => Opened.Add(("FAQ", metadata));
    public bool ShowsScreens => Screens;
}
