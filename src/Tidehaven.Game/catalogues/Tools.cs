using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The axe and the pickaxe with their levels. A tool's place in the list is its identity in saves:
/// "tools" + index + ".l=" (level) and "tools" + index + ".h=" (owned).
/// </summary>
public class Tools : SaveLoad
{
    static Tools? _instance;

    /// <summary>The catalogue registered at its creation.</summary>
    public static Tools? instance => _instance.Exists() ? _instance : null;

    public List<Tool> tools = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public static string LevelKey(int index) => "tools" + index.ToString(CultureInfo.InvariantCulture) + ".l=";
    public static string HasKey(int index) => "tools" + index.ToString(CultureInfo.InvariantCulture) + ".h=";

    /// <summary>The first tool of that kind, or null.</summary>
    public static Tool? GetTool(Types.ToolType toolType) =>
        instance?.tools.FirstOrDefault(t => t.Exists() && t.type == toolType);

    /// <summary>The first tool whose object name is exactly <paramref name="name"/>, or null.</summary>
    public static Tool? GetTool(string name) =>
        instance?.tools.FirstOrDefault(t => t.Exists() && t.Name == name);

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        for (int i = 0; i < tools.Count; i++)
        {
            if (!tools[i].Exists()) continue;
            prefs.set(LevelKey(i), tools[i].level, forceEdit: true);
            prefs.set(HasKey(i), tools[i].has, forceEdit: true);
        }
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        for (int i = 0; i < tools.Count; i++)
        {
            var tool = tools[i];
            if (!tool.Exists()) continue;
            tool.level = prefs?.getInt(LevelKey(i), 0, forceEdit: true) ?? 0;
            tool.has = prefs?.getInt(HasKey(i), 0, forceEdit: true) ?? 0;
            // Chopping and mining read the current level's entry, so a level past the authored ones must not stand.
            int clamped = Math.Clamp(tool.level, 0, Math.Max(0, tool.toolLevel.Length - 1));
            if (clamped != tool.level)
            {
                Log.Error($"Tools: {LevelKey(i)} holds the level {tool.level} for '{tool.Name}', which has {tool.toolLevel.Length}; level {clamped} is used");
                tool.level = clamped;
            }
            if (tool.startWith && tool.has == 0) tool.has = 1;
        }
        loaded = true;
    }
}
