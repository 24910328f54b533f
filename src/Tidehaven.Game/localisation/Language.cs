using System.Text;
using System.Xml;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World;

namespace Tidehaven.Game.Localisation;

/// <summary>
/// The one lookup of player-facing texts: the current language's text for a key, with the player's gender and
/// name filled in. Each language file is read on the first lookup under a language and kept for the run.
/// </summary>
public static class Language
{
    /// <summary>The language files by code. A code outside this table never becomes a path.</summary>
    static readonly (string Code, string Path)[] Files =
    {
        ("en", "Languages/Language-en.xml"),
        ("pt", "Languages/Language-pt.xml"),
    };

    const string FallbackCode = "en";
    const string ResourcePrefix = "Languages/Language-";

    /// <summary>Per language value, the texts by key; a map once made is kept for the run.</summary>
    static readonly Dictionary<SystemLanguage, Dictionary<string, string>> translations = new();

    // The maps belong to the content folder they were read from: a new folder (a new run, a test) starts afresh.
    static ContentLibrary? readFrom;

    /// <summary>The code of every language the game ships, in the order of its files.</summary>
    public static IEnumerable<string> Codes => Files.Select(f => f.Code);

    /// <summary>The language value the texts follow: the settings' one, else the device's.</summary>
    public static SystemLanguage Current => Global.instance?.language ?? DeviceLanguage.Current;

    /// <summary>The authored forced code while a game object exists and the switch holds one; else "pt" or "en".</summary>
    public static string getLanguageAlias(SystemLanguage language)
    {
        if (Core.Game.instance is not null && Global.instance?.forceLang is { Length: > 0 } forced) return forced;
        return language == SystemLanguage.Portuguese ? "pt" : "en";
    }

    public static string getAlias() => getLanguageAlias(Current);

    /// <summary>The current language's text for <paramref name="key"/>; an unknown key comes back as itself, null as "".</summary>
    public static string get(string? key)
    {
        var map = MapFor(Current);
        if (key is null) return "";
        if (!map.TryGetValue(key, out var text)) return key;
        if (key is "privacypolicydesc" or "privacypolicy") return text;
        return ProcessText(text);
    }

    /// <summary>
    /// Fills in the player's gender and name. A word written male(female) becomes one of its forms; a text that
    /// holds such a word is rebuilt word by word and so ends with one space. Without a player nothing changes.
    /// </summary>
    public static string ProcessText(string text)
    {
        var player = Player.instance;
        if (player is null) return text;
        if (player.genre != Types.Genre.NONE && text.Contains('('))
            text = ChooseGender(text, player.genre == Types.Genre.FEMALE);
        if (text.Contains('{')) text = text.Replace("{playername}", player.playerName);
        return text;
    }

    static string ChooseGender(string text, bool female)
    {
        var result = new StringBuilder(text.Length + 1);
        foreach (var piece in text.Split(' '))
        {
            int open = piece.IndexOf('(');
            int close = open < 0 ? -1 : piece.IndexOf(')', open);
            if (close < 0)
            {
                // No group, or a "(" never closed: the word stays as written.
                result.Append(piece).Append(' ');
                continue;
            }
            string male = piece[..open];
            string group = piece[open..(close + 1)];
            string rest = piece.Replace(group, "");
            if (female)
            {
                if (male.Length > 0) rest = rest.Replace(male, "");
                result.Append(group, 1, group.Length - 2);
            }
            result.Append(rest).Append(' ');
        }
        return result.ToString();
    }

    static Dictionary<string, string> MapFor(SystemLanguage language)
    {
        var library = ContentLibrary.HasCurrent ? ContentLibrary.Current : null;
        if (!ReferenceEquals(library, readFrom))
        {
            translations.Clear();
            readFrom = library;
        }
        if (translations.TryGetValue(language, out var map)) return map;
        // Stored before reading, so that a missing file is looked for once a run and its keys come back as themselves.
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        translations[language] = map;
        string code = getLanguageAlias(language);
        var path = PathOf(code);
        if (path is null)
        {
            Log.Info("Language file not found: " + ResourcePrefix + code);
            path = PathOf(FallbackCode)!;
            code = FallbackCode;
        }
        if (library is null || !TryRead(library, path, out var xml))
        {
            Log.Info("Language file not found: " + ResourcePrefix + code);
            return map;
        }
        try
        {
            foreach (var (key, text) in Parse(xml)) map[key] = text;
        }
        catch (XmlException ex)
        {
            Log.Error($"Language file {path} is not valid XML: {ex.Message}");
        }
        return map;
    }

    static string? PathOf(string code)
    {
        foreach (var f in Files) if (f.Code == code) return f.Path;
        return null;
    }

    static bool TryRead(ContentLibrary library, string path, out string xml)
    {
        try
        {
            xml = library.ReadText(path);
            return true;
        }
        catch (ContentException)
        {
            xml = "";
            return false;
        }
    }

    /// <summary>
    /// The entries of a language file in file order: per element under the root, its first attribute's value and
    /// its inner text. Comments are not entries; an element without an attribute is skipped. DTDs are refused and
    /// nothing outside the file is ever fetched.
    /// </summary>
    /// <exception cref="XmlException">when the text is not well-formed XML or holds a DTD.</exception>
    public static IEnumerable<(string Key, string Text)> Parse(string xml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), settings)) doc.Load(reader);
        var entries = new List<(string, string)>();
        if (doc.DocumentElement is not { } root) return entries;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement element) continue;
            if (element.Attributes.Count == 0)
            {
                Log.Error($"Language file: the entry <{element.Name}> has no key attribute; skipped");
                continue;
            }
            entries.Add((element.Attributes[0].Value, element.InnerText));
        }
        return entries;
    }

    /// <summary>Every language file's entries as a map (the later of two equal keys wins), read through the content folder.</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadAll(ContentLibrary library)
    {
        var all = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (code, path) in Files)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, text) in Parse(library.ReadText(path))) map[key] = text;
            all[code] = map;
        }
        return all;
    }
}
