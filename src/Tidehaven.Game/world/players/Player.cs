using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.World.Players;

// The fishing area's namespace shares the cast's name: the aliases name the types.
using Fishing = Tidehaven.Game.Fishing.Fishing;
using FishingSpotManager = Tidehaven.Game.Fishing.FishingSpotManager;

/// <summary>
/// The player character: the body (male or female), the wallet, energy and its regeneration, the name and genre,
/// the player's saved keys, walking on the map, the one-slot action queue and the arrival check that starts the
/// queued action. The walking agent sits on the player's own object, so the body goes where the agent goes.
/// </summary>
public class Player : SaveLoad, IReportState
{
    static Player? _instance;

    /// <summary>The single player: set at creation, else the first one in the loaded scenes.</summary>
    public static Player? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The name the player chose; fills "{playername}" in texts.</summary>
    public string playerName = "";
    public NavAgent? agent;
    public TargetManager? target;
    /// <summary>The current body's character and the two bodies, exactly one of them active.</summary>
    public Character? anim;
    public SceneObject? maleSkeletonMecanimObject;
    public SceneObject? femaleSkeletonMecanimObject;
    public SceneObject? maleRodBone;
    public SceneObject? femaleRodBone;
    /// <summary>The objects carrying each body's drawn character, and each body's pickup sphere.</summary>
    public SceneObject? maleRenderer;
    public SceneObject? femaleRenderer;
    public SceneObject? maleDropChecker;
    public SceneObject? femaleDropChecker;
    /// <summary>The current body's drawn character and pickup sphere.</summary>
    [NonSerialized] public Character? renderer;
    [NonSerialized] public DropCheck? dropCheck;
    /// <summary>The outfit worn.</summary>
    [NonSerialized] public Skin? currentSkin;
    public Fishing? fishing;
    public Types.Genre genre = Types.Genre.NONE;
    /// <summary>The boat being driven, or null on foot.</summary>
    [NonSerialized] public Ship? driving;
    [NonSerialized] public SceneObject? rodBone;
    /// <summary>The action queue: at most one object, walked to and then performed.</summary>
    [NonSerialized] public List<ActionObject> actions = new();
    public float dropCollectRange = 3f;
    public float dropAttractFactor = 1f;
    public float startingEnergy = 100;
    public int startingMoney = 40;
    public int startingCoins = 5;
    public float fishingEnergyCost = 3f;
    public float energyPerLevel = 5f;
    public float energyRegenAmount = 1f;
    /// <summary>Real seconds per regeneration step.</summary>
    public float energyRegenTime = 30f;
    [NonSerialized] public float currentEnegyRegenTime;
    /// <summary>The point the camera follows; the player's own object when unset.</summary>
    public SceneObject? cameraPoint;
    public Types.PlayerInternalExternal externalInternal = Types.PlayerInternalExternal.INTERNAL;
    [NonSerialized] public Types.PlayerInternalExternal lastExternalInternal;
    /// <summary>The zoom of a new game's first look at the island.</summary>
    public const float NewGameZoom = 6f;
    [NonSerialized] bool opensNewGame;
    [NonSerialized] public Animator? playerAnim;
    [NonSerialized] public Vector3 targetStartPos;
    [NonSerialized] public int money;
    [NonSerialized] public int coin;
    [NonSerialized] public int exp;
    /// <summary>The energy maximum as last computed.</summary>
    [NonSerialized] public float energy;
    [NonSerialized] public float curEnergy;
    [NonSerialized] public float playerDefaultSpeed;
    [NonSerialized] public bool tempLockChangeDirection;
    [NonSerialized] public bool loaded;
    /// <summary>True from a walk's start until the player arrives or is stopped.</summary>
    [NonSerialized] public bool isMoving;

    // The saved energy waits for the level, so that energy above the level-0 maximum survives a reload.
    [NonSerialized] float? pendingEnergy;

    /// <summary>Tag of the object each map places the player at when it loads.</summary>
    public const string StartPosTag = "StartPos";
    public const string StartFirstTimePosTag = "StartFirstTimePos";
    /// <summary>How far a planting, harvest or other action object may be from the body on arrival.</summary>
    public const float ActionReach = 3.3f;

