using System.Globalization;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// The global settings object. For now only what the preferences store reads: the number format of stored
/// floats and the developer switch of the preferences export; the full settings object grows from here.
/// </summary>
public class Global : Component
{
    static Global? _instance;

    /// <summary>Number format of every stored float: culture-neutral with "," as the decimal separator.</summary>
    // Built with its separator already set, so a float stored before the settings object exists reads the same.
    public static readonly NumberFormatInfo nfi = CreateNumberFormat();

    /// <summary>Test switch: lets the developer export and import of the preferences run (off in a player's build).</summary>
    public bool allowPrefsExport;

    /// <summary>The object set at creation; while unset, the first one in the loaded scenes, inactive ones included.</summary>
    public static Global? instance
    {
        get
        {
            if (!_instance.Exists()) _instance = Runtime.HasCurrent ? Runtime.Current.FindFirst<Global>(includeInactive: true) : null;
            return _instance;
        }
    }

    protected override void OnCreate() => _instance = this;

    static NumberFormatInfo CreateNumberFormat()
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberDecimalSeparator = ",";
        return NumberFormatInfo.ReadOnly(format);
    }
}
