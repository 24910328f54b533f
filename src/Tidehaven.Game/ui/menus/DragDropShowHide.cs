using Tidehaven.Engine;

namespace Tidehaven.Game.UI.Menus;

/// <summary>
/// Plays the "show" and "hide" states of the animator on its own object; scene buttons bind to the two calls.
/// </summary>
public class DragDropShowHide : Component
{
    public void show() => Play("show");

    public void hide() => Play("hide");

    void Play(string state)
    {
        if (GetComponent<Animator>() is { } animator) animator.Play(state);
        else Log.Warning($"DragDropShowHide: '{Owner.Name}' has no animator to play \"{state}\"");
    }
}
