using BenchmarkDotNet.Attributes;
using Wrenmark.Engine;
using Wrenmark.Engine.Text;

namespace Wrenmark.Benchmarks;

/// <summary>
/// Wrapping one unbroken line, as a log entry of a reply body arrives: 20,000 characters against
/// 200,000. Breaking a word costs in proportion to its length, so the ratio should stay near 10.
/// </summary>
[MemoryDiagnoser]
public class TextWrapBenchmarks
{
    private Runtime _runtime = null!;
    private string _short = "";
    private string _long = "";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime().MakeCurrent();
        var random = new Random(9);
        string Word(int length) => new(Enumerable.Range(0, length).Select(_ => (char)('a' + random.Next(26))).ToArray());
        _short = Word(20_000);
        _long = Word(200_000);
    }

    [Benchmark(Baseline = true)]
    public int TwentyThousandCharacters()
    {
        _runtime.MakeCurrent();
        return TextLayout.Lines(_short, 14, 500).Count;
    }

    [Benchmark]
    public int TwoHundredThousandCharacters()
    {
        _runtime.MakeCurrent();
        return TextLayout.Lines(_long, 14, 500).Count;
    }
}
