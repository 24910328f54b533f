namespace Tidehaven.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public sealed class Padding
{
    public float left, right, top, bottom;
    public Padding() { }
    public Padding(float all) { left = right = top = bottom = all; }
}
