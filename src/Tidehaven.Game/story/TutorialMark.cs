using Tidehaven.Engine;
using Tidehaven.Game.Core.Behaviours;

namespace Tidehaven.Game.Story;

/// <summary>
/// A cinematic marker that a card template asks its list for: the first card built from the template in a list, or
/// the card of <see cref="entry"/>, gets a <see cref="CinematicIdentifier"/> named <see cref="identifier"/> on its
/// <see cref="part"/> (the button a tutorial step points at), unless a live marker of that name is already there.
/// </summary>
public class TutorialMark : Component
{
    public string identifier = "";
    /// <summary>The part of the card that carries the marker; the card itself when not authored.</summary>
    public SceneObject? part;
    /// <summary>The entry whose card is marked (an item's display name, a recipe's unique name); empty: the first card.</summary>
    public string entry = "";
    /// <summary>The marked card stays first in its list.</summary>
    public bool keepFirst;
    /// <summary>
    /// Marks this card for <paramref name="entryName"/> when it is the one; <paramref name="markedNow"/> holds the
    /// names marked in the build under way, whose markers have not registered yet.
    /// </summary>
    public bool TryMark(string entryName, ISet<string> markedNow)
    {
        if (identifier.Length == 0 || (entry.Length > 0 && entry != entryName)) return false;
        // A card whose part has gone leaves the marker to the next card.
        var target = part is null ? Owner : part.OrNull();
        if (target is null || markedNow.Contains(identifier) || CinematicIdentifier.IsRegistered(identifier)) return false;
        CinematicIdentifier.Mark(target, identifier);
        markedNow.Add(identifier);
        if (keepFirst) Owner.AddComponent<FirstIndexOfParent>();
        return true;
    }
}
