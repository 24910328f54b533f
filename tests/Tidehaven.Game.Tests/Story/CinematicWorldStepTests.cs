/*
 * Runs cinematic steps that act on the world, the player, NPCs, items, quests and animators, and
 * checks both their effect and how long they hold the next step. The constructor builds the
 * managers and a walkable square once per test, then Run or Play starts a cinematic made from
 * settings records. A step that does not wait has done its work when that call returns, so many
 * checks follow with no frame between. For waiting steps the test changes the awaited state, moves
 * the world on and looks again.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.State;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;
using ValueKind = Tidehaven.Game.Core.Types.ScreenEffectType;
using SetKind = Tidehaven.Game.Core.Types.PlayerValuesType;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// The cinematic steps on the world, the player and the items, on a walkable square (cells -20..20) with the player
/// at the origin, an NPC at (6, 0, 0), the reward popup, the fish card and a HUD, each closed.
/// </summary>
public class CinematicWorldStepTests : IDisposable
{
    readonly StoryFixture f = new();
    readonly NavAgent playerAgent;
    readonly NpcController npc;
    readonly RewardManager rewards;
    readonly FishDiscoverManager card;
    readonly MainScreenManager hud;
    readonly LevelManager levels;

    public CinematicWorldStepTests()
    {
        var w = f.world;
        new SceneObject("Analytics", w.Managers).AddComponent<AnalyticsManager>();
        var notice = new SceneObject("Privacy", w.Managers);
        var privacy = notice.AddComponent<PrivacyPolicyScreenManager>();
        privacy.screen = new SceneObject("Screen", notice, active: false);
        // With the notice seen and its screen inactive, the prologue has nothing to wait for and
        // the steps start within the starting call.
        privacy.seen = true;
        w.AddPopup();
        rewards = new SceneObject("Rewards", w.Managers).AddComponent<RewardManager>();
        // The reward screen starts closed, so an open one later can only come from a step or a
        // reward given in the test.
        rewards.screen = new SceneObject("Screen", rewards.Owner, active: false);
        card = new SceneObject("Card", w.Managers).AddComponent<FishDiscoverManager>();
        card.screen = new SceneObject("CardScreen", card.Owner, active: false);
        hud = new SceneObject("Hud", w.Managers).AddComponent<MainScreenManager>();
        hud.screen = new SceneObject("HudScreen", hud.Owner);
        levels = new SceneObject("Levels", w.Managers).AddComponent<LevelManager>();
        // The curve begins at 1000 for level 1, far above the 20 experience that a case below
        // adds, so that amount can be read straight from exp.
        levels.levelUpXP = new Curve([new Keyframe(1, 1000, 0, 0), new Keyframe(10, 10_000, 0, 0)]);
        levels.levelMax = 10;

        var walkable = new SceneObject("Walkable").AddComponent<Tilemap>();
        var land = new Tile { Id = "land" };
        // Fills 41 by 41 cells, with the world's z as the cell's second coordinate. All points the
        // tests walk to lie well inside the square.
        for (int z = -20; z <= 20; z++)
            for (int x = -20; x <= 20; x++)
                walkable.SetTile(new Vector3Int(x, z), land);
        // The grid is given the filled map as a walkable layer, which the agents need to find a
        // path.
        walkable.Owner.AddComponent<NavGrid>().walkableLayers.Add(walkable);

        playerAgent = f.player.Owner.AddComponent<NavAgent>();
        // The player walks at 4 and the NPC at 2, so a test can tell a kept speed from a changed
        // one.
        playerAgent.speed = 4f;
        f.player.agent = playerAgent;
        f.player.playerDefaultSpeed = 4f;

        var body = new SceneObject("Npc") { Position = new Vector3(6, 0, 0) };
        npc = body.AddComponent<NpcController>();
        npc.agent = body.AddComponent<NavAgent>();
        npc.agent.speed = 2f;
        // Lets all these components start before a test uses them; the log is cleared afterwards
        // so that error checks see only the test's own messages.
        w.Frames(2);
        w.Log.Clear();
    }

    public void Dispose() => f.Dispose();

    CinematicSystem System => f.world.Cinematics;

    /// <summary>
    /// Starts the cinematic at once and returns when the starting call is over, so the caller sees
    /// a finished cinematic or one held at its first waiting step. Use it instead of Run where the
    /// name matters, as with the energy lock.
    /// </summary>
    Cinematic Play(string name, params CinematicSettings[] steps)
    {
        var c = new SceneObject(name).AddComponent<Cinematic>();
        c.steps = steps;
        System.StartCinematic(c);
        return c;
    }

    int runs;

    // Each its own name: a played cinematic removes itself when made again.
    Cinematic Run(params CinematicSettings[] steps) => Play("Harbour" + ++runs, steps);

    static CinematicSettings Kind(Step kind) => new() { cinematicStep = kind };
    static CinematicSettings Print() => Kind(Step.PRINT);

    static CinematicSettings Walk(C_SetDestination d) => new() { cinematicStep = Step.SET_DESTINATION, setDestination = d };

    static SceneObject Point(float x, float z) => new("Point") { Position = new Vector3(x, 0, z) };

    /// <summary>
    /// The value is passed on unrounded; any rounding seen in a test is done by the step.
    /// </summary>
    static CinematicSettings Values(ValueKind kind, SetKind set, float value) =>
        new() { cinematicStep = Step.SET_PLAYER_VALUES, playerValues = new C_PlayerValues { valueType = kind, setType = set, value = value } };

    [Fact]
    public void Steps_that_set_flags_and_change_things_all_take_effect_within_the_starting_call()
    {
        var door = new SceneObject("Door");
        // The starting values are chosen so that the steps must change them: 5 wood less 2 leaves
        // 3, and INTERNAL has to become EXTERNAL.
        f.wood.globalCount = 5;
        f.player.externalInternal = Types.PlayerInternalExternal.INTERNAL;
        Run(
            new() { cinematicStep = Step.ENABLE_OR_DISABLE, enableDisable = new C_EnableDisable { obj = door, state = false } },
            new() { cinematicStep = Step.SET_CINEMATIC_NPC, setCinematicNpc = new C_SetCinematicNpc { npc = npc, state = true } },
            new() { cinematicStep = Step.CHANGE_BATTLE_STATE, changeBattleState = new C_ChangeBattleState { state = true } },
            new() { cinematicStep = Step.SET_FISHING_LOCK_STATE, setFishingLockState = new C_SetFishingLockState { state = true } },
            new() { cinematicStep = Step.CAMERA_INTERNAL_EXTERNAL_STATE, cameraInternalExternalState = new C_CameraInternalExternalState { state = Types.PlayerInternalExternal.EXTERNAL } },
            new() { cinematicStep = Step.SET_WORLD_CHANGE, setWorldChange = new C_SetWorldChange { worldBool = new WorldBool { tag = "Storm", state = true } } },
            new() { cinematicStep = Step.SET_SHIP_ACESS, SetShipAcess = new C_SetShipAcess { state = true } },
            new() { cinematicStep = Step.FORCE_FISH, fishName = "Tuna", fishLevel = 1 },
            new() { cinematicStep = Step.REMOVE_ITEM, removeItem = new C_RemoveItem { type = Types.ItemType.ITEM, itemName = "wood", quantity = 2 } },
            new() { cinematicStep = Step.REMOVE_ITEM, removeItem = new C_RemoveItem { type = Types.ItemType.FISH, itemName = "Nothing", quantity = 2 } },
            Kind(Step.FORCE_PLAYER_RESET));

        Assert.False(System.isOnCinematic);
        Assert.False(door.ActiveSelf);
        Assert.True(npc.isCinematicNpc);
        Assert.True(f.global.freezeBattle);
        Assert.True(f.global.forceUnlockFishing);
        Assert.Equal(Types.PlayerInternalExternal.EXTERNAL, f.player.externalInternal);
        Assert.True(f.flags.worldChanges[1].state);
        // The step's tag is "Storm" but the event is expected with "storm", so the spelling sent
        // is not the one written in the step.
        Assert.Contains(WorldChange.AnalyticsEvent("storm", true), f.world.Analytics.Events);
        Assert.True(f.global.tutorialShipEnter);
        // Level 1 is the fish's first level entry to the battle.
        Assert.Equal(("Tuna", 1), (f.global.forceFish, f.global.forceFishLevel));
        Assert.Equal(3, f.wood.globalCount);
        // Removing a fish named "Nothing" is among the steps, so an item that cannot be found is
        // passed over without an error.
        Assert.Empty(f.world.Log.Errors);

        // The end of a cinematic leaves the flags as its steps left them; later steps clear them.
        Run(new CinematicSettings { cinematicStep = Step.FORCE_FISH },
            new() { cinematicStep = Step.SET_FISHING_LOCK_STATE, setFishingLockState = new C_SetFishingLockState() });
        // A FORCE_FISH step with no name or level clears the forced fish, and a lock record left
        // at its default clears the fishing unlock. No step here touches freezeBattle, so it stays
        // true from the first run.
        Assert.Equal(("", 0), (f.global.forceFish, f.global.forceFishLevel));
        Assert.False(f.global.forceUnlockFishing);
        Assert.True(f.global.freezeBattle);
    }

    [Fact]
    public void A_step_whose_record_lacks_what_its_kind_reads_is_logged_and_skipped()
    {
        var gone = new SceneObject("Gone");
        // The destroyed object stays referenced by a step below. The frame completes its
        // destruction, so the step meets a reference that is set but no longer usable.
        EngineObject.Destroy(gone);
        f.world.Frame();
        f.world.Log.Clear();
        // Each entry lacks its whole record or a part its kind needs. None of them may wait or
        // throw, otherwise the cinematic would not be over when Run returns.
        var steps = new CinematicSettings[]
        {
            Kind(Step.ENABLE_OR_DISABLE),
            new() { cinematicStep = Step.ENABLE_OR_DISABLE, enableDisable = new C_EnableDisable { obj = gone } },
            Walk(new C_SetDestination { destination = Point(1, 1) }),                          // no agent
            Walk(new C_SetDestination { agent = npc.agent }),                                  // nowhere to go
            new() { cinematicStep = Step.GIVE_ITEM, giveItem = new C_GiveItem() },
            Kind(Step.GIVE_FAKE_ITEM),
            new() { cinematicStep = Step.SET_CINEMATIC_NPC, setCinematicNpc = new C_SetCinematicNpc { state = true } },
            Kind(Step.WAITING_FISH_STATE),
            new() { cinematicStep = Step.SET_ANIMATION, setAnimation = new C_SetAnimation { animationName = "Wave" } },
            Kind(Step.HAS_FISH),
            new() { cinematicStep = Step.SET_WORLD_CHANGE, setWorldChange = new C_SetWorldChange() },
            Kind(Step.SET_QUEST),
            Kind(Step.REMOVE_ITEM),
            Kind(Step.SET_PLAYER_VALUES),
            Kind(Step.SET_SHIP_ACESS),
            Kind(Step.CHANGE_BATTLE_STATE),
        };
        Run(steps);
        Assert.False(System.isOnCinematic);
        // Each bad step logs one error, so the 16 entries give 16 lines. Comparing with the
        // array's length keeps the check right when a kind is added.
        Assert.Equal(steps.Length, f.world.Log.Errors.Count(l => l.Contains("cannot run; skipped")));
        Assert.False(npc.isCinematicNpc);
    }

    [Fact]
    public void A_jump_loop_over_steps_that_do_not_wait_still_lets_the_frame_go()
    {
        // This loop has a step with a real effect between the jumps, so the guard against endless
        // loops must also count steps that do work, not just bare jumps.
        Run(new CinematicSettings { cinematicStep = Step.SET_SHIP_ACESS, SetShipAcess = new C_SetShipAcess { state = true } },
            new() { cinematicStep = Step.GO_TO, GoTo = new C_GoTo { index = 0 } });
        Assert.True(System.isOnCinematic);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("without a wait"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_player_is_teleported_or_walked_and_only_the_wait_flag_holds_the_next_step(bool warp, bool waitToFinishPath)
    {
        var to = Point(8, 4);
        var d = new C_SetDestination { isPlayer = true, destination = to, warp = warp, waitToFinishPath = waitToFinishPath };
        Run(Walk(d), Print());
        // The record names no agent; with isPlayer set, the step writes the player's agent into
        // it.
        Assert.Same(playerAgent, d.agent);
        if (warp)
        {
            // A warp is complete within the starting call, so the exact position can be checked
            // without a frame.
            Assert.Equal(new Vector3(8, 0, 4), f.player.Owner.Position);
            Assert.False(System.isOnCinematic);
            return;
        }
        Assert.True(playerAgent.hasPath);
        Assert.Equal(waitToFinishPath, System.isOnCinematic);
        // The limit of 300 frames makes a walk that never arrives fail at the next check instead
        // of hanging the test.
        for (int i = 0; i < 300 && System.isOnCinematic; i++) f.world.Frame();
        Assert.False(System.isOnCinematic);
        // An agent may stop slightly off its goal, so arrival is checked within half a unit.
        if (waitToFinishPath) Assert.True(Vector3.Distance(new Vector3(8, 0, 4), f.player.Owner.Position) < 0.5f);
        else Assert.True(playerAgent.hasPath);   // still walking after the cinematic ended
    }

    [Fact]
    public void Second_destinations_warp_the_npc_or_teleport_the_player_whatever_the_first_agent_and_speed_minus_one_keeps_speeds()
    {
        // The NPC is the main agent, yet the first extra entry moves the player, so each entry is
        // handled by its own agent. The second entry warps the NPC to (-2, -2) in place of its
        // walk to (-5, 0). The third has no agent and is logged without stopping the others.
        var d = new C_SetDestination
        {
            agent = npc.agent, destination = Point(-5, 0), moveSpeed = -1,
            secondaryDestinations =
            [
                new SecondaryDestination { secondAgent = playerAgent, secondDestination = Point(3, 3), warp = true, secondMoveSpeed = -1 },
                new SecondaryDestination { secondAgent = npc.agent, secondDestination = Point(-2, -2), warp = true, secondMoveSpeed = 3.5f },
                new SecondaryDestination { secondDestination = Point(1, 1) },
            ],
        };
        Run(Walk(d));
        Assert.Equal(new Vector3(3, 0, 3), f.player.Owner.Position);
        Assert.Equal(new Vector3(-2, 0, -2), npc.Owner.Position);
        // A speed of -1 leaves the player at 4. The NPC's own -1 changes nothing either, and the
        // second entry then sets it to 3.5.
        Assert.Equal(4f, playerAgent.speed);
        Assert.Equal(3.5f, npc.agent!.speed);
        Assert.Single(f.world.Log.Errors, l => l.Contains("second destination without its agent"));

        // An NPC sent to the player stops 1.5 short, at the speed the step gives, and the wait holds until then.
        Run(Walk(new C_SetDestination { agent = npc.agent, goToPlayer = true, moveSpeed = 5f, waitToFinishPath = true }));
        // The NPC starts at (-2, -2) and the player stands at (3, 3), about 7.1 apart, so there is
        // a real walk to wait for. The final range of 1 to 2.5 leaves room around the stopping
        // distance of 1.5.
        Assert.Equal((1.5f, 5f), (npc.agent.stoppingDistance, npc.agent.speed));
        Assert.True(System.isOnCinematic);
        for (int i = 0; i < 300 && System.isOnCinematic; i++) f.world.Frame();
        Assert.False(System.isOnCinematic);
        Assert.InRange(Vector3.Distance(npc.Owner.Position, f.player.Owner.Position), 1f, 2.5f);
    }

    [Fact]
    public void Give_item_grants_and_waits_while_the_popup_shows_and_a_fake_one_grants_nothing()
    {
        // Starting from zero makes the count equal to what the steps granted: 2 from the real item
        // and none of the 9 from the fake one.
        f.wood.globalCount = 0;
        Run(new CinematicSettings { cinematicStep = Step.GIVE_ITEM, giveItem = new C_GiveItem { item = new Reward { type = Types.ItemType.ITEM, itemName = "wood", quantity = 2 } } },
            new() { cinematicStep = Step.GIVE_FAKE_ITEM, giveFakeItem = new C_GiveFakeItem { itemName = "wood", quantity = 9 } });
        Assert.Equal(2, f.wood.globalCount);
        Assert.True(rewards.IsOpen());
        // The index stays on the first step while the popup is open. Hiding it and passing one
        // frame moves to the fake item, which opens the popup again and holds in the same way.
        Assert.Equal(0, System.index);
        rewards.Hide();
        f.world.Frame();
        Assert.Equal(1, System.index);
        Assert.True(rewards.IsOpen());
        rewards.Hide();
        f.world.Frame();
        Assert.False(System.isOnCinematic);
        Assert.Equal(2, f.wood.globalCount);

        // A reward the popup does not show lets the step go on at once.
        Run(new CinematicSettings { cinematicStep = Step.GIVE_ITEM, giveItem = new C_GiveItem { item = new Reward { type = Types.ItemType.SPELL, itemName = "x" } } });
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void Waiting_for_a_battle_that_already_began_still_waits_a_frame_and_then_for_the_fish_card()
    {
        // Both screens are open before the step starts, so the awaited battle state already holds.
        f.world.Battle.screen!.SetActive(true);
        card.screen!.SetActive(true);
        Run(new CinematicSettings { cinematicStep = Step.WAITING_FISH_STATE, waitFishingState = new C_WaitForFishingState { state = true } });
        Assert.True(System.isOnCinematic);
        // Within the starting call the unlock flag is not yet raised. It is true while the step
        // waits in later frames and is dropped again when the step ends.
        Assert.False(f.global.forceUnlockFishing);
        f.world.Frames(3);
        Assert.True(System.isOnCinematic);
        Assert.True(f.global.forceUnlockFishing);
        // Only the card closes and the battle screen stays open, which shows that the card alone
        // was holding this wait.
        card.screen.SetActive(false);
        f.world.Frame();
        Assert.False(System.isOnCinematic);
        Assert.False(f.global.forceUnlockFishing);

        // The other way waits until both screens are gone.
        Run(new CinematicSettings { cinematicStep = Step.WAITING_FISH_STATE, waitFishingState = new C_WaitForFishingState { state = false } });
        // The battle screen is still open from the first half, so this wait has something to hold
        // it until the screen is closed below.
        f.world.Frames(3);
        Assert.True(System.isOnCinematic);
        f.world.Battle.screen.SetActive(false);
        f.world.Frame();
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void Has_fish_already_holding_neither_hides_the_hud_nor_waits_and_otherwise_hides_it_each_frame_until_it_holds()
    {
        // One sardine meets the condition of at least 1, so the step ends at once, and the HUD
        // stays open although the hide flag is set.
        f.sardine.quantity = 1;
        var has = new C_HasFish
        {
            forceHideMainHudEveryFrame = true,
            items = [new ItemCondition { type = Types.ItemType.FISH, itemName = "Sardine", quantity = 1, condition = Types.ItemCinematicCondition.QUANTITY_BIGGER_EQUAL_THAN }],
        };
        Run(new CinematicSettings { cinematicStep = Step.HAS_FISH, hasFish = has });
        Assert.False(System.isOnCinematic);
        Assert.True(hud.IsOpen());

        f.sardine.quantity = 0;
        Run(new CinematicSettings { cinematicStep = Step.HAS_FISH, hasFish = has });
        Assert.False(hud.IsOpen());
        // Opening the HUD by hand in the middle of the wait shows that the step hides it again
        // each frame, not only when it begins.
        hud.screen!.SetActive(true);
        f.world.Frame();
        Assert.False(hud.IsOpen());
        Assert.True(System.isOnCinematic);
        f.sardine.quantity = 1;
        f.world.Frame();
        Assert.False(System.isOnCinematic);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. From a start of 10, adding
    /// 2.5 gives 12 and removing 3.5 gives 6, whether the value or the result is rounded. Energy
    /// keeps its fraction, as in 20 + 2.5 = 22.5. Experience can only be added, so SET and REMOVE
    /// leave it at 0, and NONE leaves money at 10.
    /// </summary>
    [Theory]
    [InlineData(ValueKind.GEM, SetKind.SET, 2.5f, "Harbour", 2f)]
    [InlineData(ValueKind.GEM, SetKind.SET, 3.5f, "Harbour", 4f)]
    [InlineData(ValueKind.GEM, SetKind.ADD, 2.5f, "Harbour", 12f)]
    [InlineData(ValueKind.GEM, SetKind.REMOVE, 3.5f, "Harbour", 6f)]
    [InlineData(ValueKind.MONEY, SetKind.SET, 7.5f, "Harbour", 8f)]
    [InlineData(ValueKind.MONEY, SetKind.REMOVE, 4f, "Harbour", 6f)]
    [InlineData(ValueKind.MONEY, SetKind.NONE, 4f, "Harbour", 10f)]
    [InlineData(ValueKind.EXP, SetKind.ADD, 20.5f, "Harbour", 20f)]
    [InlineData(ValueKind.EXP, SetKind.SET, 50f, "Harbour", 0f)]
    [InlineData(ValueKind.EXP, SetKind.REMOVE, 50f, "Harbour", 0f)]
    [InlineData(ValueKind.ENERGY, SetKind.SET, 12.5f, "Tutorial", 12.5f)]
    [InlineData(ValueKind.ENERGY, SetKind.ADD, 2.5f, "Exame VRA", 22.5f)]
    [InlineData(ValueKind.ENERGY, SetKind.REMOVE, 2.5f, "Harbour", 17.5f)]
    [InlineData(ValueKind.ENERGY, SetKind.REMOVE, 2.5f, "Tutorial", 20f)]
    [InlineData(ValueKind.ENERGY, SetKind.REMOVE, 2.5f, "Exame VRA", 20f)]
    public void Player_values_round_half_to_even_and_energy_removal_spends_nothing_in_the_energy_locked_cinematics(
        ValueKind kind, SetKind set, float value, string cinematic, float expected)
    {
        f.player.SetCoin(10);
        f.player.SetMoney(10);
        // An energy of 20 is above the 10 that the prologue tops up to, so any change seen below
        // comes from the step.
        f.player.curEnergy = 20;
        levels.exp = 0;
        Play(cinematic, Values(kind, set, value));
        float actual = kind switch
        {
            ValueKind.GEM => f.player.GetCoin(),
            ValueKind.MONEY => f.player.GetMoney(),
            ValueKind.EXP => levels.exp,
            _ => f.player.curEnergy,
        };
        Assert.Equal(expected, actual);
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void Waiting_for_a_furniture_piece_outside_the_tutorial_waits_for_a_later_placement_and_clears_the_flag()
    {
        // The flag has not been raised, so the step must hold through all 30 frames.
        Run(Kind(Step.WAIT_TO_PUT_MOBILE), Print());
        f.world.Frames(30);
        Assert.True(System.isOnCinematic);
        f.global.putMobileTrigger = true;
        f.world.Frame();
        Assert.False(System.isOnCinematic);
        // The step uses the flag up; if it stayed raised, the next wait of this kind would end
        // without a new placement.
        Assert.False(f.global.putMobileTrigger);

        // Raised before the step, it ends in the step's own frame.
        f.global.putMobileTrigger = true;
        Run(Kind(Step.WAIT_TO_PUT_MOBILE));
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void Set_quest_completes_a_held_quest_by_name_and_adds_its_new_one_even_when_nothing_completes()
    {
        // With no wood at the start, the 3 found afterwards prove that completing the quest paid
        // its reward.
        f.wood.globalCount = 0;
        f.quests.AddQuest(new QuestLog { questName = "Deliver", rewards = [new Reward { type = Types.ItemType.ITEM, itemName = "wood", quantity = 3 }] });
        var next = new QuestLog { questName = "Fish" };
        Run(new CinematicSettings { cinematicStep = Step.SET_QUEST, setQuest = new C_SetQuest { questName = "Deliver", addQuest = next } });
        Assert.False(QuestLogManager.HasQuest("Deliver"));
        Assert.Equal(3, f.wood.globalCount);
        Assert.True(QuestLogManager.HasQuest("Fish"));

        // Closes the reward screen so that the second run begins from the same state as the first.
        rewards.Hide();
        // No held quest is called "Unknown", so nothing completes, yet the new quest must still be
        // added.
        Run(new CinematicSettings { cinematicStep = Step.SET_QUEST, setQuest = new C_SetQuest { questName = "Unknown", addQuest = new QuestLog { questName = "Later" } } });
        Assert.True(QuestLogManager.HasQuest("Later"));
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void Set_animation_plays_the_state_and_with_its_flag_waits_until_the_animator_leaves_it()
    {
        var animator = new SceneObject("Body").AddComponent<Animator>();
        // Two states are enough: the animator rests in its default and goes to "Wave" only when
        // told to. Nothing here leads it back, so the test decides when the wait ends.
        animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { defaultState = "Iddle", states = [new AnimatorState { name = "Iddle" }, new AnimatorState { name = "Wave" }] }],
        };
        // The frame lets the animator start with its controller before the step asks for a state.
        f.world.Frame();
        Run(new CinematicSettings { cinematicStep = Step.SET_ANIMATION, setAnimation = new C_SetAnimation { animator = animator, animationName = "Wave", waitFinish = true } });
        Assert.True(animator.IsInState("Wave"));
        f.world.Frames(20);
        Assert.True(System.isOnCinematic);
        // Leaving "Wave" is what ends the step, here by playing the other state by hand.
        animator.Play("Iddle");
        f.world.Frame();
        Assert.False(System.isOnCinematic);

        // Without waitFinish the same step ends inside the call, while the animator is still in
        // "Wave".
        Run(new CinematicSettings { cinematicStep = Step.SET_ANIMATION, setAnimation = new C_SetAnimation { animator = animator, animationName = "Wave" } });
        Assert.False(System.isOnCinematic);
        Assert.True(animator.IsInState("Wave"));
    }
}
