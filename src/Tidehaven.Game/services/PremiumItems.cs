using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.Services;

/// <summary>A catalogue of reward packs and bundles, and the price-text helpers. Nothing in the game's flow uses the packs yet.</summary>
public class PremiumItems : Component
{
    static PremiumItems? _instance;

    public static PremiumItems? instance => Singleton.Find(ref _instance, includeInactive: false);

    public Pack[] packs = [];
    public Bundle[] bundles = [];

    protected override void OnCreate() => _instance = this;

    public Pack? GetPack(string id)
    {
        foreach (var pack in packs) if (pack?.id == id) return pack;
        Log.Error("Cant find a Pack with id: " + id);
        return null;
    }

    public Bundle? GetBundle(string id)
    {
        foreach (var bundle in bundles) if (bundle?.newId == id) return bundle;
        Log.Error("Cant find a Bundle with id: " + id);
        return null;
    }

    /// <summary>Cents as a price: "99" is "0,99", "199" is "1,99", "1999" is "19,99"; other lengths as they are.</summary>
    public static string StringToPrice(string value) => value.Length switch
    {
        2 => "0," + value,
        3 => value[..1] + "," + value[1..],
        4 => value[..2] + "," + value[2..],
        _ => value,
    };

    /// <summary>Thousands grouped by "." from the right, for 4 to 10 characters: "1234567" is "1.234.567"; other lengths as they are.</summary>
    public static string StringToINTPrice(string value)
    {
        if (value.Length is < 4 or > 10) return value;
        int head = value.Length % 3 == 0 ? 3 : value.Length % 3;
        var text = value[..head];
        for (int i = head; i < value.Length; i += 3) text += "." + value.Substring(i, 3);
        return text;
    }
}

/// <summary>Rewards granted together.</summary>
[Serializable]
public class Pack
{
    public string id = "";
    public string name = "";
    public Sprite? image;
    public Reward[] rewards = [];

    public void Process()
    {
        foreach (var reward in rewards) reward?.Process(true);
    }
}

/// <summary>Packs sold together.</summary>
[Serializable]
public class Bundle
{
    public string newId = "";
    public string name = "";
    public Pack[] packs = [];

    public void Process()
    {
        foreach (var pack in packs) pack?.Process();
    }
}
