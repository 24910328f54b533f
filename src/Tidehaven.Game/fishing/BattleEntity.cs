using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Fishing;

/// <summary>One side of a battle, the player's or the fish's: its bar, its flags and, on the fish's side, the skills.</summary>
public class BattleEntity : Component
{
    public BattleBar? myBar;
    public BattleBar? opponentBar;
    public BattleEntity? opponentEntity;
    public Types.Entity entity = Types.Entity.PLAYER;
    public Text? entityName;
    public Image? entityImage;
    public SceneObject? dayObj;
    public SceneObject? nightObj;
    /// <summary>Where this side's effect icons appear.</summary>
    public SkillViewManager? skillViewManager;

    [NonSerialized] public List<SkillInCooldown> skillInCooldown = new();
    // Ended cooldown records and damage numbers, kept for the next: a fish casts every few seconds, a player
    // pushes every second or two.
    readonly Stack<SkillInCooldown> spareCooldowns = new();
    readonly Stack<ResultView> spareNumbers = new();
    [NonSerialized] public bool silenced;
    [NonSerialized] public bool inverted;
    [NonSerialized] public Fish? fishReference;

    /// <summary>Where a landed push goes; the battle sets it.</summary>
    [NonSerialized] public BattleValue? target;
    /// <summary>Called with each skill the fish uses, once it is cast.</summary>
    [NonSerialized] public Action<FishSkill>? skillUsed;

    public bool IsSilenced() => silenced;
    public bool IsInverted() => inverted;
    public Fish? GetFishReference() => fishReference;

    public void BuildEntity(Fish fish, FishLevel level)
    {
        float speed = fish.fishValues.barSpeed + level.barSpeedNumber;
        if (entity == Types.Entity.FISH)
        {
            myBar?.start(fish.fishValues.minForce + level.minForceNumber, fish.fishValues.maxForce + level.maxForceNumber, speed);
            myBar?.play(30, StartDirection());
            SetName(Language.get(fish.showName));
            if (entityImage.Exists())
            {
                if (entityImage!.sprite != fish.sprite) entityImage.sprite = fish.sprite;
                entityImage.Owner.LocalScale = new Vector3(fish.battleSize.X, fish.battleSize.Y, 0f);
            }
            dayObj.OrNull()?.SetActive(fish.day);
            nightObj.OrNull()?.SetActive(fish.night);
            fish.fishValues.currentReactionTime = fish.fishValues.defaultReactionTime;
            fishReference = fish;
        }
        else
        {
            var (min, max) = Rods.GetRod() is { } rod ? Rods.GetDamage(rod) : (0, 0);
            myBar?.start(min, max, speed);
            myBar?.play(30, StartDirection());
            SetName(Player.instance?.playerName ?? "");
        }
    }

    void SetName(string name)
    {
        entityName.SetIfChanged(name);
    }

    static float StartDirection() => Rand.Range(-1f, 1f) >= 0f ? 1f : -1f;

    /// <summary>Restarts the bar after a push: the fish's at half its maximum, the player's where the fish's now is.</summary>
    public void ResetBar(bool isPlayerBar)
    {
        if (myBar is null) return;
        float start = isPlayerBar ? opponentBar?.value ?? 0f : myBar.maxValue / 2f;
        myBar.play(start, StartDirection());
    }

    public void ResetEntity()
    {
        fishReference = null;
        silenced = inverted = false;
        foreach (var c in skillInCooldown) spareCooldowns.Push(c);
        skillInCooldown.Clear();
    }

    /// <summary>
    /// A push arriving on this side; only the fish's side moves the gauge. With the battle's damage number the
    /// damage flies there and lands on arrival, else it lands at once.
    /// </summary>
    public void Damage(int damage) => Damage(damage, Color.White);

    public void Damage(int damage, Color colour)
    {
        if (entity != Types.Entity.FISH) return;
        var battle = FishCatchManager.instance;
        if (battle?.resultTemplate is { } template && battle.pointerRect.Exists() && NumberFrom(template) is { } number)
        {
            number.Owner.SetActive(true);
            number.gauge = target;
            number.Build(damage, battle.pointerRect, colour);
            return;
        }
        target?.addValue(damage);
    }

    // A number that has landed is kept for the next push, put back where its template stands.
    ResultView? NumberFrom(SceneObject template)
    {
        while (spareNumbers.Count > 0)
        {
            var kept = spareNumbers.Pop();
            if (!kept.Exists() || kept.madeFrom != template || kept.Owner.Parent != Owner) continue;
            kept.Restore(template);
            return kept;
        }
        var number = SceneObject.Instantiate(template, Owner).GetComponent<ResultView>();
        if (number is null) return null;
        number.madeFrom = template;
        number.keeper = this;
        return number;
    }

    /// <summary>Takes a landed damage number off the screen and keeps it for the next push.</summary>
    internal void Keep(ResultView number)
    {
        number.Owner.SetActive(false);
        spareNumbers.Push(number);
    }

