using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The landing places of a map. For now the least the fades need: the default port.</summary>
public class LandingManager : Component
{
    static LandingManager? _instance;

    public static LandingManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<LandingArea> landingAreas = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>The first area marked as the default port, or null.</summary>
    public LandingArea? GetDefaultLandingArea()
    {
        foreach (var a in landingAreas)
            if (a.Exists() && a.isDefaultPort) return a;
        return null;
    }
}
