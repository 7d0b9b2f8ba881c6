using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lexitide.Platform.Engine;

/// <summary>
/// One write handed to a data folder's writer (<see cref="DataFolder.WriteAtomicLater"/>): the
/// bytes of the whole file, and what to do once it is over.
/// </summary>
public interface IFileWrite
{
    /// <summary>The file's bytes; the writer reads them on its own thread, so they stay as they are until <see cref="Finished"/>.</summary>
    ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>
    /// Runs on the thread that calls <see cref="DataFolder.RunFinishedWrites"/> or
    /// <see cref="DataFolder.Flush"/>, in the order the writes were handed over: error is null
    /// when the file was written, the failure otherwise; replaced is true (and nothing was
    /// written) when a newer write of the same file came before this one had begun.
    /// </summary>
    void Finished(Exception? error, bool replaced);
}

/// <summary>
/// The persistent data folder: whole-file reads and writes. Writes go to a temporary file that
/// replaces the target in one rename, so a crash mid-write never leaves half a save file.
/// Writes handed to the folder's writer do the same on a thread of their own, so the frame never
/// waits for the disk; every read or write of the folder's own waits for the writer's work on
/// that file first, so it always sees the newest write. Tests can make the next reads or writes fail.
/// </summary>
public sealed class DataFolder
{
    public string Path { get; }
    public bool FailWrites { get; set; }
    public bool FailReads { get; set; }

    /// <summary>For tests: runs on the writer's thread before each of its writes, with the file's name.</summary>
    internal Action<string>? beforeLaterWrite;

    public DataFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        lock (LiveFolders)
        {
            LiveFolders.RemoveAll(w => !w.TryGetTarget(out _));
            LiveFolders.Add(new WeakReference<DataFolder>(this));
        }
    }

    // ---- the writer ----

    sealed record Pending(string FileName, string FullPath, IFileWrite Write, bool Fail);

    readonly object _gate = new();
    // Handed over and not begun, oldest first.
    readonly List<Pending> _waiting = new();
    Pending? _writing;
    bool _writerRunning;
    readonly Queue<(IFileWrite write, Exception? error, bool replaced)> _finished = new();

    /// <summary>
    /// Writes the file on the folder's writer thread, atomically as <see cref="WriteAtomic(string, Action{Stream})"/>
    /// does. Writes land in the order they are handed over; one still waiting for the writer is
    /// dropped when a newer write of the same file comes, so the newest always wins.
    /// </summary>
    public void WriteAtomicLater(string fileName, IFileWrite write)
    {
        var pending = new Pending(fileName, FullPath(fileName), write, FailWrites);
        lock (_gate)
        {
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                if (_waiting[i].FileName != fileName) continue;
                _finished.Enqueue((_waiting[i].Write, null, true));
                _waiting.RemoveAt(i);
            }
            _waiting.Add(pending);
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static folder => folder.WriteWaiting(), this, preferLocal: false);
    }

    void WriteWaiting()
    {
        while (true)
        {
            Pending next;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _waiting[0];
                _waiting.RemoveAt(0);
                _writing = next;
            }
            Exception? error = null;
            try
            {
                beforeLaterWrite?.Invoke(next.FileName);
                var bytes = next.Write.Bytes;
                WriteAtomic(next.FullPath, s => s.Write(bytes.Span), next.Fail);
            }
            catch (Exception e) { error = e; }
            lock (_gate)
            {
                _finished.Enqueue((next.Write, error, false));
                _writing = null;
                Monitor.PulseAll(_gate);
            }
        }
    }

    bool _telling;

    /// <summary>Tells the writes the writer has finished, in order, on this thread; waits for nothing.</summary>
    public void RunFinishedWrites()
    {
        // A write told of may start another round (a listener that saves): the round under way
        // goes on with the rest, so they are told in order.
        if (_telling) return;
        _telling = true;
        try
        {
            while (true)
            {
                (IFileWrite write, Exception? error, bool replaced) f;
                lock (_gate)
                {
                    if (!_finished.TryDequeue(out f)) return;
                }
                try { f.write.Finished(f.error, f.replaced); }
                catch (Exception e) { Log.Error($"[DataFolder] the end of a write could not be told: {e}"); }
            }
        }
        finally { _telling = false; }
    }

    /// <summary>Waits until every write handed over is on disk (or failed), then tells them as <see cref="RunFinishedWrites"/> does.</summary>
    public void Flush()
    {
        WaitForWriter(null);
        RunFinishedWrites();
    }

    // Waits until the writer has nothing left of the file (of any file when none is named).
    void WaitForWriter(string? fullPath)
    {
        lock (_gate)
        {
            while (Busy(fullPath)) Monitor.Wait(_gate);
        }
    }

    bool Busy(string? fullPath)
    {
        if (fullPath is null) return _writerRunning || _waiting.Count > 0;
        if (_writing?.FullPath == fullPath) return true;
        foreach (var p in _waiting) if (p.FullPath == fullPath) return true;
        return false;
    }

    // The folders of this process, so that its end waits for their writers.
    static readonly List<WeakReference<DataFolder>> LiveFolders = new();

    static DataFolder()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            List<DataFolder> folders = new();
            lock (LiveFolders)
                foreach (var w in LiveFolders) if (w.TryGetTarget(out var f)) folders.Add(f);
            // Only the disk work: who handed the writes over is gone with its thread.
            foreach (var f in folders) f.WaitForWriter(null);
        };
    }

    public string FullPath(string fileName)
    {
        // File names come from the game, never from outside input; still refuse escapes.
        var name = System.IO.Path.GetFileName(fileName);
        if (name != fileName || name.Length == 0 || name == "." || name == "..")
            throw new ArgumentException($"not a plain file name: {fileName}");
        return System.IO.Path.Combine(Path, name);
    }

    // The folder's own reads and writes of a file come after the writer's.
    string Settled(string fileName)
    {
        var path = FullPath(fileName);
        WaitForWriter(path);
        return path;
    }

    public bool Exists(string fileName) => File.Exists(Settled(fileName));

    public string ReadAllText(string fileName)
    {
        var path = Settled(fileName);
        if (FailReads) throw new IOException($"injected read failure: {fileName}");
        return File.ReadAllText(path);
    }

    public byte[] ReadAllBytes(string fileName)
    {
        var path = Settled(fileName);
        if (FailReads) throw new IOException($"injected read failure: {fileName}");
        return File.ReadAllBytes(path);
    }

    public void WriteAllText(string fileName, string text) =>
        WriteAtomic(Settled(fileName), System.Text.Encoding.UTF8.GetBytes(text), FailWrites);

    public void WriteAllBytes(string fileName, byte[] bytes) => WriteAtomic(Settled(fileName), bytes, FailWrites);

    /// <summary>
    /// Writes the file from what write puts into the stream, with the same temporary file,
    /// flush and rename as a whole-text write, so a large file never has to be held in memory.
    /// </summary>
    public void WriteAtomic(string fileName, Action<Stream> write) => WriteAtomic(Settled(fileName), write, FailWrites);

    public void Delete(string fileName)
    {
        var p = Settled(fileName);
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
