using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;
using Material = Tidehaven.Engine.Material;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Textured quads into Raylib's batch, in window pixels (top-left origin). Consecutive quads of one texture and
/// one material go out in a single draw call; a change of blend mode or shader flushes the batch, so the state is
/// switched only when the material kind actually changes. Everything the painter draws passes here (sprites, tiles,
/// text, plain colour from the atlas's white texel), so the counters below are the frame's.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 after;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(g) * after.rgb, c.a);
        }
        """;

    Shader grayscale;
    bool grayscaleLoaded;
    int afterLocation = -1;
    MaterialKind current = MaterialKind.Default;
    uint lastTexture;
    bool broken = true;
    // A colour every quad's colour is multiplied by (a full-window multiply folded into the quads under it).
    bool folding;
    int foldR = 255, foldG = 255, foldB = 255;

    public QuadBatch(TextureCache textures) => Textures = textures;

    /// <summary>Where images become textures; its white texel gives plain colour in the same draw calls.</summary>
    public TextureCache Textures { get; }

    /// <summary>Figures since the last <see cref="ResetCounters"/>.</summary>
    public int StateChanges { get; private set; }
    public int Quads { get; private set; }
    /// <summary>Draw calls the batch hands the driver: a new one at each texture change and after each flush.</summary>
    public int DrawCalls { get; private set; }
    public int TextureSwitches { get; private set; }
    /// <summary>Passes drawn into render textures (camera targets, tile chunks).</summary>
    public int TargetPasses { get; private set; }

    public PassFigures Figures => new(Quads, DrawCalls, TextureSwitches, TargetPasses, StateChanges);

    /// <summary>Puts the material's blend mode and shader in place; nothing happens when the kind is unchanged.</summary>
    public void Use(Material? material)
    {
        var kind = material?.Kind ?? MaterialKind.Default;
        if (kind == MaterialKind.Tint) kind = MaterialKind.Default; // a tint only changes the vertex colour
        if (kind == current) return;
        Leave(current);
        Enter(kind);
        current = kind;
        StateChanges++;
        broken = true;
    }

    /// <summary>The vertex colour for a renderer colour under a material.</summary>
    public static Raylib_cs.Color ColourFor(Engine.Color colour, Material? material)
    {
        if (material is { Kind: MaterialKind.Tint }) colour *= material.Tint;
        return Bytes(colour);
    }

    public static Raylib_cs.Color Bytes(Engine.Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// From now on every quad's colour is multiplied by <paramref name="by"/> (alpha kept), as if the whole picture
    /// were multiplied by it afterwards: quads under multiply blending are left as they are, since they scale what
    /// is already there; grey-scale quads get it after their grey. <see cref="EndFold"/> stops it.
    /// </summary>
    public void BeginFold(Raylib_cs.Color by)
    {
        folding = by.R != 255 || by.G != 255 || by.B != 255;
        (foldR, foldG, foldB) = (by.R, by.G, by.B);
        if (current == MaterialKind.Grayscale) { Leave(current); Enter(current); }
    }

    public void EndFold()
    {
        if (!folding) return;
        folding = false;
        (foldR, foldG, foldB) = (255, 255, 255);
        if (current == MaterialKind.Grayscale) { Leave(current); Enter(current); }
    }

    /// <summary>A colour as the fold leaves it for the current material.</summary>
    public Raylib_cs.Color Folded(Raylib_cs.Color c) =>
        !folding || current is MaterialKind.Multiply or MaterialKind.Grayscale ? c
            : new Raylib_cs.Color((byte)((c.R * foldR + 127) / 255), (byte)((c.G * foldG + 127) / 255), (byte)((c.B * foldB + 127) / 255), c.A);

    void Enter(MaterialKind kind)
    {
        switch (kind)
        {
            case MaterialKind.Grayscale:
                var shader = Grayscale();
                Raylib.BeginShaderMode(shader);
                if (afterLocation >= 0)
                {
                    var after = new Vector4(foldR / 255f, foldG / 255f, foldB / 255f, 1);
                    Raylib.SetShaderValue(shader, afterLocation, after, ShaderUniformDataType.Vec4);
                }
                break;
            case MaterialKind.Additive: Raylib.BeginBlendMode(BlendMode.Additive); break;
            case MaterialKind.Multiply: Raylib.BeginBlendMode(BlendMode.Multiplied); break;
        }
    }

    static void Leave(MaterialKind kind)
    {
        switch (kind)
        {
            case MaterialKind.Grayscale: Raylib.EndShaderMode(); break;
            case MaterialKind.Additive or MaterialKind.Multiply: Raylib.EndBlendMode(); break;
        }
    }

    Shader Grayscale()
    {
        if (!grayscaleLoaded)
        {
            grayscale = Raylib.LoadShaderFromMemory(null!, GrayscaleFragment);
            grayscaleLoaded = true;
            if (!Raylib.IsShaderValid(grayscale)) Engine.Log.Warning("The grey-scale shader did not compile; grey-scale materials draw in colour");
            else afterLocation = Raylib.GetShaderLocation(grayscale, "after");
        }
        return grayscale;
    }

    void Count(uint texture)
    {
        Quads++;
        if (texture != lastTexture)
        {
            if (lastTexture != 0) TextureSwitches++;
            lastTexture = texture;
            DrawCalls++;
        }
        else if (broken) DrawCalls++;
        broken = false;
    }

    /// <summary>
    /// One quad given by its corners on screen (top-left origin) and its texture rectangle in [0, 1] (v down).
    /// </summary>
    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float uLeft, float vTop, float uRight, float vBottom, Raylib_cs.Color colour)
    {
        Count(texture.Id);
        colour = Folded(colour);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(uLeft, vTop); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uLeft, vBottom); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uRight, vBottom); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uRight, vTop); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>A quad with a colour per corner (lines that fade along their length), in plain colour.</summary>
    public void Fill(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Raylib_cs.Color cTopLeft, Raylib_cs.Color cBottomLeft, Raylib_cs.Color cBottomRight, Raylib_cs.Color cTopRight)
    {
        var white = Textures.White;
        float u = white.U(0.5f), v = white.V(0.5f);
        Count(white.Texture.Id);
        cTopLeft = Folded(cTopLeft);
        cBottomLeft = Folded(cBottomLeft);
        cBottomRight = Folded(cBottomRight);
        cTopRight = Folded(cTopRight);
        Rlgl.SetTexture(white.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cTopLeft.R, cTopLeft.G, cTopLeft.B, cTopLeft.A); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.Color4ub(cBottomLeft.R, cBottomLeft.G, cBottomLeft.B, cBottomLeft.A); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.Color4ub(cBottomRight.R, cBottomRight.G, cBottomRight.B, cBottomRight.A); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.Color4ub(cTopRight.R, cTopRight.G, cTopRight.B, cTopRight.A); Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>A window rectangle (top-left origin, pixels) in plain colour.</summary>
    public void Fill(float x, float y, float width, float height, Raylib_cs.Color colour)
    {
        var white = Textures.White;
        float u = white.U(0.5f), v = white.V(0.5f);
        Quad(white.Texture, new Vector2(x, y), new Vector2(x, y + height), new Vector2(x + width, y + height), new Vector2(x + width, y), u, v, u, v, colour);
    }

    /// <summary>One triangle, sent as a quad whose last corner repeats the third (Raylib's batch takes quads).</summary>
    public void Triangle(Texture2D texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Raylib_cs.Color colour)
    {
        Count(texture.Id);
        colour = Folded(colour);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>Back to plain alpha blending and the default shader, for whatever draws next.</summary>
    public void Finish()
    {
        if (current != MaterialKind.Default)
        {
            Leave(current);
            broken = true;
        }
        current = MaterialKind.Default;
        Rlgl.SetTexture(0);
    }

    /// <summary>Notes a flush from outside (a scissor change): the next quad starts a new draw call.</summary>
    public void Flushed() => broken = true;

    /// <summary>Draws into a render texture until <see cref="EndTarget"/>.</summary>
    public void BeginTarget(RenderTexture2D target)
    {
        Finish();
        Raylib.BeginTextureMode(target);
        TargetPasses++;
        broken = true;
    }

    public void EndTarget()
    {
        Finish();
        Raylib.EndTextureMode();
        broken = true;
    }

    public void ResetCounters()
    {
        StateChanges = Quads = DrawCalls = TextureSwitches = TargetPasses = 0;
        lastTexture = 0;
        broken = true;
    }

    public void Dispose()
    {
        if (grayscaleLoaded) Raylib.UnloadShader(grayscale);
        grayscaleLoaded = false;
    }
}
