using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The fishing battle: lives for the whole run and opens its <see cref="ScreenManager{T}.screen"/> when a fish bites.
/// The fight runs on real time while the game's time scale is 0, and stands still in any frame of
/// <c>Global.freezeBattle</c> (the bars excepted).
/// </summary>
[InstanceLookup(ManagerLookup.RegisteredOnly)]
[ScreenRole(Blocks.Time | Blocks.Saving | Blocks.SubCanvas | Blocks.Panels, Needed = Blocks.Saving, Escape = true)]
public partial class FishCatchManager : ScreenManager<FishCatchManager>, IReportState
{
    public const string ScreenTemplate = "BattleScreen";
    /// <summary>The text of the refusal when no rod is equipped.</summary>
    public const string NoRodKey = "battle_no_rod";

    /// <summary>The fish's animator (the bool "Push").</summary>
    public Animator? fishAnimator;
    /// <summary>
    /// The screen's authored animations "CallBattleAnim", "Win", "Lose" and "Exit", whose events call the handlers
    /// below; enabled only while one plays. A state it lacks is stood in for by a timer of the same length.
    /// </summary>
    public Animator? thisAnimator;
    /// <summary>The background; its material's "UnscaledTime" is fed with the battle's own real-time clock.</summary>
    public Image? bgImage;
    /// <summary>The player's pose on the battle screen.</summary>
    public Character? maleSkeletonGraphic;
    public Character? femaleSkeletonGraphic;

    public BattleEntity? player;
    public BattleEntity? fish;
    public BattleValue? battleValue;
    public Button? weaponButton;
    public Button? exitButton;
    public Image? fishRarity;
    public Text? fishRarityName;
    public Text? fishSize;
    public SceneObject? fishMount;
    public SceneObject? fishPivot;
    public SceneObject? lostingPoint;
    public SceneObject? winningPoint;
    public SceneObject? winEffect;
    public FishRankView? rankView;
    public FishingRodBattleView? rodView;
    /// <summary>Where the damage numbers fly, on the gauge.</summary>
    public SceneObject? pointerRect;
    /// <summary>The damage number of a push; without one a push moves the gauge at once.</summary>
    public SceneObject? resultTemplate;
    public Color goodColor = new(0.18f, 0.55f, 0.24f);
    public Color badColor = new(0.75f, 0.2f, 0.2f);

    /// <summary>Real seconds after a push before the bars restart.</summary>
    public float pushCooldown = 1f;
    public float criticalFactor = 1.5f;
    /// <summary>Real seconds of the opening before the fish starts pulling, when its animation is missing.</summary>
    public float openingTime = 0.6f;
    /// <summary>Real seconds of the win, lose and exit animations before the battle closes, when they are missing.</summary>
    public float endingTime = 1f;
    /// <summary>Real seconds past an animation's end after which a handler its events never called runs anyway.</summary>
    public const float LateEventGrace = 0.5f;
    /// <summary>Real seconds of the push before the poses return to waiting, when the fish has no "Push" animation.</summary>
    public float pushTime = 0.4f;

    [NonSerialized] public InBattleFish currentFish = new();
    [NonSerialized] public bool ending;
    [NonSerialized] public bool atkCooldown;
    [NonSerialized] public float currentFishAtkTime;
    [NonSerialized] public float currentAtkCooldownTime;
    [NonSerialized] public float unscaledTime;
    [NonSerialized] public float posValue = 0.5f;
    /// <summary>How the last battle ended: "won", "lost" or "exited"; empty before the first.</summary>
    [NonSerialized] public string result = "";

    // The animation playing on the screen ("CallBattleAnim", "Win", "Lose", "Exit") and its real seconds so far.
    string playing = "";
    float playingTime;
    // Seconds after which the playing step ends by itself: the stand-in timer, or an animation's end plus the grace.
    float playingLimit;
    bool clipDriven;
    readonly HashSet<string> missingClips = new();
    bool buttonInteractable = true;
    // Real seconds left of the push animation (or its stand-in timer); below 0 when none plays.
    float pushLeft = -1f;
    bool pushByClip;

