/*
 * Builds a spell catalogue under a given parent so tests can fetch a spell by its effect kind. Add
 * hangs an EffectAttrs component on a new child object and fills its list from the enum, skipping
 * NONE; Of then searches that list and throws when the kind is absent.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>A spell catalogue with one spell of every effect kind, ids 1 to 7 in the order of the kinds.</summary>
public static class SpellCatalogueFixture
{
    public static EffectAttrs Add(SceneObject parent, float duration = 5f, float cooldown = 2f, float intensity = 1f, int maxCharges = 2, float timeToCharge = 4f)
    {
        var attrs = new SceneObject("Spells", parent).AddComponent<EffectAttrs>();
        // The enum value drives several numbers: a kind of value 5 gets id 5, unlocks at level 5
        // and has price 50 on its first level. The second level doubles the intensity and sets no
        // price.
        foreach (var effect in Enum.GetValues<Types.Effect>().Where(e => e != Types.Effect.NONE))
            attrs.spells.Add(new Spell
            {
                id = (int)effect,
                type = effect,
                showName = "spell_" + effect.ToString().ToLowerInvariant(),
                unlockLevel = (int)effect,
                levels = [new SpellLevel { duration = duration, cooldown = cooldown, intensity = intensity, maxCharges = maxCharges, timeToCharge = timeToCharge, price = 10 * (int)effect },
                          new SpellLevel { duration = duration, cooldown = cooldown, intensity = intensity * 2, maxCharges = maxCharges, timeToCharge = timeToCharge }],
            });
        return attrs;
    }

    public static Spell Of(this EffectAttrs attrs, Types.Effect effect) => attrs.spells.First(s => s.type == effect);
}
