namespace Tidehaven.Engine;

/// <summary>
/// A font face for texts. The desktop host loads the face named by <see cref="family"/> (or its file) and supplies
/// its metrics through <see cref="TextMetrics"/>; a null font means the host's built-in one.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>A family the host looks up (through fontconfig on Linux), or empty for the built-in font.</summary>
    public string family = "";
    /// <summary>A font file under the content folder, tried before the family.</summary>
    public string file = "";
    /// <summary>Extra characters the host must load glyphs for, beyond those it finds in the content.</summary>
    public string extraCharacters = "";
}
