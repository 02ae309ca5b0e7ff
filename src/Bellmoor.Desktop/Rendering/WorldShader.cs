using System.Numerics;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: atlas texture × tint, sun (direction, intensity) plus ambient
/// light per vertex, linear fog into the sky colour ending at the camera's far plane, and an
/// alpha cut for the cut-out parts. The vertex work is kept small (one matrix for the position,
/// fog from the view depth), since a software rasteriser shades vertices on one thread.
/// Matrices are passed as System.Numerics lays them out and applied to row vectors (v * M), so
/// no transposes are needed.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec2 uFog;
        uniform float uLit;
        out vec2 fragSt;
        flat out vec4 fragTile;
        out vec4 fragLight;
        out float fragFog;
        void main()
        {
            gl_Position = vec4(vertexPosition, 1.0) * uMvp;
            fragSt = vertexTexCoord;
            fragTile = vertexTangent;
            // Models are placed by rotation and uniform scale only: the normal needs no renormalising to light.
            vec3 n = vertexNormal * mat3(uModel);
            // A little fixed shading per axis keeps the block edges readable in any light.
            float shape = 0.82 + 0.18 * abs(n.y) - 0.06 * abs(n.z);
            vec3 light = (uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0)) * shape;
            fragLight = vec4(mix(vec3(1.0), light, uLit), 1.0) * vertexColor;
            // Fog by view depth (w of the clip position), ending at the far plane.
            fragFog = uLit * clamp((gl_Position.w - uFog.x) * uFog.y, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragSt;
        flat in vec4 fragTile;
        in vec4 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 uUvTransform;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFogColor;
        uniform float uAlphaCut;
        out vec4 finalColor;
        void main()
        {
            // Joined faces repeat their atlas cell; other vertices carry their texture coordinate as it is.
            vec2 uv = fragTile.z > 0.0 ? fragTile.xy + fract(fragSt) * fragTile.zw : fragSt;
            vec4 c = texture(texture0, uv * uUvTransform.xy + uUvTransform.zw) * uColor;
            if (c.a < uAlphaCut) discard;
            vec3 rgb = min(c.rgb * fragLight.rgb, vec3(1.0)) + uEmission;
            finalColor = vec4(mix(rgb, uFogColor, fragFog), c.a * fragLight.a);
        }
        """;

    private readonly Shader shader;
    private readonly int mvp, model, uvTransform, sunDir, sunColor, ambient, fog, lit, color, emission, fogColor, alphaCut, sampler;
    private Matrix4x4 viewProjection;

    public WorldShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("WorldShader: the world shader did not compile");
        }
        mvp = Loc("uMvp");
        model = Loc("uModel");
        uvTransform = Loc("uUvTransform");
        sunDir = Loc("uSunDir");
        sunColor = Loc("uSunColor");
        ambient = Loc("uAmbient");
        fog = Loc("uFog");
        lit = Loc("uLit");
        color = Loc("uColor");
        emission = Loc("uEmission");
        fogColor = Loc("uFogColor");
        alphaCut = Loc("uAlphaCut");
        sampler = Loc("texture0");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public static void End() => Rlgl.DisableShader();

    public unsafe void SetFrame(Matrix4x4 vp, Vector3 sunDirection, Vector3 sun, Vector3 ambientLight, float fogStart, float fogEnd, Vector3 fogRgb)
    {
        viewProjection = vp;
        Vec3(sunDir, sunDirection);
        Vec3(sunColor, sun);
        Vec3(ambient, ambientLight);
        var f = new Vector2(fogStart, 1f / Math.Max(fogEnd - fogStart, 0.001f));
        Rlgl.SetUniform(fog, &f, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(fogColor, fogRgb);
        int unit = 0;
        Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public unsafe void SetMaterial(Vector4 tint, Vector2 uvScale, Vector2 uvOffset, Vector3 glow, bool isLit, float cut)
    {
        Rlgl.SetUniform(color, &tint, (int)ShaderUniformDataType.Vec4, 1);
        var uvt = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        Rlgl.SetUniform(uvTransform, &uvt, (int)ShaderUniformDataType.Vec4, 1);
        Vec3(emission, glow);
        float l = isLit ? 1f : 0f;
        Rlgl.SetUniform(lit, &l, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(alphaCut, &cut, (int)ShaderUniformDataType.Float, 1);
    }

    public void SetModel(in Matrix4x4 m)
    {
        Rlgl.SetUniformMatrix(model, m);
        Rlgl.SetUniformMatrix(mvp, m * viewProjection);
    }

    private static unsafe void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
