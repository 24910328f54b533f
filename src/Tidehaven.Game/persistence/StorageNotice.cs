using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Persistence;

/// <summary>
/// A one-line message across the top of the screen for a few real seconds, above every other canvas, kept across
/// scene loads while it shows. It takes no taps. For the report of a data folder that cannot be written, at the
/// start or by a save that fails later.
/// </summary>
public sealed class StorageNotice : Component, IReportState
{
    /// <summary>Real seconds the message stays.</summary>
    public const float ShowSeconds = 10f;
    const int SortingOrder = 1000;

    /// <summary>Real seconds left before the notice removes itself.</summary>
    public float secondsLeft = ShowSeconds;
    public Text? label;

    /// <summary>Puts the message on screen in a canvas of its own.</summary>
    public static StorageNotice Show(string message)
    {
        var canvas = UiFactory.Canvas("StorageNotice", sortingOrder: SortingOrder);
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        var root = canvas.Owner;
        Runtime.Current.KeepAcrossLoads(root);
        var back = UiFactory.Panel("Back", root, new Vector2(1040, 64), new Vector2(0, -12), UiFactory.Navy.WithAlpha(0.92f));
        back.raycastTarget = false;
        var box = back.RectTransform;
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 1f);
        box.pivot = new Vector2(0.5f, 1f);
        var notice = root.AddComponent<StorageNotice>();
        notice.label = UiFactory.Label("Text", back.Owner, message, 20, UiFactory.Cream);
        return notice;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["message"] = label?.text;
        values["secondsLeft"] = secondsLeft;
    }

    protected override void OnUpdate()
    {
        secondsLeft -= Engine.Time.UnscaledDeltaTime;
        if (secondsLeft <= 0) EngineObject.Destroy(Owner);
    }
}
