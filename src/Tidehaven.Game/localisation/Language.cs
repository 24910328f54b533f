using System.Xml;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Localisation;

/// <summary>
/// The texts by key in the current language. For now the least the loading screen needs: the plain lookup in
/// "Languages/Language-en" or "-pt" by <see cref="Global.language"/>; a key without a text comes back as itself.
/// Gendered words and the player's name come with the full localisation.
/// </summary>
public static class Language
{
    static ContentLibrary? readFrom;
    static readonly Dictionary<string, Dictionary<string, string>> texts = new();

    public static string get(string key)
    {
        string code = Global.instance is { language: SystemLanguage.Portuguese } ? "pt" : "en";
        return Texts(code).TryGetValue(key, out var text) ? text : key;
    }

    static Dictionary<string, string> Texts(string code)
    {
        if (!ContentLibrary.HasCurrent) return new();
        var library = ContentLibrary.Current;
        if (!ReferenceEquals(library, readFrom))
        {
            texts.Clear();
            readFrom = library;
        }
        if (texts.TryGetValue(code, out var known)) return known;
        var table = new Dictionary<string, string>();
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(library.ReadText($"Languages/Language-{code}.xml")), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            foreach (XmlNode node in doc.DocumentElement!.ChildNodes)
                if (node is XmlElement { Attributes.Count: > 0 } entry) table[entry.Attributes[0].Value] = entry.InnerText;
        }
        catch (Exception ex) when (ex is IOException or XmlException or ContentException)
        {
            Log.Error($"Language file not found: Languages/Language-{code}: {ex.Message}");
        }
        texts[code] = table;
        return table;
    }
}
