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
            foreach (var c in reg.Cameras)
            {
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

    /// <summary>Turns the camera to look straight down at the map.</summary>
    public void LookDown() => Owner.Rotation = Rotations.Euler(90, 0, 0);

    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));
        var px = PixelRect;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        return new Vector3(
            px.X + (local.X / halfW + 1f) * 0.5f * px.Width,
            px.Y + (local.Y / halfH + 1f) * 0.5f * px.Height,
            local.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var px = PixelRect;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        var local = new Vector3(
            ((screen.X - px.X) / px.Width * 2f - 1f) * halfW,
            ((screen.Y - px.Y) / px.Height * 2f - 1f) * halfH,
            screen.Z);
        return Owner.Position + Vector3.Transform(local, Owner.Rotation);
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

    internal override void EngineEnable() => Runtime.Current.System<RenderRegistry>().Add(this);
    internal override void EngineDisable() => Runtime.Current.System<RenderRegistry>().Remove(this);
}
