using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>A found path: its corners from the start to the end point, and whether it reaches the target.</summary>
public sealed class NavPath
{
    public readonly List<Vector3> corners = new();
    public NavPathStatus status = NavPathStatus.Invalid;

    public void Clear()
    {
        corners.Clear();
        status = NavPathStatus.Invalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }
}
