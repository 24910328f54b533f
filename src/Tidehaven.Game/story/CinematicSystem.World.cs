/*
 * Runs the cinematic steps that act on the player, agents, items, quests and the flags on Global.
 * WorldStep does the immediate work of a kind as soon as it is called and returns Advance, or it
 * returns a routine that polls once a frame until its condition holds; either way the shared index
 * moves when the routine runs. SetDestination is the exception, since its work starts inside the
 * routine, from a point that DestinationOf worked out beforehand. Several kinds leave flags on
 * Global that outlast the step, so a later step has to set them back.
 */
using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;
using ValueKind = Tidehaven.Game.Core.Types.ScreenEffectType;
using SetKind = Tidehaven.Game.Core.Types.PlayerValuesType;

namespace Tidehaven.Game.Story;

// The cinematic steps on world, player and items.
public partial class CinematicSystem
{
    /// <summary>
    /// Runs the steps that move the world, the player and the items: each returns the routine of its kind, or null
    /// for a kind it does not run and for a step whose record lacks what its kind reads (the loop logs and skips it).
    /// The routine advances <see cref="index"/>.
    /// </summary>
    IEnumerator? WorldStep(CinematicSettings step)
    {
        // May be null: the kinds that write flags then skip the write and still advance.
        var global = Global.instance;
        switch (step.cinematicStep)
        {
            case Step.ENABLE_OR_DISABLE when step.enableDisable is { obj: { } obj } e && obj.Exists():
                obj.SetActive(e.state);
                return Advance();
            // The guard does work too: DestinationOf may store the player's agent in the record.
            // If it finds no place, the match fails and the default arm returns null.
            case Step.SET_DESTINATION when step.setDestination is { } d && DestinationOf(d) is { } point:
                return SetDestination(d, point);
            case Step.GIVE_ITEM when step.giveItem is { item: { } reward }:
                // The reward is processed before the routine exists, so the popup can already be
                // open at the routine's first test.
                reward.Process(true);
                return WhileRewardShows();
            case Step.GIVE_FAKE_ITEM when step.giveFakeItem is { } fake:
                fake.Process();
                return WhileRewardShows();
            case Step.SET_CINEMATIC_NPC when step.setCinematicNpc is { npc: { } npc } held && npc.Exists():
                npc.isCinematicNpc = held.state;
                return Advance();
            case Step.WAITING_FISH_STATE when step.waitFishingState is { } fishing:
                return WaitForFishing(fishing.state);
            case Step.CHANGE_BATTLE_STATE when step.changeBattleState is { } battle:
                if (global is not null) global.freezeBattle = battle.state;
                return Advance();
            case Step.SET_FISHING_LOCK_STATE when step.setFishingLockState is { } fishLock:
                if (global is not null) global.forceUnlockFishing = fishLock.state;
                return Advance();
            case Step.SET_ANIMATION when step.setAnimation is { animator: { } animator } a && animator.Exists() && a.animationName.Length > 0:
                animator.Play(a.animationName, a.layer, a.time);
                return a.waitFinish ? WhileInState(animator, a.animationName, a.layer) : Advance();
            case Step.HAS_FISH when step.hasFish is { } has:
                return UntilHasFish(has);
            case Step.CAMERA_INTERNAL_EXTERNAL_STATE when step.cameraInternalExternalState is { } side:
                if (Player.instance is { } player) player.externalInternal = side.state;
                return Advance();
            case Step.SET_QUEST when step.setQuest is { } quest:
                SetQuest(quest);
                return Advance();
            case Step.SET_WORLD_CHANGE when step.setWorldChange is { worldBool: { } flag }:
                WorldChange.instance?.SetWorldChange(flag.tag, flag.state, true);
                return Advance();
            // Needs no record: it waits on a flag of Global alone.
            case Step.WAIT_TO_PUT_MOBILE:
                return UntilFurniturePlaced();
            case Step.SET_SHIP_ACESS when step.SetShipAcess is { } ship:
                if (global is not null) global.tutorialShipEnter = ship.state;
                return Advance();
            case Step.FORCE_FISH:
                if (global is not null)
                {
                    // Name and level are written together, so the level is replaced even when an
                    // empty name lifts the forcing.
                    global.forceFish = step.fishName;
                    global.forceFishLevel = step.fishLevel;
                }
                return Advance();
            case Step.REMOVE_ITEM when step.removeItem is { } remove:
                ItemGetManager.instance?.RemoveItem(remove.type, remove.itemName, remove.quantity);
                return Advance();
            case Step.SET_PLAYER_VALUES when step.playerValues is { } values:
                SetPlayerValues(values);
                return Advance();
            case Step.FORCE_PLAYER_RESET:
                if (Player.instance is { } reset)
                {
                    reset.Stop();
                    reset.CancelAction(null);
                    reset.ResetToIddle();
                }
                return Advance();
            default:
                return null;
        }
    }

