/*
 * Turns a rule text such as "!(true and false) or true" into one bool in two steps: Tokenizer cuts
 * the text into a list of tokens, then Parser walks that list. The tokens carry no data; their
 * class alone says what they are. Parse and ParseBoolean call each other and share _index, so each
 * goes on where the other stopped. Tokenizer and Parser only move forward, so an instance serves
 * for one run. Text outside the grammar throws GrammarException, which
 * BusinessRules.CheckCondition turns into false.
 */
namespace Lexitide.Config.BooleanLogicParser;

public class Token { }
/// <summary>
/// Parser.Parse takes any subclass as an operator and treats all but AndToken as "or", so a new
/// operator needs its own branch there.
/// </summary>
public class OperandToken : Token { }
public sealed class AndToken : OperandToken { }
public sealed class OrToken : OperandToken { }
public class BooleanValueToken : Token { }
public sealed class TrueToken : BooleanValueToken { }
public sealed class FalseToken : BooleanValueToken { }
public class ParenthesisToken : Token { }
public sealed class OpenParenthesisToken : ParenthesisToken { }
public sealed class ClosedParenthesisToken : ParenthesisToken { }
public sealed class NegationToken : Token { }

/// <summary>A rule text that is not a sentence of the rule language.</summary>
public sealed class GrammarException : Exception
{
    public GrammarException(string message) : base(message) { }
}

/// <summary>Splits a rule into literals, operators, negations and parentheses.</summary>
public sealed class Tokenizer
{
    readonly string _text;
    readonly StringReader _reader;
    /// <summary>
    /// Characters read so far, hence the index in _text of the character Peek shows. All reading
    /// must go through Read() to keep it true: for "true #" the error reports position 5.
    /// </summary>
    int _position;

    public Tokenizer(string text)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        _reader = new StringReader(_text);
    }

    public List<Token> Tokenize()
    {
        var tokens = new List<Token>();
        while (true)
        {
            while (_reader.Peek() != -1 && char.IsWhiteSpace((char)_reader.Peek())) Read();
            if (_reader.Peek() == -1) return tokens;
            char c = (char)_reader.Peek();
            switch (c)
            {
                case '!': Read(); tokens.Add(new NegationToken()); break;
                case '(': Read(); tokens.Add(new OpenParenthesisToken()); break;
                case ')': Read(); tokens.Add(new ClosedParenthesisToken()); break;
                default:
                    if (char.IsLetter(c)) tokens.Add(ParseKeyword());
                    else throw new GrammarException(string.Format("Unknown grammar found at position {0} : '{1}'", _position, _text[_position..]));
                    break;
            }
        }
    }

    /// <summary>Letters run together into one word, so "truefalse" is one word and no keyword.</summary>
    public Token ParseKeyword()
    {
        var word = new System.Text.StringBuilder();
        while (_reader.Peek() != -1 && char.IsLetter((char)_reader.Peek())) word.Append(Read());
        // Case is dropped because BusinessRules inserts "True" and "False" while its operators are
        // lower case.
        var text = word.ToString().ToLowerInvariant();
        return text switch
        {
            "true" => new TrueToken(),
            "false" => new FalseToken(),
            "and" => new AndToken(),
            "or" => new OrToken(),
            _ => throw new GrammarException("Expected keyword (True, False, And, Or) but found " + text),
        };
    }

    char Read()
    {
        _position++;
        return (char)_reader.Read();
    }
}

/// <summary>
/// Evaluates the tokens of a rule. "and" and "or" have no precedence: they combine strictly
/// from left to right, and a negation covers only the term after it.
/// </summary>
public sealed class Parser
{
    // A remote rule is outside input: deep nesting must end in a refusal, not in a stack overflow,
    // which nothing could catch.
    const int MaxDepth = 256;

    readonly List<Token> _tokens;
    int _index;
    /// <summary>
    /// Parse calls now open: one for the outermost, one more for each parenthesis or further
    /// negation inside it.
    /// </summary>
    int _depth;

    public Parser(List<Token> tokens) => _tokens = tokens ?? throw new ArgumentNullException(nameof(tokens));

    /// <summary>
    /// Null past the end, so the type tests on it simply fail there.
    /// </summary>
    Token? Current => _index < _tokens.Count ? _tokens[_index] : null;
    void MoveNext() => _index++;

    public bool Parse()
    {
        if (++_depth > MaxDepth) throw new GrammarException("Expression nested too deeply");
        try
        {
            if (Current is null) throw new GrammarException("Empty expression");
            bool negate = false;
            if (Current is NegationToken)
            {
                negate = true;
                MoveNext();
            }
            bool value = ParseBoolean();
            if (negate) value = !value;
            while (Current is OperandToken op)
            {
                MoveNext();
                if (Current is null) throw new GrammarException("Missing expression after operand");
                bool term = ParseBoolean();
                // Plain & and | suffice, as the term is already parsed and its tokens consumed.
                // "true or false and false" gives (true | false) & false, which is false.
                value = op is AndToken ? value & term : value | term;
            }
            return value;
        }
        finally { _depth--; }
    }

    public bool ParseBoolean()
    {
        switch (Current)
        {
            case TrueToken: MoveNext(); return true;
            case FalseToken: MoveNext(); return false;
            case OpenParenthesisToken:
                MoveNext();
                bool inner = Parse();
                // The nested Parse stops at the first token that is no operator and leaves it
                // unread, so the closing parenthesis is checked and skipped here.
                if (Current is not ClosedParenthesisToken) throw new GrammarException("Expecting Closing Parenthesis");
                MoveNext();
                return inner;
            case ClosedParenthesisToken: throw new GrammarException("Unexpected Closed Parenthesis");
            case OperandToken: throw new GrammarException("Expected a value but found an operator");
            // Reached by a negation, as in "!!true", where the nested Parse gives false and the
            // outer one true, or at the end of the tokens, where Parse throws.
            default: return Parse();
        }
    }
}
