using System.Numerics;

namespace Tidehaven.Engine;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// An orthographic camera. The map camera sits above the ground turned 90 about x, so it looks down -y with
/// screen right along +x and screen up along +z. Screen points are pixels from the bottom left; their z is the
/// distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClear clearFlags = CameraClear.SolidColor;
    /// <summary>One bit per object layer; the camera draws only the layers whose bit is set.</summary>
    public int cullingMask = ~0;
    public float depth;
    public RenderTexture? targetTexture;
    /// <summary>Part of the target the camera draws into, in [0, 1] fractions.</summary>
    public Rect viewport = new(0, 0, 1, 1);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent || !Runtime.Current.TryGetSystem<RenderRegistry>(out var reg)) return null;
            Camera? first = null;
            // By index: a foreach over the read-only list would box its enumerator on every call.
            var cameras = reg.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera's pixel rectangle on its target.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = targetTexture?.Width ?? Screen.Width;
            float h = targetTexture?.Height ?? Screen.Height;
            return new Rect(viewport.X * w, viewport.Y * h, viewport.Width * w, viewport.Height * h);
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Height <= 0 ? 1f : r.Width / r.Height; } }

    /// <summary>One bit per object layer: pointer events on colliders see only these layers (and the culled ones).</summary>
    public int eventMask = ~0;

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    static readonly Quaternion LookDownRotation = Rotations.Euler(90, 0, 0);

    /// <summary>Turns the camera to look straight down at the map.</summary>
    public void LookDown() => Owner.Rotation = LookDownRotation;

    /// <summary>True when the camera looks straight down with screen up along +z; conversions are then exact.</summary>
    public bool IsLookingDown => MathF.Abs(Quaternion.Dot(Owner.Rotation, LookDownRotation)) > 1f - 1e-6f;

    /// <summary>World point to screen pixels (from the bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var p = Owner.Position;
        double lx, ly, lz;
        if (IsLookingDown)
        {
            // The turn maps local (x, y, z) to world (x, -z, y); undo it axis by axis so no rounding creeps in.
            lx = (double)world.X - p.X;
            ly = (double)world.Z - p.Z;
            lz = (double)p.Y - world.Y;
        }
        else
        {
            var local = Vector3.Transform(world - p, Quaternion.Inverse(Owner.Rotation));
            lx = local.X; ly = local.Y; lz = local.Z;
        }
        var px = PixelRect;
        double halfH = orthographicSize, halfW = px.Height <= 0 ? halfH : orthographicSize * (double)px.Width / px.Height;
        return new Vector3(
            (float)(px.X + (lx / halfW + 1.0) * 0.5 * px.Width),
            (float)(px.Y + (ly / halfH + 1.0) * 0.5 * px.Height),
            (float)lz);
    }

    /// <summary>Screen pixels (from the bottom left) plus a distance in front of the camera, to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var px = PixelRect;
        double halfH = orthographicSize, halfW = px.Height <= 0 ? halfH : orthographicSize * (double)px.Width / px.Height;
        double lx = ((screen.X - (double)px.X) / px.Width * 2.0 - 1.0) * halfW;
        double ly = ((screen.Y - (double)px.Y) / px.Height * 2.0 - 1.0) * halfH;
        double lz = screen.Z;
        var p = Owner.Position;
        if (IsLookingDown)
            return new Vector3((float)(p.X + lx), (float)(p.Y - lz), (float)(p.Z + ly));
        return p + Vector3.Transform(new Vector3((float)lx, (float)ly, (float)lz), Owner.Rotation);
    }

    public Vector3 ViewportToWorld(Vector3 viewportPoint)
    {
        var px = PixelRect;
        return ScreenToWorld(new Vector3(px.X + viewportPoint.X * px.Width, px.Y + viewportPoint.Y * px.Height, viewportPoint.Z));
    }

    public Vector3 WorldToViewport(Vector3 world)
    {
        var s = WorldToScreen(world);
        var px = PixelRect;
        return new Vector3((s.X - px.X) / px.Width, (s.Y - px.Y) / px.Height, s.Z);
    }

    /// <summary>The ray from the camera's plane through a screen point, along the camera's view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var origin = ScreenToWorld(new Vector3(screenPoint, 0));
        var forward = IsLookingDown ? -Vector3.UnitY : Owner.Forward;
        return new Ray(origin, forward);
    }

    /// <summary>The world box the camera sees, from its near plane to far below.</summary>
    public Bounds ViewBounds(float depthRange = 1000f)
    {
        var a = ViewportToWorld(new Vector3(0, 0, 0));
        var b = ViewportToWorld(new Vector3(1, 1, depthRange));
        var bounds = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bounds.Encapsulate(ViewportToWorld(new Vector3(1, 0, 0)));
        bounds.Encapsulate(ViewportToWorld(new Vector3(0, 1, depthRange)));
        return bounds;
    }

    /// <summary>How many one-shot renders this camera was asked for; each one is drawn by the host at its next frame.</summary>
    public int RenderRequests { get; private set; }

    /// <summary>
    /// Draws the camera once into its <see cref="targetTexture"/> at the host's next frame, even while the camera is
    /// disabled (a snapshot). Without a target there is nothing to keep, so nothing is asked. A host that draws
    /// nothing (headless) skips the picture; the request is still counted.
    /// </summary>
    public void Render()
    {
        if (targetTexture is null)
        {
            Log.Warning($"Camera '{Owner.Name}': Render needs a target texture; nothing is drawn");
            return;
        }
        RenderRequests++;
        if (Runtime.HasCurrent) Runtime.Current.System<RenderRegistry>().RequestRender(this);
    }

    internal override void EngineEnable() => Runtime.Current.System<RenderRegistry>().Add(this);
    internal override void EngineDisable() => Runtime.Current.System<RenderRegistry>().Remove(this);
}
