/*
 * Compiles a small shader and holds the raylib material that meshes are drawn with. The
 * constructor needs an open window; after it, SetLight sets the light for all following draws, and
 * SetSurface sets the colour and emission before each surface that differs. Uniform values stay in
 * the shader program between draws, which is why an unchanged emission need not be sent again.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>Flat-coloured surfaces lit by one directional light plus sky/ground ambient.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds the attributes, mvp, matNormal and colDiffuse by these names, so they cannot be
    /// renamed freely. The 0.0 in the normal's fourth component keeps translation out of it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An upward face gets sky = 1.0, a downward one 0.6. With ambient 0.4 and white light from
    /// straight above, an upward face reaches 0.4 * 0.85 + 0.65 = 0.99 of its colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // Sky above, darker ground below: sides facing away from the light still show their shape.
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = colDiffuse.rgb * (ambient * sky * 0.85 + lightColor * direct * 0.65) + emission;
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, ambientLoc, emissionLoc;
    /// <summary>
    /// Starts negative, unlike any ordinary colour, so the first SetSurface sends its emission.
    /// </summary>
    private Vector3 lastEmission = new(-1f);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>Light travelling along <paramref name="glDirection"/> (already in GL space).</summary>
    public void SetLight(Vector3 glDirection, Vector3 color, Vector3 ambient)
    {
        // The direction must not be zero, as normalising it would give NaN.
        var d = Vector3.Normalize(glDirection);
        Raylib.SetShaderValue(Shader, lightDirLoc, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Engine.Color color, Engine.Color emission)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.ToRaylib(color);
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e == lastEmission) return;
        lastEmission = e;
        Raylib.SetShaderValue(Shader, emissionLoc, e, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
