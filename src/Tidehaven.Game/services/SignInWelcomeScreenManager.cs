using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Services;

/// <summary>The welcome after a sign-in: the greeting and the player's name in gold.</summary>
[ScreenRole(Escape = true)]
public class SignInWelcomeScreenManager : ScreenManager<SignInWelcomeScreenManager>
{
    public Text? text;
    /// <summary>The popup's own close button.</summary>
    public Button? closeButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(Hide);
    }

    public void Show(string playerName)
    {
        // The name is shown as written: markup in it must not restyle the label.
        text.SetIfChanged(Language.get("onboard_player") + " <color=#E3D815>" + RichText.Literal(playerName) + "</color>");
        Show();
    }
}
