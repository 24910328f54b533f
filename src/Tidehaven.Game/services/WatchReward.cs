using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.Services;

/// <summary>What one video of the reward ladder pays.</summary>
[Serializable]
public class WatchReward
{
    public Reward[] rewards = [];

    public void Process()
    {
        foreach (var reward in rewards) reward?.Process(true);
    }
}

/// <summary>The reward slots of one video of the ladder.</summary>
[Serializable]
public class WatchItems
{
    public WatchedItemView[] watchedItems = [];

    public void Set()
    {
        foreach (var item in watchedItems) item.OrNull()?.SetRecieved();
    }

    public void Unset()
    {
        foreach (var item in watchedItems) item.OrNull()?.SetUnrecieved();
    }
}

/// <summary>One reward slot of a ladder video: its picture and quantity come from the scene; the mark shows it was received.</summary>
public class WatchedItemView : Component
{
    public Image? itemImg;
    public Text? itemQuantity;
    public SceneObject? recievedObj;

    public void SetRecieved() => recievedObj.OrNull()?.SetActive(true);

    public void SetUnrecieved() => recievedObj.OrNull()?.SetActive(false);
}
