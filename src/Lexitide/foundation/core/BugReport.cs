using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>
/// Where failures caught at a boundary are announced: a log line and the "BugDetected" message.
/// A faulty listener of that message must not turn a handled failure into a crash.
/// </summary>
internal static class BugReport
{
    public const string MessageName = "BugDetected";

    public static void Send(string text)
    {
        Log.Error(text);
        try { Messenger.Broadcast(MessageName, text); }
        catch (Exception e) { Log.Error($"[BugReport] a \"{MessageName}\" listener failed: {e.GetType().Name}: {e.Message}"); }
    }
}
