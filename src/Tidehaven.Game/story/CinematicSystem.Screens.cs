/*
 * Runs the cinematic steps that touch menus, popups, highlights, the camera and the order of
 * steps. ScreenStep matches a step's kind and record and returns a coroutine, which does its work
 * frame by frame and moves the shared index as its last act, by one or, for GoToIf, possibly to a
 * given step. Because the index moves last, a routine that waits keeps the cinematic on its step.
 * When a screen's manager is absent, the routines skip the work and still advance, so a cinematic
 * is not held up by a screen that does not exist. AddHighlight and RemoveHighlight work as a pair
 * through the ImportantAnimation component, which stores what has to be put back.
 */
using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Story;

// The cinematic steps on screens, camera and flow.
public partial class CinematicSystem
{
    /// <summary>
    /// Counted in unscaled time, so a paused game clock does not stretch the search.
    /// </summary>
    public const float HighlightSearchSeconds = 10f;
    /// <summary>The highlighted element draws above every screen.</summary>
    public const int HighlightOrder = 999;
    public const string TryingLine = "Trying to get identifier...";
    /// <summary>
    /// Matched with Contains when arrows are destroyed, so an object whose name has more text
    /// around this still counts.
    /// </summary>
    public const string ArrowName = "ImportantArrow";

    /// <summary>Seconds left to find a highlight's target.</summary>
    [NonSerialized] public float timeout;
    /// <summary>The click watcher of the highlight being waited on.</summary>
    [NonSerialized] public WaitForButtonClick? w;
    /// <summary>The object whose active state a step waits for.</summary>
    [NonSerialized] public SceneObject? objectToWait;
    /// <summary>Progress of a camera move, 0 to 1.</summary>
    [NonSerialized] public float moveTime;
    /// <summary>
    /// Both ends of a camera move, fixed when the step starts; each frame blends between them by
    /// moveTime.
    /// </summary>
    [NonSerialized] public Vector3 cameraStartPos, newCameraPos;
    /// <summary>The identifier of the element highlighted now; null when none is.</summary>
    [NonSerialized] public string? highlight;

    /// <summary>Runs the steps on screens, the camera and the flow: each returns the routine of its kind, or null for a kind it does not run. The routine advances <see cref="index"/>.</summary>
    IEnumerator? ScreenStep(CinematicSettings step) => step.cinematicStep switch
    {
        Step.SET_HUD_STATE when step.setHudState is { } hud => SetHudState(hud),
        Step.SHOW_NPC_DIALOGUE when step.showNPCDialogue is { msg: { } msg } => ShowNpcDialogue(msg),
        Step.SHOW_MSG_INFO when step.showMsgInfo is { } info => ShowMsgInfo(info),
        Step.FADE when step.fade is { } fade => Fade(fade),
        Step.FOCUS_CANVAS when step.focusCanvas is { } focus => FocusCanvas(focus),
        Step.CONTINUE_IF when step.ContinueIf is { } until => ContinueIf(until),
        Step.GO_TO_IF when step.goToIf is { } test => GoToIf(test, step.goToIndex),
        Step.CLOSE_CALL_MENU when step.CloseCallMenu is { } menu => CloseCallMenu(menu),
        Step.INTERACT_BUTTON when step.InteractButtons is { } buttons => InteractButtons(buttons),
        Step.FOCUS_ARROW when step.arrowItem is { } arrow => FocusArrow(arrow),
        Step.WAIT_ACTIVE_DEACTIVE when step.waitActiveDeactive is { } wait => WaitActiveDeactive(wait),
        Step.MOVE_CAMERA when step.moveCamera is { } move => MoveCamera(move),
        Step.SCREEN_EFFECT when step.screenEffect is { } effect => ScreenEffect(effect),
        _ => null,
    };

    IEnumerator SetHudState(C_SetHudState s)
    {
        if (MainScreenManager.instance is { } hud)
        {
            if (s.state) hud.Show();
            else hud.Hide();
            if (s.setForImportantMenu)
            {
                if (s.importantState) hud.ShowImportantScreen();
                else hud.HideImportantScreen();
            }
            // The flag acts on the energy bar's parent object, so whatever else sits under that
            // parent shows and hides with it.
            if (s.setForEnergy && hud.energyBar.Exists()) hud.energyBar!.Owner.Parent?.SetActive(s.energyState);
        }
        index++;
        yield break;
    }

    IEnumerator ShowNpcDialogue(Msg msg)
    {
        if (MsgManager.instance is { } box)
        {
            box.Show(msg, null, false);
            // A tap that hands over to the same speaker's next step keeps the box open and ends this one.
            while (box.IsOpen() && !box.cinematicEndDialogue) yield return null;
            // Cleared here because the wait above ends on this flag: left set, it would end the
            // next dialogue's wait at once.
            box.cinematicEndDialogue = false;
        }
        index++;
    }

