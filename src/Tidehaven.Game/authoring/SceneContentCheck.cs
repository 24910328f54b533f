using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Story;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Authoring;

/// <summary>
/// What the scenes must hold for their cinematics and routines to play: every step carries its kind's record and is
/// of a kind, camera moves have a speed, every routine has somewhere to go, and no two markers answer to one name.
/// The game would log and skip such faults; here they are found before anyone plays.
/// </summary>
public static class SceneContentCheck
{
    /// <summary>Every fault of the folder's build list, each scene built as it loads beside the boot scene (build index 0), whose objects live on under it.</summary>
    public static List<string> CheckFolder(ContentLibrary library)
    {
        var faults = new List<string>();
        var scenes = library.BuildList.Scenes;
        if (scenes.Count == 0) return faults;
        var boot = library.BuildDetached(scenes[0]) ?? [];
        faults.AddRange(Check(scenes[0], boot));
        foreach (var name in scenes.Skip(1))
            if (library.BuildDetached(name) is { } roots) faults.AddRange(Check(name, roots, boot));
        return faults;
    }

    /// <summary>
    /// The faults of one scene's trees, one line each. <paramref name="alongside"/> are trees that stand beside the
    /// scene while it plays (the boot scene's): their markers share its names, their cinematics are not checked again.
    /// </summary>
    public static List<string> Check(string scene, IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject>? alongside = null)
    {
        var faults = new List<string>();
        foreach (var root in roots)
        {
            foreach (var cinematic in root.GetComponentsInChildren<Cinematic>(includeInactive: true))
                for (int i = 0; i < cinematic.steps.Length; i++)
                    if (StepFault(cinematic.steps[i]) is { } fault)
                        faults.Add($"{scene}: cinematic '{cinematic.Name}': step {i.ToString(CultureInfo.InvariantCulture)}: {fault}");
            foreach (var routine in root.GetComponentsInChildren<Story.Routine>(includeInactive: true))
                for (int i = 0; i < routine.routineSettings.Length; i++)
                    if (routine.routineSettings[i] is not { routinePaths.Length: > 0 })
                        faults.Add($"{scene}: routine of '{routine.Name}': setting {i.ToString(CultureInfo.InvariantCulture)} ('{routine.routineSettings[i]?.tag}') has no path");
        }
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in roots.Concat(alongside ?? []))
            foreach (var marker in root.GetComponentsInChildren<CinematicIdentifier>(includeInactive: true))
                named[marker.identifier] = named.GetValueOrDefault(marker.identifier) + 1;
        foreach (var (name, count) in named.OrderBy(n => n.Key, StringComparer.Ordinal))
            if (count > 1) faults.Add($"{scene}: the identifier '{name}' is on {count.ToString(CultureInfo.InvariantCulture)} objects; only the first to start answers to it");
        return faults;
    }

    /// <summary>What is wrong with one step, or null.</summary>
    public static string? StepFault(CinematicSettings? step)
    {
        if (step is null) return "no step";
        var kind = step.cinematicStep;
        if (kind == Step.NONE) return "a step of kind NONE does nothing";
        if (!Enum.IsDefined(kind)) return $"{((int)kind).ToString(CultureInfo.InvariantCulture)} is no step kind";
        if (!HasRecord(step)) return $"{kind} without its record";
        if (kind == Step.MOVE_CAMERA && step.moveCamera is { startingMove: true, moveSpeed: var speed } && !(speed > 0))
            return $"MOVE_CAMERA with the speed {speed.ToString(CultureInfo.InvariantCulture)}; a move needs a speed above 0";
        return null;
    }

    /// <summary>Whether the step carries the record its kind reads; the kinds without data always do.</summary>
    public static bool HasRecord(CinematicSettings step) => step.cinematicStep switch
    {
        Step.SET_HUD_STATE => step.setHudState is not null,
        Step.WAIT => step.wait is not null,
        Step.PRINT => step.print is not null,
        Step.ENABLE_OR_DISABLE => step.enableDisable is not null,
        Step.SET_DESTINATION => step.setDestination is not null,
        Step.SHOW_NPC_DIALOGUE => step.showNPCDialogue?.msg is not null,
        Step.SHOW_MSG_INFO => step.showMsgInfo is not null,
        Step.GIVE_ITEM => step.giveItem?.item is not null,
        Step.GIVE_FAKE_ITEM => step.giveFakeItem is not null,
        Step.SET_CINEMATIC_NPC => step.setCinematicNpc is not null,
        Step.WAITING_FISH_STATE => step.waitFishingState is not null,
        Step.CHANGE_BATTLE_STATE => step.changeBattleState is not null,
        Step.SET_FISHING_LOCK_STATE => step.setFishingLockState is not null,
        Step.FADE => step.fade is not null,
        Step.SET_ANIMATION => step.setAnimation is not null,
        Step.HAS_FISH => step.hasFish is not null,
        Step.CAMERA_INTERNAL_EXTERNAL_STATE => step.cameraInternalExternalState is not null,
        Step.SET_QUEST => step.setQuest is not null,
        Step.SET_WORLD_CHANGE => step.setWorldChange?.worldBool is not null,
        Step.FOCUS_CANVAS => step.focusCanvas is not null,
        Step.CONTINUE_IF => step.ContinueIf is not null,
        Step.GO_TO => step.GoTo is not null,
        Step.CLOSE_CALL_MENU => step.CloseCallMenu is not null,
        Step.INTERACT_BUTTON => step.InteractButtons is not null,
        Step.SET_SHIP_ACESS => step.SetShipAcess is not null,
        Step.FOCUS_ARROW => step.arrowItem is not null,
        Step.SET_PLAYER_VALUES => step.playerValues is not null,
        Step.WAIT_ACTIVE_DEACTIVE => step.waitActiveDeactive is not null,
        Step.GO_TO_IF => step.goToIf is not null,
        Step.MOVE_CAMERA => step.moveCamera is not null,
        Step.SCREEN_EFFECT => step.screenEffect is not null,
        // WAIT_TO_PUT_MOBILE, FORCE_FISH (its fields sit on the step), FORCE_END_CINEMATIC, FORCE_PLAYER_RESET
        _ => true,
    };
}
