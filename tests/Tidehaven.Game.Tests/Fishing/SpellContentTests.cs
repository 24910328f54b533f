/*
 * Validates the authored spell catalogue against the fish catalogue and the language files. The
 * constructor opens the repository's content, Spells instantiates the catalogue template under the
 * world's managers, and the tests read the resulting list. A failure here therefore usually calls
 * for a change in content, or for one to the rule that content has to meet.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The authored spells keep the rules the slots, the saves, the fish and the cards rely on.</summary>
public class SpellContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public SpellContentTests() => SceneManager.Open(RepoContent.Root);

    public void Dispose() => world.Dispose();

    List<Spell> Spells() =>
        SceneObject.Instantiate(ContentLibrary.Current.GetTemplate("SpellCatalogue")!, world.Managers).GetComponent<EffectAttrs>()!.spells;

    [BootContentFact]
    public void Spell_ids_are_distinct_from_1_every_spell_has_levels_and_an_icon_and_every_fish_skill_has_its_kind()
    {
        var spells = Spells();
        Assert.All(spells, s => Assert.InRange(s.id, 1, int.MaxValue));
        Assert.Equal(spells.Count, spells.Select(s => s.id).Distinct().Count());
        foreach (var s in spells)
        {
            Assert.NotNull(s.sprite);
            Assert.NotEmpty(s.levels);
            Assert.All(s.levels, l => Assert.True(l.duration > 0 && l.cooldown > 0 && l.maxCharges > 0 && l.timeToCharge > 0, s.showName));
            // The last level is skipped because no upgrade follows it; a spell of three levels
            // needs prices on its first two.
            Assert.All(s.levels.SkipLast(1), l => Assert.True(l.price > 0, s.showName + " has a price for every upgrade"));
        }
        // The kinds are gathered from the skills of the authored fish, since a fish skill is
        // turned into a spell by copying the catalogue entry of its kind and gives null when there
        // is none.
        var fishKinds = SceneObject.Instantiate(ContentLibrary.Current.GetTemplate("FishCatalogue")!, world.Managers).GetComponent<Fishs>()!
            .fishs.SelectMany(f => f.fishValues.skills).Select(k => k.effect).Distinct();
        Assert.All(fishKinds, kind => Assert.Contains(spells, s => s.type == kind));
        // At least one spell must be open to a player at level 1, with a price that is not
        // negative and not reserved for fish.
        Assert.Contains(spells, s => s.unlockLevel <= 1 && s.buyPrice >= 0 && s.condition != Types.SkillCondition.FISH_ONLY);
    }

    [BootContentTheory]
    [InlineData("en")]
    [InlineData("pt")]
    public void Every_spell_name_and_description_and_card_text_has_a_text(string code)
    {
        var texts = Language.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")))
            .ToDictionary(p => p.Item1, p => p.Item2);
        // Beside the names and descriptions, three fixed keys for the card texts are checked.
        // Blank texts count as missing, and the failing keys are listed together.
        var keys = Spells().SelectMany(s => new[] { s.showName, s.descriptionName }).Concat(["upgrade_cost", "unlock_at", "cant_upgrade_spell"]);
        var missing = keys.Where(k => !texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        Assert.True(missing.Count == 0, "texts missing: " + string.Join(", ", missing));
    }
}
