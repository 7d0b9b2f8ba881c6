using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Save;

/// <summary>
/// The player's lasting data: every key in memory, written as one JSON object into the
/// encrypted "data.lx". Keys carry the prefix of the player they belong to ("Anonymous" until a
/// backend login, then the backend user id), so several players on one device keep apart.
/// Every write also carries two members of its own, never keys of a player: "$sequence", the
/// number of the write, so the newer of the file and the engine-preference copy wins; and, last,
/// "$checksum", so a file changed by damage is noticed instead of loading as another store.
/// </summary>
public static class MultiUserPlayerPrefs
{
    public const string FileName = "data.lx";
    public const string AnonymousPrefix = "Anonymous";
    public const string UserIdKey = "PreviousParseObjectId";

    /// <summary>Member of the saved object: the number of the write, one above the newest store read.</summary>
    public const string SequenceMember = "$sequence";
    /// <summary>Last member of the saved object: SHA-256 (hex) of the UTF-8 text before it, from "{" to the last value.</summary>
    public const string ChecksumMember = "$checksum";

    // Values: int, float, string as set; long and double as read back from the file; RawJson for
    // any other JSON value found in a file, kept and written back as it came.
    static Dictionary<string, object> _dataOfRun = new(StringComparer.Ordinal);
    static bool _initialisedInRun;
    // The newest write number seen or made in this run.
    static long _sequenceOfRun;
    // This run started from a good save file: once it has written the file too, the store kept by
    // an earlier run that could not read the file is out of date.
    static bool _readGoodFileInRun;
    // The store belongs to one run of the engine world: a new run has read nothing yet.
    static World? _world;

    static Dictionary<string, object> _data
    {
        get { SyncWorld(); return _dataOfRun; }
        set { SyncWorld(); _dataOfRun = value; }
    }

    static bool _initialised
    {
        get { SyncWorld(); return _initialisedInRun; }
        set { SyncWorld(); _initialisedInRun = value; }
    }

    static void SyncWorld()
    {
        if (!World.HasCurrent || ReferenceEquals(_world, World.Current)) return;
        _world = World.Current;
        _dataOfRun = new Dictionary<string, object>(StringComparer.Ordinal);
        _initialisedInRun = false;
        _sequenceOfRun = 0;
        _readGoodFileInRun = false;
    }

    /// <summary>The logged-in backend user's id; the social login provides it.</summary>
    public static Func<string?>? CurrentBackendUserId { get; set; }

    internal sealed record RawJson(string Json);

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // ---- reading the file ----

    public static void Init()
    {
        var file = SecureFileIO.ReadFile(FileName);
        var copyText = SecureFileIO.SafeRead(FileName);
        var copy = copyText is null ? null : ParseStore(copyText);
        var fromFile = file.Text is null ? null : ParseStore(file.Text);
        Store? chosen = null;

        // A copy in the engine preferences is left by a write that did not reach the file. It is
        // the newer text unless a later write reached the file and the copy could not be removed:
        // the write numbers tell. Stores of earlier versions carry none; for them the copy wins.
        if (copy is not null && !(fromFile is not null && IsNewer(fromFile, copy)))
        {
            chosen = copy;
            Log.Warning($"[MultiUserPlayerPrefs] Init: the last save did not reach {FileName}; reading the copy kept in the engine preferences");
        }
        else if (copyText is not null)
        {
            if (copy is null) Log.Warning($"[MultiUserPlayerPrefs] Init: the copy kept in the engine preferences is unreadable; reading {FileName}");
            else Log.Warning($"[MultiUserPlayerPrefs] Init: the copy kept in the engine preferences (write {copy.Sequence}) is older than {FileName} (write {fromFile!.Sequence}); reading the file");
        }
        if (chosen is null && file.Exists)
        {
            chosen = fromFile;
            if (chosen is null)
            {
                // The next save would replace the file: keep what is there first.
                SecureFileIO.KeepUnreadableCopy(FileName);
                if (SecureFileIO.IsProtected(FileName) && SecureFileIO.ReadUnsaved(FileName) is { } unsaved)
                {
                    chosen = ParseStore(unsaved);
                    if (chosen is not null) Log.Warning($"[MultiUserPlayerPrefs] Init: {FileName} cannot be read; going on from the store of the last run that could not read it either");
                }
                if (chosen is null) Log.Warning($"[MultiUserPlayerPrefs] Init: {FileName} holds no readable store; starting with an empty one");
            }
        }
        _data = chosen?.Data ?? new Dictionary<string, object>(StringComparer.Ordinal);
        _sequenceOfRun = Math.Max(Math.Max(copy?.Sequence ?? 0, fromFile?.Sequence ?? 0), chosen?.Sequence ?? 0);
        _readGoodFileInRun = fromFile is not null;
        _initialised = true;
        Log.Info($"[MultiUserPlayerPrefs] Init: the save store is read ({_data.Count} keys)");
        BackwardCompatibilityPlayerPrefs.UpdateAllPlayerPrefs();
    }

