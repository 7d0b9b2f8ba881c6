using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Words;

/// <summary>
/// The dictionary: the word list of the current language as one text (",a,aa,aah,aahed,") with a
/// few small lookups over it. Words of three letters and more are never held one by one: a word
/// is looked for only in the run of words that share its first three letters.
/// </summary>
public sealed partial class WordsManager
{
    public const string BaseDictionary = "rawDictionary";
    public const string SecondGermanDictionary = "rawDictionaryDE2";

    /// <summary>The first frame of a load reads this many characters, every later frame <see cref="SliceChars"/> more.</summary>
    public const int FirstSliceChars = 99999;
    public const int SliceChars = 300000;

    string _dictionary = "";
    Dictionary<string, int> _indexes = new(StringComparer.Ordinal);
    List<string> _oneLetterWords = new();
    List<string> _twoLettersWords = new();
    List<int> _randomShortcutIndexes = new();
    bool _initialized;

    // Where the first run of each prefix ends (the "," after its last word), so a lookup can
    // search that stretch of text at once. A run still being read has no entry yet, and a
    // lookup then walks the text word by word as far as the run goes.
    Dictionary<string, int> _runEnds = new(StringComparer.Ordinal);
    Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _indexesBySpan;
    Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _runEndsBySpan;

    SupportedLanguages _loadLanguage;
    bool _loadStarted;
    Coroutine? _loadRoutine;
    Callback? _onLanguageChanged;

    /// <summary>The text being judged (for German both resources joined).</summary>
    internal string DictionaryText => _dictionary;
    internal IReadOnlyDictionary<string, int> Indexes => _indexes;
    internal IReadOnlyList<string> OneLetterWords => _oneLetterWords;
    internal IReadOnlyList<string> TwoLettersWords => _twoLettersWords;
    internal IReadOnlyList<int> RandomShortcutIndexes => _randomShortcutIndexes;
    /// <summary>The language of the load that ran last (or runs now).</summary>
    public SupportedLanguages LoadedLanguage => _loadLanguage;

    void AwakeDictionary()
    {
        _indexesBySpan = _indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        _runEndsBySpan = _runEnds.GetAlternateLookup<ReadOnlySpan<char>>();
        _onLanguageChanged ??= OnLanguageChanged;
        Messenger.AddListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
    }

    void StartDictionary() { if (!_loadStarted) StartLoad(false, reuse: true); }

    /// <summary>
    /// The words of the last language read, with their lookups, kept for the whole process: a
    /// manager made again (a new run of the engine world, as every level of a bot or a benchmark
    /// is) takes them instead of reading and indexing megabytes of text once more. Only a language
    /// other than the kept one, or an explicit reload, reads the resource again.
    /// </summary>
    sealed record KeptWords(SupportedLanguages Language, string Root, string Text,
        Dictionary<string, int> Indexes, Dictionary<string, int> RunEnds,
        List<string> OneLetterWords, List<string> TwoLettersWords, int[] Shortcuts);

    static KeptWords? _kept;

    /// <summary>Times the dictionary resource was read and indexed in this process (each language load counts once).</summary>
    internal static int ReadCount { get; private set; }

    /// <summary>Forgets the kept words, so that the next manager reads its dictionary again.</summary>
    internal static void ForgetKeptWords() => _kept = null;

    /// <summary>Whether a load is still reading its text.</summary>
    public bool IsLoading => _loadRoutine is { IsDone: false };

    // Only the load and the searches are stopped: other timed steps of the manager go on.
    void StartLoad(bool notifyLoading, bool reuse)
    {
        if (_loadRoutine is { IsDone: false }) StopCoroutine(_loadRoutine);
        StopSearches();
        _loadRoutine = StartCoroutine(reuse && TakeKeptWords(notifyLoading) ? Loaded() : LoadWords(notifyLoading));
    }

    static IEnumerator Loaded() { yield break; }

    /// <summary>
    /// Puts the kept words of the current language in place and tells so, as a finished load
    /// does; false when none are kept for it, and the resource must be read.
    /// </summary>
    bool TakeKeptWords(bool notifyLoading)
    {
        var language = CurrentLanguage();
        if (_kept is not { } kept || kept.Language != language || kept.Root != Resources.Root) return false;
        _loadLanguage = language;
        _loadStarted = true;
        _dictionary = kept.Text;
        // The lookups are only read once built and can be shared; the run starts are shuffled
        // in place by the hint search, so each manager gets its own copy in the text's order.
        _indexes = kept.Indexes;
        _runEnds = kept.RunEnds;
        _indexesBySpan = _indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        _runEndsBySpan = _runEnds.GetAlternateLookup<ReadOnlySpan<char>>();
        _oneLetterWords = kept.OneLetterWords;
        _twoLettersWords = kept.TwoLettersWords;
        _randomShortcutIndexes = new List<int>(kept.Shortcuts);
        _initialized = true;
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        if (notifyLoading) LoadingManager.Instance?.HideOnReloadDictionary();
        return true;
    }

