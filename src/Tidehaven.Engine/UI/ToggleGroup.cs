namespace Tidehaven.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> clear, exactly one.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    internal IEnumerable<Toggle> Members() =>
        Runtime.Current.FindAll<Toggle>(true).Where(t => t.group == this);

    internal IEnumerable<Toggle> ActiveOnes() => Members().Where(t => t.isOn);

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in Members())
            if (t != keep && t.isOn) t.ForceOff();
    }

    public bool AnyTogglesOn() => ActiveOnes().Any();
}