    IEnumerator ShowMsgInfo(C_ShowMsgInfo s)
    {
        var popup = MsgInfoManager.instance;
        // Closing takes precedence over showing: nothing new is put up, and the step ends once the
        // current popup reports itself closed.
        if (s.onlyClose)
        {
            popup?.Dispose();
            while (popup.Exists() && popup!.IsOpen()) yield return null;
        }
        else if (popup is not null)
        {
            popup.Show(s.text, s.position, s.onlyCloseWithCommand, false);
            if (s.waitToClose)
                while (popup.Exists() && popup.IsOpen()) yield return null;
        }
        index++;
    }

    IEnumerator Fade(C_Fade s)
    {
        var fade = FadeController.instance;
        fade?.Fade(s.state);
        // The fade has already been started at this point. Without the wait flag, or without an
        // image to watch, the step ends while it may still be running.
        if (s.wait && fade is { spr: { } image })
        {
            // Exactly its end value: the fade's clips end on their keyframes.
            float end = s.state ? 1f : 0f;
            while (image.Exists() && fade.Exists() && image.color.A != end) yield return null;
        }
        index++;
    }

    IEnumerator FocusCanvas(C_FocusCanvas s)
    {
        // The quest log and the settings screen are closed on both paths, when a highlight goes on
        // and when it comes off.
        if (QuestLogManager.instance is { } log && log.IsOpen()) log.Hide();
        if (ConfigScreenManager.instance is { } settings && settings.IsOpen()) settings.screen!.SetActive(false);

        if (!s.focusState)
        {
            if (GetCinematicIdentifier(s.identifierName) is { } found) RemoveHighlight(found.Owner);
            // Forgotten even if the marker has gone, but only when the name is the current one, so
            // ending an older highlight leaves a newer one recorded.
            if (highlight == s.identifierName) highlight = null;
            // The buttons come back only with this flag, so the step that ends a blocking
            // highlight must carry blockAllOthers too.
            if (s.blockAllOthers) UiSystem.SetAllButtonsInteractable(true);
            index++;
            yield break;
        }

        // The marker may start later than this step, so the name is looked up again each frame. At
        // 0.02 s a frame that is about 500 tries, each with a log line.
        timeout = HighlightSearchSeconds;
        var target = GetCinematicIdentifier(s.identifierName);
        while (target is null && timeout > 0f)
        {
            Log.Error(TryingLine);
            timeout -= Time.UnscaledDeltaTime;
            yield return null;
            target = GetCinematicIdentifier(s.identifierName);
        }
        if (target is null)
        {
            // Nothing to point at: the cinematic goes on rather than wait for a click that cannot come.
            Log.Error($"Cinematic '{CinematicName}': no '{s.identifierName}' to highlight after {HighlightSearchSeconds} s; the highlight is skipped");
            index++;
            yield break;
        }

        var element = target.Owner;
        AddHighlight(element, s.canClick);
        highlight = s.identifierName;
        if (s.blockAllOthers)
        {
            UiSystem.SetAllButtonsInteractable(false);
            // Must follow the call above, which turns this element's button off along with the
            // others.
            if (element.GetComponent<Button>() is { } own) own.interactable = true;
        }
        if (s.waitClick)
        {
            w = element.AddComponent<WaitForButtonClick>();
            // An element destroyed under the highlight can never be clicked: go on without it.
            while (w.Exists() && !w.clicked) yield return null;
            // The click ends the wait, not the highlight: the element stays raised until a step
            // with focusState false names it.
            w = null;
        }
        index++;
    }

    /// <summary>
    /// Falls back to an empty name so that the log lines can still be written once the cinematic
    /// object is gone.
    /// </summary>
    string CinematicName => cinematic.Exists() ? cinematic!.Name : "";

    /// <summary>Draws <paramref name="element"/> above every screen on a canvas of its own, pulsing; it takes taps only with <paramref name="canClick"/>.</summary>
    public static void AddHighlight(SceneObject element, bool canClick)
    {
        var pulse = element.GetComponent<ImportantAnimation>() ?? element.AddComponent<ImportantAnimation>();
        // The authored values are saved on the first call alone. A second call on the same element
        // would otherwise save the raised order, 999, and RemoveHighlight would then restore 999.
        if (pulse.addedCanvas is null && pulse.keptCanvas is null)
        {
            if (element.GetComponent<Canvas>() is { } authored)
            {
                pulse.keptCanvas = authored;
                pulse.keptOverride = authored.overrideSorting;
                pulse.keptOrder = authored.sortingOrder;
            }
            else pulse.addedCanvas = element.AddComponent<Canvas>();
        }
        // One of the two is set by now: the block above fills either, and a repeated call finds
        // the one filled earlier.
        var canvas = pulse.addedCanvas ?? pulse.keptCanvas!;
        canvas.overrideSorting = true;
        canvas.sortingOrder = HighlightOrder;
        // Remembered only when added here, so that RemoveHighlight leaves an authored raycaster in
        // place.
        if (canClick && element.GetComponent<GraphicRaycaster>() is null) pulse.addedRaycaster = element.AddComponent<GraphicRaycaster>();
    }

