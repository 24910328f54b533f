using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// A card that a tap or any key closes, but only once its opening has played: the authored opening animation
/// (state <see cref="OpeningState"/> of the screen's animator) calls <see cref="CanHide"/> as it ends, and without one
/// <see cref="openingTime"/> real seconds stand in for it.
/// </summary>
public abstract class PopupScreen<T> : ScreenManager<T> where T : PopupScreen<T>
{
    /// <summary>Set once the opening lets a tap close the card.</summary>
    public bool canHide;
    /// <summary>Real seconds of the opening before a tap may close the card.</summary>
    public float openingTime = 0.5f;
    public const string OpeningState = "Open";

    float openFor;
    bool openingByClip;
    bool missingReported;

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
        var animator = screen.OrNull()?.GetComponent<Animator>();
        openingByClip = animator.Exists() && animator!.HasState(OpeningState);
        if (openingByClip) animator!.Play(OpeningState, 0, 0f);
        else if (!missingReported)
        {
            missingReported = true;
            Log.Warning($"{GetType().Name}: the screen has no opening animation '{OpeningState}'; {openingTime} s stand in for it");
        }
    }

    /// <summary>Whether the opening plays by its authored animation (false: the timer stands in).</summary>
    public bool OpensByAnimation => openingByClip;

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
        // The animation's own event lets it close; a card whose animation never does stays until Hide.
        if (!IsOpen() || canHide || openingByClip) return;
        openFor += Time.UnscaledDeltaTime;
        if (openFor >= openingTime) CanHide();
    }

    public override void OnEscape()
    {
        if (canHide) Hide();
    }
}
