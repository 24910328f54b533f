namespace Tidehaven.Game.Tests.Support;

/// <summary>A test on the repository's content: skipped, with the reason, while that content does not open.</summary>
internal sealed class BootContentFactAttribute : FactAttribute
{
    public BootContentFactAttribute()
    {
        if (ContentOpens.WhyNot(RepoContent.Root) is { } why) Skip = why;
    }
}

/// <summary>A table of tests on the repository's content: skipped, with the reason, while that content does not open.</summary>
internal sealed class BootContentTheoryAttribute : TheoryAttribute
{
    public BootContentTheoryAttribute()
    {
        if (ContentOpens.WhyNot(RepoContent.Root) is { } why) Skip = why;
    }
}
