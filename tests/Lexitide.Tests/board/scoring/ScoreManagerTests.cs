using Lexitide.Board;
using Lexitide.Board.Scoring;
using Lexitide.Level;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Scoring;

public sealed class ScoreManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Dictionary<char, Letter> _byName = new();
    readonly Dictionary<Letter, List<Letter>> _takes = new();
    readonly List<(Letter letter, string takes)> _pending = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Takes along what the test's board says each letter takes; like the level controller, never a word letter or one taken before.</summary>
    sealed class Board(Dictionary<Letter, List<Letter>> takes) : IExtraLettersSource
    {
        public List<Letter> GetExtraLetters(Letter letter, List<Letter> letters, List<Letter> processedLetters) =>
            takes.TryGetValue(letter, out var t) ? t.ToList() : new List<Letter>();
    }

    /// <summary>A board source that hands back whatever it is told, word letters and repeats included.</summary>
    sealed class CarelessBoard(Dictionary<Letter, List<Letter>> takes) : IExtraLettersSource
    {
        public List<Letter> GetExtraLetters(Letter letter, List<Letter> letters, List<Letter> processedLetters) =>
            takes.TryGetValue(letter, out var t) ? t : new List<Letter>();
    }

    /// <summary>
    /// Letters written "c:3" (text and value), "c:3:DOUBLE" (with a type), "+box" for a covered
    /// letter, and ">p,q" for the letters of the board it takes along; each text names one letter.
    /// </summary>
    List<Letter> Letters(string written)
    {
        var list = new List<Letter>();
        foreach (var item in written.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (body, takes) = item.Split('>') is [var b, var t] ? (b, t) : (item, "");
            bool boxed = body.EndsWith("+box");
            var f = body.Replace("+box", "").Split(':');
            var l = LetterTemplate.Letter.Instantiate().GetComponent<Letter>()!;
            l.letter = f[0];
            l.score = int.Parse(f[1]);
            if (f.Length > 2) l.type = Enum.Parse<LetterType>(f[2]);
            if (boxed) l.coverType = LetterCoverType.BOX;
            _byName[f[0][0]] = l;
            _pending.Add((l, takes));
            list.Add(l);
        }
        return list;
    }

    string Names(List<Letter> letters) => string.Join(" ", letters.Select(l => l.letter));

    (Score score, string processed) Play(string word, string board, bool careless = false)
    {
        Letters(board);
        var letters = Letters(word);
        foreach (var (l, takes) in _pending)
            if (takes.Length > 0) _takes[l] = takes.Split(',').Select(n => _byName[n[0]]).ToList();
        var m = ScoreManager.Instance!;
        m.gameManager = careless ? new CarelessBoard(_takes) : new Board(_takes);
        var processed = new List<Letter>();
        var score = m.CalculateWordScore(letters, ref processed);
        return (score, Names(processed));
    }

    [Theory]
    // word, other letters of the board -> score, total, letters taken along as listed afterwards
    [InlineData("c:3 a:1 t:1", "", "{5,0,1}", 5, "")]
    [InlineData("c:3:DOUBLE a:1 t:1", "", "{5,3,1}", 8, "")]
    [InlineData("c:3:TRIPLE a:1 t:1", "", "{5,6,1}", 11, "")]
    [InlineData("c:3:DOUBLEWORD a:1 t:1:DOUBLEWORD", "", "{5,0,4}", 20, "")]
    [InlineData("c:3:DOUBLEWORD a:1:DOUBLE t:1", "", "{5,1,2}", 12, "")]
    // a vertical letter takes its column: a DOUBLE 2 and a 4 go into the bonus, 2 + 4 + 2
    [InlineData("c:3 a:1:VERTICAL>p,q t:1", "p:2:DOUBLE q:4", "{5,8,1}", 13, "p q c a t")]
    // what a taken letter is worth goes to the bonus, never to the word
    [InlineData("c:3 a:1:VERTICAL>p t:1", "p:5:TRIPLE", "{5,15,1}", 20, "p c a t")]
    // taken ice and a covered letter add nothing and take nothing
    [InlineData("c:3 a:1:VERTICAL>i,b t:1", "i:5:ICE b:2+box>z z:9", "{5,0,1}", 5, "i b c a t")]
    // a bomb takes a cross, which takes its row in the next pass, one of them a double-word letter
    [InlineData("c:3 a:1:BOMB>x t:1", "x:2:CROSS>y,z y:3 z:4:DOUBLEWORD", "{5,9,2}", 28, "x c a t y z x")]
    // a letter that does not count takes nothing along
    [InlineData("c:3 a:1:VERTICAL+box>p t:1", "p:2", "{4,0,1}", 4, "")]
    [InlineData("c:3 k:2:COCONUT t:1", "", "{4,0,1}", 4, "")]
    public void A_word_scores_its_letters_and_what_they_take_along(string word, string board, string score, int total, string processed)
    {
        var (s, p) = Play(word, board);

        Assert.Equal(score, s.ToString());
        Assert.Equal(total, s.Total());
        Assert.Equal(processed, p);
    }

    [Fact]
    public void A_letter_offered_twice_or_a_word_letter_offered_is_taken_once_and_the_passes_end()
    {
        // The source offers p twice and the word's own c: p scores once, c not again.
        var (s, p) = Play("c:3 a:1:VERTICAL>p,p,c t:1", "p:2>a", careless: true);

        Assert.Equal("{5,2,1}", s.ToString());
        Assert.Equal("p c a t", p);
    }

    [Fact]
    public void Outside_a_level_a_word_scores_its_own_letters()
    {
        var letters = Letters("c:3:VERTICAL a:1 t:1:DOUBLE");
        var m = ScoreManager.Instance!;
        m.gameManager = null;
        var processed = new List<Letter>();

        Assert.Equal(new Score(5, 1, 1), m.CalculateWordScore(letters, ref processed));
        Assert.Empty(processed);
    }

    [Theory]
    // second-star score, third-star score, score -> stars
    [InlineData(100, 200, 200, 3)]
    [InlineData(100, 200, 5000, 3)]
    [InlineData(100, 200, 199, 2)]
    [InlineData(100, 200, 100, 2)]
    [InlineData(100, 200, 99, 1)]
    [InlineData(100, 200, 0, 1)]
    [InlineData(100, 200, -50, 1)]
    public void Stars_at_the_thresholds(int second, int third, int score, int stars)
    {
        var level = new LevelData { scoreGoal = 150, scoreSecondStar = second, scoreThirdStar = third };
        Assert.Equal(stars, ScoreManager.Instance!.NumStars(level, score));
    }

    [Theory]
    // type, value -> points when left on the board at a win
    [InlineData(LetterType.DOUBLE, 1, 2)]
    [InlineData(LetterType.DOUBLE, 4, 8)]
    [InlineData(LetterType.TRIPLE, 3, 9)]
    [InlineData(LetterType.DOUBLEWORD, 7, 25)]
    [InlineData(LetterType.CROSS, 7, 10)]
    [InlineData(LetterType.DEFAULT, 1, 10)]
    public void Special_letters_left_at_a_win(LetterType type, int value, int points)
    {
        var l = Letters($"e:{value}:{type}")[0];
        Assert.Equal(points, ScoreManager.Instance!.ScorePerExtraFizzet(l));
    }
}
