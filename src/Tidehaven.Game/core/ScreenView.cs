using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>Screens whose look is authored as a template: the view is copied under the screen when it is made.</summary>
public static class ScreenView
{
    /// <summary>
    /// A copy of the template <paramref name="templateId"/> under <paramref name="screen"/>, named after the template;
    /// null without a screen, loaded content or such a template (a screen authored with its own view keeps it).
    /// </summary>
    public static SceneObject? Place(SceneObject? screen, string templateId)
    {
        if (screen is null) return null;
        if (ContentLibrary.Current is not { } library || !library.TryGetTemplate(templateId, out var template)) return null;
        var view = SceneObject.Instantiate(template, screen);
        view.Name = templateId;
        return view;
    }
}
