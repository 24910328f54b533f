using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;
using Material = Tidehaven.Engine.Material;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Textured quads into Raylib's batch, in window pixels (top-left origin). Consecutive quads of one texture and
/// one material go out in a single draw call; a change of blend mode or shader flushes the batch, so the state is
/// switched only when the material kind actually changes.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    Shader grayscale;
    bool grayscaleLoaded;
    MaterialKind current = MaterialKind.Default;

    /// <summary>Material switches this frame (each one flushes the batch).</summary>
    public int StateChanges { get; private set; }
    public int Quads { get; private set; }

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

    void Enter(MaterialKind kind)
    {
        switch (kind)
        {
            case MaterialKind.Grayscale: Raylib.BeginShaderMode(Grayscale()); break;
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
        }
        return grayscale;
    }

    /// <summary>
    /// One quad given by its corners on screen (top-left origin) and its texture rectangle in [0, 1] (v down).
    /// </summary>
    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float uLeft, float vTop, float uRight, float vBottom, Raylib_cs.Color colour)
    {
        Quads++;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(uLeft, vTop); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uLeft, vBottom); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uRight, vBottom); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uRight, vTop); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>A quad with a colour per corner (lines that fade along their length).</summary>
    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Raylib_cs.Color cTopLeft, Raylib_cs.Color cBottomLeft, Raylib_cs.Color cBottomRight, Raylib_cs.Color cTopRight)
    {
        Quads++;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cTopLeft.R, cTopLeft.G, cTopLeft.B, cTopLeft.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.Color4ub(cBottomLeft.R, cBottomLeft.G, cBottomLeft.B, cBottomLeft.A); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.Color4ub(cBottomRight.R, cBottomRight.G, cBottomRight.B, cBottomRight.A); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.Color4ub(cTopRight.R, cTopRight.G, cTopRight.B, cTopRight.A); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>One triangle, sent as a quad whose last corner repeats the third (Raylib's batch takes quads).</summary>
    public void Triangle(Texture2D texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Raylib_cs.Color colour)
    {
        Quads++;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>Raylib's own 1x1 white texture: plain colour through the same batch.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Back to plain alpha blending and the default shader, for whatever draws next.</summary>
    public void Finish()
    {
        Leave(current);
        current = MaterialKind.Default;
        Rlgl.SetTexture(0);
    }

    public void ResetCounters() { StateChanges = 0; Quads = 0; }

    public void Dispose()
    {
        if (grayscaleLoaded) Raylib.UnloadShader(grayscale);
        grayscaleLoaded = false;
    }
}
