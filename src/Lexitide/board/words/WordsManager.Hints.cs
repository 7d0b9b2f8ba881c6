using System.Collections;
using System.Diagnostics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Words;

/// <summary>
/// The hint search: one dictionary word of an exact length that the given letters can spell,
/// found by walking the dictionary text itself from shuffled run starts, a few milliseconds of
/// work per frame. The answer goes out as "WordFound" or "WordNotFound".
/// </summary>
public sealed partial class WordsManager
{
    public const int SearchFrameRate = 60;
    public const int IdleFrameRate = 30;
    /// <summary>How long a new search waits for one still running (real seconds).</summary>
    public const float WaitForSearchSeconds = 5f;
    /// <summary>After this much real time a search gives up between two run scans.</summary>
    public const float SearchBudgetSeconds = 3f;
    /// <summary>
    /// Work per frame for all the searches together: the hint button runs three and the idle
    /// suggestion a fourth, and at 60 frames a second their share of a frame must stay small.
    /// </summary>
    public const float SliceSeconds = 0.004f;

    int _lengthOfWordBeingSearched;
    readonly Dictionary<int, string> _wordFound = new();
    // Every stop of the searches moves this on; a search that finds it moved ends without a word.
    int _searchGeneration;

    /// <summary>The clock of the work slices (ticks, and ticks per second); tests drive it by hand.</summary>
    internal Func<long> sliceClock = WorkClock.Read;
    internal long sliceClockFrequency = WorkClock.Frequency;
    // The slice of the frame in which it was opened, shared by every search that runs in that frame.
    int _sliceFrame = -1;
    long _sliceEnd;

    /// <summary>The length of the last search started; 0 when none runs.</summary>
    public int LengthOfWordBeingSearched => _lengthOfWordBeingSearched;

    /// <summary>The search as a timed step, to start on this manager: <c>StartCoroutine(FindWordCoroutine("tacos", 4))</c>.</summary>
    public IEnumerator FindWordCoroutine(string letters, int wordLength)
    {
        int generation = _searchGeneration;
        letters ??= "";

        float waitStart = Time.realtimeSinceStartup;
        while (_lengthOfWordBeingSearched > 0 && Time.realtimeSinceStartup - waitStart < WaitForSearchSeconds)
        {
            yield return null;
            if (generation != _searchGeneration) yield break;
        }

        Time.targetFrameRate = SearchFrameRate;
        _lengthOfWordBeingSearched = wordLength;
        float started = Time.realtimeSinceStartup;
        ListShuffle.Shuffle(_randomShortcutIndexes);
        // Each search walks its own copy of the order: a search started meanwhile shuffles the list again.
        var order = _randomShortcutIndexes.ToArray();
        var scan = new HintScan(_dictionary, letters, wordLength, _groupStarts, _groupEnds);
        string? result = null;
        int scans = 0;

        // A word of no letters is no hint.
        if (wordLength > 0)
        {
            foreach (int index in order)
            {
                _wordFound.Remove(wordLength);
                scan.Begin(index);
                HintScan.Outcome outcome;
                while ((outcome = scan.Run(sliceClock, SliceEnd())) == HintScan.Outcome.Paused)
                {
                    yield return null;
                    if (generation != _searchGeneration) yield break;
                }
                if (outcome == HintScan.Outcome.Found) _wordFound[wordLength] = scan.Word;
                if (_wordFound.TryGetValue(wordLength, out var word))
                {
                    result = word;
                    break;
                }
                if (Time.realtimeSinceStartup - started > SearchBudgetSeconds) break;
                // A scan that stops at its first or second letter ends before it looks at the
                // clock, and on a board without vowels every one does: the slice ends here too,
                // looked at every few scans, as a look costs about as much as such a scan.
                if ((++scans & 7) == 0 && sliceClock() > SliceEnd())
                {
                    yield return null;
                    if (generation != _searchGeneration) yield break;
                }
            }
        }

        Time.targetFrameRate = IdleFrameRate;
        if (result is not null) Messenger.Broadcast(WordFoundMessage, result);
        else Messenger.Broadcast(WordNotFoundMessage);
        _lengthOfWordBeingSearched = 0;
    }

    /// <summary>The end of this frame's slice; the first search to ask in a frame opens it.</summary>
    long SliceEnd()
    {
        int frame = Time.frameCount;
        if (_sliceFrame != frame)
        {
            _sliceFrame = frame;
            _sliceEnd = sliceClock() + (long)(SliceSeconds * sliceClockFrequency);
        }
        return _sliceEnd;
    }

