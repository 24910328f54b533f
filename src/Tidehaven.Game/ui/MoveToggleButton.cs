/*
 * Writes the chosen movement type to the shared Global and draws the button from it. No selected
 * state is kept here: Refresh compares the two at start, on enabling and after a tap that stores a
 * choice.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>A button of the touch / joystick choice; one marked as in development only says it is coming.</summary>
public class MoveToggleButton : Component
{
    public Types.MoveType moveType;
    public Image? image;
    public Sprite? selectedSprite;
    public Sprite? nullSprite;
    public bool inDevelopment;
    public SceneObject? developmentText;

    protected override void OnStart() => Refresh();
    protected override void OnEnable() => Refresh();

    public void Select()
    {
        // Returns before Global is written, so the movement type in force stays as it was.
        if (inDevelopment)
        {
            MsgInfoManager.instance?.Show("comming_soon", Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        if (Global.instance is { } global) global.moveType = moveType;
        Refresh();
    }

    void Refresh()
    {
        if (image.Exists())
        {
            // Without a Global this compares null with a value, which is false, so nullSprite is
            // used.
            var wanted = Global.instance?.moveType == moveType ? selectedSprite : nullSprite;
            if (image!.sprite != wanted) image.sprite = wanted;
        }
        if (developmentText.Exists() && developmentText!.ActiveSelf != inDevelopment) developmentText.SetActive(inDevelopment);
    }
}
