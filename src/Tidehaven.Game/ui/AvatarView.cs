using Tidehaven.Engine;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.UI;

/// <summary>The avatar panel's look: the outfit list, the name, the body buttons' checks and the two previews.</summary>
public class AvatarView : PanelView
{
    public ItemGenerator? list;
    public Text? nameText;
    public SceneObject? maleChecker;
    public SceneObject? femaleChecker;
    public Image? malePreview;
    public Image? femalePreview;

    public override void Close() => Manager()?.Hide();

    // The body buttons: they change the character's body.
    public void SetMale() => Manager()?.SetMale(false);
    public void SetFemale() => Manager()?.SetFemale(false);

    AvatarScreenManager? Manager() => GetComponentInParent<AvatarScreenManager>(includeInactive: true);
}
