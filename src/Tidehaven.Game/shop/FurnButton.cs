/*
 * Switches a tab between two looks. Enabling the component resets it to the look firstSelected
 * asks for; after that Selected and NotSelected both go through Look, which paints icon,
 * background and label together. No selected flag is stored, so callers must switch the other tabs
 * themselves.
 */
using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>A tab with a selected and a not-selected look: icon, background and its tint, and the label's colour.</summary>
public class FurnButton : Component
{
    public static readonly Color SelectedLabel = new(1f, 0.76f, 0.086f, 1f);
    public static readonly Color NotSelectedLabel = new(0f, 0.607f, 0.776f, 1f);

    [NonSerialized] public Image? icon;
    [NonSerialized] public Image? buttonBG;
    public Sprite? selectedSprite;
    public Sprite? not_Selected_Sprite;
    public Sprite? selectedButton;
    public Sprite? not_Selected_Button;
    public Color selectedColor = Color.White;
    public Color not_Selected_Color = Color.White;
    public Text? buttonText;
    public bool firstSelected;

    protected override void OnEnable()
    {
        // Painted first as the base, then covered when firstSelected is set, so re-enabling
        // discards a look set in between.
        NotSelected();
        if (firstSelected) Selected();
    }

    public void Selected() => Look(selectedSprite, selectedButton, selectedColor, SelectedLabel);

    public void NotSelected() => Look(not_Selected_Sprite, not_Selected_Button, not_Selected_Color, NotSelectedLabel);

    void Look(Sprite? iconSprite, Sprite? background, Color tint, Color label)
    {
        // Both images are looked up afresh on each call, overwriting these fields; the icon has to
        // be on the first child.
        buttonBG = GetComponent<Image>();
        icon = Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Image>() : null;
        // Without a selected sprite the icon keeps its own in both looks.
        if (selectedSprite is not null && icon.Exists()) icon!.sprite = iconSprite;
        if (buttonBG.Exists())
        {
            buttonBG!.sprite = background;
            buttonBG.color = tint;
        }
        if (buttonText.Exists()) buttonText!.color = label;
    }
}
