namespace Tidehaven.Desktop.Tests.Support;

/// <summary>A test of the game's own content without a window: skipped, with the reason, while the content does not open.</summary>
public sealed class GameContentFactAttribute : FactAttribute
{
    public GameContentFactAttribute()
    {
        if (ContentOpens.WhyNot(GameContent.Root) is { } why) Skip = why;
    }
}

/// <summary>A window test of the game itself: skipped, with the reason, without a display or while the game's content does not open.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameProcess.WhyNoDisplay() is { } why) Skip = why;
        else if (ContentOpens.WhyNot(GameContent.Root) is { } problem) Skip = problem;
    }
}

/// <summary>The content the built game plays: the copy next to the executable.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>As <see cref="GameWindowFactAttribute"/>, for a table of cases.</summary>
public sealed class GameWindowTheoryAttribute : TheoryAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (GameProcess.WhyNoDisplay() is { } why) Skip = why;
        else if (ContentOpens.WhyNot(GameContent.Root) is { } problem) Skip = problem;
    }
}

/// <summary>Needs an X display in this process and the game's content next to the tests.</summary>
public sealed class GameDisplayFactAttribute : FactAttribute
{
    public GameDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display in this process";
        else if (ContentOpens.WhyNot(GameContent.Root) is { } why) Skip = why;
    }
}
