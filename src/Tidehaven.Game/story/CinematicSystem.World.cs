using System.Collections;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Story;

// The cinematic steps on world, player and items.
public partial class CinematicSystem
{
    /// <summary>Runs the steps that move the world, the player and the items: each returns the routine of its kind, or null for a kind it does not run. The routine advances <see cref="index"/>.</summary>
    IEnumerator? WorldStep(CinematicSettings step) => step.cinematicStep switch
    {
        _ => null,
    };
}
