using System.Numerics;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: atlas texture × tint, sun (direction, intensity) plus ambient
/// light per vertex, linear fog into the sky colour ending at the camera's far plane, and an
/// alpha cut for the cut-out parts; a second form of the same source adds up to four point
/// lights per pixel, used only in frames that have one. The vertex work is kept small (one matrix for the position,
/// fog from the view depth), since a software rasteriser shades vertices on one thread.
/// Matrices are passed as System.Numerics lays them out and applied to row vectors (v * M), so
/// no transposes are needed.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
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
        #ifdef POINT_LIGHTS
        out vec3 fragWorld;
        out vec3 fragTint;
        #endif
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
            #ifdef POINT_LIGHTS
            // Point lights are worked out per pixel: over a large joined face they must not blur.
            fragWorld = (vec4(vertexPosition, 1.0) * uModel).xyz;
            // A coloured model takes torch light in its own colour, as it takes the sun's.
            fragTint = vertexColor.rgb;
            #endif
            // Fog by view depth (w of the clip position), ending at the far plane.
            fragFog = uLit * clamp((gl_Position.w - uFog.x) * uFog.y, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 fragSt;
        #ifdef POINT_LIGHTS
        in vec3 fragWorld;
        in vec3 fragTint;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec3 uPointColor[4];
        uniform float uLit;
        #endif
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
            vec3 light = fragLight.rgb;
            #ifdef POINT_LIGHTS
            // Point lights (torches, fire): a glow on everything near, fading to nothing at their range.
            for (int i = 0; i < uPointCount; i++)
            {
                float fade = clamp(1.0 - length(uPointPos[i].xyz - fragWorld) / uPointPos[i].w, 0.0, 1.0);
                // Unlit surfaces (flames) glow by themselves and take no light.
                light += uPointColor[i] * fragTint * (fade * fade * uLit);
            }
            #endif
            vec3 rgb = min(c.rgb * light, vec3(1.0)) + uEmission;
            finalColor = vec4(mix(rgb, uFogColor, fragFog), c.a * fragLight.a);
        }
        """;

    private readonly Shader shader;
    public const int MaxPointLights = 4;

    private readonly int pointCount, pointPos, pointColor;
    private readonly int mvp, model, uvTransform, sunDir, sunColor, ambient, fog, lit, color, emission, fogColor, alphaCut, sampler;
    private Matrix4x4 viewProjection;

    /// <summary>The shader; <paramref name="withPointLights"/> builds the form that also adds point lights.</summary>
    public WorldShader(bool withPointLights)
    {
        string header = withPointLights ? "#version 330\n#define POINT_LIGHTS\n" : "#version 330\n";
        shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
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
        pointCount = Loc("uPointCount");
        pointPos = Loc("uPointPos");
        pointColor = Loc("uPointColor");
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

    /// <summary>The point lights of the frame: position and range, and colour times intensity.</summary>
    public unsafe void SetPointLights(ReadOnlySpan<Vector4> positionAndRange, ReadOnlySpan<Vector3> colours)
    {
        int count = Math.Min(Math.Min(positionAndRange.Length, colours.Length), MaxPointLights);
        if (pointCount < 0)
        {
            return;
        }
        Rlgl.SetUniform(pointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0)
        {
            return;
        }
        fixed (Vector4* p = positionAndRange)
        {
            Rlgl.SetUniform(pointPos, p, (int)ShaderUniformDataType.Vec4, count);
        }
        fixed (Vector3* c = colours)
        {
            Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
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
