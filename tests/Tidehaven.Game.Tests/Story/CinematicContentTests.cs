using Tidehaven.Game.Interior;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The scenes that hold a cinematic, and what its prologue waits for in the managers the boot scene keeps.</summary>
public sealed class CinematicContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    static IEnumerable<string> ScenesWithCinematics() =>
        Directory.GetFiles(Path.Combine(RepoContent.Root, "scenes"), "*.json")
            .Where(f => File.ReadAllText(f).Contains("\"$type\": \"Cinematic\"", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension)!;

    [BootContentFact]
    public void Every_scene_with_a_cinematic_runs_over_the_executor_and_what_its_prologue_waits_for()
    {
        var scenes = ScenesWithCinematics().ToList();
        Assert.Contains("MAP_1", scenes);
        // The boot scene's managers live on under every other scene; a cinematic in the boot scene itself could
        // start before they are all made.
        Assert.DoesNotContain("Boot", scenes);
        // The interior edit screen's screen is the boat interior, which a map builds once it has loaded.
        world.BootToIsland();
        Assert.NotNull(CinematicSystem.instance);
        Assert.NotNull(MyShipScreen.instance?.screen);
        Assert.NotNull(PrivacyPolicyScreenManager.instance?.screen);
        Assert.NotNull(MsgInfoManager.instance?.screen);
        Assert.All(new[] { CinematicSystem.instance!.Owner, MyShipScreen.instance!.Owner, PrivacyPolicyScreenManager.instance!.Owner, MsgInfoManager.instance!.Owner },
            o => Assert.Same(world.Runtime.PersistentScene, o.Root.Scene));
    }
}
