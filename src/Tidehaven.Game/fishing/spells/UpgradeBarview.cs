using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>A spell card's row of level pips, one per level, lit up to the spell's level.</summary>
public class UpgradeBarview : Component
{
    public UpgradeItem[] upgradeItems = [];

    /// <summary>Lights the pips up to the spell's level without animation and hides those past its last level.</summary>
    public void UpdateActives(Spell spell)
    {
        for (int i = 0; i < upgradeItems.Length; i++)
        {
            var pip = upgradeItems[i];
            if (i <= spell.level && pip.activeObj.Exists() && !pip.activeObj!.ActiveSelf)
            {
                pip.activeObj.SetActive(true);
                pip.animator.OrNull()?.Play("Stop", 0, 0f);
            }
            if (i >= spell.levels.Count) pip.obj.OrNull()?.SetActive(false);
        }
    }

    /// <summary>Lights the pip of <paramref name="value"/> with its animation, and any unlit one before it.</summary>
    public void Set(int value)
    {
        for (int i = 0; i < upgradeItems.Length; i++)
        {
            var pip = upgradeItems[i];
            bool lit = pip.activeObj.Exists() && pip.activeObj!.ActiveSelf;
            if (i < value)
            {
                if (!lit) Light(pip);
                continue;
            }
            if (i == value && !lit) Light(pip);
            return;
        }
    }

    static void Light(UpgradeItem pip)
    {
        pip.activeObj.OrNull()?.SetActive(true);
        pip.animator.OrNull()?.Play("Play", 0, 0f);
    }
}
