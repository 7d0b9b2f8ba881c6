using System.Runtime.CompilerServices;

namespace Lexitide.Board.Words;

/// <summary>
/// The pieces of the long runs of a dictionary text: for a stretch of text (its first and last
/// ",") and a letter at a position of its words, the piece from the "," before the first such
/// word to the "," after the last. Open addressing over plain arrays: it is filled while the
/// dictionary loads, a frame at a time, where a general map of a new key type would first run
/// as slow unoptimised code.
/// </summary>
internal sealed class SubRunTable
{
    // A slot is free while its letter is 0; a stored letter always holds its position (3 or more).
    int[] _start = new int[256], _end = new int[256], _letter = new int[256];
    int[] _pieceStart = new int[256], _pieceEnd = new int[256];
    int _count;

    public int Count => _count;

    public static int Letter(int depth, char c) => (depth << 16) | c;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Hash(int start, int end, int letter) =>
        (int)(((uint)start * 0x9E3779B1u) ^ ((uint)end * 0x85EBCA6Bu) ^ ((uint)letter * 0xC2B2AE35u));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGet(int start, int end, int letter, out int pieceStart, out int pieceEnd)
    {
        int mask = _letter.Length - 1;
        for (int i = Hash(start, end, letter) & mask; ; i = (i + 1) & mask)
        {
            int l = _letter[i];
            if (l == 0) break;
            if (l == letter && _start[i] == start && _end[i] == end)
            {
                pieceStart = _pieceStart[i];
                pieceEnd = _pieceEnd[i];
                return true;
            }
        }
        pieceStart = pieceEnd = 0;
        return false;
    }

    /// <summary>
    /// Adds a word of the piece: the piece begins at the first word's "," and ends at the last
    /// word's. The piece's slot, for <see cref="Extend"/>, until the next word is added.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int AddWord(int start, int end, int letter, int wordComma, int wordEnd)
    {
        if ((_count + 1) * 2 > _letter.Length) Grow();
        int mask = _letter.Length - 1;
        int i = Hash(start, end, letter) & mask;
        for (; _letter[i] != 0; i = (i + 1) & mask)
        {
            if (_letter[i] == letter && _start[i] == start && _end[i] == end)
            {
                _pieceEnd[i] = wordEnd;
                return i;
            }
        }
        _start[i] = start; _end[i] = end; _letter[i] = letter;
        _pieceStart[i] = wordComma; _pieceEnd[i] = wordEnd;
        _count++;
        return i;
    }

    /// <summary>Makes the piece in the slot reach to a later word's ",".</summary>
    public void Extend(int slot, int wordEnd) => _pieceEnd[slot] = wordEnd;

    void Grow()
    {
        var (start, end, letter, ps, pe) = (_start, _end, _letter, _pieceStart, _pieceEnd);
        int size = letter.Length * 2;
        _start = new int[size]; _end = new int[size]; _letter = new int[size];
        _pieceStart = new int[size]; _pieceEnd = new int[size];
        int mask = size - 1;
        for (int j = 0; j < letter.Length; j++)
        {
            if (letter[j] == 0) continue;
            int i = Hash(start[j], end[j], letter[j]) & mask;
            while (_letter[i] != 0) i = (i + 1) & mask;
            _start[i] = start[j]; _end[i] = end[j]; _letter[i] = letter[j];
            _pieceStart[i] = ps[j]; _pieceEnd[i] = pe[j];
        }
    }
}
