/*
 * Exercises EventUtil, the component that turns named events from animations and buttons into
 * calls on the game's managers and objects. The constructor builds a plant, an NPC under it and
 * the receiver under that; each test adds the managers it needs, sends handler names through Call
 * and checks what changed. Managers are found through shared static state, so each test works in a
 * fresh world that Dispose takes down.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.Core;

/// <summary>
/// Every handler is called the way the animations and buttons call it: by name, with its text argument, on the
/// object that carries the receiver. The receiver sits under an NPC that stands on a plant.
/// </summary>
public sealed class EventUtilTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Global global;
    /// <summary>
    /// Nested in this order: plant holds npc, npc holds own. Handlers that search upwards from own
    /// meet the NPC first and the plant after it.
    /// </summary>
    readonly SceneObject plant, npc, own;
    readonly EventUtil util;
    readonly Animator animator;

    public EventUtilTests()
    {
        global = world.AddGlobal();
        plant = new SceneObject("Plant");
        plant.AddComponent<PlantStages>();
        npc = new SceneObject("Npc", plant);
        var controller = npc.AddComponent<NpcController>();
        controller.fishingTarget.Add(new SceneObject("Water", npc));
        controller.lineAnimator = new SceneObject("Float", npc, active: false).AddComponent<Animator>();
        // The receiver stays inactive until its canvas, animator and controller are in place, so
        // that it starts fully wired. Its position is off the origin, which lets later checks tell
        // a kept place from a reset one.
        own = new SceneObject("Receiver", npc, active: false) { Position = new Vector3(2, 0, 3) };
        own.AddComponent<Canvas>();
        animator = own.AddComponent<Animator>();
        animator.controller = Controller();
        util = own.AddComponent<EventUtil>();
        util.animator = animator;
        own.SetActive(true);
        world.Frame();
    }

    public void Dispose()
    {
        world.Dispose();
        // The audio backend is static and outlives the world, so the one set by the sound test is
        // cleared here.
        Engine.Audio.Backend = null!;
    }

    /// <summary>
    /// Builds a controller with one bool, Open, and two states, Idle and Wave. OnLoaded is called
    /// by hand because these assets are made in code and not read from content; the clips go first,
    /// since the controller refers to them.
    /// </summary>
    static AnimatorController Controller()
    {
        static AnimationClip Clip(string id)
        {
            var c = new AnimationClip { Id = id, length = 1f, loop = true };
            c.OnLoaded();
            return c;
        }
        var controller = new AnimatorController
        {
            Id = "receiver",
            parameters = { new AnimatorParameter { name = "Open", type = AnimatorParameterType.Bool } },
            layers = { new AnimatorLayer { states = { new AnimatorState { name = "Idle", clip = Clip("Idle") }, new AnimatorState { name = "Wave", clip = Clip("Wave") } } } },
        };
        controller.OnLoaded();
        return controller;
    }

    /// <summary>
    /// The invoker must report exactly 1 for each call, so a renamed or missing handler fails here
    /// even where a test checks no other effect.
    /// </summary>
    void Call(string handler, string? argument = null) => Assert.Equal(1, OperationInvoker.Invoke(own, handler, argument));

    static SceneObject Screen(Component owner, bool open) => new("Screen", owner.Owner, active: open);

    [Fact]
    public void Canvas_object_and_component_handlers_act_on_the_own_object_or_the_target()
    {
        var canvas = own.GetComponent<Canvas>()!;
        Call("DisableCanvas");
        Assert.False(canvas.Enabled);
        // EnableDisable flips the state: the canvas was just switched off, so it comes back on.
        Call("EnableDisable");
        Assert.True(canvas.Enabled);

        // The two handlers act only on certain component names: "Canvas" is passed over and the
        // canvas stays enabled and alive, while "Animator" below is disabled and then destroyed.
        Call("DisableComponent", "Canvas");
        Call("DestroyComponent", "Canvas");
        Assert.True(canvas.Enabled && canvas.Exists());
        Call("DisableComponent", "Animator");
        Assert.False(animator.Enabled);
        Call("DestroyComponent", "Animator");
        // Destruction is checked after a frame, not straight after the call.
        world.Frame();
        Assert.False(animator.Exists());

        var other = new SceneObject("Other");
        // With a target set, Disable and Enable act on it; once the target is null they fall back
        // to the receiver's own object.
        util.target = other;
        Call("Disable");
        Assert.False(other.ActiveSelf);
        Call("Enable");
        Assert.True(other.ActiveSelf);
        util.target = null;
        Call("Disable");
        Assert.False(own.ActiveSelf);
    }

    [Fact]
    public void Parenting_to_null_moves_the_own_object_to_the_top_keeping_its_place_and_destroy_object_removes_it()
    {
        Call("ParentingToNull");
        Assert.Null(own.Parent);
        Assert.Equal(new Vector3(2, 0, 3), own.Position);
        Call("DestroyObject");
        world.Frame();
        Assert.False(own.Exists());
    }

    [Fact]
    public void Animator_handlers_set_bools_and_play_named_or_random_states()
    {
        Call("EnableAnimatorBool", "Open");
        Assert.True(animator.GetBool("Open"));
        Call("DisableAnimatorBool", "Open");
        Assert.False(animator.GetBool("Open"));

        Call("PlayAnimation", "Wave");
        Assert.Equal("Wave", animator.GetCurrentStateName());

        // A fixed seed makes the 30 draws the same on each run, so the check that both states turn
        // up cannot fail by chance.
        Rand.InitState(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            Call("PlayRandomAnimation");
            seen.Add(animator.GetCurrentStateName());
        }
        Assert.Equal(new[] { "Idle", "Wave" }, seen.Order());

        // The object still carries its Animator, yet with the field empty the bool handler must
        // leave Open false.
        util.animator = null;
        Call("EnableAnimatorBool", "Open");
        Assert.False(animator.GetBool("Open"));
        Call("PlayAnimation", "Idle");
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void The_swing_lands_on_the_players_queued_object_and_nothing_without_one()
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        // The player has nothing queued yet, so this call only has to be found and return.
        Call("DoCurrentActionEffect");
        player.curEnergy = 10;
        var rock = new SceneObject("Rock").AddComponent<ProgressiveAction>();
        rock.type = Types.ActionType.JUST_SHINNY;
        rock.currentResistence = 100;
        rock.doing = true;
        player.actions.Add(rock);
        Call("DoCurrentActionEffect");
        // Resistance starts at 100 and one swing without a tool takes off ToolLessDamage, once.
        Assert.Equal(100 - ProgressiveAction.ToolLessDamage, rock.currentResistence);
    }

    [Fact]
    public void The_lock_handlers_and_the_mid_fade_call_reach_the_global_settings_and_the_fade()
    {
        Call("LockGame");
        Assert.True(global.lockGame);
        Call("UnlockGame");
        Assert.False(global.lockGame);

        var fade = new SceneObject("Fade").AddComponent<FadeController>();
        fade.Fade(Types.FadeAction.CHANGE_SCENE, null, true, Types.PlayerInternalExternal.NONE);
        // Called while the fade is still running: it must end the fade at once and leave the game
        // unlocked.
        Call("TriggerFadeAction");
        Assert.False(fade.fading);
        Assert.False(global.lockGame);
    }

    [Fact]
    public void Sound_handlers_play_at_the_own_object_and_footsteps_alternate_between_two_sounds()
    {
        var backend = new RecordingAudioBackend();
        Engine.Audio.Backend = backend;
        var holder = new SceneObject("Sounds", world.Managers, active: false);
        var sounds = holder.AddComponent<SoundManager>();
        foreach (var name in new[] { "door_old_wooden_close_thud_01", "footstep_grass_run_01", "footstep_grass_run_02" })
        {
            // Each source sits on its own inactive object, so activating the holder does not start
            // it in spite of playOnCreate. Only the copies made for playing are heard, which keeps
            // the start count below exact.
            var source = new SceneObject(name, holder, active: false).AddComponent<AudioSource>();
            source.clip = AudioFixture.Clip(name);
            source.playOnCreate = true;
            sounds.audioSources.Add(source);
        }
        holder.SetActive(true);

        Call("PlaySound", "door_old_wooden_close_thud_01");
        // Single also checks that exactly one source is playing; it must stand where the receiver
        // stands.
        var copy = world.Runtime.FindAll<AudioSource>().Single(s => s.IsPlaying);
        Assert.Equal(own.Position, copy.Owner.Position);
        Assert.Equal(1f, copy.pitch);

        Rand.InitState(5);
        for (int i = 0; i < 20; i++) Call("PlayFootStep");
        Assert.Contains(backend.calls, c => c.StartsWith("start footstep_grass_run_01"));
        Assert.Contains(backend.calls, c => c.StartsWith("start footstep_grass_run_02"));
        // One start from PlaySound and 20 from the footsteps: each call starts exactly one sound.
        Assert.Equal(21, backend.calls.Count(c => c.StartsWith("start")));
    }

    [Fact]
    public void Screen_handlers_open_close_and_release_their_screens()
    {
        var discover = new SceneObject("Discover").AddComponent<FishDiscoverManager>();
        var reward = new SceneObject("Reward").AddComponent<RewardManager>();
        var msg = new SceneObject("Msg").AddComponent<MsgManager>();
        // Screens that a handler closes begin open, so that each close is a real change. The quest
        // log begins closed because it is opened first.
        msg.screen = Screen(msg, true);
        var info = new SceneObject("Info").AddComponent<MsgInfoManager>();
        info.screen = Screen(info, true);
        var quests = new SceneObject("Quests").AddComponent<QuestLogManager>();
        quests.screen = Screen(quests, false);
        var starter = new SceneObject("Starter").AddComponent<StarterPackManager>();
        starter.screen = Screen(starter, true);
        var marker = new SceneObject("Marker").AddComponent<TargetManager>();
        marker.reference = Types.ActionType.CHOP;
        var shop = new SceneObject("Shop").AddComponent<NpcShopManager>();
        shop.screen = Screen(shop, true);
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();

        Call("CanHideDiscoveredScreen");
        Call("CanHideRewardScreen");
        Call("UpdateMsgScreenButtons");
        // No player or fruit is set up, so this handler must cope without them; the empty error
        // log at the end covers it.
        Call("CollectingFruit");
        Call("HideMsgManager");
        Call("HideInfoScreen");
        Call("CanHideInfoScreen");
        Call("ShowQuestLog");
        // Checked midway, because the quest log is closed again before the final checks.
        Assert.True(quests.IsOpen());
        Call("HideQuestLog");
        Call("HideStarterPackScreen");
        Call("NullifyTargetManager");
        Call("DisableNpcShop");

        Assert.True(discover.canHide && reward.canHide && info.waitToContinue && ads.bannerShown);
        Assert.False(msg.IsOpen() || info.IsOpen() || quests.IsOpen() || starter.IsOpen() || shop.screen.ActiveSelf);
        Assert.Equal(Types.ActionType.NONE, marker.reference);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_loading_screen_handlers_show_and_hide_its_screen()
    {
        Call("ShowLoadScreen");
        Assert.True(world.Loader.screen!.ActiveSelf);
        Call("HideLoadScreen");
        Assert.False(world.Loader.screen.ActiveSelf);
    }

    [Fact]
    public void Closing_the_world_map_puts_the_cameras_map_mask_back()
    {
        var travel = new SceneObject("Travel").AddComponent<MapTravelManager>();
        travel.screen = Screen(travel, true);
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Bit 9 (512) shares no bit with the normal mask 0b111 (7), so the check below passes only
        // if the mask is replaced, not combined.
        camera.cullingMask = 1 << 9;
        var main = cameraObject.AddComponent<MainCamera>();
        main.normalMask = 0b111;

        Call("HideMapTravelScreen");
        Assert.False(travel.IsOpen());
        Assert.Equal(0b111, camera.cullingMask);
    }

    [Fact]
    public void Closing_the_level_up_panel_brings_back_the_hud()
    {
        var levelUp = new SceneObject("LevelUp").AddComponent<LevelUpScreenManager>();
        levelUp.screen = Screen(levelUp, true);
        // The panel is put in the middle of its closing; the handler must both close it and clear
        // this flag.
        levelUp.hiding = true;
        var hud = new SceneObject("Hud").AddComponent<MainScreenManager>();
        hud.screen = Screen(hud, false);
        hud.importantScreen = Screen(hud, false);

        Call("HideLevelUpScreen");
        Assert.False(levelUp.IsOpen() || levelUp.hiding);
        Assert.True(hud.screen.ActiveSelf && hud.importantScreen.ActiveSelf);
    }

    [Fact]
    public void Npc_and_plant_handlers_reach_the_first_of_their_kind_above_the_own_object()
    {
        var npcController = npc.GetComponent<NpcController>()!;
        Call("CallFishingLine");
        Assert.True(npcController.lineOut);
        Call("DisableFishingLine");
        Assert.False(npcController.lineOut);
        // The bite check's chance is the controller's own; here it only has to be found.
        Call("CheckBaitAnimation");
        var stages = plant.GetComponent<PlantStages>()!;
        var fruit = new SceneObject("Fruit", plant);
        fruit.AddComponent<ProgressiveAction>().type = Types.ActionType.COLLECT;
        // Four stages, indices 0 to 3, with the collectable fruit last. The plant is set to stage
        // 3, and RegretPlantStage must step it back by one, to 2.
        stages.plantSettings.stages = [.. Enumerable.Range(0, 3).Select(i => new FruitStage { stageObj = new SceneObject("Stage" + i, plant) }),
            new FruitStage { stageObj = fruit }];
        stages.SetPlantStage(3);
        Call("RegretPlantStage");
        Assert.Equal(2, stages.growIndex);
    }

    [Fact]
    public void The_battle_push_ends_by_clearing_push_and_posing_the_player_with_the_equipped_rod()
    {
        var battleAnimator = new SceneObject("BattleAnim").AddComponent<Animator>();
        battleAnimator.controller = new AnimatorController { parameters = { new AnimatorParameter { name = "Push", type = AnimatorParameterType.Bool } } };
        battleAnimator.controller.OnLoaded();
        battleAnimator.SetBool("Push", true);
        var body = new SceneObject("Body").AddComponent<Character>();
        // The body knows an idle pose and one rod pose, so the name read at the end shows which
        // was chosen.
        body.data = new CharacterData { animations = { new CharacterAnimation { name = "idle" }, new CharacterAnimation { name = "bamboorod_waiting" } } };
        world.Battle.fishAnimator = battleAnimator;
        world.Battle.maleSkeletonGraphic = body;
        var rods = new SceneObject("Rods").AddComponent<Rods>();
        var rod = new SceneObject("Bamboo", rods.Owner).AddComponent<Rod>();
        // The id matches rods.actual, while the rod's place in the list is 0: the equipped rod is
        // looked up by id, not by index. Its animationName "Bamboo" leads to the pose
        // "bamboorod_waiting".
        rod.id = 2;
        rod.animationName = "Bamboo";
        rods.rods.Add(rod);
        rods.actual = 2;

        Call("SetFishingPushBoolToFalse");
        Assert.False(battleAnimator.GetBool("Push"));
        Assert.Equal("bamboorod_waiting", body.GetAnimationName(0));
    }

    [Fact]
    public void Load_level_async_loads_a_scene_of_the_build_list_and_refuses_any_other_name()
    {
        // A small content folder is written into the world's data path: a build list of two scenes
        // and a file for each.
        var root = Path.Combine(world.DataPath, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [ "Here", "There" ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Here.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "There.json"), """{ "objects": [ { "name": "Arrived" } ] }""");
        SceneManager.Open(root);

        // The name must match the build list as it stands, so a path that merely ends in a listed
        // scene is refused with a logged error.
        Call("LoadLevelAsync", "../There");
        world.Frames(5);
        Assert.Contains(world.Log.Errors, e => e.Contains("'../There': the scene is not in the build list"));

        Call("LoadLevelAsync", "There");
        // The load is asynchronous, so frames are run until the scene changes, 30 at most; the
        // object Arrived then proves that the scene's content was built, not just its name set.
        for (int i = 0; i < 30 && SceneManager.ActiveSceneName != "There"; i++) world.Frame();
        Assert.Equal("There", SceneManager.ActiveSceneName);
        Assert.NotNull(world.Runtime.Find("Arrived"));
    }
}
