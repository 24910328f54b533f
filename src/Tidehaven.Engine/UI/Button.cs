namespace Tidehaven.Engine;

/// <summary>Runs its click list when clicked while interactable. <c>onClick.Invoke()</c> clicks it from code.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke(Owner);
    }
}