    protected override void OnCreate()
    {
        base.OnCreate();
        BuildScreen();
        screen.OrNull()?.SetActive(false);
        thisAnimator ??= GetComponent<Animator>();
        if (thisAnimator.Exists()) thisAnimator!.Enabled = false;
    }

    // The screen's view comes from its template; a screen authored with its own view keeps it.
    void BuildScreen()
    {
        if (player is not null) return;
        if (ScreenView.Place(screen, ScreenTemplate)?.GetComponent<BattleView>() is { } view) Bind(view);
    }

    /// <summary>Takes the screen's parts from a view built from the battle template.</summary>
    public void Bind(BattleView view)
    {
        player = view.player;
        fish = view.fish;
        battleValue = view.gauge;
        weaponButton = view.push;
        exitButton = view.exit;
        fishRarityName = view.rarity;
        fishSize = view.size;
        fishPivot = view.fishPivot;
        lostingPoint = view.losingPoint;
        winningPoint = view.winningPoint;
        winEffect = view.winEffect;
        rankView = view.rank;
        rodView = view.rod;
        pointerRect = view.marker ?? pointerRect;
        resultTemplate = view.result ?? resultTemplate;
        resultTemplate.OrNull()?.SetActive(false);
        bgImage = view.background ?? bgImage;
        skillButtonManager = view.spells ?? skillButtonManager;
        maleSkeletonGraphic = view.malePose ?? maleSkeletonGraphic;
        femaleSkeletonGraphic = view.femalePose ?? femaleSkeletonGraphic;
        fishAnimator = view.fishAnimator ?? fishAnimator;
        weaponButton?.onClick.AddListener(PushFish);
        exitButton?.onClick.AddListener(ForceExit);
    }

    static Global? Settings => Global.instance;
    static bool Frozen => Settings is { freezeBattle: true };

