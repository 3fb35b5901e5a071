using Timberhaul.Fuzz;

namespace Timberhaul.Desktop.Tests.Fuzz;

/// <summary>The short seeded fuzz run of every parser of outside text; tools/fuzz.sh N runs the long one.</summary>
public sealed class ShortFuzzTests
{
    public static TheoryData<string> Parsers => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Mutated_inputs_never_crash_the_parser_or_what_it_feeds(string parser)
    {
        var target = FuzzTargets.All.Single(t => t.Name == parser);

        var result = FuzzRunner.Run(target, target.ShortRun, seed: 1);

        Assert.True(result.Crashes == 0, $"{result.Crashes} of {result.Inputs} inputs crashed; the first: {result.FirstCrash}");
    }
}
