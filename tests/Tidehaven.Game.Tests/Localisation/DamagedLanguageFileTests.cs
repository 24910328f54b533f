/*
 * Puts damaged bytes in place of a language file and checks both what the game reads and what it
 * logs. Damaged builds the bytes, a test writes them over the fixture's good file before AddGlobal
 * starts the settings object, and Language.get then triggers the load. The last test skips the
 * files and gives mutated text straight to Language.Parse.
 */
using System.Text;
using System.Xml;
using Tidehaven.Engine;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Tests.Localisation;

/// <summary>A damaged or hostile language file: one line naming it and why, then English (or the keys, when English is the damaged one).</summary>
public class DamagedLanguageFileTests : IDisposable
{
    readonly LanguageFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Two arms are tied to numbers in the expected messages. In "bytes", 28 bytes of tags and the
    /// two of "Ol" come first, so the bad byte has zero-based offset 30: 0xE1 opens a three-byte
    /// UTF-8 sequence that 0x28 cannot continue. The last arm takes any other name and makes
    /// 4194304 spaces plus 21 bytes of tags, 4194325 in all. The "nesting" elements are all closed,
    /// so depth is their only fault.
    /// </summary>
    static byte[] Damaged(string damage) => damage switch
    {
        "declaration" => Encoding.UTF8.GetBytes(LanguageFixture.Portuguese.Replace("version=\"1.0\"", "version=\"1.0ke\"")),
        "nesting" => Encoding.UTF8.GetBytes("<language><text key=\"hello\">" + string.Concat(Enumerable.Repeat("<a>", 300_000))
                                            + string.Concat(Enumerable.Repeat("</a>", 300_000)) + "</text></language>"),
        "unclosed" => Encoding.UTF8.GetBytes("<language><text>no key</text><text key=\"hello\">Olá</text>"),
        "bytes" => Encoding.UTF8.GetBytes("<language><text key=\"hello\">Ol").Concat(new byte[] { 0xE1, 0x28 }).Concat(Encoding.UTF8.GetBytes("</text></language>")).ToArray(),
        _ => Encoding.UTF8.GetBytes("<language>" + new string(' ', 4 << 20) + "</language>"),
    };

    [Theory]
    [InlineData("declaration", "is not valid XML: '1.0ke' is not an XML version (1.0)")]
    [InlineData("nesting", "is not valid XML: elements nest more than 64 deep")]
    [InlineData("unclosed", "is not valid XML: Unexpected end of file")]
    [InlineData("bytes", "cannot be read: not UTF-8 text (byte 30)")]
    [InlineData("size", "cannot be read: the file is 4194325 bytes, more than the 4194304 allowed")]
    public void A_damaged_file_is_logged_in_one_line_and_the_game_reads_English(string damage, string reason)
    {
        File.WriteAllBytes(Path.Combine(fx.Root, "Languages", "Language-pt.xml"), Damaged(damage));
        var global = fx.AddGlobal(SystemLanguage.Portuguese);

        Assert.Equal("Hello", Language.get("hello"));
        // The gender group stays as written because no player is in the world.
        Assert.Equal("Very tired(tiredF) today", Language.get("tired"));
        var error = Assert.Single(fx.World.Log.Errors);
        // Only the start is compared, so the reason may be followed by further detail such as a
        // position.
        Assert.StartsWith("Language file Languages/Language-pt.xml " + reason, error);
        Assert.DoesNotContain('\n', error);

        // English itself is read as usual, and the damage is logged once a run.
        global.language = SystemLanguage.English;
        Assert.Equal("Hello", Language.get("hello"));
        // Going back to Portuguese must not report the file again, so the failed load has to be
        // remembered across language changes.
        global.language = SystemLanguage.Portuguese;
        Assert.Equal("Hello", Language.get("hello"));
        Assert.Single(fx.World.Log.Errors);
    }

    [Fact]
    public void A_damaged_English_file_leaves_the_keys_standing_as_themselves()
    {
        File.WriteAllBytes(Path.Combine(fx.Root, "Languages", "Language-en.xml"), Damaged("nesting"));
        fx.AddGlobal(SystemLanguage.English);

        // English is what other languages fall back to, so nothing stands behind it; the intact
        // Portuguese file is not tried.
        Assert.Equal("tired", Language.get("tired"));
        Assert.Equal(new[] { "Language file Languages/Language-en.xml is not valid XML: elements nest more than 64 deep" }, fx.World.Log.Errors);
    }

    [Fact]
    public void Damaged_language_files_end_in_an_XML_error()
    {
        using var quiet = Log.Capture();
        // Eight counts both "twice" entries, since Parse hands on repeats unmerged, and leaves out
        // the XML comment.
        Assert.Equal(8, Language.Parse(LanguageFixture.English).Count());

        // GetString turns invalid bytes into replacement characters, so broken encoding reaches
        // the parser as text. ToList reads the result to its end inside the callback, where an
        // error raised part-way can be caught; XmlException is the only kind accepted.
        Mutator.Survives(Encoding.UTF8.GetBytes(LanguageFixture.English), 6, 3000,
            data => Language.Parse(Encoding.UTF8.GetString(data)).ToList(),
            ex => ex is XmlException);
    }
}
