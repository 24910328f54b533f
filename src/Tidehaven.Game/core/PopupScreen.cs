using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// A card that a tap or any key closes, but only once its opening has played: the authored opening animation calls
/// <see cref="CanHide"/> as it ends, and without one <see cref="openingTime"/> real seconds stand in for it.
/// </summary>
public abstract class PopupScreen<T> : ScreenManager<T> where T : PopupScreen<T>
{
    /// <summary>Set once the opening lets a tap close the card.</summary>
    public bool canHide;
    /// <summary>Real seconds of the opening before a tap may close the card.</summary>
    public float openingTime = 0.5f;

    float openFor;

    /// <summary>The card is made closed, with its look placed under its screen first.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        PlaceView();
        screen.OrNull()?.SetActive(false);
    }

    /// <summary>Copies the card's look from its template into the screen; a card authored with its own parts keeps them.</summary>
    protected abstract void PlaceView();

    /// <summary>Shows the card and starts its opening again.</summary>
    protected void Open()
    {
        openFor = 0f;
        canHide = false;
        screen.OrNull()?.SetActive(true);
    }

    /// <summary>Lets a tap or key close the card; the end of the opening animation calls it.</summary>
    public void CanHide() => canHide = true;

    /// <summary>A tap or a key closes the card once it may.</summary>
    protected void CloseOnTap()
    {
        if (canHide && (Input.TouchCount > 0 || Input.AnyKeyHeld)) Hide();
    }

    /// <summary>Counts the opening on real time, so it also ends while the game's time stands still.</summary>
    protected void PlayOpening()
    {
        if (!IsOpen() || canHide) return;
        openFor += Time.UnscaledDeltaTime;
        if (openFor >= openingTime) CanHide();
    }

    public override void OnEscape()
    {
        if (canHide) Hide();
    }
}
