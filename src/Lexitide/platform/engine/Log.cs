using System.Text;

namespace Lexitide.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: console plus a log file in the data folder once one is set. Logging never
/// stops the game: a line that cannot be written is lost, nothing else.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    // Lines quote outside text (a bad line of a downloaded file), which may hold half a character:
    // it is written as U+FFFD. A strict encoder would throw and keep the half character in its
    // buffer, so every later line would throw as well.
    static readonly Encoding FileEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Raised for every line; tests and the headless host collect lines through it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool EchoToConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                DisposeFile();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), FileEncoding) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[Log] cannot open {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DisposeFile();
    }

    // Closing flushes what is left; on a full disk that fails, and the game must still exit.
    static void DisposeFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) { WriteConsole(LogLevel.Error, $"[Log] the log file could not be closed: {e.Message}"); }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        message = StripMarkup(message);
        var tag = level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {tag} {message}";
        lock (Gate)
        {
            if (EchoToConsole) WriteConsole(level, line);
            try { _file?.WriteLine(line); }
            catch (Exception) { } // a full disk or a closed stream: the console still has the line
        }
        if (Written is not { } written) return;
        // A broken listener loses its own line and nothing more: the caller goes on, and so do the other listeners.
        foreach (var listener in written.GetInvocationList())
        {
            try { ((Action<LogLevel, string>)listener)(level, message); }
            catch (Exception e)
            {
                if (EchoToConsole) WriteConsole(LogLevel.Error, $"[Log] a log listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    static void WriteConsole(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
        }
        catch (Exception) { } // a closed terminal
    }

    // The rich-text tags some messages carry for an on-screen console read as noise in a log file.
    static readonly System.Text.RegularExpressions.Regex Markup = new(
        @"</?(?:color|b|i|size|material)(?:=[^>]*)?>",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The message without colour, weight and size tags.</summary>
    public static string StripMarkup(string message) =>
        message.IndexOf('<') < 0 ? message : Markup.Replace(message, "");
}
