using Tidehaven.Engine;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.UI;

/// <summary>Fills the scene's item lists once as it starts, each a frame later, in order.</summary>
public class LoadGeneratorManager : Component
{
    public ItemGenerator?[] itemGenerators = Array.Empty<ItemGenerator?>();

    protected override void OnStart()
    {
        foreach (var generator in itemGenerators)
            if (generator.Exists()) After(0f, generator!.Generate);
    }
}
