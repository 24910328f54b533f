using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The outfits of both bodies with the player's owned and equipped flags, saved as uniqueName + "_skin" and
/// uniqueName + "_skin_equipped". Loading dresses the player in the equipped outfit of the player's genre.
/// </summary>
public class Skins : SaveLoad
{
    static Skins? _instance;

    public static Skins? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<Skin> skins = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public static string OwnedKey(Skin skin) => skin.uniqueName + "_skin";
    public static string EquippedKey(Skin skin) => skin.uniqueName + "_skin_equipped";

    /// <summary>The first outfit whose show name, skin name, unique name or object name matches, ignoring case; null when none.</summary>
    public static Skin? GetSkin(string skinName)
    {
        string query = (skinName ?? "").ToLowerInvariant();
        if (instance is not { } catalogue) return null;
        foreach (var s in catalogue.skins)
        {
            if (!s.Exists()) continue;
            if (s.showName.ToLowerInvariant() == query || s.skinName.ToLowerInvariant() == query
                || s.uniqueName.ToLowerInvariant() == query || s.Name.Replace("(Clone)", "").ToLowerInvariant() == query)
                return s;
        }
        return null;
    }

    // The player may still be starting in the same frame; the real loading waits until every start has run.
    public override void load() => After(0f, LoadDelayed);

    public void LoadDelayed()
    {
        var prefs = SecurePrefs.instance;
        var player = Player.instance;
        var genre = player?.genre ?? Types.Genre.NONE;
        foreach (var skin in skins)
        {
            if (!skin.Exists()) continue;
            if (!skin.IsDefault) skin.hasSkin = prefs?.getInt(OwnedKey(skin), 0) == 1;
            skin.equipped = prefs?.getInt(EquippedKey(skin), 0) == 1;
            if (skin.equipped && skin.genre == genre) Wardrobe.SetSkin(skin);
        }
        if (Wardrobe.Worn(player) is null
            && skins.FirstOrDefault(s => s.Exists() && (s.defaultEquipped || s.equipped) && s.genre == genre) is { } fallback)
            Wardrobe.SetSkin(fallback);
        loaded = true;
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        foreach (var skin in skins)
        {
            if (!skin.Exists()) continue;
            if (!skin.IsDefault) prefs.set(OwnedKey(skin), skin.hasSkin ? 1 : 0);
            prefs.set(EquippedKey(skin), skin.equipped ? 1 : 0);
        }
    }
}