    protected override void OnCreate()
    {
        _instance = this;
        agent ??= GetComponent<NavAgent>();
        fishing ??= GetComponent<Fishing>();
        target ??= Owner.GetComponentInChildren<TargetManager>(includeInactive: true);
        if (target is not null) targetStartPos = target.Owner.Position - Owner.Position;
    }

    protected override void OnStart()
    {
        if (Global.instance is { startingWithTestingStuff: true }) money += 9_000_000;
        if (agent is not null)
        {
            playerDefaultSpeed = agent.speed;
            agent.Enabled = false;
        }
        load();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        PlaceAtStart();
        EndDrive();
    }

    /// <summary>Puts the player on the object tagged "StartPos"; a scene without one leaves it where it is.</summary>
    public void PlaceAtStart()
    {
        if (Runtime.Current.FindWithTag(StartPosTag) is { } start) TeleportPlayer(start.Position);
    }

    public void Report(IDictionary<string, object?> values)
    {
        var p = Owner.Position;
        values["x"] = p.X;
        values["z"] = p.Z;
        values["money"] = money;
        values["gems"] = coin;
        values["energy"] = curEnergy;
        values["genre"] = genre;
        values["moving"] = isMoving;
        values["externalInternal"] = externalInternal.ToString();
        values["skin"] = currentSkin?.uniqueName;
    }

    // ---- Persistence ----

    /// <summary>No map reaches this far: a stored position beyond it (or not a number at all) is damage.</summary>
    public const float PositionLimit = 100_000f;

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        // The outfit catalogue may have loaded first: its stored flags dress the body, not the defaults.
        SwapBody((prefs?.getIntWithin("genre", 0, 0, 1) ?? 0) != 0 ? Types.Genre.FEMALE : Types.Genre.MALE);
        if (Skins.instance is { loaded: true } outfits) outfits.Dress(this);
        int side = prefs?.getIntWithin("external_internal", 0, (int)Types.PlayerInternalExternal.NONE, (int)Types.PlayerInternalExternal.EXTERNAL) ?? 0;
        externalInternal = side == 0 ? Types.PlayerInternalExternal.INTERNAL : (Types.PlayerInternalExternal)side;

