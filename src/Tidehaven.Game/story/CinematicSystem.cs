using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>
/// The cinematic executor. For now what the save gate, the clock and the world read of it: whether a cinematic
/// runs, whether it hands control back, and which cinematic it is. A running cinematic holds the clock and the
/// saves as a screen does, so it stands in the screen roster.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Saving, Needed = Blocks.Saving)]
public class CinematicSystem : Component, IScreen
{
    static CinematicSystem? _instance;

    /// <summary>The registered executor, else the first active one in the scene.</summary>
    public static CinematicSystem? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>True from the first step of a cinematic until its end.</summary>
    public bool isOnCinematic;
    /// <summary>Set while the running cinematic hands control back to the player.</summary>
    public bool freePlayer;
    /// <summary>The object of the running cinematic; its name tells the tutorial apart.</summary>
    public SceneObject? currentCinematic;

    protected override void OnCreate() => _instance = this;

    public bool IsOpenFor(Blocks gate) => isOnCinematic;

    SceneObject? IScreen.ScreenObject => null;

    void IScreen.OnEscape() { }

    public bool IsTutorial() => isOnCinematic && currentCinematic.Exists() && currentCinematic!.Name == "Tutorial";

    public bool LockEnergy() =>
        isOnCinematic && currentCinematic.Exists() && currentCinematic!.Name is "Tutorial" or "Exame VRA";
}