    /// <summary>Opens a battle for a fishing area; does nothing when no fish bites there or no rod is equipped.</summary>
    public void StartHunt(Types.FishingArea area)
    {
        var global = Settings;
        // Everything that can refuse the battle is checked before the world is locked, so a refusal never leaves it locked.
        var rod = Rods.instance is null ? null : Rods.GetRod();
        if (rod is null)
        {
            Log.Error("FishCatchManager: no rod equipped; the battle does not start (" + Language.get(NoRodKey) + ")");
            return;
        }
        var picked = string.IsNullOrEmpty(global?.forceFish) ? Fishs.GetFish(area) : Fishs.GetFish(global!.forceFish!);
        if (picked is null) return;
        int level = global is { forceFishLevel: not 0 } ? global.forceFishLevel - 1 : Fishs.GetFishLevel(picked, area);
        if (picked.fishLevels.Length > 0 && (level < 0 || level >= picked.fishLevels.Length))
        {
            int clamped = Math.Clamp(level, 0, picked.fishLevels.Length - 1);
            Log.Error($"FishCatchManager: level {level + 1} is beyond the {picked.fishLevels.Length} of '{picked.name}'; level {clamped + 1} is fought");
            level = clamped;
        }
        var levelRecord = picked.GetFishLevel(level);
        // A fish of its third level opens with the world's picture frozen and sparkling.
        if (level == 2) PostEffectController.instance?.Show();
        else PostEffectController.instance?.NotShow();

        // The battle closes the save gate until it ends: what was done before it is saved now, as a travel saves
        // before its loading screen, so that a quit or a crash during the fight keeps it.
        SaveLoad.saveBeforeGateCloses();

        var ads = AdsManager.instance;
        ads?.DestroyBanner();
        ending = false;
        if (global is not null) global.lockGame = true;
        var quests = QuestLogManager.instance;
        if (quests is not null && quests.IsOpen()) quests.Hide();
        // The ladder's close shows the banner again; the battle keeps it away.
        if (TreeAdsScreenManager.instance is { } ladder && ladder.IsOpen())
        {
            ladder.Hide();
            ads?.DestroyBanner();
        }
        ConfigScreenManager.instance?.screen.OrNull()?.SetActive(false);

        if (fishMount.Exists()) fishMount!.LocalPosition = new Vector3(picked.mouthPos.X, picked.mouthPos.Y, 0f);
        PosePlayer(RodPose(rod, bait: false), loop: true);
        Play("CallBattleAnim");
        skillButtonManager.OrNull()?.Build();

        currentFish.fish = picked;
        currentFish.level = level;
        currentFish.fishLevel = levelRecord;
        currentFish.size = picked.fishSize.X + (picked.fishSize.Y - picked.fishSize.X) * Rand.Range(0f, 1f) * Rand.Range(0f, 1f);
        screen.OrNull()?.SetActive(true);

        if (MainScreenManager.instance is { } tray && tray.GetTrayState()) tray.HideConstructionTray(true);
        if (!(CinematicSystem.instance?.IsTutorial() ?? false) && MainScreenManager.instance is { } hud)
        {
            hud.HideImportantScreen();
            hud.Hide();
        }
        // Closing those screens shows the banner again; the fight must not.
        ads?.DestroyBanner();

        if (player is not null) player.target = battleValue;
        if (fish is not null) fish.target = battleValue;
        player?.BuildEntity(picked, levelRecord);
        fish?.BuildEntity(picked, levelRecord);
        // The damages a push can deal with these bars, written now rather than at the pushes.
        if (player?.myBar is { } pb && fish?.myBar is { } fb)
        {
            int most = (int)MathF.Ceiling(Math.Max(Math.Abs(pb.maxValue), Math.Abs(fb.maxValue)) * Math.Max(1f, criticalFactor)) + 1;
            FightNumbers.MakeWholes(-Math.Min(most, 1000), Math.Min(most, 1000));
        }
        if (battleValue is not null)
        {
            battleValue.pausedByPush ??= Waiting;
            battleValue.start(picked.fishValues.resistence + levelRecord.resistenceNumber, picked.fishValues.pullForce + levelRecord.pullForceNumber);
        }
        fishRarityName.SetIfChanged(Language.get(picked.rarity.ToString().ToLowerInvariant()));
        fishSize.SetIfChanged(Formats.Metres(currentFish.size));
        rankView.OrNull()?.Build(level);
        rodView.OrNull()?.Build(rod);

        ClearEffects();
        Time.TimeScale = 0f;
        AnalyticsManager.instance?.LogEvent("fishing_start_" + picked.showName);
    }


    // The pose names of the rod in hand, made once per rod: every push asks for two.
    string? posedRod;
    string baitPose = "", waitingPose = "";

    string RodPose(Rod rod, bool bait)
    {
        if (rod.animationName != posedRod)
        {
            posedRod = rod.animationName;
            string stem = posedRod.ToLowerInvariant();
            baitPose = stem + "rod_bait";
            waitingPose = stem + "rod_waiting";
        }
        return bait ? baitPose : waitingPose;
    }

    // The battle's body of the player's genre wears the player's outfit and holds the rod in the named pose.
    void PosePlayer(string animation, bool loop)
    {
        var body = Player.instance;
        var genre = body?.genre ?? Types.Genre.NONE;
        if (genre is Types.Genre.MALE or Types.Genre.FEMALE)
        {
            var shown = genre == Types.Genre.MALE ? maleSkeletonGraphic : femaleSkeletonGraphic;
            var hidden = genre == Types.Genre.MALE ? femaleSkeletonGraphic : maleSkeletonGraphic;
            hidden.OrNull()?.Owner.SetActive(false);
            if (shown.Exists())
            {
                shown!.Owner.SetActive(true);
                if (body!.renderer.Exists() && body.renderer!.Skin is { Length: > 0 } skin && skin != shown.Skin) shown.SetSkin(skin);
            }
        }
        RunPose(maleSkeletonGraphic, animation, loop);
        RunPose(femaleSkeletonGraphic, animation, loop);
    }

