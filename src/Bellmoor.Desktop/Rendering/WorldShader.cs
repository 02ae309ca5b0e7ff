using System.Numerics;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The shader of the 3D pass: atlas texture × tint, sun (direction, intensity) plus ambient
/// light, linear fog into the sky colour ending at the camera's far plane, and an alpha cut for
/// the cut-out parts. It is built in two forms from the same source: one lit per vertex from the
/// normals (any model), one lit per draw call from a light value the renderer works out for a
/// whole group of faces that point the same way (chunk meshes: far less work per vertex on a
/// software rasteriser). Matrices are passed as System.Numerics lays them out and applied to
/// row vectors (v * M), so no transposes are needed.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform vec4 uUvTransform;
        uniform vec3 uCamPos;
        uniform vec2 uFog;
        uniform float uLit;
        out vec2 fragUv;
        out float fragFog;
        #ifndef FACE_LIGHT
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        out vec4 fragLight;
        #endif
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            gl_Position = world * uViewProj;
            fragUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
            float d = length(world.xyz - uCamPos);
            fragFog = uLit * clamp((d - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            #ifndef FACE_LIGHT
            vec3 n = normalize(vertexNormal * mat3(uModel));
            // A little fixed shading per axis keeps the block edges readable in any light.
            float shape = 0.82 + 0.18 * abs(n.y) - 0.06 * abs(n.z);
            vec3 light = (uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0)) * shape;
            fragLight = vec4(mix(vec3(1.0), light, uLit), 1.0) * vertexColor;
            #endif
        }
        """;

    private const string FragmentSource = """
        in vec2 fragUv;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFogColor;
        uniform float uAlphaCut;
        out vec4 finalColor;
        #ifdef FACE_LIGHT
        uniform vec3 uFaceLight;
        #else
        in vec4 fragLight;
        #endif
        void main()
        {
            vec4 c = texture(texture0, fragUv) * uColor;
            if (c.a < uAlphaCut) discard;
            #ifdef FACE_LIGHT
            vec4 light = vec4(uFaceLight, 1.0);
            #else
            vec4 light = fragLight;
            #endif
            vec3 rgb = min(c.rgb * light.rgb, vec3(1.0)) + uEmission;
            finalColor = vec4(mix(rgb, uFogColor, fragFog), c.a * light.a);
        }
        """;

    private readonly Shader shader;
    private readonly int viewProj, model, uvTransform, sunDir, sunColor, ambient, camPos, fog, lit, color, emission, fogColor, alphaCut, sampler, faceLight;

    public WorldShader(bool lightPerFaceGroup)
    {
        string header = lightPerFaceGroup ? "#version 330\n#define FACE_LIGHT\n" : "#version 330\n";
        shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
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
        faceLight = Loc("uFaceLight");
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

    /// <summary>The light of the faces drawn next (the per-group form only).</summary>
    public void SetFaceLight(Vector3 light) => Vec3(faceLight, light);

    private static unsafe void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
