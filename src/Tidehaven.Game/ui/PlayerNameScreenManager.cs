using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// The character and name screen. For now only what the cinematics' open-and-close step needs: the screen object,
/// shown and hidden; the cards, the name entry and its gates come with the screen itself.
/// </summary>
[ScreenRole]
public class PlayerNameScreenManager : ScreenManager<PlayerNameScreenManager>
{
}
