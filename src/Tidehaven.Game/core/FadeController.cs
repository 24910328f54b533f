using Tidehaven.Engine;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Core;

/// <summary>
/// The one full-screen fade. An action fade darkens the screen ("FadeIn"), runs its pending action while the
/// screen is covered (the animation's <see cref="EventUtil.TriggerFadeAction"/> calls <see cref="DoAction"/>),
/// then clears it ("FadeOut"). The world input lock is set for the fade; boat, landing and door fades release it
/// at mid-fade, the fades into an edit mode keep it until the exit fade releases it.
/// </summary>
public class FadeController : Component
{
    /// <summary>Set at creation; read directly.</summary>
    public static FadeController? instance;

    public const string FadeInState = "FadeIn";
    public const string FadeOutState = "FadeOut";
    /// <summary>How much faster the fades into and out of the edit modes run.</summary>
    public const float EditFadeSpeed = 4.5f;
    /// <summary>The island editor's zoom, and the one outside it goes back to when the player came from indoors.</summary>
    public const float EditZoom = 8f, OutsideZoom = 8f;

    public Animator? animator;
    /// <summary>The full-screen image whose alpha the fade drives: 1 covered, 0 clear.</summary>
    public Image? spr;
    [NonSerialized] public Types.FadeAction fadeAction = Types.FadeAction.NONE;
    [NonSerialized] public SceneObject? target;
    [NonSerialized] public Types.PlayerInternalExternal state = Types.PlayerInternalExternal.NONE;
    /// <summary>True from the start of an action fade until its action has run.</summary>
    [NonSerialized] public bool fading;
    /// <summary>Set by a cinematic fade: the next mid-fade call does nothing.</summary>
    [NonSerialized] public bool isCinematicFade;

    protected override void OnCreate()
    {
        instance = this;
        animator ??= GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts an action fade; <see cref="DoAction"/> runs <paramref name="action"/> once the screen is covered.</summary>
    public void Fade(Types.FadeAction action, SceneObject? target, bool lockGame, Types.PlayerInternalExternal playerState)
    {
        fading = true;
        isCinematicFade = false;
        state = playerState;
        if (Global.instance is { } global) global.lockGame = lockGame;
        this.target = target;
        fadeAction = action;
        animator?.Play(FadeInState, 0, 0f);

        if (QuestLogManager.instance is { } quests && quests.IsOpen()) quests.Hide();
        if (ConfigScreenManager.instance is { } settings && settings.IsOpen()) settings.Hide();

        float speed = 1f;
        switch (action)
        {
            case Types.FadeAction.TELEPORT:
                Player.instance?.Stop();
                break;
            case Types.FadeAction.ENTER_HOUSE_EDIT:
            case Types.FadeAction.ENTER_BOAT_EDIT:
            case Types.FadeAction.EXIT_EDIT_MODE:
            case Types.FadeAction.ENTER_ISLAND_EDIT:
                speed = EditFadeSpeed;
                break;
        }
        if (animator is not null) animator.speed = speed;
    }

    /// <summary>The cinematic fade: darkens (true) or clears (false) the screen, with no action, lock or speed change.</summary>
    public void Fade(bool state)
    {
        isCinematicFade = true;
        animator?.Play(state ? FadeInState : FadeOutState, 0, 0f);
    }

    public void ResetAction()
    {
        target = null;
        fadeAction = Types.FadeAction.NONE;
    }

    /// <summary>The mid-fade call: runs the pending action while the screen is covered, then clears the screen.</summary>
    public void DoAction()
    {
        if (isCinematicFade)
        {
            isCinematicFade = false;
            return;
        }

        var global = Global.instance;
        var player = Player.instance;
        bool clear = true;
        switch (fadeAction)
        {
            case Types.FadeAction.ENTER_SHIP:
                player?.StartDrive(target.OrNull()?.GetComponent<Ship>());
                break;
            case Types.FadeAction.LAND_SHIP:
                Ship.instance?.LandHere();
                break;
            case Types.FadeAction.TELEPORT:
                player?.TeleportPlayer(target);
                if (player is not null && state != Types.PlayerInternalExternal.NONE) player.externalInternal = state;
                break;
            case Types.FadeAction.ENTER_HOUSE_EDIT:
                MyShipScreen.instance?.EditHouse();
                clear = false;
                break;
            case Types.FadeAction.ENTER_BOAT_EDIT:
                MyShipScreen.instance?.show();
                clear = false;
                break;
            case Types.FadeAction.EXIT_EDIT_MODE:
                if (global is not null) global.lockGame = false;
                MyShipScreen.instance?.close();
                if (EditMapManager.instance is { } editor && Singleton.IsOpen(editor.screen))
                {
                    editor.Hide();
                    TeleportToPort(player);
                }
                clear = false;
                break;
            case Types.FadeAction.ENTER_GENERIC_EDIT:
                clear = false;
                break;
            case Types.FadeAction.ENTER_ISLAND_EDIT:
                EditMapManager.instance?.Show();
                TeleportToPort(player);
                var camera = MainCamera.instance;
                camera?.focusPlayer(true);
                // The editor leaves the player outside at the port: from indoors, the outdoor zoom is the one to come back to.
                bool wasOutside = player is not { externalInternal: Types.PlayerInternalExternal.INTERNAL };
                if (player is not null) player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
                camera?.EnterEditZoom(EditZoom, wasOutside ? camera.newOrthographicSize : OutsideZoom);
                clear = false;
                break;
        }
        if (clear)
        {
            ResetAction();
            if (global is not null) global.lockGame = false;
        }

        animator?.Play(FadeOutState, 0, 0f);
        fading = false;
    }

    static void TeleportToPort(Player? player)
    {
        var point = LandingManager.instance?.GetDefaultLandingArea()?.playerPoint;
        if (point.Exists()) player?.TeleportPlayer(point);
    }
}