    void OnDestroyDictionary()
    {
        if (_onLanguageChanged is not null) Messenger.RemoveListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
    }

    /// <summary>Makes sure the manager exists; creating it starts the load once its object starts.</summary>
    public void Init() { }

    public bool IsInitialized() => _initialized;

    /// <summary>Stops the load and every hint search (which then report nothing) and loads the current language again.</summary>
    public void ReloadWords() => StartLoad(true, reuse: false);

    // Whatever screen changed the language, the words on the board are judged in the new one
    // from then on. The settings popover's own reload (on the map) simply starts over.
    void OnLanguageChanged()
    {
        if (_loadStarted && CurrentLanguage() == _loadLanguage) return;
        StartLoad(false, reuse: true);
    }

    static SupportedLanguages CurrentLanguage() => LocalizationManager.Instance?.CurrentLanguage ?? SupportedLanguages.EN;

    /// <summary>The resource name of a language's dictionary ("rawDictionary" for English).</summary>
    public static string ResourceName(SupportedLanguages language) =>
        language == SupportedLanguages.EN ? BaseDictionary : BaseDictionary + language;

    /// <summary>
    /// Reads the current language's text and builds the lookups, 99999 characters in the first
    /// frame and 300000 in each later one, telling the loading screen how far it got.
    /// </summary>
    public IEnumerator LoadWords(bool notifyLoading)
    {
        var language = CurrentLanguage();
        _loadLanguage = language;
        _loadStarted = true;
        var loaded = new List<string>(2);
        var text = ReadDictionary(language, loaded);
        ReadCount++;
        var root = Resources.Root;

        _dictionary = text;
        var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
        var runEnds = new Dictionary<string, int>(StringComparer.Ordinal);
        _indexes = indexes;
        _runEnds = runEnds;
        _indexesBySpan = indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        _runEndsBySpan = runEnds.GetAlternateLookup<ReadOnlySpan<char>>();
        _oneLetterWords = new List<string>();
        _twoLettersWords = new List<string>();
        _randomShortcutIndexes = new List<int>();
        var oneLetterWords = _oneLetterWords;
        var twoLettersWords = _twoLettersWords;
        var shortcuts = _randomShortcutIndexes;

        int lastIndex = 0;          // the "," before the word being read
        int wordStart = 0;          // its first character
        string? runPrefix = null;   // the prefix of the run being read
        bool runIsFirst = false;    // whether that run is the first of its prefix
        int length = text.Length;
        for (int p = 0; p < length; p++)
        {
            char c = text[p];
            if (c == ',')
            {
                int n = p - wordStart;
                if (n == 1) AddShortWord(oneLetterWords, text, wordStart, 1);
                else if (n == 2) AddShortWord(twoLettersWords, text, wordStart, 2);
                lastIndex = p;
                wordStart = p + 1;
            }
            else if (p - wordStart == 2)
            {
                var prefix = text.AsSpan(wordStart, 3);
                if (runPrefix is null || !prefix.SequenceEqual(runPrefix))
                {
                    if (runIsFirst) runEnds[runPrefix!] = lastIndex;
                    if (indexes.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(prefix))
                    {
                        runPrefix = text.Substring(wordStart, 3);
                        runIsFirst = false;
                    }
                    else
                    {
                        runPrefix = text.Substring(wordStart, 3);
                        indexes[runPrefix] = lastIndex;
                        shortcuts.Add(lastIndex + 1);
                        runIsFirst = true;
                    }
                }
            }
            int count = p + 1;
            if (count % SliceChars == FirstSliceChars)
            {
                Messenger.Broadcast(LoadingManager.PartialLoadMessage, count / (float)length);
                yield return null;
            }
        }
        // Characters after the last "," form no word, so the last run ends at that comma.
        if (runIsFirst) runEnds[runPrefix!] = lastIndex;

        foreach (var name in loaded) Resources.Release(name);
        Resources.UnloadUnusedAssets();
        // A build without its dictionary keeps nothing, so the next manager tries again.
        _kept = text.Length == 0 ? null
            : new KeptWords(language, root, text, indexes, runEnds, oneLetterWords, twoLettersWords, InTextOrder(shortcuts));
        // Set before the message, so a listener that asks whether the words are in hears yes.
        _initialized = true;
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        if (notifyLoading) LoadingManager.Instance?.HideOnReloadDictionary();
    }

