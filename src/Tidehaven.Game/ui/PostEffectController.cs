using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// The snapshot effect: the world's picture frozen once into a half-size texture, shown over the screen with
/// sparkles while its authored animation fades it out; once its alpha is 0 the effect switches itself off. It also
/// holds the arrow the tutorial's arrow step copies over the objects it points at.
/// </summary>
public class PostEffectController : Component, IReportState
{
    static PostEffectController? _instance;

    /// <summary>The registered effect, else the first one in the scenes, switched off or not.</summary>
    public static PostEffectController? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The camera whose view is captured; it takes the main camera's place at each snapshot.</summary>
    public Camera? postEffectCamera;
    /// <summary>Shows the snapshot; its animation fades its alpha to 0, which ends the effect.</summary>
    public RawImage? postEffectImage;
    public ParticleEmitter? particle;
    /// <summary>The arrow the tutorial puts over the objects it points at; copies are named after it.</summary>
    public SceneObject? importantArrow;
    [NonSerialized] public RenderTexture? renderTexture;
    /// <summary>How many snapshots were shown this run.</summary>
    [NonSerialized] public int shownCount;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Freezes the world's picture now and shows it with its sparkles.</summary>
    public void Show()
    {
        Owner.SetActive(true);
        particle.OrNull()?.Play();
        int width = Math.Max(1, Screen.Width / 2), height = Math.Max(1, Screen.Height / 2);
        // One texture is kept and resized: a new one at each battle would leave the old pictures to pile up.
        if (renderTexture is null) renderTexture = new RenderTexture(width, height) { Id = "post-effect-snapshot" };
        else renderTexture.Resize(width, height);
        if (postEffectCamera.Exists())
        {
            var cam = postEffectCamera!;
            if (Camera.Main is { } main && main != cam)
            {
                cam.Owner.Position = main.Owner.Position;
                cam.Owner.Rotation = main.Owner.Rotation;
                cam.orthographicSize = main.orthographicSize;
                cam.cullingMask = main.cullingMask;
                cam.backgroundColor = main.backgroundColor;
                if (particle.Exists()) particle!.Owner.Position = main.ViewportToWorld(new System.Numerics.Vector3(0.5f, 0.5f, 1f));
            }
            cam.targetTexture = renderTexture;
            cam.depth = -10f;
        }
        if (postEffectImage.Exists())
        {
            postEffectImage!.texture = renderTexture;
            // Seen whole until its animation, starting again, fades it.
            postEffectImage.color = postEffectImage.color with { A = 1f };
            postEffectImage.Owner.SetActive(true);
        }
        postEffectCamera.OrNull()?.Render();
        shownCount++;
    }

    /// <summary>Takes the snapshot away; the effect's own object is left as it is.</summary>
    public void NotShow() => postEffectImage.OrNull()?.Owner.SetActive(false);

    /// <summary>Whether the snapshot is on screen now.</summary>
    public bool Shown => Owner.ActiveInHierarchy && postEffectImage.Exists() && postEffectImage!.Owner.ActiveInHierarchy;

    protected override void OnUpdate()
    {
        if (postEffectImage.Exists() && postEffectImage!.color.A == 0f) Owner.SetActive(false);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["snapshotShown"] = Shown;
        values["snapshots"] = shownCount;
    }
}
