namespace Tidehaven.Engine;

/// <summary>Which clock an animator, character or emitter follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops at time scale 0.</summary>
    Normal,
    /// <summary>Real time: keeps running at time scale 0 (the battle screens).</summary>
    UnscaledTime,
}
