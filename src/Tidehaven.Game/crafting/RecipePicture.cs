using Tidehaven.Engine;

namespace Tidehaven.Game.Crafting;

/// <summary>The layered picture of a recipe whose product is drawn from several images.</summary>
public static class RecipePicture
{
    /// <summary>
    /// Puts a holder in the picture's place with one copy of the picture per layer, and hides the picture itself.
    /// Returns the holder; made once per card, later builds keep it.
    /// </summary>
    public static SceneObject? Make(Image? picture, Image[] layers)
    {
        if (!picture.Exists()) return null;
        var parent = picture!.Owner.Parent;
        var holder = SceneObject.Instantiate(picture.Owner, parent);
        holder.Name = "Parts";
        if (holder.GetComponent<Image>() is { } empty) Component.Destroy(empty);
        foreach (var layer in layers)
        {
            if (!layer.Exists()) continue;
            var part = SceneObject.Instantiate(picture.Owner, holder);
            // The holder's animator moves the whole picture; a part of its own would pulse out of step.
            if (part.GetComponent<Animator>() is { } own) Component.Destroy(own);
            var image = part.GetComponent<Image>()!;
            image.sprite = layer.sprite;
            image.color = layer.color;
            if (part.GetComponent<RectTransform>() is { } rect && layer.Owner.GetComponent<RectTransform>() is { } from)
            {
                rect.anchoredPosition = from.anchoredPosition;
                rect.sizeDelta = from.sizeDelta;
            }
        }
        picture.Owner.SetActive(false);
        return holder;
    }
}
