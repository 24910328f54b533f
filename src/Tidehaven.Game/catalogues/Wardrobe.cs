using Tidehaven.Engine;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The outfit the player wears, kept beside the player until its body can wear one itself: putting one on takes
/// the equipped flag from the outfit worn before.
/// </summary>
public static class Wardrobe
{
    static Skin? worn;
    static Player? wearer;

    /// <summary>The outfit <paramref name="player"/> wears, or null.</summary>
    public static Skin? Worn(Player? player) => player is not null && ReferenceEquals(wearer, player) && worn.Exists() ? worn : null;

    /// <summary>Dresses the player in <paramref name="skin"/>; without a player nothing changes.</summary>
    public static void SetSkin(Skin skin)
    {
        var player = Player.instance;
        if (player is null) return;
        if (Worn(player) is { } old) old.equipped = false;
        skin.equipped = true;
        worn = skin;
        wearer = player;
    }
}
