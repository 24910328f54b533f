using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Story;

/// <summary>
/// The NPC dialogue box. For now what the clock reads, its screen, and the text choice of a message; the showing
/// of messages comes with the story.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels)]
public class MsgManager : ScreenManager<MsgManager>
{
    /// <summary>The set the shown message's text came from; an empty default set before any, or when none held.</summary>
    [NonSerialized] public Dialogue currentDialogue = new();

    /// <summary>The text of <paramref name="m"/> in the player's language; its set becomes the current one.</summary>
    public string SelectText(Msg m)
    {
        var key = m.ChooseText(out currentDialogue);
        return key.Length == 0 ? "" : Language.get(key);
    }

    /// <summary>The end of the box's closing.</summary>
    public void HideTotal() => screen.OrNull()?.SetActive(false);
}