    /// <summary>
    /// An iterator body does not run at the call, so the index moves when the returned routine is
    /// first stepped, after WorldStep has done its work.
    /// </summary>
    IEnumerator Advance()
    {
        index++;
        yield break;
    }

    // ---- SET_DESTINATION ----

    /// <summary>
    /// Where the step sends its agent: the player's agent when it goes to the player, else its destination; null
    /// when the record has no agent or no place to go. The player's own agent is stored into the record first.
    /// </summary>
    static Vector3? DestinationOf(C_SetDestination d)
    {
        // Taken anew each time the step is prepared, replacing any authored agent. Without a
        // player the agent becomes null and the next line gives up.
        if (d.isPlayer) d.agent = Player.instance?.agent;
        if (!d.agent.Exists()) return null;
        // The position at this moment: an agent sent to a moving player walks to where the player
        // was.
        if (d.goToPlayer) return Player.instance?.agent.OrNull()?.Owner.Position;
        return d.destination.Exists() ? d.destination!.Position : null;
    }

    IEnumerator SetDestination(C_SetDestination d, Vector3 point)
    {
        var agent = d.agent!;
        Send(agent, point, d.warp);
        // Keeps the agent 1.5 units short of the player. The wait below uses the same distance, so
        // with 1.4 left it counts as arrived.
        if (d.goToPlayer) agent.stoppingDistance = 1.5f;
        // Exactly -1 means no change; any other value is written to the agent, 0 included.
        if (d.moveSpeed != -1f) agent.speed = d.moveSpeed;
        foreach (var second in d.secondaryDestinations)
        {
            // A null entry, a destroyed agent and a destroyed place are treated alike: the entry
            // is logged and the others still go.
            if (second?.secondAgent.OrNull() is not { } other || second.secondDestination.OrNull() is not { } to)
            {
                Log.Error($"Cinematic '{cinematic?.Name}': step {index} (SET_DESTINATION) has a second destination without its agent or place; it is passed over");
                continue;
            }
            if (second.secondMoveSpeed != -1f) other.speed = second.secondMoveSpeed;
            Send(other, to.Position, second.warp);
        }
        if (d.waitToFinishPath)
        {
            // Gives the agent time to take up its new path before remainingDistance is read; read
            // too early, it could look like an arrival. An agent destroyed on the way ends the
            // wait.
            yield return Wait.RealSeconds(0.1);
            while (agent.OrNull() is { } a && a.remainingDistance > a.stoppingDistance) yield return null;
        }
        index++;
    }

    /// <summary>Warps or walks an agent; the player's own agent goes through the player, so it is teleported or walked as a tap would.</summary>
    static void Send(NavAgent agent, Vector3 point, bool warp)
    {
        // Decided by the component on the agent's object, not by isPlayer, so a secondary
        // destination that names the player's agent is handled the same way.
        var player = agent.Owner.GetComponent<Player>();
        if (warp)
        {
            if (player is not null) player.TeleportPlayer(point);
            else agent.Warp(point);
            return;
        }
        if (player is not null) player.MoveTo(point, true);
        else
        {
            // Cleared first because an agent left stopped would take the destination and not walk.
            agent.isStopped = false;
            agent.SetDestination(point);
        }
    }

    // ---- The waiting kinds ----

    /// <summary>GIVE_ITEM and GIVE_FAKE_ITEM: on while the reward popup shows, tested in the step's own frame.</summary>
    IEnumerator WhileRewardShows()
    {
        while (RewardManager.instance is { } rewards && rewards.IsOpen()) yield return null;
        index++;
    }

