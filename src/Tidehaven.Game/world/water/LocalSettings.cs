using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.World.Water;

/// <summary>
/// Settings of the loaded map scene: the tilemap of its outermost water band (the deep sea) and, on the island, the
/// parents new decorations and plots are made under and the list of editable decorations.
/// </summary>
public class LocalSettings : Component
{
    static LocalSettings? _instance;

    /// <summary>The one registered at its creation, else the first active one in the scene.</summary>
    public static LocalSettings? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>New decorations and respawn spots go below it.</summary>
    public SceneObject? sceneObjectsParent;
    /// <summary>New plant plots go below its first child.</summary>
    public SceneObject? sceneAgricultureParent;
    /// <summary>The deep-sea band; may be unset, and then nothing counts as deep sea.</summary>
    public Tilemap? lastWaterFade;
    /// <summary>The decorations whose space checkers the edit screen switches.</summary>
    [NonSerialized] public List<EnvironmentDecoration> environmentDecoration = new();

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Every decoration on an active object below the two parents, in hierarchy order, objects first.</summary>
    public void GetAllEnvironmentDecorations()
    {
        environmentDecoration.Clear();
        if (sceneObjectsParent.Exists()) environmentDecoration.AddRange(sceneObjectsParent!.GetComponentsInChildren<EnvironmentDecoration>());
        if (sceneAgricultureParent.Exists()) environmentDecoration.AddRange(sceneAgricultureParent!.GetComponentsInChildren<EnvironmentDecoration>());
    }

    public void ActiveAllEnvironmentSpaceChecker()
    {
        foreach (var decoration in environmentDecoration) decoration.OrNull()?.EnableSpaceChecker();
    }

    public void DeactiveAllEnvironmentSpaceChecker()
    {
        foreach (var decoration in environmentDecoration) decoration.OrNull()?.DisableSpaceChecker();
    }
}