    Character? ShownPose() =>
        maleSkeletonGraphic.Exists() && maleSkeletonGraphic!.Owner.ActiveInHierarchy ? maleSkeletonGraphic
        : femaleSkeletonGraphic.Exists() && femaleSkeletonGraphic!.Owner.ActiveInHierarchy ? femaleSkeletonGraphic : null;

    static void RunPose(Character? pose, string animation, bool loop)
    {
        if (pose.Exists() && pose!.Owner.ActiveSelf) pose.SetAnimation(0, animation, loop);
    }

    void Play(string state)
    {
        playing = state;
        playingTime = 0f;
        var animator = thisAnimator;
        clipDriven = animator.Exists() && animator!.HasState(state);
        if (clipDriven)
        {
            animator!.Enabled = true;
            animator.Play(state, 0, 0f);
            playingLimit = animator.GetCurrentStateLength() + LateEventGrace;
            return;
        }
        if (missingClips.Add(state))
            Log.Warning($"FishCatchManager: the battle screen has no animation '{state}'; a timer of the same length stands in");
        playingLimit = state == "CallBattleAnim" ? openingTime : endingTime;
        // What the opening clip keys: the caught label belongs to the end of a won battle only.
        if (state == "CallBattleAnim") winEffect.OrNull()?.SetActive(false);
    }

    /// <summary>Which authored step plays now ("CallBattleAnim", "Win", "Lose", "Exit"), empty when none.</summary>
    public string PlayingStep => playing;

