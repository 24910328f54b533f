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
