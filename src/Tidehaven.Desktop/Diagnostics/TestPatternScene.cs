using System.Numerics;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The scene the desktop tests play against (<c>--scene test-pattern</c>): a map camera over a row of coloured
/// squares (plain, tinted, grey-scale, additive), a flipped, a sliced and a tiled sprite, a square that jumps when
/// tapped, one that can be dragged, one that Space switches off, one far outside every view, a corner viewport
/// camera, an off-screen camera shown on the canvas and on a quad, a multiply overlay, a line, a particle, and a
/// line of text with accents and CJK.
/// At 1280x720 one world unit is 72 pixels and world (x, z) lands on window pixel (640 + 72x, 360 − 72z).
/// </summary>
public static class TestPatternScene
{
    public const string Name = "test-pattern";
    public const string Label = "Nível ação 等级 商店";
    public static readonly Color CornerBackground = Color.Hex("#10182A");
    public static readonly Color OffscreenBackground = Color.Hex("#5A2A2A");

    public static void Build(Runtime runtime, FramePainter painter)
    {
        runtime.ReplaceScenes(Name, -1);
        var white = new Sprite(PatternArt.Solid(4, Color.White), pixelsPerUnit: 4) { Id = "white" };

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 10, 0) };
        var camera = cameraObject.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = 5;
        camera.backgroundColor = Color.Hex("#304D78");

        Square("Red", white, -4, 2, Color.Red);
        Square("Green", white, -2, 2, Color.Green);
        Square("Grey", white, 0, 2, Color.Blue).material = Material.Grayscale;
        Square("Under", white, 2, 2, Color.Green);
        var over = Square("Additive", white, 2, 2, Color.Red);
        over.material = new Material { Id = "additive", Kind = MaterialKind.Additive };
        over.sortingOrder = 1;
        Square("Tinted", white, 4, 2, Color.White).material = new Material { Id = "orange", Kind = MaterialKind.Tint, Tint = new Color(1, 0.5f, 0) };

        var mover = Square("Mover", white, -4, -1, Color.Yellow).Owner;
        mover.AddComponent<TapMover>();
        mover.AddComponent<VisibilityProbe>();
        Square("Far", white, 60, 0, Color.White).Owner.AddComponent<VisibilityProbe>(); // outside every camera
        Square("Dragged", white, 2, -1, new Color(1, 0, 1)).Owner.AddComponent<DragFollower>();

        // Turned 45 degrees in the map's plane: a diamond, drawn as a general quad.
        var diamond = Square("Diamond", white, 5.5f, -1, Color.White);
        diamond.Owner.LocalRotation = Rotations.Euler(90, 0, 0) * Rotations.Euler(0, 0, 45);

        var flip = Square("Flipped", new Sprite(PatternArt.Halves(4, Color.Red, Color.White), pixelsPerUnit: 4), -5, -3, Color.White);
        flip.flipX = true;

        var frame = Square("Frame", new Sprite(PatternArt.Frame(8, 2, Color.Hex("#1B2A4A"), Color.Hex("#F4ECD6")), pixelsPerUnit: 8) { Border = new Vector4(2) }, -2.5f, -3, Color.White);
        frame.drawMode = SpriteDrawMode.Sliced;
        frame.size = new Vector2(3, 1.2f);

        var tiles = Square("Tiles", new Sprite(PatternArt.Checker(4, Color.Hex("#3FA7B5"), Color.Hex("#9FE0D0")), pixelsPerUnit: 8), 1, -3, Color.White);
        tiles.drawMode = SpriteDrawMode.Tiled;
        tiles.size = new Vector2(2.5f, 1);

        var toggled = Square("Toggled", white, 4, -3, Color.Hex("#00FFFF"));
        var probe = cameraObject.AddComponent<InputProbe>();
        probe.target = toggled.Owner;
        var paint = PatternArt.Solid(4, Color.Red);
        Square("Repainted", new Sprite(paint, pixelsPerUnit: 4), -5.5f, -1, Color.White);
        probe.repaint = paint;

        // Along the bottom: a multiply overlay over a white square, a quad showing the off-screen camera's
        // picture, a green line and one still yellow particle (filled in below, once the off-screen camera exists).
        Square("Lit", white, -7, -4.25f, Color.White);
        var overlay = new SceneObject("Overlay") { LocalPosition = new Vector3(-7, 0.5f, -4.25f), LocalRotation = Rotations.Euler(90, 0, 0), LocalScale = new Vector3(1.2f) };
        var overlayQuad = overlay.AddComponent<QuadRenderer>();
        overlayQuad.material = new Material { Id = "night", Kind = MaterialKind.Multiply, Tint = new Color(0.5f, 0.5f, 1f) };
        overlayQuad.sortingOrder = 5;
        var shown = new SceneObject("Shown") { LocalPosition = new Vector3(-5, 0, -4.25f), LocalRotation = Rotations.Euler(90, 0, 0) };
        var shownQuad = shown.AddComponent<QuadRenderer>();
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3.5f, 0.5f, -4.25f), new Vector3(-1.5f, 0.5f, -4.25f) });
        line.Width = 0.3f;
        line.Color = Color.Green;
        var sparkObject = new SceneObject("Spark") { LocalPosition = new Vector3(0, 0.5f, -4.25f) };
        var spark = sparkObject.AddComponent<ParticleEmitter>();
        spark.rateOverTime = 0;
        spark.burstCount = 1;
        spark.maxParticles = 1;
        spark.startSpeed = 0;
        spark.startSize = 0.6f;
        spark.startLifetime = 1000;
        spark.startColor = new Color(1, 1, 0);
        spark.looping = false;
        spark.duration = 1000;

        // A corner view (a viewport on the window, drawn after the main camera) and an off-screen one whose
        // picture the canvas shows at the top right.
        var corner = new SceneObject("Corner Camera") { LocalPosition = new Vector3(0, 10, 0) }.AddComponent<Camera>();
        corner.LookDown();
        corner.orthographicSize = 10;
        corner.depth = 1;
        corner.viewport = new Rect(0.8f, 0, 0.2f, 0.2f);
        corner.backgroundColor = CornerBackground;
        var offscreen = new SceneObject("Offscreen Camera") { LocalPosition = new Vector3(0, 10, 0) }.AddComponent<Camera>();
        offscreen.LookDown();
        offscreen.depth = -1;
        offscreen.targetTexture = new RenderTexture(128, 72) { Id = "offscreen" };
        offscreen.backgroundColor = OffscreenBackground;
        shownQuad.material = new Material { Id = "shown", MainTexture = offscreen.targetTexture };

        BuildCanvas(frame.sprite!, offscreen.targetTexture!);

        painter.Canvas.Add(100, () =>
        {
            painter.Screen.DrawRenderTexture(offscreen.targetTexture, new Rect(Engine.Screen.Width - 144, Engine.Screen.Height - 88, 128, 72), Color.White);
            // The sliced frame again in screen space, at twice its pixel size, under the label.
            painter.Screen.DrawSprite(frame.sprite!, new Rect(1136, Engine.Screen.Height - 150, 128, 48), Color.White, mode: SpriteDrawMode.Sliced, pixelScale: 2);
            TextDrawing.DrawAtTop(painter.Batch, Label, new Vector2(16, 16), 20, Color.White);
            // The typed line by its bottom-left corner in screen points, 48 pixels below the window's top.
            if (probe.Exists() && probe.Typed.Length > 0) TextDrawing.Draw(painter.Batch, probe.Typed, new Vector2(16, Engine.Screen.Height - 68), 20, Color.Yellow);
        });
    }

    /// <summary>
    /// A row of UI graphics across the top (window y 110): a radial fill at half, a horizontal fill at a quarter, a
    /// masked bar, a half-transparent group, a sliced frame and a raw image of the off-screen camera.
    /// </summary>
    static void BuildCanvas(Sprite frame, RenderTexture offscreen)
    {
        var root = UiFactory.Canvas("Pattern Canvas").Owner;
        // Canvas units are window pixels at 1280x720; (x, y) on the window is (x - 640, 360 - y) on the canvas.
        static Vector2 At(float x, float y) => new(x - 640, 360 - y);

        var radial = UiFactory.Panel("Radial", root, new Vector2(60, 60), At(60, 110), Color.Red);
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillAmount = 0.5f;
        var bar = UiFactory.Panel("Bar", root, new Vector2(100, 20), At(200, 110), Color.Green);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        var mask = UiFactory.Element("Mask", root, new Vector2(60, 60), At(330, 110));
        mask.Owner.AddComponent<RectMask>();
        UiFactory.Panel("Masked", mask.Owner, new Vector2(200, 20), Vector2.Zero, Color.Blue);
        var group = UiFactory.Element("Group", root, new Vector2(60, 60), At(450, 110));
        group.Owner.AddComponent<CanvasGroup>().alpha = 0.5f;
        UiFactory.Panel("Faded", group.Owner, new Vector2(60, 60), Vector2.Zero, Color.White);
        var sliced = UiFactory.Panel("Sliced", root, new Vector2(100, 40), At(560, 110), Color.White);
        sliced.sprite = frame;
        sliced.type = ImageType.Sliced;
        var raw = UiFactory.Element("Raw", root, new Vector2(64, 36), At(660, 110)).Owner.AddComponent<RawImage>();
        raw.texture = offscreen;
    }

    static SpriteRenderer Square(string name, Sprite sprite, float x, float z, Color colour)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, 0, z), LocalRotation = Rotations.Euler(90, 0, 0) };
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        return r;
    }
}
