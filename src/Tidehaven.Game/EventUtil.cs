using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game;

/// <summary>
/// The operations that authored animation events and buttons call by name, each one small step at the right
/// moment of an animation. <see cref="animator"/> and <see cref="target"/> fall back to the own object's.
/// </summary>
public class EventUtil : Component
{
    public Animator? animator;
    public SceneObject? target;

    Animator? AnimatorOrOwn => animator.OrNull() ?? GetComponent<Animator>();
    SceneObject TargetOrOwn => target.OrNull() ?? Owner;

    public void DisableCanvas()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
    }

    /// <summary>Despite its name, only enables the canvas.</summary>
    public void EnableDisable()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
    }

    public void DestroyObject() => EngineObject.Destroy(Owner);

    public void DestroyComponent(string componentName)
    {
        if (componentName == "Animator") EngineObject.Destroy(GetComponent<Animator>());
    }

    public void DisableComponent(string componentName)
    {
        if (componentName == "Animator" && GetComponent<Animator>() is { } own) own.Enabled = false;
    }

    public void Disable() => TargetOrOwn.SetActive(false);

    public void Enable() => TargetOrOwn.SetActive(true);

    public void DisableAnimatorBool(string parameter) => animator.OrNull()?.SetBool(parameter, false);

    public void EnableAnimatorBool(string parameter) => animator.OrNull()?.SetBool(parameter, true);

    /// <summary>The hit of a chop or a mine lands on the player's queued object.</summary>
    public void DoCurrentActionEffect()
    {
        var player = Player.instance;
        if (player is not null && player.HasAction()) player.ActualAction().OrNull()?.DoActionEffect();
    }

    public void PlayRandomAnimation()
    {
        var a = AnimatorOrOwn;
        if (a is null || a.AnimationClips.Count == 0) return;
        var clip = a.AnimationClips[Rand.Range(0, a.AnimationClips.Count)];
        a.Play(clip.Name, 0, 0f);
    }

    public void CanHideDiscoveredScreen() => FishDiscoverManager.instance?.CanHide();

    public void CanHideRewardScreen() => RewardManager.instance?.CanHide();

    /// <summary>The fade's mid-point, raised by its "FadeIn" once the screen is covered.</summary>
    public void TriggerFadeAction() => FadeController.instance.OrNull()?.DoAction();

    public void LockGame()
    {
        if (Global.instance is { } global) global.lockGame = true;
    }

    public void UnlockGame()
    {
        if (Global.instance is { } global) global.lockGame = false;
    }

    public void PlaySound(string soundName) => SoundManager.instance.OrNull()?.PlayAudio(soundName, Owner, false);

    public void PlayFootStep() =>
        SoundManager.instance.OrNull()?.PlayAudio(Rand.Range(0, 2) == 0 ? "footstep_grass_run_01" : "footstep_grass_run_02", Owner, false);

    public void UpdateMsgScreenButtons() { }

    public void HideMsgManager() => MsgManager.instance?.HideTotal();

    public void HideLoadScreen() => LoadScreenManager.instance.OrNull()?.Hide();

    public void ShowLoadScreen() => LoadScreenManager.instance.OrNull()?.Show();

    public void ShowQuestLog() => QuestLogManager.instance?.Show();

    public void HideQuestLog() => QuestLogManager.instance?.screen.OrNull()?.SetActive(false);

    public void HideMapTravelScreen()
    {
        MapTravelManager.instance?.Hide();
        if (MainCamera.instance is { camera: { } cam } main) cam.cullingMask = main.normalMask;
    }

    public void HideInfoScreen() => MsgInfoManager.instance?.Hide();

    /// <summary>The end of the energy popup's closing animation.</summary>
    public void HideAddEnergyScreen() => AddEnergyScreenManager.instance?.Hide();

    public void CanHideInfoScreen()
    {
        if (MsgInfoManager.instance is { } info) info.waitToContinue = true;
    }

    public void HideStarterPackScreen() => StarterPackManager.instance?.screen.OrNull()?.SetActive(false);

    public void NullifyTargetManager()
    {
        if (TargetManager.instance is { } marker) marker.reference = Types.ActionType.NONE;
    }

    /// <summary>Loads a scene of the build list by name, replacing the loaded scenes; no save, no loading screen.</summary>
    public void LoadLevelAsync(string sceneName) => StartRoutine(LoadYourAsyncScene(sceneName));

    IEnumerator LoadYourAsyncScene(string sceneName)
    {
        // The build list is the only way from a name to a scene file, so an authored name never becomes a path.
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (load is not null && !load.IsDone) yield return null;
    }

    NpcController? Npc => GetComponentInParent<NpcController>(includeInactive: true);

    public void CallFishingLine() => Npc?.CallFishingLine();

    public void DisableFishingLine() => Npc?.DisableLine();

    public void CheckBaitAnimation() => Npc?.NpcBaitChance();

    public void SetFishingPushBoolToFalse() => FishCatchManager.instance.OrNull()?.PushEnded();

    public void ParentingToNull() => TargetOrOwn.SetParent(null, worldPositionStays: true);

    public void CollectingFruit() { }

    public void RegretPlantStage() => GetComponentInParent<PlantStages>(includeInactive: true)?.RegretStage();

    public void DisableNpcShop()
    {
        NpcShopManager.instance?.screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }

    public void PlayAnimation(string stateName) => AnimatorOrOwn?.Play(stateName, 0, 0f);

    public void HideLevelUpScreen()
    {
        if (LevelUpScreenManager.instance is { } levelUp) levelUp.Closed();
        else if (MainScreenManager.instance is { } hud)
        {
            hud.Show();
            hud.ShowImportantScreen();
        }
    }
}
