namespace Tidehaven.Game.Tests.Support;

/// <summary>The repository's own content folder, found from the test assembly's folder.</summary>
public static class RepoContent
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tidehaven.sln"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no Tidehaven.sln above the test folder");
        }
    }
}