    public bool BarSkillCondition(float start, float end)
    {
        if (start == 0f && end == 0f) return true;
        float n = myBar?.getNormalized() ?? 0f;
        return start < n && n < end;
    }

    bool Usable(FishSkill skill)
    {
        foreach (var c in skillInCooldown)
            if (c.effect == skill.effect) return false;
        return BarSkillCondition(skill.startSpell, skill.endSpell);
    }

    public FishSkill? GetSkill()
    {
        if (silenced || fishReference is null) return null;
        var skills = fishReference.fishValues.skills;
        float total = 0f;
        foreach (var s in skills)
            if (Usable(s)) total += s.chance;
        bool any = false;
        foreach (var s in skills)
            if (Usable(s)) { any = true; break; }
        if (!any) return null;
        float r = Rand.Range(0f, total);
        float sum = 0f;
        foreach (var s in skills)
        {
            if (!Usable(s)) continue;
            sum += s.chance;
            if (r <= sum) return s;
        }
        return null;
    }

    public void TryAction()
    {
        if (GetSkill() is { } skill) DoAction(skill);
    }

    /// <summary>
    /// Casts a fish skill as a spell of its effect; a skill whose effect has no catalogue spell is never used. The
    /// spell is made once, after the numbers a test conversion used to draw, so fights play as they did.
    /// </summary>
    public void DoAction(FishSkill skill)
    {
        if (EffectAttrs.GetSpell(skill.effect) is null) return;
        EffectAttrs.DrawSkillShares(skill);
        var cooldown = spareCooldowns.Count > 0 ? spareCooldowns.Pop() : new SkillInCooldown();
        cooldown.skill = skill;
        cooldown.effect = skill.effect;
        cooldown.currentCooldownTime = 0f;
        skillInCooldown.Add(cooldown);
        if (EffectAttrs.FishSkillToSpell(skill) is { } spell) FishCatchManager.instance?.UseSpell(spell, Types.Entity.FISH);
        if (fishReference is { } fish)
            fish.fishValues.currentReactionTime = skill.NewTimerEnd != 0f ? skill.NewTimerEnd : fish.fishValues.defaultReactionTime;
        skillUsed?.Invoke(skill);
    }

    /// <summary>Starts an effect on this side: listed in the battle, shown in this side's icon row, then applied.</summary>
    public void AddEffect(Spell spell)
    {
        var battle = FishCatchManager.instance;
        var item = battle?.NewEffectRecord() ?? new InBattleSpells();
        item.id = Rand.Range(0, 1000000);
        item.spellReference = spell;
        item.affecting = entity;
        item.currentDurationTime = item.defaultDuration = spell.GetLevel()?.duration ?? 0f;
        battle?.inBattleSpells.Add(item);
        skillViewManager.OrNull()?.ShowEffect(spell, item.id);
        ManageEffect(spell, Types.ManageEffect.ADD_EFFECT);
        battle?.SyncExaust();
    }

    public void RemoveEffect(Spell spell) => ManageEffect(spell, Types.ManageEffect.REMOVE_EFFECT);

    /// <summary>Applies or undoes a spell's change on this side and its bar.</summary>
    public void ManageEffect(Spell spell, Types.ManageEffect manageType)
    {
        bool add = manageType == Types.ManageEffect.ADD_EFFECT;
        float intensity = spell.GetLevel()?.intensity ?? 0f;
        switch (spell.type)
        {
            case Types.Effect.STRENGTH:
                int n = (int)MathF.Round(intensity, MidpointRounding.ToEven);
                if (add) myBar?.boost(n); else myBar?.unboost(n);
                break;
            case Types.Effect.SILENCE:
                silenced = add;
                break;
            case Types.Effect.ASSITENCE:
                myBar?.setAssist(add);
                break;
            case Types.Effect.FREEZE:
                if (add) myBar?.freeze(); else myBar?.unfreeze();
                break;
            case Types.Effect.TURBULENCE:
                myBar?.setTurbulence(add ? intensity : 0f);
                break;
            case Types.Effect.INVERT:
                inverted = add;
                if (opponentEntity is not null) opponentEntity.inverted = add;
                break;
            // EXAUST acts through the gauge's pull while it is listed; NONE does nothing.
        }
    }

    protected override void OnUpdate() => UpdateCooldowns(Time.UnscaledDeltaTime);

    public void UpdateCooldowns(float dt)
    {
        if (Global.instance is { freezeBattle: true } || skillInCooldown.Count == 0) return;
        for (int i = skillInCooldown.Count - 1; i >= 0; i--)
        {
            var c = skillInCooldown[i];
            c.currentCooldownTime += dt;
            if (c.currentCooldownTime < c.skill.cooldown) continue;
            skillInCooldown.RemoveAt(i);
            spareCooldowns.Push(c);
        }
    }
}
