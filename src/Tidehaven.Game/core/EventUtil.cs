using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// The operations that authored animations and buttons call by name. For now the least the loading screen's
/// animations need: showing and hiding the loading screen.
/// </summary>
public class EventUtil : Component
{
    public void ShowLoadScreen() => LoadScreenManager.instance.OrNull()?.Show();

    public void HideLoadScreen() => LoadScreenManager.instance.OrNull()?.Hide();
}
