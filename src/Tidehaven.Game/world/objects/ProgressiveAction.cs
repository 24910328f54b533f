using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Objects;

/// <summary>
/// An action object that wears down or gives something: trees and rocks lose resistance with each hit and, used
/// up, drop their loot and leave their remains; plants are harvested, signs are read, NPC markers talk.
/// </summary>
public class ProgressiveAction : ActionObject
{
    /// <summary>The short refusal when energy is short (its key).</summary>
    public const string NoEnergyKey = "no_energy";
    /// <summary>What a hit takes off kinds that use no tool.</summary>
    public const int ToolLessDamage = 30;
    /// <summary>How hard a chop shakes the crown.</summary>
    public const float ChopLeavesSpeed = 40f;

    public int resistence = 1;
    public float energyPerHit = 2f;
    [NonSerialized] public int currentResistence;
    public Drops drops = new();
    public SceneObject? destroyEffects;
    public SceneObject? destroyedSprite;
    public Animator[] collectObj = [];
    public string signKey = "";
    [NonSerialized] public List<SceneObject> effectObjects = new();
    [NonSerialized] public bool waitingToDestroy;

    protected override void OnCreate()
    {
        currentResistence = resistence;
        // The object's own animator plays its hits and its fall; it runs only once one is asked for.
        animator ??= GetComponent<Animator>();
        if (animator.Exists()) animator!.Enabled = false;
        if (destroyEffects.Exists())
            foreach (var child in destroyEffects!.Children) effectObjects.Add(child);
    }

    public override void DoAction()
    {
        if (doing || waitingToDestroy) return;
        doing = true;
        switch (type)
        {
            case Types.ActionType.NPC:
                // In the tutorial the talk is only noted; afterwards the NPC's conversation opens at its current message.
                if (CinematicSystem.instance?.IsTutorial() ?? false)
                {
                    if (Global.instance is { } global) global.talkedWithNestoEnter = true;
                    CancelAction();
                }
                else if (GetComponentInParent<NpcSettings>(includeInactive: true) is { } npc && MsgManager.instance is { } box)
                {
                    box.processingNpc = npc;
                    box.Show(npc.GetMission(), npc, false);
                }
                break;
            case Types.ActionType.COLLECT:
                Harvest();
                break;
            case Types.ActionType.SIGN:
                MsgInfoManager.instance?.Show(Language.get(signKey), Types.MsgInfoPos.MIDDLE, false, false);
                break;
            default:
                Player.instance?.PrepareForAction(this);
                break;
        }
    }

    void Harvest()
    {
        if (collectObj.Length == 0)
        {
            DropSpawnManager.instance?.ProcessDrops(drops, Owner, true);
            GetComponentInParent<PlantStages>(includeInactive: true)?.RegretStage();
            return;
        }
        foreach (var fruit in collectObj)
        {
            if (!fruit.Exists()) continue;
            var copy = SceneObject.Instantiate(fruit.Owner, fruit.Owner.Position, fruit.Owner.Rotation, fruit.Owner.Parent);
            if (copy.GetComponent<Animator>() is { } a) a.Enabled = true;
        }
        if (collectObj[0].Exists()) collectObj[0].GetComponentInParent<PlantStages>(includeInactive: true)?.RegretStage();
    }

    public override void CancelAction() => doing = false;

    public override void DoActionEffect()
    {
        if (!doing || waitingToDestroy) return;
        base.DoActionEffect();
        Damage(HitDamage());
    }

    /// <summary>The damage of one hit: the current level of the axe or the pickaxe, or a fixed amount.</summary>
    public int HitDamage()
    {
        var toolType = type switch
        {
            Types.ActionType.CHOP => Types.ToolType.AXE,
            Types.ActionType.MINE => Types.ToolType.PICKAXE,
            _ => Types.ToolType.NONE,
        };
        if (toolType == Types.ToolType.NONE) return ToolLessDamage;
        var tool = Tools.GetTool(toolType);
        if (tool is null || tool.toolLevel.Length == 0) return 0;
        return tool.toolLevel[Math.Clamp(tool.level, 0, tool.toolLevel.Length - 1)].damage;
    }

    public void Damage(int value)
    {
        var player = Player.instance;
        if (player is null) return;
        if (player.curEnergy >= energyPerHit)
        {
            player.DecayEnergy(energyPerHit);
            currentResistence -= value;
            if (currentResistence <= 0) DestroyObject();
            if (type == Types.ActionType.CHOP && GetComponentInChildren<RandomLeaves>(includeInactive: true) is { } leaves)
                leaves.SetSpeed(ChopLeavesSpeed);
            return;
        }
        player.CancelAction(null);
        UpperInfoManager.Say(Language.get(NoEnergyKey), Color.White);
    }

    public void DestroyObject()
    {
        waitingToDestroy = true;
        Player.instance?.CancelAction(this);
        Owner.Tag = SceneObject.Untagged;
        if (!animator.Exists())
        {
            End();
            return;
        }
        switch (type)
        {
            case Types.ActionType.CHOP:
            case Types.ActionType.MINE:
                if (!animator!.HasState("Destroy"))
                {
                    // Without its fall the object still goes, at once, so the spot can grow again.
                    Log.Warning($"ProgressiveAction '{Name}': its animator has no 'Destroy' state; it goes without falling");
                    End();
                    return;
                }
                animator.Enabled = true;
                animator.Play("Destroy", 0, 0f);
                break;
            case Types.ActionType.NONE:
            case Types.ActionType.INVALID:
            case Types.ActionType.COLLECT:
            case Types.ActionType.SIGN:
                Log.Error("Action Type is NONE: " + Name);
                break;
        }
    }

    /// <summary>Finishes the destruction: the loot falls, the effects go on screen and the remains stay.</summary>
    public void End()
    {
        if (!this.Exists()) return;
        if (animator.Exists() && animator!.Enabled && animator.IsInState("Destroy") && ItemSpawnManager.instance is { } spots) spots.fallsPlayed++;
        DropSpawnManager.instance?.ProcessDrops(drops, Owner, true);
        var manager = DropSpawnManager.instance;
        var cam = Camera.Main;
        foreach (var effect in effectObjects)
        {
            if (!effect.Exists() || manager is null || !manager.spawnUIArea.Exists()) continue;
            var at = effect.Position;
            effect.SetParent(manager.spawnUIArea, true);
            if (cam is not null)
            {
                var p = cam.WorldToScreen(at);
                if (effect.GetComponent<RectTransform>() is { } rect) rect.Position = new System.Numerics.Vector2(p.X, p.Y);
                else effect.Position = p;
            }
            effect.Rotation = System.Numerics.Quaternion.Identity;
        }
        LeaveRemains();
    }

    /// <summary>Puts the spot back in its used-up state without loot or effects, for a regrowth that ran offline.</summary>
    public void ForceResetRespawnController()
    {
        waitingToDestroy = true;
        LeaveRemains();
    }

    void LeaveRemains()
    {
        var spot = GetComponentInParent<ItemSpawnController>(includeInactive: true);
        if (destroyedSprite.Exists())
        {
            destroyedSprite!.SetParent(spot.Exists() ? spot!.Owner : null, true);
            destroyedSprite.SetActive(true);
        }
        spot?.Destroyed();
        Destroy(Owner);
    }

    public override void Report(IDictionary<string, object?> values)
    {
        base.Report(values);
        values["resistance"] = currentResistence;
        values["falling"] = waitingToDestroy && animator.Exists() && animator!.IsInState("Destroy");
    }
}
