namespace Tidehaven.Engine;

/// <summary>
/// An on/off switch. Setting <see cref="isOn"/> from code fires <see cref="onValueChanged"/> when it changes; in a
/// group, switching one on switches the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on (its alpha follows the state).</summary>
    public Graphic? graphic;
    public ToggleGroup? group;
    public UiEvent<bool> onValueChanged = new();
    [Serialized] bool storedIsOn = true;

    public bool isOn
    {
        get => storedIsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void ForceOff()
    {
        storedIsOn = false;
        ShowGraphic();
        onValueChanged.Invoke(false, Owner);
    }

    void Set(bool value, bool notify)
    {
        if (storedIsOn == value) return;
        if (!value && group is { } g && g.Exists() && !g.allowSwitchOff && g.ActiveOnes().All(t => t == this)) return;
        storedIsOn = value;
        if (value && group is { } gr && gr.Exists()) gr.TurnOthersOff(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value, Owner);
    }

    protected override void OnEnable() => ShowGraphic();

    void ShowGraphic()
    {
        if (graphic is { } g && g.Exists()) g.stateAlpha = storedIsOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