    /// <summary>The opening has played: the fish starts pulling.</summary>
    public void Event_StartBattleCounters()
    {
        battleValue?.play();
        if (thisAnimator.Exists()) thisAnimator!.Enabled = false;
        playing = "";
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Frozen) return;
        if (IsOpen()) Step(Time.UnscaledDeltaTime);
        SpellTimers();
    }

    void Step(float dt)
    {
        if (Input.GetKeyDown(Key.Space)) PushFish();
        if (!IsOpen()) return;

        var gauge = battleValue;
        bool atBound = gauge is not null && (gauge.win() || gauge.lose());
        if (!atBound) Fight(dt);
        else if (!ending) EndStep();

        Upkeep(dt);
        Animate(dt);
    }

    void Fight(float dt)
    {
        if (player?.myBar is { } pb && fish?.myBar is { } fb)
        {
            float d = MathF.Floor((pb.value - fb.value) * 10f) / 10f;
            if (IsInverted()) d = -d;
            float balance = (d + 5f) / 10f;
            pb.setBalance(balance);
            fb.setBalance(balance);
        }
        if (fish?.fishReference is { } f && f.fishValues.skills.Length > 0) UpdateFishAction(dt);
        if (atkCooldown)
        {
            currentAtkCooldownTime += dt;
            if (currentAtkCooldownTime > pushCooldown)
            {
                atkCooldown = false;
                currentAtkCooldownTime = 0f;
                fish?.ResetBar(false);
                player?.ResetBar(true);
            }
        }
    }

    /// <summary>The fish's skill timer, on real time.</summary>
    public void UpdateFishAction(float dt)
    {
        if (fish?.fishReference is not { } f) return;
        currentFishAtkTime += dt;
        if (currentFishAtkTime >= f.fishValues.currentReactionTime)
        {
            fish.TryAction();
            currentFishAtkTime = 0f;
        }
    }

    void EndStep()
    {
        bool won = battleValue?.win() ?? false;
        Play(won ? "Win" : "Lose");
        winEffect.OrNull()?.SetActive(won);
        StartRoutine(ResultSound(won));
        if (currentFish.fish is { } f) AnalyticsManager.instance?.LogEvent((won ? "fishing_win_" : "fishing_lose_") + f.showName);
        ending = true;
        battleValue?.stop();
        player?.myBar?.stop();
        fish?.myBar?.stop();
        ClearEffects();
    }

    IEnumerator ResultSound(bool won)
    {
        yield return Wait.RealSeconds(0.7);
        SoundManager.instance?.PlayKept(won ? "win_1" : "lose");
    }

    void Upkeep(float dt)
    {
        bool interactable = !atkCooldown;
        if (weaponButton.Exists() && interactable != buttonInteractable)
        {
            weaponButton!.interactable = interactable;
            buttonInteractable = interactable;
        }
        unscaledTime += dt;
        bgImage.OrNull()?.material?.SetFloat("UnscaledTime", unscaledTime);
        float n = battleValue?.getNormalized() ?? 0.5f;
        posValue += (n - posValue) * Math.Min(Math.Max(dt, 0f), 1f);
        if (!fishPivot.Exists() || !lostingPoint.Exists() || !winningPoint.Exists()) return;
        float k = Math.Clamp(posValue, 0f, 1f);
        // On a canvas the box places the picture, not the transform.
        if (fishPivot!.GetComponent<RectTransform>() is { } pivotBox
            && lostingPoint!.GetComponent<RectTransform>() is { } lose && winningPoint!.GetComponent<RectTransform>() is { } win)
        {
            var at = lose.anchoredPosition + (win.anchoredPosition - lose.anchoredPosition) * k;
            if (pivotBox.anchoredPosition != at) pivotBox.anchoredPosition = at;
            return;
        }
        var to = lostingPoint!.Position + (winningPoint!.Position - lostingPoint.Position) * k;
        if (fishPivot.Position != to) fishPivot.Position = to;
    }

    // The authored animations call their handlers by their events; a missing one is stood in for by its timer, and
    // an event that never came (a misnamed one, skipped) is made up for shortly after the end, so a battle always ends.
    void Animate(float dt)
    {
        if (pushLeft >= 0f)
        {
            pushLeft -= dt;
            if (pushLeft < 0f)
            {
                if (pushByClip) Log.Warning("FishCatchManager: the fish's animation 'Push' ended without letting go; it lets go now");
                PushEnded();
            }
        }
        if (playing.Length == 0) return;
        playingTime += dt;
        if (playingTime < playingLimit) return;
        string state = playing;
        if (clipDriven) Log.Warning($"FishCatchManager: the animation '{state}' ended without calling its handler; it is called now");
        if (state == "CallBattleAnim") Event_StartBattleCounters();
        else
        {
            playing = "";
            if (state == "Win") Win();
            else Lose();
        }
    }

    /// <summary>The push: the difference of the bars, rounded halves to even, half as much again when critical.</summary>
    public void PushFish()
    {
        if (Frozen || atkCooldown || player?.myBar is not { } pb || fish?.myBar is not { } fb) return;
        if (Rods.instance is not null && Rods.GetRod() is { } rod) PosePlayer(RodPose(rod, bait: true), loop: false);
        StartPushAnimation();
        SoundManager.instance?.PlayKept("push_fish");
        int damage = PushDamage(pb, fb);
        fish.Damage(damage, damage > 0 ? goodColor : badColor);
        ShowHitInfo();
        PushWait();
    }

    // The fish's "Push" clip ends the push by its event; without one a timer of the push's length stands in, and a clip
    // whose event never came is made up for shortly after its end.
    void StartPushAnimation()
    {
        var animator = fishAnimator;
        pushByClip = animator.Exists() && animator!.HasState("Push");
        if (animator.Exists()) animator!.SetBool("Push", true);
        if (pushByClip) pushLeft = PushClipLength(animator!) + LateEventGrace;
        else
        {
            if (missingClips.Add("Push"))
                Log.Warning("FishCatchManager: the fish has no animation 'Push'; a timer of the push's length stands in");
            pushLeft = pushTime;
        }
    }

    static float PushClipLength(Animator animator)
    {
        if (animator.controller is { } controller)
            foreach (var layer in controller.layers)
                if (layer.FindState("Push") is { clip: { } clip }) return clip.Length;
        return 0f;
    }

    /// <summary>The push animation has played: the fish lets go and whichever pose is shown waits again.</summary>
    public void PushEnded()
    {
        pushLeft = -1f;
        fishAnimator.OrNull()?.SetBool("Push", false);
        if (Rods.instance is not null && Rods.GetRod() is { } rod) PosePlayer(RodPose(rod, bait: false), loop: true);
    }

    /// <summary>What a push deals with the bars where they are now.</summary>
    public int PushDamage(BattleBar playerBar, BattleBar fishBar)
    {
        int damage = (int)MathF.Round(playerBar.value - fishBar.value, MidpointRounding.ToEven);
        if (IsInverted()) damage = -damage;
        if (IsCritical()) damage = (int)MathF.Round(damage * criticalFactor, MidpointRounding.ToEven);
        return damage;
    }

    public bool IsCritical() =>
        player?.myBar is { } pb && fish?.myBar is { } fb && pb.value >= 0.8f * pb.maxValue && fb.value <= 1.2f * fb.minValue;

    public bool IsInverted() => (player?.inverted ?? false) || (fish?.inverted ?? false);

    public bool Waiting() => atkCooldown;

    public void PushWait()
    {
        currentAtkCooldownTime = 0f;
        atkCooldown = true;
        player?.myBar?.stop();
        fish?.myBar?.stop();
    }

    public void PushContinue()
    {
        atkCooldown = false;
        currentAtkCooldownTime = 0f;
        fish?.ResetBar(false);
        player?.ResetBar(true);
    }

    public void ShowHitInfo()
    {
        fish?.myBar?.hit();
        player?.myBar?.hit();
    }

    public void Win()
    {
        result = "won";
        if (currentFish.fish is { } f) f.Process(currentFish, !f.know, addXp: true, isReward: false);
        EndHunt();
    }

    public void Lose()
    {
        if (result != "exited") result = "lost";
        EndHunt();
    }

    /// <summary>Escape gives up, as the exit button does, unless the battle stands frozen.</summary>
    public override void OnEscape()
    {
        if (!Frozen) ForceExit();
    }

    /// <summary>The exit button: gives the fish up. Ignored once the battle is ending, so a won fish is kept.</summary>
    public void ForceExit()
    {
        if (ending || !IsOpen()) return;
        if (currentFish.fish is { } f) AnalyticsManager.instance?.LogEvent("fishing_exit_" + f.showName);
        Play("Exit");
        ending = true;
        result = "exited";
        ClearEffects();
    }

    /// <summary>Closes the battle and gives the world back.</summary>
    public void EndHunt()
    {
        Time.TimeScale = 1f;
        battleValue?.stop();
        playing = "";
        if (thisAnimator.Exists()) thisAnimator!.Enabled = false;
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
        if (!(CinematicSystem.instance?.IsTutorial() ?? false) && MainScreenManager.instance is { } hud)
        {
            hud.ShowImportantScreen();
            hud.Show();
        }
        fish?.ResetEntity();
        player?.ResetEntity();
        ClearEffects();
        if (Settings is { } global) global.lockGame = false;
    }

    /// <summary>Whether a battle is open now.</summary>
    public bool inBattle => IsOpen();

    public void Report(IDictionary<string, object?> values)
    {
        values["inBattle"] = IsOpen();
        values["fish"] = currentFish.fish?.name;
        values["level"] = currentFish.level;
        values["gauge"] = battleValue?.value;
        values["result"] = result;
        values["step"] = playing;
        // The player's body on the screen: the rod's pose it plays ("bamboorod_waiting", "bamboorod_bait").
        values["pose"] = ShownPose()?.GetAnimationName() ?? "";
        // What a push would deal now, as the bars show it (0 while a push is refused): a watcher pushes when it gains.
        values["pushGain"] = IsOpen() && !ending && !Frozen && !atkCooldown && player?.myBar is { } pb && fish?.myBar is { } fb ? PushDamage(pb, fb) : 0;
    }
}
