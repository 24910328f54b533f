using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The quest log. For now the least the fades and the animation events need: its screen, opened and closed.</summary>
[ScreenRole]
public class QuestLogManager : ScreenManager<QuestLogManager>
{
}
