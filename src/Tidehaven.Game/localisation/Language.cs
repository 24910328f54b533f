using System.Text;
using System.Xml;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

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

    /// <summary>A language file larger than this is refused unread: the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>How deep elements may nest. The files are flat (a root and its entries); deeper is damage.</summary>
    public const int MaxDepth = 64;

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
        if (library is null || !TryRead(library, path, out var xml, out var unreadable))
        {
            Log.Info("Language file not found: " + ResourcePrefix + code);
            return map;
        }
        if (!TryParse(path, xml, unreadable, out var entries))
        {
            // A damaged file reads as English; a damaged English file leaves the keys standing as themselves.
            if (code == FallbackCode) return map;
            var english = PathOf(FallbackCode)!;
            if (!TryRead(library, english, out xml, out unreadable))
            {
                Log.Info("Language file not found: " + ResourcePrefix + FallbackCode);
                return map;
            }
            if (!TryParse(english, xml, unreadable, out entries)) return map;
        }
        foreach (var (key, text) in entries) map[key] = text;
        return map;
    }

    /// <summary>The file's entries, or false with one line logged naming the file and what is wrong with it.</summary>
    static bool TryParse(string path, string xml, string? unreadable, out IEnumerable<(string Key, string Text)> entries)
    {
        entries = Array.Empty<(string, string)>();
        if (unreadable is null)
        {
            try
            {
                entries = Parse(xml);
                return true;
            }
            catch (XmlException ex)
            {
                unreadable = $"Language file {path} is not valid XML: {ex.Message.ReplaceLineEndings(" ")}";
            }
        }
        Log.Error(unreadable);
        return false;
    }

    static string? PathOf(string code)
    {
        foreach (var f in Files) if (f.Code == code) return f.Path;
        return null;
    }

    /// <summary>
    /// False when the file is missing or the folder is not open; true with <paramref name="unreadable"/> set (the
    /// line to log) when the file is there but too large or not UTF-8 text.
    /// </summary>
    static bool TryRead(ContentLibrary library, string path, out string xml, out string? unreadable)
    {
        xml = "";
        unreadable = null;
        if (!File.Exists(Path.Combine(library.Root, path))) return false;
        try
        {
            xml = library.ReadText(path, MaxFileBytes);
            return true;
        }
        catch (ContentException ex)
        {
            unreadable = $"Language file {path} cannot be read: {ex.Reason}";
            return true;
        }
    }

    /// <summary>
    /// The entries of a language file in file order: per element under the root, its first attribute's value and
    /// its inner text. Comments are not entries; an element without an attribute is skipped. DTDs are refused,
    /// nothing outside the file is ever fetched, and elements may nest at most <see cref="MaxDepth"/> deep.
    /// </summary>
    /// <exception cref="XmlException">when the text is not well-formed XML, holds a DTD or nests too deep.</exception>
    public static IEnumerable<(string Key, string Text)> Parse(string xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxFileBytes,
        };
        var entries = new List<(string, string)>();
        var keyless = new List<string>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            // Read as a stream, not as a document tree: a file nested deeply or built to be large costs no stack.
            if (reader.MoveToContent() != XmlNodeType.Element) throw new XmlException("the file has no root element");
            CheckDeclaration(xml);
            bool empty = reader.IsEmptyElement;
            reader.Read();
            while (!empty)
            {
                if (reader.NodeType == XmlNodeType.EndElement) { reader.Read(); break; }
                if (reader.NodeType == XmlNodeType.Element) ReadEntry(reader, entries, keyless);
                else if (!reader.Read()) throw new XmlException("the root element is not closed");
            }
            while (!reader.EOF) reader.Read();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException)
        {
            throw new XmlException(ex.Message, ex);
        }
        // Only a file read to its end reports its keyless entries: a damaged one gets its one line and no more.
        foreach (var name in keyless) Log.Error($"Language file: the entry <{name}> has no key attribute; skipped");
        return entries;
    }

    /// <summary>
    /// The stream reader takes any version text a document tree would refuse; the files say "1.0" (or "1.x"), so the
    /// same rule holds here.
    /// </summary>
    static void CheckDeclaration(string xml)
    {
        var text = xml.StartsWith('\uFEFF') ? xml[1..] : xml;
        if (!text.StartsWith("<?xml", StringComparison.Ordinal)) return;
        int end = text.IndexOf("?>", StringComparison.Ordinal);
        var declaration = end < 0 ? text : text[..end];
        int at = declaration.IndexOf("version", StringComparison.Ordinal);
        if (at < 0) return;
        int open = declaration.IndexOfAny(new[] { '"', '\'' }, at);
        if (open < 0) return;
        int close = declaration.IndexOf(declaration[open], open + 1);
        var version = close < 0 ? "" : declaration[(open + 1)..close];
        if (version.Length < 3 || !version.StartsWith("1.", StringComparison.Ordinal) || !version[2..].All(char.IsAsciiDigit))
            throw new XmlException($"'{version}' is not an XML version (1.0)");
    }

    /// <summary>One element under the root, the reader on its start; leaves the reader past its end.</summary>
    static void ReadEntry(XmlReader reader, List<(string, string)> entries, List<string> keyless)
    {
        string name = reader.Name;
        string? key = reader.MoveToFirstAttribute() ? reader.Value : null;
        reader.MoveToElement();
        var text = new StringBuilder();
        if (reader.IsEmptyElement) reader.Read();
        else
        {
            int depth = reader.Depth;
            reader.Read();
            while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
            {
                if (reader.Depth > MaxDepth) throw new XmlException($"elements nest more than {MaxDepth} deep");
                switch (reader.NodeType)
                {
                    // What a document's inner text holds: text and CDATA, and white space only where it is kept.
                    case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace:
                        text.Append(reader.Value);
                        break;
                }
                if (!reader.Read()) throw new XmlException($"the entry <{name}> is not closed");
            }
            reader.Read();
        }
        if (key is null) keyless.Add(name);
        else entries.Add((key, text.ToString()));
    }

    /// <summary>Every language file's entries as a map (the later of two equal keys wins), read through the content folder.</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadAll(ContentLibrary library)
    {
        var all = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (code, path) in Files)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, text) in Parse(library.ReadText(path, MaxFileBytes))) map[key] = text;
            all[code] = map;
        }
        return all;
    }
}
