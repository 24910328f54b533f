using System.Reflection;
using Tidehaven.Engine;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Content;

/// <summary>
/// The screens whose look is a template: the view on the template's root names, by checked references, every part
/// its manager takes from it, so a renamed or missing part fails here instead of leaving a dead button.
/// </summary>
public sealed class ScreenBindingTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    public static TheoryData<string, Type> Views => new()
    {
        { FishCatchManager.ScreenTemplate, typeof(BattleView) },
        { FishDiscoverManager.ScreenTemplate, typeof(DiscoverView) },
        { RewardManager.ScreenTemplate, typeof(RewardView) },
        { ShopScreenManager.ViewTemplate, typeof(ShopView) },
        { ShipInfoScreenView.ScreenTemplate, typeof(ShipInfoView) },
        { PouchManager.ViewTemplate, typeof(PouchView) },
        { AvatarScreenManager.ViewTemplate, typeof(AvatarView) },
    };

    [BootContentTheory]
    [MemberData(nameof(Views))]
    public void Every_part_a_screen_template_names_for_its_manager_is_bound(string templateId, Type viewType)
    {
        var library = SceneManager.Open(RepoContent.Root);
        Assert.True(library.TryGetTemplate(templateId, out var template), $"no template {templateId}");
        var view = template.GetComponentsInChildren<Component>(includeInactive: true).FirstOrDefault(viewType.IsInstanceOfType);
        Assert.True(view is not null, $"{templateId} carries no {viewType.Name}");

        var unbound = viewType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType) && !(f.GetValue(view) as EngineObject).Exists())
            .Select(f => f.Name)
            .ToList();
        Assert.True(unbound.Count == 0, $"{templateId}'s {viewType.Name} leaves unbound: {string.Join(", ", unbound)}");
    }
}