    /// <summary>Takes off what <see cref="AddHighlight"/> put on; the element goes back to its size and its place among the screens.</summary>
    public static void RemoveHighlight(SceneObject element)
    {
        // Without the pulse component there is no record of a highlight, so there is nothing to
        // undo.
        if (element.GetComponent<ImportantAnimation>() is not { } pulse) return;
        EngineObject.Destroy(pulse.addedRaycaster);
        EngineObject.Destroy(pulse.addedCanvas);
        // An authored canvas is kept and given its old values: one with order 5 goes to 999 while
        // highlighted and back to 5 here.
        if (pulse.keptCanvas.Exists())
        {
            pulse.keptCanvas!.overrideSorting = pulse.keptOverride;
            pulse.keptCanvas.sortingOrder = pulse.keptOrder;
        }
        // Goes last, since the component holds the saved values read above.
        EngineObject.Destroy(pulse);
    }

    IEnumerator ContinueIf(C_ContinueIf until)
    {
        // The quest is added before the first test, so it reaches the log even if the goal is
        // already met.
        if (until.updateQuestLog && until.quest is not null) QuestLogManager.instance?.AddQuest(until.quest);
        while (!until.Completed())
        {
            // The player plays freely until the goal is met.
            freePlayer = true;
            yield return null;
        }
        // Ends whatever the player was doing while free, so that no walk or action runs on into
        // the next step. This happens even when the goal was met at once and the loop never ran.
        if (Player.instance is { } player)
        {
            player.Stop();
            player.CancelAction(null);
            player.ResetToIddle();
        }
        freePlayer = false;
        index++;
    }

    IEnumerator GoToIf(C_ContinueIf test, int target)
    {
        // One test, no wait. At step 4 with target 9, a met condition leads to step 9 and an unmet
        // one to step 5.
        if (test.Completed()) index = target;
        else index++;
        yield break;
    }

    IEnumerator CloseCallMenu(C_CloseCallMenu m)
    {
        // One screen a step: the first pair with a flag set, the call before the close.
        if (m.callPouchScreen || m.closePouchScreen)
        {
            // With both flags of a pair set, the call wins and the close is ignored. Opening does
            // not wait; closing holds the step until the pouch reports itself closed.
            var pouch = PouchManager.instance;
            if (m.callPouchScreen) pouch?.ShowPouch();
            else if (pouch is not null)
            {
                pouch.HidePouch();
                while (pouch.Exists() && pouch.IsOpen()) yield return null;
            }
        }
        else if (m.callMapScreen || m.closeMapScreen)
        {
            var map = MapTravelManager.instance;
            if (m.callMapScreen) map?.Show();
            else if (map is not null)
            {
                map.Hide();
                while (map.Exists() && map.IsOpen()) yield return null;
            }
        }
        else if (m.callShopScreen || m.closeShopScreen)
        {
            // Unlike the other screens, the shop is not waited for when it closes: the step ends
            // in the same frame.
            if (m.callShopScreen) ShopScreenManager.instance?.Show(0);
            else ShopScreenManager.instance?.Hide();
        }
        else if (m.callShipHouseScreen || m.closeShipHouseScreen)
        {
            var edit = MyShipScreen.instance;
            if (m.callShipHouseScreen) edit?.show();
            else if (edit is not null)
            {
                // The step must outlast the closing, so it polls IsOpen instead of going on right
                // after the call.
                edit.CloseWithFade();
                while (edit.Exists() && edit.IsOpen()) yield return null;
            }
        }
        else if (m.callPlayerNameScreen || m.closePlayerNameScreen)
        {
            var name = PlayerNameScreenManager.instance;
            if (m.callPlayerNameScreen) name?.Show();
            else if (name is not null)
            {
                name.Hide();
                while (name.Exists() && name.IsOpen()) yield return null;
            }
        }
        index++;
    }

    IEnumerator InteractButtons(C_InteractButtons s)
    {
        UiSystem.SetAllButtonsInteractable(s.state, s.includeInactives);
        index++;
        yield break;
    }