        // A new game is one that never saved a position, wherever that position was.
        if (prefs is null || !prefs.hasKey("player_pos_x"))
        {
            // It starts on the map, not indoors: the camera's bounds hold on foot from the first frame. The first
            // look keeps the close zoom a new game has always opened with, until a door or a travel changes the side.
            externalInternal = Types.PlayerInternalExternal.EXTERNAL;
            opensNewGame = true;
            TeleportPlayer();
            AddEnergy(startingEnergy);
            coin += startingCoins;
            money += startingMoney;
        }
        else
        {
            float x = prefs.getFloat("player_pos_x"), z = prefs.getFloat("player_pos_z");
            // A position that is no place (NaN draws no world and stops the walking agent) puts the player at the
            // map's start, as a new game would; the rest of the progress stays.
            if (Sound(prefs, "player_pos_x", x) & Sound(prefs, "player_pos_z", z)) TeleportPlayer(new Vector3(x, Owner.Position.Y, z));
            else TeleportPlayer();
            float saved = prefs.getFloatWithin("energy", startingEnergy, 0f, float.MaxValue);
            if (LevelManager.instance is { loaded: false }) pendingEnergy = saved;
            else AddEnergy(saved);
            money = prefs.getIntWithin("money", 0, 0, int.MaxValue);
            coin = prefs.getIntWithin("coin", 0, 0, int.MaxValue);
            playerName = StoredName(prefs);
        }
        loaded = true;
    }

    // A stored name holds only what the name screen lets through, so no markup reaches the texts it fills in.
    static string StoredName(SecurePrefs prefs)
    {
        string stored = prefs.getString("playername");
        string name = PlayerNames.Filter(stored);
        if (name != stored) prefs.reportOutOfRange("playername", stored, "not a name the name screen allows", "'" + name + "'");
        return name;
    }

    static bool Sound(SecurePrefs prefs, string key, float value)
    {
        if (MathF.Abs(value) <= PositionLimit) return true;
        prefs.reportOutOfRange(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), "not a place on any map", "the map's start");
        return false;
    }

    public override void save()
    {
        if (!loaded || !CanSave()) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        if (driving is not null && LandingManager.instance?.GetDefaultLandingArea()?.playerPoint is { } landing) TeleportPlayer(landing);
        var p = Owner.Position;
        prefs.set("player_pos_x", p.X);
        prefs.set("player_pos_z", p.Z);
        prefs.set("current_map", Runtime.Current.ActiveScene.Name);
        prefs.set("external_internal", (int)externalInternal);
        prefs.set("energy", pendingEnergy ?? curEnergy);
        prefs.set("money", money);
        prefs.set("coin", coin);
        prefs.set("genre", genre == Types.Genre.MALE ? 0 : 1);
        prefs.set("playername", playerName);
    }

    // ---- Wallet and energy ----

    // Sums stop at the ceiling: a sale at the top keeps the most a wallet holds rather than wrapping negative. The
    // wallet changes at once; with the effect the HUD counter follows as the icons land.
    public void AddMoney(int value, bool showEffect = false, SceneObject? moneyViewReference = null) =>
        ChangeMoney(value, showEffect, moneyViewReference);
    public void RemoveMoney(int value, bool showEffect = false, SceneObject? moneyViewReference = null) =>
        ChangeMoney(-(long)value, showEffect, moneyViewReference);
    public void SetMoney(int value)
    {
        money = value;
        MainScreenManager.instance?.UpdateMoney();
    }
    public void AddCoin(int value, bool showEffect = false, SceneObject? moneyViewReference = null) =>
        ChangeCoin(value, showEffect, moneyViewReference);
    public void RemoveCoin(int value, bool showEffect = false, SceneObject? moneyViewReference = null) =>
        ChangeCoin(-(long)value, showEffect, moneyViewReference);
    public void SetCoin(int value)
    {
        coin = value;
        MainScreenManager.instance?.UpdateCoin();
    }

    void ChangeMoney(long amount, bool showEffect, SceneObject? from)
    {
        int before = money;
        money = Wallet.Add(money, amount);
        Fly(Types.ScreenEffectType.MONEY, money - before, showEffect, from);
        MainScreenManager.instance?.UpdateMoney();
    }

    void ChangeCoin(long amount, bool showEffect, SceneObject? from)
    {
        int before = coin;
        coin = Wallet.Add(coin, amount);
        Fly(Types.ScreenEffectType.GEM, coin - before, showEffect, from);
        MainScreenManager.instance?.UpdateCoin();
    }

    static void Fly(Types.ScreenEffectType type, int change, bool showEffect, SceneObject? from)
    {
        if (showEffect && change != 0 && ScreenEffectManager.instance is { } effects)
            effects.AddEffect(type, change > 0 ? 1 : -1, from, change);
    }

    public int GetMoney() => money;
    public int GetCoin() => coin;
    public int GetExp() => exp;
    public float GetCurrentEnergy() => curEnergy;
    public Animator? getPlayerAnim() => playerAnim;

    /// <summary>The energy maximum: the starting energy plus a share for every level.</summary>
    public float GetEnergy()
    {
        energy = startingEnergy + energyPerLevel * (LevelManager.instance?.level ?? 0);
        return energy;
    }

    public void AddEnergy(float quantity)
    {
        float max = GetEnergy();
        curEnergy = curEnergy + quantity > max ? max : curEnergy + quantity;
    }

    public void SetEnergy(float quantity) => curEnergy = MathF.Min(quantity, GetEnergy());

    public void DecayEnergy(float quantity)
    {
        if (CinematicSystem.instance is { } cinematics && cinematics.LockEnergy()) return;
        curEnergy = MathF.Max(curEnergy - quantity, 0f);
    }

    /// <summary>
    /// The per-frame regeneration: real time, while the game runs at full speed or faster, and under the world map,
    /// whose pause is a menu's: a player waiting there for the fare must see the energy come back.
    /// </summary>
    public void UpdateRegenTime()
    {
        if (Engine.Time.TimeScale < 1f && !(MapTravelManager.instance?.IsOpen() ?? false)) return;
        if (curEnergy >= GetEnergy()) return;
        currentEnegyRegenTime += Engine.Time.UnscaledDeltaTime;
        if (currentEnegyRegenTime >= energyRegenTime)
        {
            currentEnegyRegenTime = 0f;
            AddEnergy(energyRegenAmount);
        }
    }

    // ---- Body ----

    /// <summary>Swaps to the other body and puts on its default outfit; every default outfit is flagged worn.</summary>
    public void ChangeSex(Types.Genre newGenre)
    {
        if (!SwapBody(newGenre)) return;
        foreach (var skin in Skins.instance?.skins ?? new())
        {
            if (!skin.Exists()) continue;
            skin.equipped = skin.IsDefault;
            if (skin.equipped && skin.genre == genre) SetSkin(skin);
        }
    }

    /// <summary>Switches the bodies, their drawn character, pickup sphere and rod bone; false for a genre with no body.</summary>
    public bool SwapBody(Types.Genre newGenre)
    {
        SceneObject? on, off, look, sphere;
        if (newGenre == Types.Genre.FEMALE)
            (on, off, rodBone, look, sphere) = (femaleSkeletonMecanimObject, maleSkeletonMecanimObject, femaleRodBone, femaleRenderer, femaleDropChecker);
        else if (newGenre == Types.Genre.MALE)
            (on, off, rodBone, look, sphere) = (maleSkeletonMecanimObject, femaleSkeletonMecanimObject, maleRodBone, maleRenderer, maleDropChecker);
        else return false;
        genre = newGenre;
        off.OrNull()?.SetActive(false);
        if (on.Exists())
        {
            on!.SetActive(true);
            anim = on.GetComponent<Character>();
            playerAnim = on.GetComponent<Animator>();
        }
        renderer = (look ?? on)?.GetComponent<Character>() ?? anim;
        if (sphere.Exists()) dropCheck = sphere!.GetComponent<DropCheck>();
        return true;
    }

    /// <summary>
    /// Wears <paramref name="s"/>: the outfit worn before loses its flag and the body draws the new one. An outfit the
    /// body cannot draw (a skin its skeleton lacks) puts on the body's default outfit instead, logged.
    /// </summary>
    public void SetSkin(Skin s)
    {
        if (renderer.Exists() && renderer!.data is { } data && s.skinName.Length > 0 && data.FindSkin(s.skinName) is null)
        {
            Log.Error($"Player: the outfit '{s.uniqueName}' names the skin '{s.skinName}', which the {genre} body does not have; its default outfit is worn");
            s.equipped = false;
            if (Skins.DefaultFor(genre) is { } fallback && !ReferenceEquals(fallback, s)) SetSkin(fallback);
            return;
        }
        if (currentSkin.Exists() && !ReferenceEquals(currentSkin, s)) currentSkin!.equipped = false;
        currentSkin = s;
        s.equipped = true;
        if (renderer.Exists() && s.skinName.Length > 0 && renderer!.Skin != s.skinName) renderer.SetSkin(s.skinName);
    }

    /// <summary>Whether nothing holds the player still: no cast, no boat, no screen that takes the world's input.</summary>
    public bool CanMove()
    {
        if (Fishing.instance is { isFishing: true } || driving is not null) return false;
        return !ScreenRoster.Blocked(Blocks.Walking);
    }

    /// <summary>Whether a screen is open that the level-up screen waits for: those that stop walking, and the reward popup.</summary>
    public bool IsSomeScreenActive() => ScreenRoster.Blocked(Blocks.LevelUp);

    // ---- Walking ----

    public void MoveTo(Vector3 pos, bool forceMove)
    {
        if (!forceMove && !CanMove()) return;
        if (agent is null) return;
        agent.Enabled = true;
        agent.isStopped = false;
        agent.SetDestination(pos);
        isMoving = true;
        // Setting off closes the construction tray, and the banner comes back.
        if (MainScreenManager.instance is { } hud && hud.TrayOpen()) hud.HideConstructionTray(false);
    }

    /// <summary>Steers by a velocity (the joystick): the path is dropped and the agent moves by it, at most at its speed.</summary>
    public void Move(Vector3 speed)
    {
        if (!CanMove() || agent is null) return;
        float length = speed.Length();
        // The body faces by its scale from the velocity, so only the path and the speed change here.
        agent.ResetPath();
        agent.isStopped = false;
        agent.velocity = length > agent.speed ? speed / length * agent.speed : speed;
    }

    public void Stop()
    {
        isMoving = false;
        if (agent is not null)
        {
            agent.ResetPath();
            agent.isStopped = true;
            agent.velocity = Vector3.Zero;
        }
        target?.ClearTargets();
    }

    public void TeleportPlayer(Vector3 position)
    {
        var at = new Vector3(position.X, Owner.Position.Y, position.Z);
        if (agent is not null)
        {
            agent.Enabled = true;
            agent.Warp(at);
        }
        else Owner.Position = at;
        Stop();
        CancelAction(null);
    }

    /// <summary>Moves the player to the x and z of <paramref name="target"/>, keeping its height, and stops it.</summary>
    public void TeleportPlayer(SceneObject? target)
    {
        if (target.Exists()) TeleportPlayer(target!.Position);
    }

    /// <summary>A new game's first place: the object tagged "StartFirstTimePos", else the map's start.</summary>
    public void TeleportPlayer()
    {
        var first = Runtime.Current.FindWithTag(StartFirstTimePosTag) ?? Runtime.Current.FindWithTag(StartPosTag);
        TeleportPlayer(first);
    }

    public void ResetPlayerSpeed()
    {
        if (agent is not null) agent.speed = playerDefaultSpeed;
    }

    /// <summary>Faces the body towards <paramref name="t"/>: it looks left (x scale +1) unless t lies to the right.</summary>
    public void SetPlayerDirection(SceneObject t)
    {
        if (anim is null) return;
        float sx = t.Position.X <= Owner.Position.X ? 1f : -1f;
        anim.Owner.LocalScale = new Vector3(sx, 1, 1);
    }

    /// <summary>The rod's tip on the shown body: its "rodTip" bone, which follows the rod as the body poses it.</summary>
    public const string RodTipBone = "rodTip";

    /// <summary>Where the line leaves the rod: the body's rod-tip bone, else the authored rod bone object.</summary>
    public Vector3 GetRodBonePos()
    {
        if (anim.Exists() && anim!.TryGetBoneLocal(RodTipBone, out _)) return anim.GetBonePosition(RodTipBone);
        return rodBone.Exists() ? rodBone!.Position : Vector3.Zero;
    }

    /// <summary>Boards a boat: the stick shows, the camera takes the boat's zoom and the boat its solid colliders.</summary>
    public void StartDrive(Ship? ship)
    {
        if (HasAction()) CancelAction(ActualAction());
        var settings = ship?.GetShipSettings();
        if (settings is not null && settings.soundMotor.Length > 0) StartRoutine(MotorSound(settings));
        var joystick = InputJoystick.instance.OrNull();
        joystick?.ActiveJoystick();
        HideDeveloperCanvases();
        if (settings is not null)
        {
            if (MainCamera.instance is { } camera && settings.boatZoom > 0) camera.newOrthographicSize = settings.boatZoom;
            if (joystick is not null) joystick.boatFactor = settings.boatSpeed;
        }
        SetAnimFloat("speed", 0);
        SetAnimBool("isRunning", false);
        driving = ship;
        ship.OrNull()?.UpdateBoatColliders(false);
    }

    /// <summary>Leaves the boat.</summary>
    public void EndDrive()
    {
        if (HasAction()) CancelAction(ActualAction());
        EngineObject.Destroy(motorAudio.OrNull()?.Owner);
        motorAudio = null;
        var joystick = InputJoystick.instance.OrNull();
        joystick?.DisableJoystick();
        HideDeveloperCanvases();
        if (MainCamera.instance is { } camera) camera.newOrthographicSize = 8f;
        if (joystick is not null) joystick.boatFactor = 0;
        SetAnimFloat("speed", 0);
        SetAnimBool("isRunning", false);
        driving = null;
    }

    static void HideDeveloperCanvases()
    {
        if (HackButtons.instance is not { } hack) return;
        if (hack.canvas.Exists()) hack.canvas!.Enabled = false;
        if (hack.boatCanvas.Exists()) hack.boatCanvas!.Enabled = false;
    }

    [NonSerialized] AudioSource? motorAudio;

    // The motor's pitch rises with the boat's speed.
    IEnumerator MotorSound(ShipSettings settings)
    {
        motorAudio = SoundManager.instance?.PlayAudio(settings.soundMotor)?.GetComponent<AudioSource>();
        while (motorAudio.Exists())
        {
            float v = driving?.rbody.OrNull()?.velocity.Length() ?? 0f;
            float target = 1f + (settings.boatSpeed > 0 ? Mathx.Clamp01(v / settings.boatSpeed) : 0f);
            float t = Mathx.Clamp01(4f * Engine.Time.UnscaledDeltaTime);
            motorAudio!.pitch += (target - motorAudio.pitch) * t;
            yield return null;
        }
    }

    /// <summary>
    /// Lowers the motor's volume by 2 a second of game time and lets its source go at 0. No part of the game starts it
    /// yet (the motor stops at once on landing); it is here for the fades that want the motor to die away.
    /// </summary>
    public IEnumerator AudioFade()
    {
        while (motorAudio.Exists())
        {
            motorAudio!.volume -= 2f * Engine.Time.DeltaTime;
            if (motorAudio.volume <= 0f)
            {
                EngineObject.Destroy(motorAudio.Owner);
                motorAudio = null;
                yield break;
            }
            yield return null;
        }
    }

    // ---- The action queue ----

    public void AddAction(ActionObject a)
    {
        if (HasAction()) CancelAction(ActualAction());
        actions.Add(a);
        a.GetComponent<ShinyController>()?.Shiny(Global.instance?.globalOnSelectShinyTime ?? 4f);
    }

    public void CancelAction(ActionObject? a)
    {
        if (actions.Count == 0) return;
        if (a is not null)
        {
            if (a.doing)
            {
                a.CancelAction();
                ResetActionAnimation();
            }
            actions.Remove(a);
            return;
        }
        var queued = actions[0];
        if (queued.Exists()) queued.CancelAction();
        actions.RemoveAt(0);
        ResetActionAnimation();
    }

    public ActionObject? ActualAction() => actions.Count > 0 ? actions[0] : null;
    public bool HasAction() => actions.Count > 0;
    public bool IsDoingAction() => ActualAction() is { doing: true };

    public void PrepareForAction(ActionObject a)
    {
        SetAnimBool("DoingAction", true);
        switch (a.type)
        {
            case Types.ActionType.CHOP:
                SetAnimBool("Chop", true);
                playerAnim?.Play(SwingState(Types.ActionType.CHOP, Tools.GetTool(Types.ToolType.AXE)?.level ?? 0));
                break;
            case Types.ActionType.MINE:
                SetAnimBool("Mine", true);
                playerAnim?.Play(SwingState(Types.ActionType.MINE, Tools.GetTool(Types.ToolType.PICKAXE)?.level ?? 0));
                break;
            case Types.ActionType.NPC:
            case Types.ActionType.JUST_SHINNY:
                break;
            default:
                Log.Error("Action Type is NONE: " + a.Name);
                break;
        }
    }

    /// <summary>The body's swing for a chop or a mine with a tool of that level (from 0): one authored swing per level.</summary>
    public static string SwingState(Types.ActionType kind, int toolLevel) =>
        (kind == Types.ActionType.MINE ? "UsePickaxe_" : "UseAxe_") + (toolLevel + 1).ToString(CultureInfo.InvariantCulture);

    public void ResetActionAnimation()
    {
        SetAnimBool("DoingAction", false);
        SetAnimBool("Chop", false);
        SetAnimBool("Mine", false);
        playerAnim?.Play("Idle", 0, 0f);
    }

    public void ResetToIddle()
    {
        foreach (var name in new[] { "isRunning", "isFishing", "fishBaited", "AnyStateTrigger", "DoingAction", "Chop", "Mine" })
            SetAnimBool(name, false);
    }

    static readonly (int dx, int dz)[] WaterProbe =
    {
        (-2, 0), (-2, -2), (0, -2), (2, -2), (2, 0), (2, 2), (0, 2), (-2, 2),
        (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1),
    };

    /// <summary>Whether a fishing-water cell lies within two cells of the player.</summary>
    public bool HasWaterTileClose()
    {
        if (FishingSpotManager.instance is not { } spots) return false;
        var p = Owner.Position;
        foreach (var (dx, dz) in WaterProbe)
        {
            var cell = new Vector3((float)Math.Round((double)p.X + dx), -99f, (float)Math.Round((double)p.Z + dz));
            if (spots.IsInFishingArea(cell)) return true;
        }
        return false;
    }

    // ---- Per frame ----

    protected override void OnUpdate()
    {
        if (Global.instance is { addMoneyCoinEnergyHack: true }) DeveloperWallet();

        if (EditMapManager.instance is { } editor && editor.IsOpen() && playerAnim is not null && !playerAnim.IsInState("Idle"))
        {
            playerAnim.Play("Idle", 0, 0f);
            Stop();
            ResetToIddle();
            return;
        }

        if (agent is not null)
        {
            var queued = ActualAction();
            if (agent.stoppingDistance != 1.5f && queued is { type: Types.ActionType.NPC }) agent.stoppingDistance = 1.5f;
            else if (agent.stoppingDistance == 1.5f && queued is not { type: Types.ActionType.NPC }) agent.stoppingDistance = 1f;
        }

        // Once the loading screen has gone, after the boat and the landing have had their say about the view.
        if (opensNewGame && Global.instance is not { isInLoadScreen: true } && MainCamera.instance is { } first)
        {
            first.newOrthographicSize = NewGameZoom;
            opensNewGame = false;
            lastExternalInternal = externalInternal;
        }
        if (externalInternal != lastExternalInternal)
        {
            if (MainCamera.instance is { } camera)
                camera.newOrthographicSize = externalInternal == Types.PlayerInternalExternal.EXTERNAL ? 8f
                    : (AgricultureManager.instance?.IsOpen() ?? false) ? 4f : 6f;
            lastExternalInternal = externalInternal;
        }

        if (driving is null) Walk();
        else
        {
            if (agent is { Enabled: true }) agent.Enabled = false;
            Owner.Position = (driving.GetSit() ?? driving.Owner).Position;
            if (anim is not null && driving.rbody.Exists())
                anim.Owner.LocalScale = new Vector3(driving.rbody!.velocity.X < 0 ? 1f : -1f, 1, 1);
            target?.ClearTargets();
        }

        UpdateActionCheck();
        UpdateRegenTime();

        if (Global.instance is { fastTime: true })
        {
            if (Input.GetKeyDown(Key.Up)) Engine.Time.TimeScale += 0.5f;
            if (Input.GetKeyDown(Key.Down)) Engine.Time.TimeScale -= 0.5f;
            if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)) Engine.Time.TimeScale = 1f;
        }
    }

    // Developer switch: K held pours money in, L gives gems, E fills energy.
    void DeveloperWallet()
    {
        if (Input.GetKey(Key.K)) AddMoney(50);
        if (Input.GetKeyDown(Key.L)) AddCoin(100);
        if (Input.GetKeyDown(Key.E)) AddEnergy(100);
    }

    protected override void OnLateUpdate()
    {
        // After the agent has moved this frame, so the marker does not trail the walk by a frame.
        var cinematics = CinematicSystem.instance;
        if (driving is null && cinematics is not null && (!cinematics.isOnCinematic || cinematics.freePlayer)) PlaceMarker();

        // The level arrives in its own start; the saved energy follows it.
        if (pendingEnergy is { } saved && LevelManager.instance is not { loaded: false })
        {
            pendingEnergy = null;
            AddEnergy(saved);
        }
    }

    void Walk()
    {
        if (agent is null) return;
        if (!agent.Enabled) agent.Enabled = true;
        var v = agent.velocity;
        if (!(Fishing.instance?.isFishing ?? false) && !IsDoingAction()) Face(v);
        if (CanMove())
        {
            SetAnimFloat("speed", v.Length());
            SetAnimBool("isRunning", v.Length() > 0);
        }
        if (isMoving && Arrived()) isMoving = false;

        var cinematics = CinematicSystem.instance;
        if (cinematics is null || (cinematics.isOnCinematic && !cinematics.freePlayer)) agent.stoppingDistance = 0f;
    }

    void Face(Vector3 v)
    {
        if (anim is null || v.LengthSquared() == 0) return;
        float wanted = v.X < 0 ? 1f : -1f;
        var scale = new Vector3(wanted, 1, 1);
        if (anim.Owner.LocalScale == scale) return;
        float n = v.Length() <= 1e-5f ? 0f : v.X / v.Length();
        if ((n >= 0.1f || n <= -0.1f) && !tempLockChangeDirection) StartRoutine(ChangeDirection(scale));
        else if (n >= 0.5f || n <= -0.5f) anim.Owner.LocalScale = scale;
    }

    IEnumerator ChangeDirection(Vector3 scale)
    {
        tempLockChangeDirection = true;
        if (anim is not null) anim.Owner.LocalScale = scale;
        yield return Wait.RealSeconds(1f);
        tempLockChangeDirection = false;
    }

    void PlaceMarker()
    {
        var marker = TargetManager.instance;
        if (target is null || marker is null || agent is null) return;
        bool walking = !agent.isStopped && agent.remainingDistance > 0;
        bool show = walking || marker.reference == Types.ActionType.INVALID;
        target.Owner.SetActive(show);
        if (!show) return;
        Vector3 at;
        if (marker.reference == Types.ActionType.INVALID) at = marker.lastPos;
        else if (ActualAction() is { } queued && queued.Exists()) at = queued.Owner.Position;
        else at = agent.destination;
        target.Owner.Position = new Vector3(at.X, 0, at.Z) + targetStartPos;
    }

    bool Arrived() =>
        agent is null || (!agent.pathPending && agent.remainingDistance <= agent.stoppingDistance && agent.velocity.LengthSquared() < 1e-10f);

    /// <summary>The arrival check: once the player has stopped by the queued object, its action starts or is refused.</summary>
    public void UpdateActionCheck()
    {
        if (actions.Count == 0) return;
        var queued = actions[0];
        if (!queued.Exists())
        {
            actions.RemoveAt(0);
            return;
        }
        if (queued.doing || !Arrived()) return;

        switch (queued.type)
        {
            case Types.ActionType.FISHING:
                if (curEnergy < fishingEnergyCost) Say("without_energy");
                else if (Fishing.InReach(this, queued.Owner)) Fishing.Cast(this, queued.Owner);
                else Say("far_away");
                Stop();
                CancelAction(null);
                Halt();
                break;
            case Types.ActionType.PLANTING:
            case Types.ActionType.COLLECT:
                if (InReach(queued))
                {
                    queued.DoAction();
                    Halt();
                    if (queued.type == Types.ActionType.PLANTING) AgricultureManager.instance?.Show();
                }
                else
                {
                    // Refused once: left queued, the same refusal would come back every frame.
                    RefuseOutOfReach(queued);
                    CancelAction(null);
                }
                break;
            default:
                if (InReach(queued))
                {
                    queued.DoAction();
                    Halt();
                }
                else
                {
                    if (queued.type != Types.ActionType.JUST_SHINNY) RefuseOutOfReach(queued);
                    CancelAction(null);
                }
                break;
        }

        if (playerAnim is not null && playerAnim.GetBool("AnyStateTrigger") && playerAnim.IsInState("DoingAction"))
            playerAnim.SetBool("AnyStateTrigger", false);
    }

    bool InReach(ActionObject a) => Vector3.Distance(BodyPosition, a.Owner.Position) <= ActionReach;

    Vector3 BodyPosition => anim is not null ? anim.Owner.Position : Owner.Position;

    void RefuseOutOfReach(ActionObject a)
    {
        Log.Error(Vector3.Distance(BodyPosition, a.Owner.Position).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Say("not_possible");
    }

    void Halt()
    {
        if (agent is null) return;
        agent.velocity = Vector3.Zero;
        agent.isStopped = true;
    }

    static void Say(string key) => UpperInfoManager.Say(Language.get(key), Color.White);

    void SetAnimBool(string name, bool value)
    {
        if (playerAnim is not null && playerAnim.HasParameter(name)) playerAnim.SetBool(name, value);
    }

    void SetAnimFloat(string name, float value)
    {
        if (playerAnim is not null && playerAnim.HasParameter(name)) playerAnim.SetFloat(name, value);
    }
}
