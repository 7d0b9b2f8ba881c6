/*
 * Checks the small rule language that turns a text such as "!{payer} && {currentLevel > 15}" into
 * true or false. CheckCondition first replaces the placeholders with True or False from the
 * player's saved values, then a tokenizer and parser evaluate the rest; whatever cannot be read
 * counts as false. The lower steps are also tested alone, where bad input throws a
 * GrammarException. Property tests at the end feed random and damaged rules to show that
 * CheckCondition itself never throws.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Lexitide.Config;
using Lexitide.Config.BooleanLogicParser;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Config;

public sealed class BusinessRulesTests : IDisposable
{
    readonly ConfigWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// These two saved values are what {currentLevel} and {payer} are answered from, so they must
    /// be set before the condition is checked.
    /// </summary>
    static void Player(int maxLevel, bool payer)
    {
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", maxLevel, false);
        MultiUserPlayerPrefs.SetString("PayerType", payer ? "Payer" : "Non-Payer", false);
    }

    /// <summary>
    /// The first row reads as (true or false) and false: "and" does not bind tighter than "or", so
    /// rules that mix them need brackets. Reading stops once an expression is complete, which is
    /// why "true)" and "true false" are true. A placeholder with no usable comparison becomes
    /// False, so "!{currentLevel}" is true, while an unknown one such as {level &gt; 3} makes the
    /// whole rule false.
    /// </summary>
    [Theory]
    // condition, highest level reached, payer -> result
    [InlineData("true or false and false", 1, false, false)]
    [InlineData("!true or true", 1, false, true)]
    [InlineData("TRUE AND (False OR true)", 1, false, true)]
    [InlineData("true and !false or false", 1, false, true)]
    [InlineData("and true", 1, false, false)]
    [InlineData("true and", 1, false, false)]
    [InlineData("(true", 1, false, false)]
    [InlineData("true)", 1, false, true)]
    [InlineData("true false", 1, false, true)]
    [InlineData("truefalse", 1, false, false)]
    [InlineData("", 1, false, false)]
    [InlineData("   ", 1, false, false)]
    [InlineData("!", 1, false, false)]
    [InlineData(")", 1, false, false)]
    [InlineData("{level > 3}", 50, false, false)]
    [InlineData("{currentLevel >= 20}", 20, false, true)]
    [InlineData("{currentLevel > 20}", 20, false, false)]
    [InlineData("{currentLevel == 20} && {currentLevel != 21}", 20, false, true)]
    [InlineData("{currentLevel <= 3} || {currentLevel < 1}", 3, false, true)]
    [InlineData("{currentLevel}", 20, false, false)]
    [InlineData("!{currentLevel}", 20, false, true)]
    [InlineData("{currentLevel > x}", 20, false, false)]
    [InlineData("{currentLevel > 3", 20, false, false)]
    [InlineData("(false && {currentLevel > 15})", 99, false, false)]
    [InlineData("(!{payer} && {currentLevel > 15} && {tier == 1})", 16, false, true)]
    [InlineData("(!{payer} && {currentLevel > 15} && {tier == 1})", 15, false, false)]
    [InlineData("(!{payer} && {currentLevel > 15} && {tier == 1})", 16, true, false)]
    [InlineData("(!{payer} && {currentLevel > 15} && {tier == 2})", 16, false, false)]
    [InlineData("!{payer}", 1, false, true)]
    [InlineData("{payer}", 1, true, true)]
    [InlineData("{payer}||{tier == 1}", 1, false, false)]
    [InlineData("{payer} || {tier == 1}", 1, false, true)]
    [InlineData("((((true))))", 1, false, true)]
    public void Conditions_read_as_the_rule_language_says(string condition, int maxLevel, bool payer, bool expected)
    {
        Player(maxLevel, payer);
        Assert.Equal(expected, BusinessRules.CheckCondition(condition));
    }

    [Fact]
    public void A_missing_condition_is_false_and_a_player_who_never_bought_anything_is_no_payer()
    {
        Assert.False(BusinessRules.CheckCondition(null));
        // No PayerType has been saved here, and that counts as not paying.
        Assert.True(BusinessRules.CheckCondition("!{payer}"));
    }

    /// <summary>
    /// Names passed in the dictionary work like the built-in ones, and a bare {stars} is false even
    /// though its value is 2.
    /// </summary>
    [Theory]
    [InlineData("{stars >= 3} and true", 3, true)]
    [InlineData("{stars >= 3} and true", 2, false)]
    [InlineData("{stars}", 2, false)]
    public void Extra_whole_number_placeholders_compare_with_their_values(string condition, int stars, bool expected) =>
        Assert.Equal(expected, BusinessRules.CheckCondition(condition, new Dictionary<string, int> { ["stars"] = stars }));

    [Theory]
    [InlineData("{ratio > 0.5}", 0.75f, "True")]
    [InlineData("{ratio <= 0.5}", 0.75f, "False")]
    public void Float_placeholders_compare_as_numbers(string condition, float value, string expected) =>
        Assert.Equal(expected, BusinessRules.ReplaceFloatConditions(condition, "ratio", value));

    /// <summary>
    /// The key is matched only as the beginning of a name, so {tierx != 1} is answered with tier.
    /// An answer can also form a new placeholder: with T = 3, "{{T&gt;1}&gt;0}" becomes
    /// "{True&gt;0}", which starts with "{T" and becomes True. Equal placeholders are replaced
    /// together, even inside another one: in "{currentLevel &gt; 5} {currentLevel{currentLevel &gt;
    /// 5}}" the second part turns into {currentLevelTrue}, which has no comparison and gives False.
    /// </summary>
    [Theory]
    // rule, placeholder key, its value -> the text the parser is handed
    [InlineData("{currentLevel > 3}", "currentLevel", 20, "True")]
    [InlineData("{currentLevel > 30} and {currentLevel > 3}", "currentLevel", 20, "False and True")]
    [InlineData("{currentLevel > 3} or {currentLevel > 3} or {currentLevel>3}", "currentLevel", 20, "True or True or True")]
    [InlineData("x{currentLevel}y", "currentLevel", 20, "xFalsey")]
    [InlineData("{currentLevel >= 20}{currentLevel < 20}}", "currentLevel", 20, "TrueFalse}")]
    [InlineData("{tier == 1} and {tierx != 1}", "tier", 1, "True and False")]
    [InlineData("{currentLevelX > 3}", "currentLevel", 20, "True")]
    [InlineData("no placeholder at all", "currentLevel", 20, "no placeholder at all")]
    [InlineData("{currentLevel{currentLevel > 5}", "currentLevel", 20, "True")]
    [InlineData("{currentLevel > 5} {currentLevel{currentLevel > 5}}", "currentLevel", 20, "True False")]
    [InlineData("{{T>1}>0}", "T", 3, "True")]
    [InlineData("{Tier>1} {Tier<1}", "Tier", 3, "True False")]
    public void Placeholders_become_their_answers_in_the_text(string rule, string key, int value, string expected) =>
        Assert.Equal(expected, BusinessRules.ReplaceIntConditions(rule, key, value));

    /// <summary>
    /// The message quotes the text from the open brace to the end of the rule. The complete
    /// placeholder before it does not prevent the refusal.
    /// </summary>
    [Theory]
    [InlineData("{currentLevel > 3} and {currentLevel > 3", "Placeholder without a closing brace: {currentLevel > 3")]
    [InlineData("{currentLevel > 3} {currentLevel", "Placeholder without a closing brace: {currentLevel")]
    public void A_placeholder_without_its_brace_is_refused(string rule, string message) =>
        Assert.Equal(message, Assert.Throws<GrammarException>(() => BusinessRules.ReplaceIntConditions(rule, "currentLevel", 20)).Message);

    /// <summary>
    /// The pieces are chosen to collide: loose braces, halves of placeholders, and the key T, which
    /// also begins the answer True. This produces the nested and self-made placeholders on which
    /// one pass and repeated replacement could differ.
    /// </summary>
    [Property(MaxTest = 500)]
    public Property Placeholders_give_the_same_text_in_one_pass_as_one_at_a_time() =>
        Prop.ForAll(
            Gen.Elements("{k", "{k", "}", "k", " > 1", "<2", "==3", "{", "True", "T", " and ", "x").ArrayOf().Select(string.Concat).ToArbitrary(),
            Gen.Elements("k", "T", "kT").ToArbitrary(),
            (rule, key) =>
            {
                // An exception is turned into text, so the two ways must also fail alike, with the
                // same type and message.
                string Answer(Func<string, string> replace)
                {
                    try { return replace(rule); }
                    catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
                }
                // The placeholder's value is fixed at 2, so " > 1" holds while "<2" and "==3" do
                // not, and both answers occur.
                Func<string, bool> evaluate = p => BusinessRules.CompareIntElement(p, 2);
                return Answer(r => BusinessRules.ReplacePlaceholders(r, key, evaluate)) == Answer(r => BusinessRules.ReplacePlaceholdersOneByOne(r, "{" + key, evaluate));
            });

    /// <summary>
    /// Positions count from zero: in "true &amp; false" the four letters and the space take 0 to 4,
    /// so the single &amp; is at 5. A brace is unknown here because placeholders are replaced
    /// before the tokenizer runs.
    /// </summary>
    [Theory]
    [InlineData("{", 0)]
    [InlineData("true & false", 5)]
    [InlineData("true | 3", 5)]
    public void An_unknown_character_is_reported_with_its_position(string text, int position)
    {
        var e = Assert.Throws<GrammarException>(() => new Tokenizer(text).Tokenize());
        Assert.StartsWith($"Unknown grammar found at position {position} : '", e.Message);
    }

    [Fact]
    public void Deeply_nested_rules_are_refused_instead_of_overflowing_the_stack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run. The first
        // two rules would be true if evaluated, the second because its number of "!" is even, so
        // false shows that they were refused.
        Assert.False(BusinessRules.CheckCondition(new string('(', 100_000) + "true" + new string(')', 100_000)));
        Assert.False(BusinessRules.CheckCondition(string.Concat(Enumerable.Repeat("!", 100_000)) + "true"));
        Assert.False(BusinessRules.CheckCondition(string.Concat(Enumerable.Repeat("true and !", 50_000)) + "true"));
    }

    /// <summary>
    /// Well-formed rules to start from: damaging one character of these gets deeper into the parser
    /// than random text usually does.
    /// </summary>
    static readonly string[] Known =
    {
        "(!{payer} && {currentLevel > 28} && {tier == 1})", "true or false and false", "{currentLevel >= 20}",
        "TRUE AND (False OR true)", "{payer} || {tier == 1}",
    };

    /// <summary>
    /// The generated text may be null. The result is ignored, since only an exception can fail this
    /// test.
    /// </summary>
    [Property(MaxTest = 300)]
    public void Any_text_is_true_or_false_and_never_throws(string? text)
    {
        _ = BusinessRules.CheckCondition(text);
    }

    /// <summary>
    /// One character at a random position is replaced by a symbol, space, letter or digit, so the
    /// rule keeps its length but may lose a bracket, a brace or half an operator.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property Mutated_rules_never_throw() =>
        Prop.ForAll(
            Gen.Elements(Known).SelectMany(rule => Gen.Choose(0, rule.Length - 1).SelectMany(at =>
                Gen.Elements('(', ')', '!', '{', '}', '|', '&', ' ', 'x', '9', '=', '>').Select(c => rule[..at] + c + rule[(at + 1)..]))).ToArbitrary(),
            rule => { _ = BusinessRules.CheckCondition(rule); });
}
