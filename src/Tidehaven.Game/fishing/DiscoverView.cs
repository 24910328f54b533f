using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>The new-fish card's parts, named by its template, which the card's manager takes when it places the view.</summary>
public class DiscoverView : Component
{
    public Text? fishName;
    public Image? fishImage;
    public Text? fishSize;
    public FishRankView? rankView;
}
