/*
 * Reads the slot button's spell anew each frame and writes only what differs, so a swapped spell
 * or spent charge shows without any notification.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>The charge badge of a battle spell button: the charges left, on a blocked background at 0.</summary>
public class ChargeManager : Component
{
    public BattleSkillButton? battleSkillButton;
    public Canvas? canvas;
    public Sprite? normalSprite;
    public Sprite? blockedSprite;
    public Text? countText;
    public Image? chargeBackground;

    protected override void OnUpdate()
    {
        var spell = battleSkillButton.OrNull()?.spell;
        bool shown = spell is not null && spell.id > 0;
        // Switches the canvas, not the object, so this update keeps running and can show the badge
        // again.
        if (canvas.Exists() && canvas!.Enabled != shown) canvas.Enabled = shown;
        if (!shown) return;
        string count = spell!.currentCharge.ToString(System.Globalization.CultureInfo.InvariantCulture);
        countText.SetIfChanged(count);
        // Cooldown plays no part: a spell with 2 charges still cooling down keeps the normal
        // sprite.
        var background = spell.currentCharge > 0 ? normalSprite : blockedSprite;
        if (chargeBackground.Exists() && chargeBackground!.sprite != background) chargeBackground.sprite = background;
    }
}
