using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// The text of every letter that comes onto a grid: fixed letters first when a tutorial or a
/// golden letter asks for them, otherwise a weighted draw from the current language's table,
/// chosen by the letter's type and by the vowels and consonants the grid lacks, and damped so
/// that letters already on the board become rarer.
/// </summary>
public sealed partial class LettersSpawner
{
    static readonly HashSet<string> VowelSet = new(DifficultyData.Vowels);

    // A letter's text in lower case, without making a new string for the one-character Latin
    // letters nearly every draw asks about (each draw asked for the whole board's).
    static readonly string[] LowerAscii = Enumerable.Range(0, 128).Select(c => ((char)c).ToString().ToLowerInvariant()).ToArray();
    static string Lower(string s) => s.Length == 1 && s[0] < 128 ? LowerAscii[s[0]] : s.ToLowerInvariant();

    // Kept from one draw to the next; a draw reads its table at once and keeps nothing.
    readonly Dictionary<string, int> _onBoard = new();
    readonly OrderedDictionary<string, float> _drawTable = new();

    /// <summary>The text for a new letter, in upper case; never fails (A when anything goes wrong).</summary>
    public string GetRandomLetter(LetterType type, int row, int column, int difficulty)
    {
        try
        {
            if (presetLetters.Count > 0 && (!initialSpawnFinished || type == LetterType.GOLDEN))
            {
                var preset = presetLetters[0];
                presetLetters.RemoveAt(0);
                return preset.ToUpperInvariant();
            }
            float x = GameRandom.value;
            var tables = DifficultyManager.Instance ?? throw new InvalidOperationException("the letter tables are gone");
            var table = type is LetterType.INK or LetterType.DOUBLE_INK
                ? tables.BlockingLettersFrequency(row, column, difficulty)
                : tables.LettersFrequency(row, column, difficulty);
            if (NumVocalsInGame() < tables.MinVocalsInScene(row, column, difficulty))
                table = tables.VocalsFrequency(row, column, difficulty);
            else if (NumConsonantsInGame() < tables.MinConsonantsInScene(row, column, difficulty))
                table = tables.ConsonantsFrequency(row, column, difficulty);
            if (table is null) throw new InvalidOperationException("there is no letter table to draw from");
            return Pick(UpdatedFrequenciesWithLettersInBoard(table, _drawTable), x).ToUpperInvariant();
        }
        catch (Exception e)
        {
            BugReport.Send("[LettersSpawner] GetRandomLetter: " + type + "," + row + "," + column + "," + difficulty + ", Stacktrace: " + e);
            return "A";
        }
    }

    /// <summary>
    /// Walks the table adding weights; the first key where the sum passes x × 100 that is a
    /// letter of the game wins. Keys outside the alphabet keep their weight in the sum.
    /// </summary>
    internal static string Pick(OrderedDictionary<string, float> table, float x)
    {
        float sum = 0;
        foreach (var (k, w) in table)
        {
            sum += w;
            if (sum > x * 100f && Letter.letterScores.ContainsKey(k)) return k;
        }
        return "a";
    }

    public int NumVocalsInGame()
    {
        int n = 0;
        foreach (var l in lettersInGame)
            if (l.IsSelectable() && VowelSet.Contains(Lower(l.letter))) n++;
        return n;
    }

    public int NumConsonantsInGame()
    {
        int n = 0;
        foreach (var l in lettersInGame)
            if (l.IsSelectable() && !VowelSet.Contains(Lower(l.letter))) n++;
        return n;
    }

    /// <summary>
    /// Each copy of a letter on the board halves its weight; the weight taken away is spread over
    /// the letters not on the board in proportion to their own. Board letters come first in the
    /// new table, each group in the base table's order.
    /// </summary>
    public OrderedDictionary<string, float> UpdatedFrequenciesWithLettersInBoard(OrderedDictionary<string, float> frequenciesBase) =>
        UpdatedFrequenciesWithLettersInBoard(frequenciesBase, new OrderedDictionary<string, float>());

    OrderedDictionary<string, float> UpdatedFrequenciesWithLettersInBoard(OrderedDictionary<string, float> frequenciesBase, OrderedDictionary<string, float> result)
    {
        var onBoard = _onBoard;
        onBoard.Clear();
        result.Clear();
        foreach (var l in lettersInGame)
        {
            var k = Lower(l.letter);
            onBoard[k] = onBoard.TryGetValue(k, out var n) ? n + 1 : 1;
        }
        float removed = 0, boardTotal = 0;
        foreach (var (key, w) in frequenciesBase)
        {
            var k = Lower(key);
            if (!onBoard.TryGetValue(k, out var n)) continue;
            float damped = w / MathF.Pow(2, n);
            result.Add(k, damped);
            removed += w - damped;
            boardTotal += w;
        }
        int offBoard = 0;
        foreach (var (key, w) in frequenciesBase)
        {
            var k = Lower(key);
            if (onBoard.ContainsKey(k)) continue;
            result.Add(k, w + removed * w / (100f - boardTotal));
            offBoard++;
        }
        // Every letter of the table is on the board: the weight taken away has nowhere to go,
        // and left unassigned it would all fall to the fallback A. Keep the damped shares instead.
        if (offBoard == 0 && removed > 0 && boardTotal > removed)
        {
            float scale = boardTotal / (boardTotal - removed);
            for (int i = 0; i < result.Count; i++) result.SetAt(i, result.GetAt(i).Value * scale);
        }
        return result;
    }
}