    // A search that ran during the load may have shuffled them already.
    static int[] InTextOrder(List<int> shortcuts)
    {
        var a = shortcuts.ToArray();
        Array.Sort(a);
        return a;
    }

    static void AddShortWord(List<string> list, string text, int start, int n)
    {
        var word = text.AsSpan(start, n);
        foreach (var w in list)
            if (word.SequenceEqual(w)) return;
        list.Add(text.Substring(start, n));
    }

    /// <summary>
    /// The language's text, else the base dictionary's; for German the second resource joined on.
    /// A build without even the base dictionary judges no word instead of stopping the game.
    /// </summary>
    static string ReadDictionary(SupportedLanguages language, List<string> loaded)
    {
        var name = ResourceName(language);
        var text = Resources.LoadText(name);
        if (text is null && name != BaseDictionary)
        {
            Log.Warning($"[WordsManager] LoadWords: no dictionary \"{name}\"; \"{BaseDictionary}\" is used");
            name = BaseDictionary;
            text = Resources.LoadText(name);
        }
        if (text is null)
        {
            BugReport.Send($"[WordsManager] LoadWords: the built-in dictionary \"{BaseDictionary}\" is missing; no word can be accepted");
            return "";
        }
        loaded.Add(name);
        if (language == SupportedLanguages.DE && name != BaseDictionary)
        {
            var second = Resources.LoadText(SecondGermanDictionary);
            if (second is null) BugReport.Send($"[WordsManager] LoadWords: \"{SecondGermanDictionary}\" is missing; German has only its first half of words");
            else
            {
                loaded.Add(SecondGermanDictionary);
                text += second;
            }
        }
        return text;
    }

    // ---- lookup ----

    /// <summary>Whether the word, in lower case, is in the dictionary.</summary>
    public bool IsValid(string? word)
    {
        if (word is null) return false;
        int n = word.Length;
        Span<char> lower = n <= 64 ? stackalloc char[n] : new char[n];
        word.AsSpan().ToLowerInvariant(lower);
        return IsValidLower(lower);
    }

    bool IsValidLower(ReadOnlySpan<char> word)
    {
        if (word.Length < 2) return word.Length == 1 && ContainsShortWord(_oneLetterWords, word);
        if (word.Length == 2) return ContainsShortWord(_twoLettersWords, word);
        var prefix = word[..3];
        if (!_indexesBySpan.TryGetValue(prefix, out int start)) return false;
        // A word never holds the separator; the text is searched for the word between two of them.
        if (word.Contains(',')) return false;
        var text = _dictionary.AsSpan();
        if (_runEndsBySpan.TryGetValue(prefix, out int end))
        {
            int needleLength = word.Length + 2;
            Span<char> needle = needleLength <= 66 ? stackalloc char[needleLength] : new char[needleLength];
            needle[0] = ',';
            word.CopyTo(needle[1..]);
            needle[^1] = ',';
            return text[start..(end + 1)].IndexOf(needle, StringComparison.Ordinal) >= 0;
        }
        return ScanRun(text, start, word, prefix);
    }

    /// <summary>Walks the words after the run's "," until one of them leaves the prefix.</summary>
    static bool ScanRun(ReadOnlySpan<char> text, int start, ReadOnlySpan<char> word, ReadOnlySpan<char> prefix)
    {
        int wordStart = start + 1;
        for (int p = wordStart; p < text.Length; p++)
        {
            char c = text[p];
            if (c == ',')
            {
                if (p - wordStart == word.Length && text.Slice(wordStart, word.Length).SequenceEqual(word)) return true;
                wordStart = p + 1;
            }
            else if (p - wordStart == 2 && !text.Slice(wordStart, 3).SequenceEqual(prefix)) return false;
        }
        return false;
    }

    static bool ContainsShortWord(List<string> list, ReadOnlySpan<char> word)
    {
        foreach (var w in list)
            if (word.SequenceEqual(w)) return true;
        return false;
    }

    /// <summary>The word-by-word walk alone, without the run ends (kept for comparison in benchmarks).</summary>
    internal bool IsValidByScan(string word)
    {
        var lower = word.ToLowerInvariant();
        if (lower.Length < 3) return IsValid(lower);
        if (!_indexesBySpan.TryGetValue(lower.AsSpan(0, 3), out int start)) return false;
        return ScanRun(_dictionary, start, lower, lower.AsSpan(0, 3));
    }
}
