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

    // The groups of the text: words side by side that share their first three letters, with no
    // shorter item between them. Each is kept as the "," before its first word and the "," after
    // its last (so far, while the load reads it), in text order. The hint search leaps over a
    // group whose third letter the board lacks, since none of its words can then be spelled.
    List<int> _groupStarts = new();
    List<int> _groupEnds = new();

    // Where the first run of each prefix ends (the "," after its last word), so a lookup can
    // search that stretch of text at once. A run still being read has no entry yet, and a
    // lookup then walks the text word by word as far as the run goes.
    Dictionary<string, int> _runEnds = new(StringComparer.Ordinal);
    Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _indexesBySpan;
    Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _runEndsBySpan;

    // A long run ("des" in Spanish spans 24,000 characters) is cut further by the letters after
    // the prefix: the stretch from the "," before the first word with a given fourth letter to
    // the "," after the last one, and so on for the fifth and later letters while a stretch is
    // still long. A lookup then searches only a short stretch.
    SubRunTable _subRuns = new();

    /// <summary>A stretch of text cut further by the next letter once it is longer than this.</summary>
    internal const int LongRunChars = 256;
    // The last letter position (counted from 0) that cuts a stretch; a deeper cut pays for little.
    const int DeepestCutLetter = 6;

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
        Dictionary<string, int> Indexes, Dictionary<string, int> RunEnds, SubRunTable SubRuns,
        List<string> OneLetterWords, List<string> TwoLettersWords, int[] Shortcuts,
        List<int> GroupStarts, List<int> GroupEnds);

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
        _subRuns = kept.SubRuns;
        _indexesBySpan = _indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        _runEndsBySpan = _runEnds.GetAlternateLookup<ReadOnlySpan<char>>();
        _oneLetterWords = kept.OneLetterWords;
        _twoLettersWords = kept.TwoLettersWords;
        _randomShortcutIndexes = new List<int>(kept.Shortcuts);
        _groupStarts = kept.GroupStarts;
        _groupEnds = kept.GroupEnds;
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
        var subRuns = new SubRunTable();
        _indexes = indexes;
        _runEnds = runEnds;
        _subRuns = subRuns;
        _indexesBySpan = indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        _runEndsBySpan = runEnds.GetAlternateLookup<ReadOnlySpan<char>>();
        _oneLetterWords = new List<string>();
        _twoLettersWords = new List<string>();
        _randomShortcutIndexes = new List<int>();
        var oneLetterWords = _oneLetterWords;
        var twoLettersWords = _twoLettersWords;
        var shortcuts = _randomShortcutIndexes;
        var groupStarts = _groupStarts = new List<int>();
        var groupEnds = _groupEnds = new List<int>();
        var reader = new LookupBuilder(text, indexes, runEnds, subRuns, oneLetterWords, twoLettersWords, shortcuts, groupStarts, groupEnds);

        int length = text.Length;
        int read = 0;
        for (int sliceEnd = FirstSliceChars; ; sliceEnd += SliceChars)
        {
            int until = Math.Min(sliceEnd, length);
            reader.Read(read, until);
            read = until;
            if (until < sliceEnd) break;
            Messenger.Broadcast(LoadingManager.PartialLoadMessage, sliceEnd / (float)length);
            yield return null;
        }
        reader.Finish();

        foreach (var name in loaded) Resources.Release(name);
        Resources.UnloadUnusedAssets();
        // A build without its dictionary keeps nothing, so the next manager tries again.
        _kept = text.Length == 0 ? null
            : new KeptWords(language, root, text, indexes, runEnds, subRuns, oneLetterWords, twoLettersWords, InTextOrder(shortcuts),
                groupStarts, groupEnds);
        // Set before the message, so a listener that asks whether the words are in hears yes.
        _initialized = true;
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        if (notifyLoading) LoadingManager.Instance?.HideOnReloadDictionary();
    }

    /// <summary>Builds the lookups as the text is read, a slice at a time.</summary>
    sealed class LookupBuilder(string text, Dictionary<string, int> indexes, Dictionary<string, int> runEnds,
        SubRunTable subRuns, List<string> oneLetterWords, List<string> twoLettersWords,
        List<int> shortcuts, List<int> groupStarts, List<int> groupEnds)
    {
        bool _groupOpen;            // whether the word before was of the group being read
        int _lastIndex;             // the "," before the word being read
        int _wordStart;             // its first character
        string? _runPrefix;         // the prefix of the run being read
        bool _runIsFirst;           // whether that run is the first of its prefix
        readonly List<int> _commas = new();  // the ","s of a long run being cut
        // The game's first frame reads the first slice and the file before it: the runs that end
        // there are finished in the next slice. Until then a lookup in one of them walks its words.
        readonly List<(string prefix, int end)> _runsToEnd = new();
        int _slices;

        // The game's first frame reads a slice of this at once: compiled at full speed from the
        // start, rather than first as quick unoptimised code, it keeps that frame short.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Read(int from, int until)
        {
            bool first = _slices++ == 0;
            if (!first) EndWaitingRuns();
            int lastIndex = _lastIndex, wordStart = _wordStart;
            for (int p = from; p < until; p++)
            {
                char c = text[p];
                if (c == ',')
                {
                    int n = p - wordStart;
                    if (n == 1) AddShortWord(oneLetterWords, text, wordStart, 1);
                    else if (n == 2) AddShortWord(twoLettersWords, text, wordStart, 2);
                    if (n >= 3) groupEnds[^1] = p;
                    else _groupOpen = false;
                    lastIndex = p;
                    wordStart = p + 1;
                }
                else if (p - wordStart == 2)
                {
                    var prefix = text.AsSpan(wordStart, 3);
                    bool newPrefix = _runPrefix is null || !prefix.SequenceEqual(_runPrefix);
                    if (newPrefix || !_groupOpen)
                    {
                        groupStarts.Add(lastIndex);
                        groupEnds.Add(lastIndex);
                        _groupOpen = true;
                    }
                    if (newPrefix)
                    {
                        if (_runIsFirst)
                        {
                            if (first) _runsToEnd.Add((_runPrefix!, lastIndex));
                            else EndRun(text, _runPrefix!, lastIndex, indexes, runEnds, subRuns, _commas);
                        }
                        _runPrefix = text.Substring(wordStart, 3);
                        _runIsFirst = indexes.TryAdd(_runPrefix, lastIndex);
                        if (_runIsFirst) shortcuts.Add(lastIndex + 1);
                    }
                }
            }
            _lastIndex = lastIndex;
            _wordStart = wordStart;
        }

        void EndWaitingRuns()
        {
            foreach (var (prefix, end) in _runsToEnd) EndRun(text, prefix, end, indexes, runEnds, subRuns, _commas);
            _runsToEnd.Clear();
        }

        // Characters after the last "," form no word, so the last run ends at that comma.
        public void Finish()
        {
            EndWaitingRuns();
            if (_runIsFirst) EndRun(text, _runPrefix!, _lastIndex, indexes, runEnds, subRuns, _commas);
        }
    }

    /// <summary>
    /// Compiles the load's code on a worker thread as soon as the game's code is loaded, over a
    /// made-up text of a few words, and reads the base dictionary's file once, so that the first
    /// frame of the real load (at the game's start) runs compiled code and reads a warm file
    /// instead of compiling and reading cold. Nothing of it is kept.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void PrepareLoadCode() => ThreadPool.UnsafeQueueUserWorkItem(_ => ReadMadeUpText(), null);

    static void ReadMadeUpText()
    {
        try
        {
            var words = new System.Text.StringBuilder(",a,ab,abc,");
            for (int i = 0; i < 120; i++) words.Append("abc").Append((char)('a' + i % 7)).Append((char)('a' + i / 7 % 5)).Append(',');
            words.Append("abd,bcd,");
            var text = words.ToString();
            var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
            var runEnds = new Dictionary<string, int>(StringComparer.Ordinal);
            var reader = new LookupBuilder(text, indexes, runEnds, new SubRunTable(), new List<string>(), new List<string>(),
                new List<int>(), new List<int>(), new List<int>());
            reader.Read(0, 10);
            reader.Read(10, text.Length);
            reader.Finish();
            indexes.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue("abc", out _);
            runEnds.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue("abc", out _);
            Resources.ReadAhead(BaseDictionary);
        }
        catch (Exception e)
        {
            // Only the first load's speed depends on it.
            Log.Warning($"[WordsManager] the load's code could not be prepared ahead: {e.Message}");
        }
    }

    // The stretches of a long run go in before its end, so a lookup that finds the end finds them too.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void EndRun(string text, string prefix, int end, Dictionary<string, int> indexes,
        Dictionary<string, int> runEnds, SubRunTable subRuns, List<int> commas)
    {
        int start = indexes[prefix];
        if (end - start > LongRunChars)
        {
            commas.Clear();
            for (int p = start; p >= 0 && p <= end; p = text.IndexOf(',', p + 1)) commas.Add(p);
            CutLongStretch(text, start, end, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commas), 3, subRuns);
        }
        runEnds[prefix] = end;
    }

    /// <summary>
    /// Cuts the stretch between the "," at start and the one at end, whose ","s are commas, by
    /// the letter at depth of its words, and each piece that is still long by the next letter.
    /// A piece reaches from the first word with its letter to the last, so it holds every one of
    /// them even where other words stand between.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void CutLongStretch(string text, int start, int end, ReadOnlySpan<int> commas, int depth, SubRunTable subRuns)
    {
        if (end - start <= LongRunChars || depth > DeepestCutLetter) return;
        // Words in order of their letter follow each other: the piece of the word before is
        // simply made longer, without looking it up.
        int lastLetter = 0, lastSlot = -1;
        for (int k = 0; k + 1 < commas.Length; k++)
        {
            int wordStart = commas[k] + 1, n = commas[k + 1] - wordStart;
            if (n < depth) continue;
            int letter = SubRunTable.Letter(depth, n == depth ? ',' : text[wordStart + depth]);
            if (letter == lastLetter) subRuns.Extend(lastSlot, commas[k + 1]);
            else
            {
                lastSlot = subRuns.AddWord(start, end, letter, commas[k], commas[k + 1]);
                lastLetter = letter;
            }
        }
        // Each piece once, at its first word; a piece of the words that end here needs no cut.
        lastLetter = 0;
        for (int k = 0; k + 1 < commas.Length; k++)
        {
            int wordStart = commas[k] + 1, n = commas[k + 1] - wordStart;
            if (n <= depth) continue;
            int letter = SubRunTable.Letter(depth, text[wordStart + depth]);
            if (letter == lastLetter) continue;
            lastLetter = letter;
            subRuns.TryGet(start, end, letter, out int pieceStart, out int pieceEnd);
            if (pieceStart != commas[k] || pieceEnd - pieceStart <= LongRunChars) continue;
            int last = commas.BinarySearch(pieceEnd);
            CutLongStretch(text, pieceStart, pieceEnd, commas[k..(last + 1)], depth + 1, subRuns);
        }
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
        bool halves = language == SupportedLanguages.DE && name != BaseDictionary;
        // German's two halves are decoded into one text at once: joining them after would copy
        // more than a megabyte more in the game's first frame.
        bool secondFound = false;
        var text = halves ? Resources.LoadJoinedText(name, SecondGermanDictionary, out secondFound) : Resources.LoadText(name);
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
        if (halves && name != BaseDictionary && !secondFound)
            BugReport.Send($"[WordsManager] LoadWords: \"{SecondGermanDictionary}\" is missing; German has only its first half of words");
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
            for (int depth = 3; end - start > LongRunChars && depth <= DeepestCutLetter; depth++)
            {
                char c = depth < word.Length ? word[depth] : ',';
                if (!_subRuns.TryGet(start, end, SubRunTable.Letter(depth, c), out start, out end)) return false;
                if (c == ',') break;
            }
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
