namespace Tidehaven.Engine;

/// <summary>An authored call: an operation of a component on an object, with an optional text argument.</summary>
[Serializable]
public sealed class BindingEntry
{
    public SceneObject? target;
    /// <summary>Type name of the component on the target.</summary>
    public string component = "";
    public string method = "";
    public string argument = "";
}
