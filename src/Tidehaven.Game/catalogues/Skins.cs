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
        foreach (var skin in skins)
        {
            if (!skin.Exists()) continue;
            if (!skin.IsDefault) skin.hasSkin = prefs?.getIntWithin(OwnedKey(skin), 0, 0, 1) == 1;
            skin.equipped = prefs?.getIntWithin(EquippedKey(skin), 0, 0, 1) == 1;
        }
        loaded = true;
        if (Player.instance is { loaded: true } player) Dress(player);
    }

    /// <summary>
    /// Puts on the flagged outfit of the player's body (the last flagged one wins), else the first default or flagged
    /// one of that body. Outfits of the other body keep their flags for it.
    /// </summary>
    public void Dress(Player player)
    {
        player.currentSkin = null;
        foreach (var skin in skins)
            if (skin.Exists() && skin.equipped && skin.genre == player.genre) player.SetSkin(skin);
        if (player.currentSkin is null
            && skins.FirstOrDefault(s => s.Exists() && (s.defaultEquipped || s.equipped) && s.genre == player.genre) is { } fallback)
            player.SetSkin(fallback);
    }

    /// <summary>The first outfit worn by default on <paramref name="genre"/>'s body, or null.</summary>
    public static Skin? DefaultFor(Types.Genre genre) =>
        instance?.skins.FirstOrDefault(s => s.Exists() && s.genre == genre && s.defaultEquipped);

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
