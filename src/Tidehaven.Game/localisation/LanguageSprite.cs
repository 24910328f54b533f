using Tidehaven.Engine;

namespace Tidehaven.Game.Localisation;

/// <summary>Sprites authored per language code, side by side: <c>sprites[i]</c> belongs to <c>keys[i]</c>.</summary>
[Serializable]
public class LanguageSprite
{
    public List<string> keys = new();
    public List<Sprite?> sprites = new();

    /// <summary>The sprite for <paramref name="code"/>, else the English one, else none.</summary>
    public Sprite? get(string code) => At(code) ?? At("en");

    public Sprite? get() => get(Language.getAlias());

    Sprite? At(string code)
    {
        int i = keys.IndexOf(code);
        return i >= 0 && i < sprites.Count ? sprites[i] : null;
    }
}
