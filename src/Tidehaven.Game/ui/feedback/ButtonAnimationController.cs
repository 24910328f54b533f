using Tidehaven.Engine;

namespace Tidehaven.Game.UI.Feedback;

/// <summary>
/// Plays an animator state when its button becomes usable or unusable, and another on a click (bound to the
/// button's click list).
/// </summary>
public class ButtonAnimationController : Component
{
    /// <summary>The button watched; the one on the same object when unset.</summary>
    public Button? button;
    /// <summary>The animator played; the one on the same object when unset.</summary>
    public Animator? animator;
    public string onInteractableActive = "";
    public string onInteractableDesactive = "";
    public string onClick = "";
    /// <summary>The button's interactability as last seen.</summary>
    [NonSerialized] public bool lastState;

    protected override void OnEnable()
    {
        if (!button.Exists()) button = GetComponent<Button>();
        if (!animator.Exists()) animator = GetComponent<Animator>();
        lastState = Interactable();
    }

    protected override void OnUpdate()
    {
        if (onInteractableActive.Length == 0 && onInteractableDesactive.Length == 0) return;
        bool now = Interactable();
        if (now == lastState) return;
        Play(GetAnimation());
        lastState = now;
    }

    /// <summary>The state the next change of interactability plays.</summary>
    public string GetAnimation() => lastState ? onInteractableDesactive : onInteractableActive;

    public void Click() => Play(onClick);

    bool Interactable() => button.Exists() && button!.IsInteractable();

    void Play(string state)
    {
        if (state.Length > 0 && animator.Exists()) animator!.Play(state, 0, 0f);
    }
}
