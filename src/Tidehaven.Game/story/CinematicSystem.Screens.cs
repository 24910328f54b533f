using System.Collections;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Story;

// The cinematic steps on screens, camera and flow.
public partial class CinematicSystem
{
    /// <summary>Runs the steps on screens, the camera and the flow: each returns the routine of its kind, or null for a kind it does not run. The routine advances <see cref="index"/>.</summary>
    IEnumerator? ScreenStep(CinematicSettings step) => step.cinematicStep switch
    {
        _ => null,
    };
}
