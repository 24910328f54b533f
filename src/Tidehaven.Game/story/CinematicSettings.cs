/*
 * Holds the authored data of cinematics: CinematicSettings pairs a kind in cinematicStep with
 * nullable records that carry the kinds' parameters. ScreenStep and WorldStep in CinematicSystem
 * switch on the kind and match its record, so a record left null fails the match and no routine is
 * returned for the step. The records are plain fields, except that C_GiveFakeItem shows its own
 * popup and C_HasFish tests its own list. DestinationOf also writes to C_SetDestination in play,
 * storing the player's agent there.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>
/// One step of a cinematic. A step reads only the record of its kind; the others stay unset. Scenes hold the kinds'
/// integers, so no value may move.
/// </summary>
[Serializable]
public class CinematicSettings
{
    /// <summary>
    /// The kind picks an arm of the switch in ScreenStep or WorldStep. NONE, WAIT, PRINT, GO_TO and
    /// FORCE_END_CINEMATIC have an arm in neither, so both methods return null for them.
    /// </summary>
    public enum CinematicStep
    {
        NONE = 0,
        SET_HUD_STATE = 1,
        WAIT = 2,
        PRINT = 3,
        ENABLE_OR_DISABLE = 4,
        SET_DESTINATION = 5,
        SHOW_NPC_DIALOGUE = 6,
        SHOW_MSG_INFO = 7,
        GIVE_ITEM = 8,
        GIVE_FAKE_ITEM = 9,
        SET_CINEMATIC_NPC = 10,
        WAITING_FISH_STATE = 11,
        CHANGE_BATTLE_STATE = 12,
        SET_FISHING_LOCK_STATE = 13,
        FADE = 14,
        SET_ANIMATION = 15,
        HAS_FISH = 16,
        CAMERA_INTERNAL_EXTERNAL_STATE = 17,
        SET_QUEST = 18,
        SET_WORLD_CHANGE = 19,
        FOCUS_CANVAS = 20,
        CONTINUE_IF = 21,
        GO_TO = 22,
        CLOSE_CALL_MENU = 23,
        WAIT_TO_PUT_MOBILE = 24,
        INTERACT_BUTTON = 25,
        SET_SHIP_ACESS = 26,
        FORCE_FISH = 27,
        REMOVE_ITEM = 28,
        FOCUS_ARROW = 29,
        SET_PLAYER_VALUES = 30,
        WAIT_ACTIVE_DEACTIVE = 31,
        GO_TO_IF = 32,
        FORCE_END_CINEMATIC = 33,
        MOVE_CAMERA = 34,
        FORCE_PLAYER_RESET = 35,
        SCREEN_EFFECT = 36,
    }

    /// <summary>Authoring caption; no effect in play.</summary>
    public string tag = "";
    public CinematicStep cinematicStep;
    public C_SetHudState? setHudState;
    public C_Wait? wait;
    public C_Print? print;
    public C_EnableDisable? enableDisable;
    public C_SetDestination? setDestination;
    public C_ShowNPCDialogue? showNPCDialogue;
    public C_ShowMsgInfo? showMsgInfo;
    public C_GiveItem? giveItem;
    public C_RemoveItem? removeItem;
    public C_GiveFakeItem? giveFakeItem;
    public C_SetCinematicNpc? setCinematicNpc;
    public C_WaitForFishingState? waitFishingState;
    public C_ChangeBattleState? changeBattleState;
    public C_SetFishingLockState? setFishingLockState;
    public C_Fade? fade;
    public C_SetAnimation? setAnimation;
    public C_HasFish? hasFish;
    public C_CameraInternalExternalState? cameraInternalExternalState;
    public C_SetQuest? setQuest;
    public C_SetWorldChange? setWorldChange;
    public C_FocusCanvas? focusCanvas;
    public C_ContinueIf? ContinueIf;
    public C_GoTo? GoTo;
    public C_CloseCallMenu? CloseCallMenu;
    /// <summary>Read by no kind.</summary>
    public bool _waitToPutMobile;
    public C_InteractButtons? InteractButtons;
    public C_SetShipAcess? SetShipAcess;
    /// <summary>FORCE_FISH: the fish; empty lifts the forcing.</summary>
    public string fishName = "";
    /// <summary>
    /// Copied to Global.forceFishLevel together with the name, so a step that lifts the forcing
    /// writes its level as well.
    /// </summary>
    public int fishLevel;
    public FocusArrowItem? arrowItem;
    public C_PlayerValues? playerValues;
    public C_WaitActiveDeactive? waitActiveDeactive;
    /// <summary>
    /// Tested once, unlike ContinueIf, which shares the record type but holds its step until the
    /// test passes.
    /// </summary>
    public C_ContinueIf? goToIf;
    public int goToIndex;
    public C_MoveCamera? moveCamera;
    public C_ScreenEffect? screenEffect;
}

/// <summary>
/// The state field is applied each time; importantState and energyState count only with their
/// setFor flag on.
/// </summary>
[Serializable] public class C_SetHudState { public bool state, setForImportantMenu, importantState, setForEnergy, energyState; }

/// <summary>Seconds of real time.</summary>
[Serializable] public class C_Wait { public float time; }

/// <summary>An authoring note.</summary>
[Serializable] public class C_Print { public string text = ""; }

[Serializable] public class C_EnableDisable { public SceneObject? obj; public bool state; }

/// <summary>
/// With isPlayer the agent is replaced by the player's own, and with goToPlayer the destination is
/// not read. Without an agent or a place to go, DestinationOf returns null and no routine starts.
/// </summary>
[Serializable]
public class C_SetDestination
{
    public NavAgent? agent;
    public bool isPlayer;
    public SceneObject? destination;
    public bool goToPlayer;
    /// <summary>-1 keeps the agent's speed; left out of a record, it keeps it too (0 would stall the walk).</summary>
    public float moveSpeed = -1f;
    /// <summary>
    /// Watches the main agent; the secondary ones may still be walking when the step ends.
    /// </summary>
    public bool waitToFinishPath;
    public bool warp;
    public SecondaryDestination[] secondaryDestinations = [];
}

[Serializable]
public class SecondaryDestination
{
    public NavAgent? secondAgent;
    public SceneObject? secondDestination;
    /// <summary>-1 (also when left out) keeps the agent's speed.</summary>
    public float secondMoveSpeed = -1f;
    public bool warp;
}

[Serializable] public class C_ShowNPCDialogue { public Msg? msg; }

[Serializable]
public class C_ShowMsgInfo
{
    /// <summary>Language key of the popup text.</summary>
    public string text = "";
    public Types.MsgInfoPos position;
    /// <summary>
    /// With onlyClose the step shuts the popup that is up, leaves text and position unread, and
    /// waits for the closing whatever waitToClose says.
    /// </summary>
    public bool waitToClose, onlyCloseWithCommand, onlyClose;
}

[Serializable] public class C_GiveItem { public Reward? item; }

[Serializable] public class C_RemoveItem { public string itemName = ""; public Types.ItemType type; public int quantity; }

/// <summary>Shows a reward popup without granting anything.</summary>
[Serializable]
public class C_GiveFakeItem
{
    public Sprite? itemSprite;
    public string itemName = "";
    public int quantity;

    /// <summary>
    /// The Reward is built for Show alone and its own Process is not called. Without a
    /// RewardManager nothing is shown and the step still goes on.
    /// </summary>
    public void Process()
    {
        var reward = new Reward { itemName = itemName, quantity = quantity, forceSprite = itemSprite };
        RewardManager.instance?.Show(reward);
    }
}

[Serializable] public class C_SetCinematicNpc { public NpcController? npc; public bool state; }

/// <summary>True: wait for a battle to start; false: for the fishing screens to close.</summary>
[Serializable] public class C_WaitForFishingState { public bool state; }

[Serializable] public class C_ChangeBattleState { public bool state; }

/// <summary>
/// Written to Global.forceUnlockFishing, so true unlocks. A WAITING_FISH_STATE step clears the same
/// flag when it ends.
/// </summary>
[Serializable] public class C_SetFishingLockState { public bool state; }

/// <summary>True fades to black, false back.</summary>
[Serializable] public class C_Fade { public bool state, wait; }

/// <summary>
/// With waitFinish the step holds until the animator leaves animationName on that layer, so a state
/// that loops without an exit would hold it for good.
/// </summary>
[Serializable]
public class C_SetAnimation
{
    public Animator? animator;
    public string animationName = "";
    public int layer;
    public float time;
    public bool waitFinish;
}

/// <summary>Holds when every fish count holds, tested in order; an empty list holds.</summary>
[Serializable]
public class C_HasFish
{
    public ItemCondition[] items = [];
    public bool forceHideMainHudEveryFrame;

    /// <summary>
    /// A null entry counts as unmet. With three entries and the second unmet, the answer is false
    /// and the third is not tested.
    /// </summary>
    public bool ConditionCompleted()
    {
        foreach (var item in items)
            if (item is null || !item.ConditionCompleted()) return false;
        return true;
    }
}

[Serializable] public class C_CameraInternalExternalState { public Types.PlayerInternalExternal state; }

[Serializable] public class C_SetQuest { public string questName = ""; public QuestLog? addQuest; }

[Serializable] public class C_SetWorldChange { public WorldBool? worldBool; }

/// <summary>
/// With focusState false the highlight comes off: canClick and waitClick are then unread, and
/// blockAllOthers turns the buttons back on.
/// </summary>
[Serializable]
public class C_FocusCanvas
{
    public string identifierName = "";
    public bool focusState, canClick, blockAllOthers, waitClick;
}

[Serializable] public class C_GoTo { public int index; }

[Serializable]
public class C_CloseCallMenu
{
    public bool callPouchScreen, closePouchScreen, callMapScreen, closeMapScreen, callShopScreen, closeShopScreen,
        callShipHouseScreen, closeShipHouseScreen, callPlayerNameScreen, closePlayerNameScreen;
}

[Serializable] public class C_InteractButtons { public bool state, includeInactives; }

/// <summary>Boarding allowed during the cinematic.</summary>
[Serializable] public class C_SetShipAcess { public bool state; }

[Serializable]
public class FocusArrowItem
{
    public string itemName = "";
    public Vector3 arrowOffset;
    public bool allItems, destroyArrows;
}

/// <summary>
/// EXP answers to ADD alone, while MONEY, GEM and ENERGY take SET, ADD and REMOVE.
/// </summary>
[Serializable]
public class C_PlayerValues
{
    public Types.ScreenEffectType valueType;
    public Types.PlayerValuesType setType;
    public float value;
}

/// <summary>
/// The direct reference wins while its object exists; identifierName is looked up only without it.
/// </summary>
[Serializable]
public class C_WaitActiveDeactive
{
    public SceneObject? objectToWait;
    public string identifierName = "";
    public bool waitState;
}

/// <summary>
/// The move is an offset from where the camera stands when the step begins. With startingMove false
/// both movePos and moveSpeed are unread and the camera is just unlocked.
/// </summary>
[Serializable]
public class C_MoveCamera
{
    public bool startingMove;
    public Vector3 movePos;
    /// <summary>Fraction of the move per second of real time.</summary>
    public float moveSpeed;
}

[Serializable] public class C_ScreenEffect { public bool state; public ScreenEffectManager.AnimType animType; }
