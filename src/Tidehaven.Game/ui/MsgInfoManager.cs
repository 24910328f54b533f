using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The information popup. For now what the clock reads: its screen; the popup itself comes with the screens.</summary>
public class MsgInfoManager : ScreenManager<MsgInfoManager>
{
    /// <summary>Set when the popup's animation lets a tap go on.</summary>
    [NonSerialized] public bool waitToContinue;
}
