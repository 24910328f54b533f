using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// The starter-pack offer. The desktop sells no packs, so only its open state matters (the clock and the HUD read
/// it); its operations do nothing.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.SubCanvas | Blocks.Panels)]
public class StarterPackManager : ScreenManager<StarterPackManager>
{
    public void Build(string id) { }

    public override void Hide() { }

    public void StartPurchase() { }
}
