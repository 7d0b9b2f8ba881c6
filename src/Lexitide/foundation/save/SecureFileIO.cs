using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Save;

/// <summary>
/// Writes a text encrypted into the data folder and reads it back: one line of Base64 of the
/// AES-256-CBC (PKCS#7) ciphertext of the UTF-8 text. When the file cannot be written, the
/// plain text is kept in the engine preference named like the file, so a failing disk never
/// loses the game; that copy is then the newest text and is read first (the player store also
/// numbers its writes, so a copy that a later good write could not remove does not win).
/// </summary>
public static class SecureFileIO
{
    const int _iterations = 2;
    const int _keySize = 256;
    const string _hash = "SHA1";

    static string _salt => SaveFileSettings.Salt;
    static string _vector => SaveFileSettings.Vector;
    static string _pass => SaveFileSettings.Password;

    static (string password, string salt, byte[] key)? _keyCache;

    // Files that exist but could neither be read nor copied aside this run: replacing them could
    // destroy the player's only good copy, so their writes go to the engine preference instead.
    static readonly HashSet<string> _protectedFiles = new(StringComparer.Ordinal);
    static World? _world;

    /// <summary>Suffix of the preference that holds the store of a run that could not read its file.</summary>
    public const string UnsavedSuffix = ".unsaved";

    static Storage Storage => World.Current.Storage;

    static void SyncWorld()
    {
        if (ReferenceEquals(_world, World.Current)) return;
        _world = World.Current;
        _protectedFiles.Clear();
    }

    // ---- files ----

    public static void Write(string fileName, string content) => TryWrite(fileName, content);

