/*
 * Gathers log lines from the static Log.Written event between construction and Dispose, so it must
 * be disposed or it keeps listening.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation;

/// <summary>Collects the engine's log lines while it lives.</summary>
sealed class LogCapture : IDisposable
{
    public List<(LogLevel level, string text)> Lines { get; } = new();

    public LogCapture() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string text) => Lines.Add((level, text));

    /// <summary>
    /// Evaluated lazily: each enumeration filters Lines as it stands then.
    /// </summary>
    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);

    public void Dispose() => Log.Written -= OnWritten;
}
