using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>Labels written only when what they show changes: an unchanged text leaves the UI's draw list as it is.</summary>
public static class TextExtensions
{
    /// <summary>Sets the label's text unless it already shows <paramref name="value"/>; nothing for a missing label.</summary>
    public static void SetIfChanged(this Text? text, string value)
    {
        if (text.Exists() && text!.text != value) text.text = value;
    }
}
