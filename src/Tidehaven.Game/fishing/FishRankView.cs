using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>The fish's level as stars: level index 0 shows one.</summary>
public class FishRankView : Component
{
    public SceneObject[] rankBase = [];

    public void Build(int rank) => SetRank(rank);

    public void SetRank(int rank)
    {
        for (int i = 0; i < rankBase.Length; i++)
            rankBase[i].OrNull()?.SetActive(i < rank + 1);
    }
}
