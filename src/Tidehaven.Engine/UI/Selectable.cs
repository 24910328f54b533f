namespace Tidehaven.Engine;

public enum SelectionTransition { None, ColorTint, SpriteSwap }

/// <summary>
/// A control the pointer can use: it shows normal, highlighted (pointer over), pressed and disabled states on its
/// target graphic, by tinting it or swapping its sprite. It is usable while <see cref="interactable"/> is set and
/// no canvas group above forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    bool hovered, pressed;

    public enum State { Normal, Highlighted, Pressed, Disabled }

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Owner);

    public State CurrentState =>
        !IsInteractable() ? State.Disabled : pressed && hovered ? State.Pressed : hovered || pressed ? State.Highlighted : State.Normal;

    protected bool IsPressed => pressed;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnLateUpdate() => ApplyState();

    protected override void OnDisable()
    {
        hovered = pressed = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic now (it is also done after every frame's updates).</summary>
    public void ApplyState()
    {
        if (targetGraphic is not { } g || !g.Exists()) return;
        var state = CurrentState;
        g.stateTint = Color.White;
        g.stateSprite = null;
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                g.stateTint = state switch
                {
                    State.Highlighted => highlightedColor,
                    State.Pressed => pressedColor,
                    State.Disabled => disabledColor,
                    _ => normalColor,
                };
                break;
            case SelectionTransition.SpriteSwap:
                g.stateSprite = state switch
                {
                    State.Highlighted => highlightedSprite,
                    State.Pressed => pressedSprite,
                    State.Disabled => disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData data) { hovered = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData data) { hovered = false; ApplyState(); }
    public virtual void OnPointerDown(PointerEventData data) { if (IsInteractable()) pressed = true; ApplyState(); }
    public virtual void OnPointerUp(PointerEventData data) { pressed = false; ApplyState(); }
}