    /// <summary>A store read back: its keys, and the number of the write that made it (none in stores of earlier versions).</summary>
    internal sealed record Store(Dictionary<string, object> Data, long? Sequence);

    static bool IsNewer(Store a, Store b) => a.Sequence is long x && b.Sequence is long y && x > y;

    /// <summary>The members of a JSON object text, or null for an empty, broken or non-object text.</summary>
    internal static Dictionary<string, object>? Parse(string text) => ParseStore(text)?.Data;

    /// <summary>
    /// The store of a saved text, or null for an empty, broken, non-object or damaged text. The
    /// write's own members are taken out: they are never keys of a player.
    /// </summary>
    internal static Store? ParseStore(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                BugReport.Send($"[MultiUserPlayerPrefs] Init: save text of {text.Length} characters, Stacktrace: the text holds a JSON {doc.RootElement.ValueKind}, not an object");
                return null;
            }
            if (DamageOf(text, doc.RootElement) is { } damage)
            {
                // Loading it would hand the player a store nobody wrote; it is refused like an
                // unreadable one, so the caller keeps it aside before anything replaces it.
                BugReport.Send($"[MultiUserPlayerPrefs] Init: save text of {text.Length} characters, Stacktrace: {damage}");
                return null;
            }
            var data = new Dictionary<string, object>(StringComparer.Ordinal);
            long? sequence = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.NameEquals(SequenceMember)) sequence = member.Value.TryGetInt64(out var n) ? n : null;
                else if (!member.NameEquals(ChecksumMember)) data[member.Name] = ValueOf(member.Value);
            }
            return new Store(data, sequence);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            BugReport.Send($"[MultiUserPlayerPrefs] Init: save text of {text.Length} characters, Stacktrace: {e}");
            return null;
        }
    }

    /// <summary>
    /// Why the text is not what its writer wrote, or null. A text with neither member is a store of
    /// an earlier version and passes as it is; one with a write number must end in its checksum.
    /// </summary>
    static string? DamageOf(string text, JsonElement root)
    {
        bool numbered = root.TryGetProperty(SequenceMember, out _);
        if (!root.TryGetProperty(ChecksumMember, out var sum))
            return numbered ? "the store has a write number but no checksum" : null;
        var expected = sum.ValueKind == JsonValueKind.String ? sum.GetString() : null;
        var tail = $"\"{ChecksumMember}\":\"{expected}\"}}";
        if (expected is null || !text.EndsWith(tail, StringComparison.Ordinal)) return "the checksum is not the last member of the store";
        var covered = text.AsSpan(0, text.Length - tail.Length);
        if (covered.EndsWith(",")) covered = covered[..^1];
        var bytes = new byte[Encoding.UTF8.GetByteCount(covered)];
        Encoding.UTF8.GetBytes(covered, bytes);
        return Checksum(bytes) == expected ? null : "the store does not match its checksum";
    }

    static object ValueOf(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { return e.GetString()!; }
                catch (InvalidOperationException) { return new RawJson(e.GetRawText()); } // a broken escape
            case JsonValueKind.Number:
                if (e.TryGetInt64(out var l)) return l;
                if (e.TryGetDouble(out var d) && double.IsFinite(d)) return d;
                return new RawJson(e.GetRawText());
            default:
                return new RawJson(e.GetRawText());
        }
    }

    // ---- writing the file ----

    /// <summary>
    /// Writes the store: its text is made now, the disk work is left to the data folder's writer,
    /// so the frame does not wait for it. Reads of the file wait for it; so do quitting and the end of the run.
    /// </summary>
    public static void Save() => Write(wait: false);

    /// <summary>Writes the store and waits for the write; true when it reached the save file itself.</summary>
    internal static bool TrySave() => Write(wait: true);

    static bool Write(bool wait)
    {
        if (!_initialised)
        {
            // Writing now would replace the player's file with a store that never read it.
            Log.Warning("[MultiUserPlayerPrefs] Save before Init: nothing written");
            return false;
        }
        long sequence = _sequenceOfRun + 1;
        bool reached = false;
        try { SecureFileIO.WriteLater(FileName, stream => WriteStore(stream, sequence), wait ? r => reached = AfterWrite(r) : AfterWriteCall); }
        catch (Exception e)
        {
            BugReport.Send($"[MultiUserPlayerPrefs] Save: the store of {_data.Count} keys could not be rendered, Stacktrace: {e}");
            return false;
        }
        _sequenceOfRun = sequence;
        if (!wait) return true;
        SecureFileIO.Flush();
        return reached;
    }

    static readonly Action<bool> AfterWriteCall = r => AfterWrite(r);

    static bool AfterWrite(bool reached)
    {
        if (reached && _readGoodFileInRun)
        {
            SecureFileIO.ClearUnsaved(FileName);
            _readGoodFileInRun = false;
        }
        return reached;
    }

    /// <summary>The text of the store as this run's last save wrote it, numbered as that save was.</summary>
    internal static string Render() => Render(_sequenceOfRun);

    internal static string Render(long sequence)
    {
        var buffer = new MemoryStream(64 + _data.Count * 32);
        WriteStore(buffer, sequence);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // The writer hands its text on to the stream (and from there to the cipher) in pieces of
    // about this size, so a large store is never rendered whole.
    const int FlushBytes = 8 * 1024;

    // The writer is kept from one save to the next with its buffer; saves come one at a time,
    // on the game's thread, and a writer taken by one is made anew for another.
    static Utf8JsonWriter? _keptWriter;

    static void WriteStore(Stream stream, long sequence)
    {
        using var hashed = new HashingStream(stream);
        var w = Interlocked.Exchange(ref _keptWriter, null);
        if (w is null) w = new Utf8JsonWriter(hashed, WriterOptions);
        else w.Reset(hashed);
        try { WriteStore(w, hashed, sequence); }
        finally
        {
            // Nothing of a broken write is left for the next one.
            w.Reset(Stream.Null);
            _keptWriter = w;
        }
    }

    /// <summary>
    /// The store as one JSON object, a member a key, between its write number and its checksum.
    /// The checksum covers every byte the writer has handed on before it, which is why the writer
    /// is flushed first; the separator before it is written after and so not covered.
    /// </summary>
    static void WriteStore(Utf8JsonWriter w, HashingStream hashed, long sequence)
    {
        w.WriteStartObject();
        WriteSequence(w, sequence);
        foreach (var (key, value) in _data)
        {
            WriteMember(w, key, value);
            if (w.BytesPending > FlushBytes) w.Flush();
        }
        w.Flush();
        WriteChecksum(w, hashed.Hash());
        w.WriteEndObject();
        w.Flush();
    }

    static void WriteSequence(Utf8JsonWriter w, long sequence) => w.WriteNumber(SequenceMember, sequence);

    /// <summary>The last member: the checksum of every byte written before it (the separator that precedes it is not covered).</summary>
    static void WriteChecksum(Utf8JsonWriter w, byte[] hash) => w.WriteString(ChecksumMember, Convert.ToHexStringLower(hash));

    static string Checksum(ReadOnlySpan<byte> covered) => Convert.ToHexStringLower(SHA256.HashData(covered));

    /// <summary>Passes bytes on to the stream under it and keeps the SHA-256 of all of them so far.</summary>
    sealed class HashingStream(Stream inner) : Stream
    {
        readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public byte[] Hash() => _hash.GetCurrentHash();
        public override void Write(ReadOnlySpan<byte> buffer) { _hash.AppendData(buffer); inner.Write(buffer); }
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { if (disposing) _hash.Dispose(); base.Dispose(disposing); }
    }

    static void WriteMember(Utf8JsonWriter w, string key, object value)
    {
        w.WritePropertyName(key);
        Span<char> number = stackalloc char[32];
        switch (value)
        {
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteRawValue(FloatText(f, number), skipInputValidation: true); break;
            case double d: w.WriteRawValue(DoubleText(d, number), skipInputValidation: true); break;
            case string s: w.WriteStringValue(s); break;
            case RawJson r: w.WriteRawValue(r.Json, skipInputValidation: true); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    static ReadOnlySpan<char> DoubleText(double d, Span<char> into)
    {
        if (d.TryFormat(into, out int n, "R", CultureInfo.InvariantCulture)) return into[..n];
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    // Shortest text that reads back as the same float, in the invariant culture; through a double
    // when the shortest one would round to a neighbour on the way back.
    static ReadOnlySpan<char> FloatText(float f, Span<char> into)
    {
        if (!f.TryFormat(into, out int n, "R", CultureInfo.InvariantCulture)) return FloatText(f);
        if ((float)double.Parse(into[..n], NumberStyles.Float, CultureInfo.InvariantCulture) == f) return into[..n];
        return DoubleText(f, into);
    }

    // Shortest text that reads back as the same float, in the invariant culture; through a double
    // when the shortest one would round to a neighbour on the way back.
    static string FloatText(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        if ((float)double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) != f)
            s = ((double)f).ToString("R", CultureInfo.InvariantCulture);
        return s;
    }

    // ---- keys ----

    static string Prefix => _data.TryGetValue(UserIdKey, out var id) ? ToText(id) : AnonymousPrefix;

    static string FullKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Prefix + key;
    }

    public static bool HasKey(string key) => _data.ContainsKey(FullKey(key));

    static object Lookup(string key) =>
        _data.TryGetValue(FullKey(key), out var v) ? v : throw new KeyNotFoundException($"[MultiUserPlayerPrefs] no key {key}");

    public static int GetInt(string key) => ToInt(Lookup(key));

    public static int GetInt(string key, int defaultValue)
    {
        if (!_data.TryGetValue(FullKey(key), out var v)) return defaultValue;
        try { return ToInt(v); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning($"[MultiUserPlayerPrefs] GetInt: {key} holds no whole number; the default is used");
            return defaultValue;
        }
    }

    public static float GetFloat(string key) => ToFloat(Lookup(key));

    public static float GetFloat(string key, float defaultValue)
    {
        if (!_data.TryGetValue(FullKey(key), out var v)) return defaultValue;
        try { return ToFloat(v); }
        catch (FormatException)
        {
            Log.Warning($"[MultiUserPlayerPrefs] GetFloat: {key} holds no number; the default is used");
            return defaultValue;
        }
    }

    public static string GetString(string key) => ToText(Lookup(key));

    public static void SetInt(string key, int value, bool save)
    {
        _data[FullKey(key)] = value;
        if (save) Save();
    }

    public static void SetString(string key, string value, bool save)
    {
        _data[FullKey(key)] = value ?? "";
        if (save) Save();
    }

    public static void SetFloat(string key, float value)
    {
        if (StoreFloat(key, value)) Save();
    }

    /// <summary>Stores a float in memory only; false (and nothing stored) for NaN or infinity, which no file can hold.</summary>
    internal static bool StoreFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"[MultiUserPlayerPrefs] SetFloat: {key} = {value.ToString(CultureInfo.InvariantCulture)} is not a finite number; the stored value is kept");
            return false;
        }
        _data[FullKey(key)] = value;
        return true;
    }

    /// <summary>Stores 0 under the key (the key stays) and writes the file.</summary>
    public static void RemoveKey(string key) => SetInt(key, 0, true);

    /// <summary>Removes the key from memory; the file keeps it until the next save.</summary>
    public static void DeleteKey(string key) => _data.Remove(FullKey(key));

    /// <summary>Every player's keys and the logged-in user go; the file is rewritten empty.</summary>
    public static void DeleteAll()
    {
        _data = new Dictionary<string, object>(StringComparer.Ordinal);
        _initialised = true;
        Save();
    }

    /// <summary>Binds the store to the logged-in backend user (after every successful login).</summary>
    public static void UpdateData()
    {
        var id = CurrentBackendUserId?.Invoke();
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("[MultiUserPlayerPrefs] UpdateData: no backend user is logged in; the store keeps its prefix");
            return;
        }
        UpdateData(id);
    }

    public static void UpdateData(string userId)
    {
        if (string.IsNullOrEmpty(userId)) throw new ArgumentException("a backend user id is needed", nameof(userId));
        // The first login on the device takes over the anonymous progress. Only the leading
        // "Anonymous" is the prefix; the rest of the key stays as it is.
        if (!_data.ContainsKey(UserIdKey))
        {
            var moved = new List<(string key, object value)>();
            foreach (var (key, value) in _data)
                if (key.StartsWith(AnonymousPrefix, StringComparison.Ordinal)) moved.Add((key, value));
            foreach (var (key, _) in moved) _data.Remove(key);
            foreach (var (key, value) in moved) _data[userId + key[AnonymousPrefix.Length..]] = value;
        }
        _data[UserIdKey] = userId;
        Save();
    }

    // ---- conversions ----

    static int ToInt(object v) => v switch
    {
        int i => i,
        long l => checked((int)l),
        float f => RoundToInt(f),
        double d => RoundToInt(d),
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new FormatException("the stored value is not a number"),
    };

    static int RoundToInt(double d)
    {
        if (!double.IsFinite(d)) throw new OverflowException("the stored value is not a finite number");
        return checked((int)Math.Round(d, MidpointRounding.ToEven));
    }

    static float ToFloat(object v) => v switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => (float)d,
        string s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("the stored value is not a number"),
    };

    static string ToText(object v) => v switch
    {
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => FloatText(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        RawJson r => r.Json,
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Full keys currently in memory (every player's), for tools and tests.</summary>
    internal static IReadOnlyDictionary<string, object> Data => _data;
}
