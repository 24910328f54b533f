namespace Tidehaven.Engine;

/// <summary>
/// Shared, immutable-at-run-time content (sprites, clips, tiles, materials, fonts). Objects refer to assets
/// by reference; copying an object never copies its assets.
/// </summary>
public abstract class Asset
{
    /// <summary>The id content files use to refer to this asset.</summary>
    public string Id { get; set; } = "";
    public virtual string Name { get => Id; set => Id = value; }

    /// <summary>Called by the content loader once every authored field is set: build derived data here.</summary>
    public virtual void OnLoaded() { }
    public override string ToString() => $"{GetType().Name} '{Id}'";
}
