namespace Lexitide.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: console plus a log file in the data folder once one is set.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Raised for every line; tests and the headless host collect lines through it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool EchoToConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
        lock (Gate) { _file?.Dispose(); _file = null; }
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
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            try { _file?.WriteLine(line); } catch (IOException) { }
        }
        Written?.Invoke(level, message);
    }

    // The rich-text tags some messages carry for an on-screen console read as noise in a log file.
    static readonly System.Text.RegularExpressions.Regex Markup = new(
        @"</?(?:color|b|i|size|material)(?:=[^>]*)?>",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The message without colour, weight and size tags.</summary>
    public static string StripMarkup(string message) =>
        message.IndexOf('<') < 0 ? message : Markup.Replace(message, "");
}
