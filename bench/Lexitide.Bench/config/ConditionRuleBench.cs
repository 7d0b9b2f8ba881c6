using System.Text;
using BenchmarkDotNet.Attributes;
using Lexitide.Config;

namespace Lexitide.Bench.Config;

/// <summary>The placeholders of a 1 MB condition rule, every one of them different, answered on the main thread.</summary>
[MemoryDiagnoser]
public class ConditionRuleBench
{
    string _rule = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (int i = 0; text.Length < 1 << 20; i++) text.Append("{currentLevel > ").Append(i).Append("} or ");
        _rule = text.Append("false").ToString();
    }

    [Benchmark(Description = "Placeholders of a 1 MB rule")]
    public string ReplacePlaceholders() => BusinessRules.ReplaceIntConditions(_rule, "currentLevel", 20);
}