    /// <summary>Writes the file; false when it went to the engine-preference copy instead.</summary>
    internal static bool TryWrite(string fileName, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content ?? "");
        return TryWrite(fileName, s => s.Write(bytes));
    }

    /// <summary>
    /// Writes the file from the UTF-8 text that writeText puts into the stream it is given, and
    /// waits for it. When writeText itself throws, nothing is written and the exception goes to
    /// the caller. False when the text went to the engine-preference copy instead of the file.
    /// </summary>
    internal static bool TryWrite(string fileName, Action<Stream> writeText)
    {
        bool reached = false;
        WriteLater(fileName, writeText, r => reached = r);
        Flush();
        return reached;
    }

    /// <summary>
    /// Makes the file's text from what writeText puts into the stream it is given and encrypts it
    /// here, then leaves the temporary file, its flush and the rename to the data folder's writer,
    /// so the caller does not wait for the disk. Writes land in order, and one not yet begun gives
    /// way to a newer one of the same file. When writeText itself throws, nothing is written and
    /// the exception goes to the caller. reached is told on this thread, once the write is over,
    /// whether the text reached the file (false: it went to the engine-preference copy); a write
    /// that gave way is not told. Every read of this class waits for the writes before it.
    /// </summary>
    internal static void WriteLater(string fileName, Action<Stream> writeText, Action<bool>? reached = null)
    {
        SyncWorld();
        var storage = Storage;
        storage.Data.RunFinishedWrites();
        if (_protectedFiles.Contains(fileName))
        {
            // This run did not start from the file, so its store must not pass for the newest
            // copy of it: it is kept under its own preference, and the file wins at the next start.
            storage.Prefs.SetString(fileName + UnsavedSuffix, TextOf(writeText));
            reached?.Invoke(false);
            return;
        }
        var write = TakeWrite();
        try
        {
            writeText(write.Plain);
            EncryptTo(write.Cipher, _pass, write.Plain.GetBuffer().AsSpan(0, (int)write.Plain.Length));
        }
        catch
        {
            GiveBack(write);
            throw;
        }
        write.FileName = fileName;
        write.Storage = storage;
        write.Reached = reached;
        storage.Data.WriteAtomicLater(fileName, write);
    }

    /// <summary>Waits until every write handed to the data folder is over, and tells their ends.</summary>
    public static void Flush()
    {
        if (World.HasCurrent) World.Current.Storage.Data.Flush();
    }

    /// <summary>One write on its way: its text and cipher text, kept for the next write once it is over.</summary>
    sealed class LaterWrite : IFileWrite
    {
        public readonly MemoryStream Plain = new(64 * 1024);
        public readonly MemoryStream Cipher = new(96 * 1024);
        public string FileName = "";
        public Storage? Storage;
        public Action<bool>? Reached;

        public ReadOnlyMemory<byte> Bytes => Cipher.GetBuffer().AsMemory(0, (int)Cipher.Length);

        public void Finished(Exception? error, bool replaced)
        {
            try
            {
                if (replaced) return;
                var prefs = Storage!.Prefs;
                if (error is not null)
                {
                    var content = Encoding.UTF8.GetString(Plain.GetBuffer(), 0, (int)Plain.Length);
                    SafeWrite(prefs, FileName, content);
                    // The text itself stays out of the report: it is the player's whole save.
                    BugReport.Send($"[SecureFileIO] Write: {FileName} ({content.Length} characters), Stacktrace: {error}");
                    Reached?.Invoke(false);
                    return;
                }
                // The file is the newest text again; an older copy must not win a later read.
                if (prefs.HasKey(FileName)) prefs.DeleteKey(FileName);
                Reached?.Invoke(true);
            }
            finally { GiveBack(this); }
        }
    }

    // Writes once over, with their buffers (all on the game's thread); a write on its way and a
    // newer one waiting for it are the most there usually are.
    static readonly Stack<LaterWrite> _spareWrites = new();
    const int KeptWrites = 3;
    // A text once larger than this is not worth keeping its buffers for.
    const int KeptPlainBytes = 1 << 20;

    static LaterWrite TakeWrite()
    {
        var write = _spareWrites.Count > 0 ? _spareWrites.Pop() : new LaterWrite();
        write.Plain.SetLength(0);
        write.Cipher.SetLength(0);
        return write;
    }

    static void GiveBack(LaterWrite write)
    {
        write.Storage = null;
        write.Reached = null;
        if (_spareWrites.Count < KeptWrites && write.Plain.Capacity <= KeptPlainBytes) _spareWrites.Push(write);
    }

    /// <summary>
    /// The newest stored text: the engine-preference copy left by a failed write when there is
    /// one, else the decrypted file (an empty text when it does not decrypt), else nothing.
    /// </summary>
    public static string? Read(string fileName)
    {
        var file = ReadFile(fileName);
        return SafeRead(fileName) ?? file.Text;
    }

    internal readonly record struct FileText(bool Exists, string? Text);

    /// <summary>The file alone: whether it exists, and its decrypted text (null when reading failed).</summary>
    internal static FileText ReadFile(string fileName)
    {
        SyncWorld();
        Flush();
        try
        {
            if (!Storage.Data.Exists(fileName)) return new FileText(false, null);
            var text = Storage.Data.ReadAllText(fileName);
            return new FileText(true, Decrypt(text, _pass));
        }
        catch (Exception e)
        {
            BugReport.Send("[SecureFileIO] Read, Stacktrace: " + e);
            return new FileText(true, null);
        }
    }

    /// <summary>
    /// Keeps a byte-for-byte copy of a file that gave no usable text, beside it, before the
    /// caller starts over and later replaces the file. When no copy can be made the file is left
    /// alone for the rest of the run.
    /// </summary>
    internal static string? KeepUnreadableCopy(string fileName)
    {
        SyncWorld();
        try
        {
            var bytes = Storage.Data.ReadAllBytes(fileName);
            if (bytes.Length == 0) return null;
            var stamp = Time.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var copy = $"{fileName}.unreadable-{stamp}";
            for (int n = 2; Storage.Data.Exists(copy); n++) copy = $"{fileName}.unreadable-{stamp}-{n}";
            Storage.Data.WriteAllBytes(copy, bytes);
            Log.Warning($"[SecureFileIO] {fileName} gave no readable data; it is kept as {copy}");
            return copy;
        }
        catch (Exception e)
        {
            _protectedFiles.Add(fileName);
            Log.Error($"[SecureFileIO] {fileName} gave no readable data and could not be copied aside ({e.GetType().Name}: {e.Message}); it is left untouched and this run's saves go to the engine preference {fileName}{UnsavedSuffix}");
            return null;
        }
    }

    /// <summary>The store kept by an earlier run that could not read the file, or nothing.</summary>
    internal static string? ReadUnsaved(string fileName) => SafeRead(fileName + UnsavedSuffix);

    /// <summary>
    /// Drops the store kept by an earlier run that could not read the file, once a run has read
    /// the file and written it again: that store is older than the file, and a later run that
    /// cannot read the file must not go back to it.
    /// </summary>
    internal static void ClearUnsaved(string fileName)
    {
        if (!Storage.Prefs.HasKey(fileName + UnsavedSuffix)) return;
        Storage.Prefs.DeleteKey(fileName + UnsavedSuffix);
        Log.Info($"[SecureFileIO] {fileName} was read and written again; the store kept in {fileName}{UnsavedSuffix} by an earlier run is dropped");
    }

    internal static bool IsProtected(string fileName)
    {
        SyncWorld();
        return _protectedFiles.Contains(fileName);
    }

    public static void SafeWrite(string fileName, string content) => SafeWrite(Storage.Prefs, fileName, content);

    static void SafeWrite(EnginePrefs prefs, string fileName, string content) => prefs.SetString(fileName, content ?? "");

    /// <summary>The engine-preference copy of the file, once the writes before this read are over; nothing when there is none.</summary>
    public static string? SafeRead(string fileName)
    {
        Flush();
        return Storage.Prefs.HasKey(fileName) ? Storage.Prefs.GetString(fileName, "") : null;
    }

    static string TextOf(Action<Stream> writeText)
    {
        using var memory = new MemoryStream();
        writeText(memory);
        return Encoding.UTF8.GetString(memory.GetBuffer(), 0, (int)memory.Length);
    }

    // ---- cipher ----

    /// <summary>
    /// The same line as <see cref="Encrypt"/> of the text whose UTF-8 bytes are plain, written
    /// into target through buffers borrowed for the call.
    /// </summary>
    public static void EncryptTo(Stream target, string password, ReadOnlySpan<byte> plain)
    {
        var aes = WritingAes(password);
        int cipherLength = aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7);
        var cipher = ArrayPool<byte>.Shared.Rent(cipherLength);
        var base64 = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(cipherLength));
        try
        {
            Span<byte> vector = stackalloc byte[16];
            int n = aes.EncryptCbc(plain, vector[..Encoding.ASCII.GetBytes(_vector, vector)], cipher, PaddingMode.PKCS7);
            Base64.EncodeToUtf8(cipher.AsSpan(0, n), base64, out _, out int written);
            target.Write(base64, 0, written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cipher);
            ArrayPool<byte>.Shared.Return(base64);
        }
    }

    // The cipher of the writes, made once for the password and salt: setting it up again for
    // every save costs more than encrypting a small store.
    static (string password, string salt, Aes aes)? _writingAes;

    static Aes WritingAes(string password)
    {
        if (_writingAes is { } w && w.password == password && w.salt == _salt) return w.aes;
        _writingAes?.aes.Dispose();
        var aes = CreateAes(password);
        _writingAes = (password, _salt, aes);
        return aes;
    }

    public static string Encrypt(string value, string password)
    {
        using var aes = CreateAes(password);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(value ?? ""), Encoding.ASCII.GetBytes(_vector), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The plain text, or an empty text when the ciphertext does not decrypt. Invalid Base64 throws.</summary>
    public static string Decrypt(string value, string password)
    {
        var cipher = Convert.FromBase64String(value ?? "");
        using var aes = CreateAes(password);
        byte[] plain;
        try { plain = aes.DecryptCbc(cipher, Encoding.ASCII.GetBytes(_vector), PaddingMode.PKCS7); }
        catch (CryptographicException) { return ""; }
        return Encoding.UTF8.GetString(plain);
    }

    static Aes CreateAes(string password)
    {
        var aes = Aes.Create();
        aes.KeySize = _keySize;
        aes.Key = DeriveKey(password, _salt);
        return aes;
    }

    /// <summary>
    /// PBKDF1 with SHA-1 and two iterations, extended past one hash by the counter prefix, as
    /// PasswordDeriveBytes does. The 32 bytes come from one derivation: a second call of the same
    /// deriver continues the stream and would give another key.
    /// </summary>
    internal static byte[] DeriveKey(string password, string salt)
    {
        if (_keyCache is { } c && c.password == password && c.salt == salt) return c.key;
        using var pdb = new PasswordDeriveBytes(password, Encoding.ASCII.GetBytes(salt), _hash, _iterations);
        var key = pdb.GetBytes(_keySize / 8);
        _keyCache = (password, salt, key);
        return key;
    }
}
