/*
 * Holds the per-rarity settings that Fish.GetExp searches through the shared instance; without a
 * manager or a matching rarity, a catch earns 0.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The experience of catches: one setting per rarity.</summary>
public class FishExpManager : Component
{
    static FishExpManager? _instance;

    public static FishExpManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public FishExpSetting[] fishExpSettings = [];

    protected override void OnCreate() => _instance = this;
}
