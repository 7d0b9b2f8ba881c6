using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lexitide.Platform.Engine;

/// <summary>
/// The persistent data folder: whole-file reads and writes. Writes go to a temporary file that
/// replaces the target in one rename, so a crash mid-write never leaves half a save file.
/// Tests can make the next reads or writes fail.
/// </summary>
public sealed class DataFolder
{
    public string Path { get; }
    public bool FailWrites { get; set; }
    public bool FailReads { get; set; }

    public DataFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
    }

    public string FullPath(string fileName)
    {
        // File names come from the game, never from outside input; still refuse escapes.
        var name = System.IO.Path.GetFileName(fileName);
        if (name != fileName || name.Length == 0 || name == "." || name == "..")
            throw new ArgumentException($"not a plain file name: {fileName}");
        return System.IO.Path.Combine(Path, name);
    }

    public bool Exists(string fileName) => File.Exists(FullPath(fileName));

    public string ReadAllText(string fileName)
    {
        if (FailReads) throw new IOException($"injected read failure: {fileName}");
        return File.ReadAllText(FullPath(fileName));
    }

    public byte[] ReadAllBytes(string fileName)
    {
        if (FailReads) throw new IOException($"injected read failure: {fileName}");
        return File.ReadAllBytes(FullPath(fileName));
    }

    public void WriteAllText(string fileName, string text) =>
        WriteAtomic(FullPath(fileName), System.Text.Encoding.UTF8.GetBytes(text), FailWrites);

    public void WriteAllBytes(string fileName, byte[] bytes) => WriteAtomic(FullPath(fileName), bytes, FailWrites);

    /// <summary>
    /// Writes the file from what write puts into the stream, with the same temporary file,
    /// flush and rename as a whole-text write, so a large file never has to be held in memory.
    /// </summary>
    public void WriteAtomic(string fileName, Action<Stream> write) => WriteAtomic(FullPath(fileName), write, FailWrites);

    public void Delete(string fileName)
    {
        var p = FullPath(fileName);
        if (File.Exists(p)) File.Delete(p);
    }

    internal static void WriteAtomic(string path, byte[] bytes, bool fail = false) =>
        WriteAtomic(path, s => s.Write(bytes), fail);

    internal static void WriteAtomic(string path, Action<Stream> write, bool fail)
    {
        if (fail) throw new IOException($"injected write failure: {System.IO.Path.GetFileName(path)}");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
        }
        catch
        {
            // The target is untouched; a half-written temporary file is of no use to anyone.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>
/// The engine's own preferences: typed values by key, kept in their own file away from the data
/// folder's files. A key read as another type than it was written gives the default.
/// </summary>
public sealed class EnginePrefs
{
    readonly string _file;
    readonly Dictionary<string, (char type, string value)> _values = new();
    public bool FailWrites { get; set; }

    public EnginePrefs(string file)
    {
        _file = file;
        Load();
    }

    void Load()
    {
        if (!File.Exists(_file)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_file)) as JsonObject;
            if (root is null) return;
            foreach (var (key, node) in root)
            {
                if (node is JsonObject o && o["t"]?.GetValue<string>() is { Length: 1 } t && o["v"]?.GetValue<string>() is { } v)
                    _values[key] = (t[0], v);
            }
        }
        catch (Exception e)
        {
            Log.Error($"[EnginePrefs] Load: {_file} is unreadable, starting empty: {e.Message}");
            try { File.Copy(_file, _file + ".corrupt", overwrite: true); } catch (IOException) { }
            _values.Clear();
        }
    }

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (k, (t, v)) in _values) root[k] = new JsonObject { ["t"] = t.ToString(), ["v"] = v };
        try { DataFolder.WriteAtomic(_file, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })), FailWrites); }
        catch (Exception e) { Log.Error($"[EnginePrefs] Save: {e.Message}"); }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }
    public void DeleteAll() { _values.Clear(); Save(); }

    public void SetInt(string key, int value) { _values[key] = ('i', value.ToString(CultureInfo.InvariantCulture)); Save(); }
    public void SetFloat(string key, float value) { _values[key] = ('f', value.ToString("R", CultureInfo.InvariantCulture)); Save(); }
    public void SetString(string key, string value) { _values[key] = ('s', value ?? ""); Save(); }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.type == 'i' && int.TryParse(e.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.type == 'f' && float.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.type == 's' ? e.value : defaultValue;
}

/// <summary>Where a run keeps its data: the data folder, the engine preferences and the log.</summary>
public sealed class Storage
{
    public DataFolder Data { get; }
    public EnginePrefs Prefs { get; }
    public string Root { get; }

