namespace Tidehaven.Desktop.Tests.Support;

/// <summary>
/// Tests that drive the engine, Raylib or the text metrics inside this process: those are static, so these run one at
/// a time, after the games side by side. A test that only starts the game as its own process needs none of this.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcess
{
    public const string Name = "Engine state in this process";
}