    IEnumerator WaitForFishing(bool battle)
    {
        yield return null;
        var global = Global.instance;
        if (battle)
        {
            // Fishing is unlocked for the length of the wait, as the battle could otherwise be out
            // of the player's reach.
            if (global is not null) global.forceUnlockFishing = true;
            while (!BattleShown() || DiscoveryShown()) yield return null;
        }
        else
            while (BattleShown() || DiscoveryShown()) yield return null;
        // Cleared on both paths, so it also ends an unlock made by an earlier
        // SET_FISHING_LOCK_STATE step.
        if (global is not null) global.forceUnlockFishing = false;
        index++;
    }

    /// <summary>
    /// A manager that does not exist counts as a closed screen, here and for the discovery screen.
    /// </summary>
    static bool BattleShown() => FishCatchManager.instance is { } b && b.IsOpen();
    static bool DiscoveryShown() => FishDiscoverManager.instance is { } d && d.IsOpen();

    IEnumerator WhileInState(Animator animator, string state, int layer)
    {
        // Lets the animator enter the state that Play asked for; tested at once, it might still be
        // in the old one and end the wait early.
        yield return Wait.RealSeconds(0.1);
        while (animator.OrNull() is { } a && a.IsInState(state, layer)) yield return null;
        index++;
    }

    IEnumerator UntilHasFish(C_HasFish has)
    {
        while (!has.ConditionCompleted())
        {
            // Repeated on each frame of the wait, so a HUD that something else reopens is hidden
            // again.
            if (has.forceHideMainHudEveryFrame && MainScreenManager.instance is { } hud && hud.IsOpen()) hud.Hide();
            yield return null;
        }
        index++;
    }

    IEnumerator UntilFurniturePlaced()
    {
        while (Global.instance is not { putMobileTrigger: true }) yield return null;
        // Uses up the trigger, so the next such step waits for a new one. A trigger already set
        // when the step starts ends it at once. The loop above ends only with an instance present.
        Global.instance!.putMobileTrigger = false;
        index++;
    }

    // ---- Quests and the player's values ----

    static void SetQuest(C_SetQuest q)
    {
        var log = QuestLogManager.instance;
        // Completion comes before the new quest, so one step can close a quest and open the next.
        // A quest the player does not have is not completed.
        if (q.questName.Length > 0 && QuestLogManager.HasQuest(q.questName)) log?.CompleteQuest(q.questName);
        if (q.addQuest is { } add && add.questName.Length > 0) log?.AddQuest(add);
    }

    /// <summary>Money, gems and experience take the value rounded half to even; energy takes it as it is.</summary>
    static void SetPlayerValues(C_PlayerValues v)
    {
        // Turns away NaN and unknown set types before anything changes, which is why the last else
        // of each case below can stand for REMOVE.
        if (float.IsNaN(v.value) || v.setType is not (SetKind.SET or SetKind.ADD or SetKind.REMOVE)) return;
        // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The clamp keeps the cast
        // in range, so 3000000000 becomes 2147483647.
        int whole = (int)Math.Clamp(Math.Round((double)v.value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        var player = Player.instance;
        switch (v.valueType)
        {
            // Experience can only be added; SET and REMOVE match no case and change nothing.
            case ValueKind.EXP when v.setType == SetKind.ADD:
                LevelManager.instance?.AddExp(whole, false);
                break;
            case ValueKind.GEM when player is not null:
                // Setting stops at zero, so -5 gives 0. Adding and removing pass the rounded value
                // on as it is.
                if (v.setType == SetKind.SET) player.SetCoin(Math.Max(whole, 0));
                else if (v.setType == SetKind.ADD) player.AddCoin(whole, false, null);
                else player.RemoveCoin(whole, false, null);
                break;
            case ValueKind.MONEY when player is not null:
                if (v.setType == SetKind.SET) player.SetMoney(Math.Max(whole, 0));
                else if (v.setType == SetKind.ADD) player.AddMoney(whole, false, null);
                else player.RemoveMoney(whole, false, null);
                break;
            case ValueKind.ENERGY when player is not null:
                // Uses the raw value, so 12.5 stays 12.5 and no floor is applied here.
                if (v.setType == SetKind.SET) player.SetEnergy(v.value);
                else if (v.setType == SetKind.ADD) player.AddEnergy(v.value);
                else player.DecayEnergy(v.value);
                break;
        }
    }
}
