namespace Wrenmark.Desktop.Tests;

/// <summary>
/// Tests that press keys and click through xdotool: another window opening meanwhile could take the
/// pointer or the focus, so they run after the others, one at a time. The rest run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInput
{
    public const string Name = "Real input";
}