    public Storage(string dataFolder, string prefsFolder)
    {
        Data = new DataFolder(dataFolder);
        Directory.CreateDirectory(prefsFolder);
        Prefs = new EnginePrefs(System.IO.Path.Combine(prefsFolder, "prefs.json"));
        Root = dataFolder;
    }

    /// <summary>
    /// The default places: the XDG data folder for data, the XDG config folder for preferences;
    /// an explicit folder (--data-dir) holds both, apart, in "data" and "prefs".
    /// </summary>
    public static Storage Create(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir))
            return new Storage(System.IO.Path.Combine(dataDir, "data"), System.IO.Path.Combine(dataDir, "prefs"));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : System.IO.Path.Combine(home, ".local", "share");
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } y ? y : System.IO.Path.Combine(home, ".config");
        return new Storage(System.IO.Path.Combine(data, "lexitide"), System.IO.Path.Combine(config, "lexitide"));
    }
}

/// <summary>
/// Built-in resources by path, relative to the Resources folder shipped beside the game, with
/// or without an extension ("rawDictionaryDE", "DecorationsPrefabs/Shell").
/// </summary>
public static class Resources
{
    static readonly string[] Extensions = { "", ".txt", ".json", ".csv", ".bytes" };
    static readonly Dictionary<string, string> TextCache = new();
    public static string Root { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    static string? Locate(string path)
    {
        if (path.Contains("..") || System.IO.Path.IsPathRooted(path)) return null;
        foreach (var ext in Extensions)
        {
            var p = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static bool Exists(string path) => Locate(path) is not null;

    /// <summary>
    /// Reads a resource's file and keeps nothing, on any thread: a later <see cref="LoadText"/>
    /// of it (or of a file like it) then finds its pages and the reading code warm.
    /// </summary>
    public static void ReadAhead(string path)
    {
        if (Locate(path) is { } file) _ = ReadText(file);
    }

    /// <summary>
    /// A file's text as <see cref="File.ReadAllText(string)"/> gives it, read in one piece and
    /// decoded at once: a dictionary of half a megabyte read through a stream reader costs several
    /// milliseconds of the frame that needs it.
    /// </summary>
    static string ReadText(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return Utf8Body(bytes, out int skip) ? System.Text.Encoding.UTF8.GetString(bytes.AsSpan(skip)) : File.ReadAllText(file);
    }

    // Whether the bytes are UTF-8 as the reader would take them (skip: the length of a UTF-8
    // byte-order mark). A file that opens with a mark of another encoding goes through the
    // reader, which knows them all.
    static bool Utf8Body(ReadOnlySpan<byte> bytes, out int skip)
    {
        skip = bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return !(bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])
            || bytes.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]));
    }

    /// <summary>
    /// Two resources' texts one after the other, each decoded as <see cref="LoadText"/> would,
    /// straight into one string rather than joined after; null when the first is missing, the
    /// first alone (and <paramref name="secondFound"/> false) when the second is. Nothing is cached.
    /// </summary>
    public static string? LoadJoinedText(string first, string second, out bool secondFound)
    {
        secondFound = false;
        if (Locate(first) is not { } a) return null;
        if (Locate(second) is not { } b) return LoadText(first);
        secondFound = true;
        var x = File.ReadAllBytes(a);
        var y = File.ReadAllBytes(b);
        if (!Utf8Body(x, out int skipX) || !Utf8Body(y, out int skipY)) return ReadText(a) + ReadText(b);
        var utf8 = System.Text.Encoding.UTF8;
        int n = utf8.GetCharCount(x.AsSpan(skipX));
        return string.Create(n + utf8.GetCharCount(y.AsSpan(skipY)), (x, skipX, y, skipY, n), static (chars, s) =>
        {
            System.Text.Encoding.UTF8.GetChars(s.x.AsSpan(s.skipX), chars);
            System.Text.Encoding.UTF8.GetChars(s.y.AsSpan(s.skipY), chars[s.n..]);
        });
    }

    /// <summary>The text of a resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (TextCache.TryGetValue(path, out var cached)) return cached;
        var file = Locate(path);
        if (file is null) return null;
        var text = ReadText(file);
        TextCache[path] = text;
        return text;
    }

    public static void Release(string path) => TextCache.Remove(path);

    /// <summary>Drops every cached text; the next load reads the file again.</summary>
    public static void UnloadUnusedAssets() => TextCache.Clear();

    /// <summary>Files shipped as they are (the app version).</summary>
    public static string StreamingAssetsPath => System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
}