    /// <summary>A run scan over the current text; without leaps it walks every letter of every group.</summary>
    internal HintScan NewHintScan(string letters, int length, bool leapOverGroups = true) =>
        leapOverGroups ? new HintScan(_dictionary, letters, length, _groupStarts, _groupEnds) : new HintScan(_dictionary, letters, length);

    /// <summary>Starts a search on this manager.</summary>
    public void FindWord(string letters, int length) => StartCoroutine(FindWordCoroutine(letters, length));

    /// <summary>Ends every search at once; none of them sends a message.</summary>
    public void StopAllSearches() => StopSearches();

    /// <summary>
    /// Lets the next search start at once beside the ones running: a search passes its wait in
    /// the call that starts it and sets the length, so the next of several started together
    /// would otherwise wait for it.
    /// </summary>
    public void ClearLengthBeingSearched() => _lengthOfWordBeingSearched = 0;

    void StopSearches()
    {
        _searchGeneration++;
        _lengthOfWordBeingSearched = 0;
    }

    /// <summary>
    /// One run scan: from a run start, word by word, while the words can still be spelled from
    /// the letters; it can pause at any letter and go on in the next frame.
    /// </summary>
    internal sealed class HintScan
    {
        public enum Outcome { Found, Stopped, Paused }

        readonly string _text;
        readonly string _letters;
        readonly bool[] _used;
        readonly int _length;
        readonly List<int>? _groupStarts;
        readonly List<int>? _groupEnds;
        char[] _builder = new char[16];
        int _count;
        bool _usable;
        bool _hasPrefix;
        char _p0, _p1, _p2;
        int _position;

        /// <summary>Without groups the scan walks every letter; it finds the same words either way.</summary>
        public HintScan(string text, string letters, int length, List<int>? groupStarts = null, List<int>? groupEnds = null)
        {
            _text = text;
            _groupStarts = groupStarts;
            _groupEnds = groupEnds;
            _letters = letters;
            _used = new bool[letters.Length];
            _length = length;
        }

        public string Word { get; private set; } = "";

        public void Begin(int index)
        {
            _position = index;
            _count = 0;
            _usable = true;
            _hasPrefix = false;
            Array.Clear(_used);
        }

        /// <summary>Scans on until a word is found, the scan stops, or the slice ends (checked after every letter).</summary>
        public Outcome Run(Func<long> clock, long sliceEnd)
        {
            var text = _text;
            while (_position < text.Length)
            {
                char c = text[_position++];
                if (c == ',')
                {
                    if (_usable && _count == _length)
                    {
                        Word = new string(_builder, 0, _count);
                        return Outcome.Found;
                    }
                    // A three-letter word only ever stands first in its run.
                    if (_count > 3 && _length == 3) return Outcome.Stopped;
                    Array.Clear(_used);
                    _count = 0;
                    _usable = true;
                    continue;
                }
                if (_count == _builder.Length) Array.Resize(ref _builder, _count * 2);
                _builder[_count++] = c;
                if (!Take(c))
                {
                    _usable = false;
                    // A missing first or second letter rules out every word of the run.
                    if (_count < 3) return Outcome.Stopped;
                    // A missing third letter rules out the rest of its group as well: the scan
                    // goes on at the group's last ",", as if it had walked every word of it. A
                    // three-letter search stops within two words anyway.
                    if (_count == 3 && _length != 3) _position = GroupEnd(_position - 4, _position);
                }
                else if (_count == 3)
                {
                    if (!_hasPrefix)
                    {
                        _hasPrefix = true;
                        _p0 = _builder[0]; _p1 = _builder[1]; _p2 = _builder[2];
                    }
                    else if (_builder[0] != _p0 || _builder[1] != _p1 || _builder[2] != _p2) return Outcome.Stopped;
                }
                if (clock() > sliceEnd) return Outcome.Paused;
            }
            return Outcome.Stopped;
        }

        // The "," after the group of the word whose "," stands at wordComma, or from when there is
        // no group known there.
        int GroupEnd(int wordComma, int from)
        {
            var starts = _groupStarts;
            if (starts is null) return from;
            int n = Math.Min(starts.Count, _groupEnds!.Count);
            int lo = 0, hi = n - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                if (starts[mid] <= wordComma) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            if (found < 0) return from;
            int end = _groupEnds[found];
            return end > from ? end : from;
        }

        bool Take(char c)
        {
            var letters = _letters;
            for (int i = 0; i < letters.Length; i++)
            {
                if (!_used[i] && letters[i] == c)
                {
                    _used[i] = true;
                    return true;
                }
            }
            return false;
        }
    }
}
