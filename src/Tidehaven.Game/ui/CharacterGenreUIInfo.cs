using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>One character card of the name screen: its body, the button that chooses it and the mark of the chosen one.</summary>
[Serializable]
public class CharacterGenreUIInfo
{
    public const string Running = "running", Idle = "idle";

    public Types.Genre infoGenre;
    public SceneObject? selectButton;
    public SceneObject? selectedMark;
    /// <summary>The card's body, looping "running" while chosen and "idle" otherwise.</summary>
    public Character? characterPreview;

    [NonSerialized] internal PlayerNameScreenManager? screen;

    /// <summary>Chooses the card; a card already chosen is un-chosen instead.</summary>
    public void Set()
    {
        if (screen is null) return;
        if (screen.selectedGenre == infoGenre)
        {
            Unset();
            screen.selectedGenre = Types.Genre.NONE;
            return;
        }
        screen.selectedGenre = infoGenre;
        selectedMark.OrNull()?.SetActive(true);
        Play(Running);
    }

    public void Unset()
    {
        selectedMark.OrNull()?.SetActive(false);
        Play(Idle);
    }

    void Play(string animation)
    {
        if (characterPreview.Exists() && characterPreview!.GetAnimationName(0) != animation) characterPreview.PlayAnimation(animation);
    }
}