    IEnumerator FocusArrow(FocusArrowItem a)
    {
        var runtime = Runtime.Current;
        if (a.allItems && a.destroyArrows)
        {
            // The item name plays no part here: arrows are found by their PseudoChild component
            // and their own name, over whatever object they stand.
            foreach (var follower in runtime.FindAll<PseudoChild>())
                if (follower.Owner.Name.Contains(ArrowName, StringComparison.Ordinal)) EngineObject.Destroy(follower.Owner);
        }
        else if (a.allItems)
        {
            // The name must match exactly, and each marked object that bears it gets its own
            // arrow.
            foreach (var marked in runtime.FindAll<Identifier>())
                if (marked.Owner.Name == a.itemName) PlaceArrow(marked.Owner, a.arrowOffset);
        }
        else if (runtime.FindFirst<Identifier>() is { } first)
        {
            if (a.destroyArrows) EngineObject.Destroy(first.Owner);
            else if (first.Owner.Name == a.itemName) PlaceArrow(first.Owner, a.arrowOffset);
        }
        index++;
        yield break;
    }

    /// <summary>A copy of the arrow template over <paramref name="marked"/>, gone once that object is.</summary>
    public static SceneObject? PlaceArrow(SceneObject marked, Vector3 offset)
    {
        if (PostEffectController.instance?.importantArrow is not { } template || !template.Exists())
        {
            Log.Error($"No arrow to place over '{marked.Name}': the arrow template is missing");
            return null;
        }
        // The template's own turn, which lays its sprite flat under the map camera.
        var copy = SceneObject.Instantiate(template, marked.Position + offset, template.Rotation);
        // A follower already on the template is reused, so the copy does not end up with two of
        // them.
        var follower = copy.GetComponent<PseudoChild>() ?? copy.AddComponent<PseudoChild>();
        follower.pseudoParentReference = marked;
        // Activated after the follower has its object, so it has something to follow from its
        // first active frame. It also lets the template itself stay inactive.
        copy.SetActive(true);
        return copy;
    }

    IEnumerator WaitActiveDeactive(C_WaitActiveDeactive s)
    {
        // The state compared below is the object's own active flag, so hiding a parent does not
        // end the wait.
        objectToWait = s.objectToWait;
        if (!objectToWait.Exists() && s.identifierName.Length > 0)
        {
            // Looked up once, without the timed search that FocusCanvas makes: the marker must be
            // registered before this step starts.
            objectToWait = GetCinematicIdentifier(s.identifierName)?.Owner;
            if (objectToWait is null)
                Log.Error($"Cinematic '{CinematicName}': nothing registered as '{s.identifierName}' to wait for; going on");
        }
        // A destroyed object is never coming back: its wait ends.
        while (objectToWait.Exists() && objectToWait!.ActiveSelf != s.waitState) yield return null;
        objectToWait = null;
        index++;
    }

    IEnumerator MoveCamera(C_MoveCamera m)
    {
        var camera = MainCamera.instance;
        if (!m.startingMove)
        {
            // Hands the camera back without moving it; this is the step that undoes the lock a
            // move leaves on.
            if (camera is not null) camera.lockCamera = false;
            index++;
            yield break;
        }
        if (camera is null)
        {
            index++;
            yield break;
        }
        camera.lockCamera = true;
        moveTime = 0f;
        cameraStartPos = camera.Owner.Position;
        // An offset, not a place: from (10, 5, 0) a movePos of (3, 0, 0) ends at (13, 5, 0).
        newCameraPos = cameraStartPos + m.movePos;
        if (m.moveSpeed <= 0f)
            Log.Error($"Cinematic '{CinematicName}': a camera move at speed {m.moveSpeed} would never end; the camera is put at its end at once");
        else
            while (moveTime < 1f)
            {
                // Progress grows by speed times real seconds, so a speed of 0.5 takes 2 seconds.
                // The last frame can pass 1, say 1.02, which the clamp below holds at the end
                // point.
                moveTime += Time.UnscaledDeltaTime * m.moveSpeed;
                if (camera.Exists()) camera.Owner.Position = Vector3.Lerp(cameraStartPos, newCameraPos, Math.Clamp(moveTime, 0f, 1f));
                yield return null;
            }
        // Also serves the path with no usable speed, where the loop is skipped and this line is
        // the whole move.
        if (camera.Exists()) camera.Owner.Position = newCameraPos;
        index++;
    }

    IEnumerator ScreenEffect(C_ScreenEffect s)
    {
        if (ScreenEffectManager.instance is { } effects)
        {
            // The effect type matters only when switching on; switching off names no type.
            if (s.state) effects.ActiveEffect(s.animType);
            else effects.DeactiveEffects();
        }
        index++;
        yield break;
    }
}
