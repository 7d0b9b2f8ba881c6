using System.Globalization;
using System.Text;
using Lexitide.Config.BooleanLogicParser;
using Lexitide.Foundation.Core;

namespace Lexitide.Config;

/// <summary>
/// Evaluates the rules that arrive with the configuration ("(!{payer} && {currentLevel > 15})")
/// for the current player. Any fault in a rule makes it false, so a broken rule never switches
/// a feature on.
/// </summary>
public sealed class BusinessRules : Singleton<BusinessRules>
{
    static readonly string[] Operators = { "==", "!=", ">=", "<=", ">", "<" };

    /// <summary>The highest level the player has reached ("{currentLevel ...}"); the analytics fill it at boot, unfilled it is 0.</summary>
    public static Func<int>? MaxUserLevel { get; set; }
    /// <summary>Whether the player has ever paid ("{payer}"); the analytics fill it at boot, unfilled it is false.</summary>
    public static Func<bool>? IsPayer { get; set; }

    public static bool CheckCondition(string? condition, IReadOnlyDictionary<string, int>? intParams = null)
    {
        try
        {
            if (condition is null) return false;
            var text = condition.Trim();
            text = text.Replace("||", "or", StringComparison.Ordinal).Replace("&&", "and", StringComparison.Ordinal);
            text = ReplaceIntConditions(text, "currentLevel", MaxUserLevel?.Invoke() ?? 0);
            text = text.Replace("{payer}", (IsPayer?.Invoke() ?? false) ? "True" : "False", StringComparison.Ordinal);
            text = ReplaceIntConditions(text, "tier", GameConfigManager.GetPlayerPurchaseTier());
            if (intParams is not null)
                foreach (var (key, value) in intParams) text = ReplaceIntConditions(text, key, value);
            return new Parser(new Tokenizer(text).Tokenize()).Parse();
        }
        catch (Exception)
        {
            // Every fault of a rule means "no": the rule language has no other answer for it.
            return false;
        }
    }

    public static string ReplaceIntConditions(string condition, string key, int value) =>
        ReplacePlaceholders(condition, key, p => CompareIntElement(p, value));

    public static string ReplaceFloatConditions(string condition, string key, float value) =>
        ReplacePlaceholders(condition, key, p => CompareFloatElement(p, value));

    /// <summary>
    /// Every "{key…}" placeholder becomes "True" or "False", in one pass over the text; equal
    /// placeholders are answered once. A placeholder is the text from its opening up to the first
    /// "}" after it.
    /// </summary>
    internal static string ReplacePlaceholders(string condition, string key, Func<string, bool> evaluate)
    {
        var opening = "{" + key;
        int start = condition.IndexOf(opening, StringComparison.Ordinal);
        if (start < 0) return condition;
        // The answer of a rule whose placeholders overlap, or whose "True" or "False" could become
        // part of a new opening, depends on the order in which placeholders are replaced: such a
        // text takes the slow way, one placeholder at a time, and keeps that answer.
        if (key.AsSpan().IndexOfAny("TF{}") >= 0) return ReplacePlaceholdersOneByOne(condition, opening, evaluate);
        var text = new StringBuilder(condition.Length);
        var answers = new Dictionary<string, bool>(StringComparer.Ordinal);
        int copied = 0;
        while (start >= 0)
        {
            int end = condition.IndexOf('}', start);
            if (end < 0) throw new GrammarException("Placeholder without a closing brace: " + condition[start..]);
            int next = condition.IndexOf(opening, start + 1, StringComparison.Ordinal);
            if (next >= 0 && next < end) return ReplacePlaceholdersOneByOne(condition, opening, evaluate);
            var placeholder = condition[start..(end + 1)];
            if (!answers.TryGetValue(placeholder, out var yes)) answers[placeholder] = yes = evaluate(placeholder);
            text.Append(condition, copied, start - copied).Append(yes ? "True" : "False");
            copied = end + 1;
            start = next;
        }
        return text.Append(condition, copied, condition.Length - copied).ToString();
    }

    internal static string ReplacePlaceholdersOneByOne(string condition, string opening, Func<string, bool> evaluate)
    {
        while (true)
        {
            int start = condition.IndexOf(opening, StringComparison.Ordinal);
            if (start < 0) return condition;
            int end = condition.IndexOf('}', start);
            if (end < 0) throw new GrammarException("Placeholder without a closing brace: " + condition[start..]);
            var placeholder = condition[start..(end + 1)];
            condition = condition.Replace(placeholder, evaluate(placeholder) ? "True" : "False", StringComparison.Ordinal);
        }
    }

    public static bool CompareIntElement(string subCondition, int element)
    {
        var (op, number) = Split(subCondition);
        if (op is null) return false;
        int n = int.Parse(number, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return Compare(op, element.CompareTo(n));
    }

    public static bool CompareFloatElement(string subCondition, float element)
    {
        var (op, number) = Split(subCondition);
        if (op is null) return false;
        float n = float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        return op switch
        {
            "==" => element == n,
            "!=" => element != n,
            ">=" => element >= n,
            "<=" => element <= n,
            ">" => element > n,
            _ => element < n,
        };
    }

    /// <summary>The first operator of the list found in the placeholder, and the text between it and the closing brace.</summary>
    static (string? op, string number) Split(string subCondition)
    {
        foreach (var op in Operators)
        {
            int at = subCondition.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            int from = at + op.Length, to = subCondition.Length - 1;
            return (op, to > from ? subCondition[from..to] : "");
        }
        return (null, "");
    }

    static bool Compare(string op, int order) => op switch
    {
        "==" => order == 0,
        "!=" => order != 0,
        ">=" => order >= 0,
        "<=" => order <= 0,
        ">" => order > 0,
        _ => order < 0,
    };
}
