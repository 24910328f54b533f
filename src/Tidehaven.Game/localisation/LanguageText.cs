namespace Tidehaven.Game.Localisation;

/// <summary>Texts authored per language code, side by side: <c>texts[i]</c> belongs to <c>keys[i]</c>.</summary>
[Serializable]
public class LanguageText
{
    public List<string> keys = new();
    public List<string> texts = new();

    /// <summary>The text for <paramref name="code"/>, else the English one, else "".</summary>
    public string get(string code) => At(code) ?? At("en") ?? "";

    public string get() => get(Language.getAlias());

    string? At(string code)
    {
        int i = keys.IndexOf(code);
        return i >= 0 && i < texts.Count ? texts[i] : null;
    }
}
