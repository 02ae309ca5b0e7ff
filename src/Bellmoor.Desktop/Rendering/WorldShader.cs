using System.Numerics;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: atlas texture × tint, sun (direction, intensity) plus ambient
/// light per vertex, linear fog into the sky colour ending at the camera's far plane, and an
/// alpha cut for the cut-out parts. Matrices are passed as System.Numerics lays them out and
/// applied to row vectors (v * M), so no transposes are needed.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform vec4 uUvTransform;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uCamPos;
        uniform vec2 uFog;
        uniform float uLit;
        out vec2 fragUv;
        out vec4 fragLight;
        out float fragFog;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            gl_Position = world * uViewProj;
            fragUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
            vec3 n = normalize(vertexNormal * mat3(uModel));
            // A little fixed shading per axis keeps the block edges readable in any light.
            float shape = 0.82 + 0.18 * abs(n.y) - 0.06 * abs(n.z);
            vec3 light = (uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0)) * shape;
            fragLight = vec4(mix(vec3(1.0), light, uLit), 1.0) * vertexColor;
            float d = length(world.xyz - uCamPos);
            fragFog = uLit * clamp((d - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFogColor;
        uniform float uAlphaCut;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * uColor;
            if (c.a < uAlphaCut) discard;
            vec3 rgb = min(c.rgb * fragLight.rgb, vec3(1.0)) + uEmission;
            finalColor = vec4(mix(rgb, uFogColor, fragFog), c.a * fragLight.a);
        }
        """;

    private readonly Shader shader;
    private readonly int viewProj, model, uvTransform, sunDir, sunColor, ambient, camPos, fog, lit, color, emission, fogColor, alphaCut, sampler;

    public WorldShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("WorldShader: the world shader did not compile");
        }
        viewProj = Loc("uViewProj");
        model = Loc("uModel");
        uvTransform = Loc("uUvTransform");
        sunDir = Loc("uSunDir");
        sunColor = Loc("uSunColor");
        ambient = Loc("uAmbient");
        camPos = Loc("uCamPos");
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

    public unsafe void SetFrame(Matrix4x4 vp, Vector3 camera, Vector3 sunDirection, Vector3 sun, Vector3 ambientLight, float fogStart, float fogEnd, Vector3 fogRgb)
    {
        Rlgl.SetUniformMatrix(viewProj, vp);
        Vec3(camPos, camera);
        Vec3(sunDir, sunDirection);
        Vec3(sunColor, sun);
        Vec3(ambient, ambientLight);
        var f = new Vector2(fogStart, fogEnd);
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

    public void SetModel(Matrix4x4 m) => Rlgl.SetUniformMatrix(model, m);

    private static unsafe void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(shader);
}
