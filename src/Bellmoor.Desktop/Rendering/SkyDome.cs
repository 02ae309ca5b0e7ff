using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>The colours of the sky for one frame: the horizon (which is also the fog's colour), the zenith, and the glow about the sun.</summary>
internal readonly record struct SkyColours(Vector3 Horizon, Vector3 Zenith, Vector3 Glow, Vector3 TowardSun)
{
    /// <summary>The deep blue a clear night sky keeps at its horizon.</summary>
    public static readonly Vector3 NightHorizon = new(0.04f, 0.065f, 0.15f);

    /// <summary>The zenith of a clear night.</summary>
    public static readonly Vector3 NightZenith = new(0.008f, 0.014f, 0.06f);

    /// <summary>The warm light of dawn and dusk, low in the sky around the sun.</summary>
    public static readonly Vector3 Twilight = new(1.0f, 0.52f, 0.26f);

    /// <summary>
    /// The sky under the day-night cycle's colour (<paramref name="fog"/>, day blue to night
    /// black), its ambient light (how far into the night it is) and the sun's light direction.
    /// </summary>
    public static SkyColours For(Vector3 fog, float ambient, Vector3 sunDirection)
    {
        float night = Math.Clamp((CloudLook.DayAmbient - ambient) / (CloudLook.DayAmbient - CloudLook.NightAmbient), 0f, 1f);
        // Strongest halfway between day and night.
        float twilight = MathF.Sin(night * MathF.PI);
        Vector3 horizon = fog + NightHorizon * night;
        horizon = Vector3.Lerp(horizon, Twilight * (0.5f + 0.25f * (1 - night)), 0.32f * twilight);
        Vector3 dayZenith = fog * new Vector3(0.42f, 0.6f, 0.92f);
        Vector3 zenith = Vector3.Lerp(dayZenith, NightZenith, night);
        Vector3 toward = sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(sunDirection) : Vector3.UnitY;
        return new SkyColours(horizon, zenith, Twilight * (0.85f * twilight), toward);
    }
}

/// <summary>
/// Draws the sky behind the scene: a gradient from the horizon colour (where the fog ends, so the
/// two meet without a line) up to the zenith, with a warm glow around the sun at dawn and dusk, and
/// the horizon colour below the horizon, so the ground fades into the same colour from any height.
/// One triangle over the whole screen, drawn behind everything solid; each pixel it reaches works
/// out the direction it looks in.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uInverseViewProjection;
        out vec4 farPoint;
        void main()
        {
            // Just in front of the far end of the depth range: drawn after the solid world with the
            // depth test on, the sky is worked out only for the pixels nothing solid covers.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
            farPoint = vec4(vertexPosition.xy, 1.0, 1.0) * uInverseViewProjection;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 farPoint;
        uniform vec3 uEye;
        uniform vec3 uHorizon;
        uniform vec3 uZenith;
        uniform vec3 uGlow;
        uniform vec3 uTowardSun;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(farPoint.xyz / farPoint.w - uEye);
            float up = clamp(ray.y, 0.0, 1.0);
            vec3 sky = mix(uHorizon, uZenith, pow(up, 0.55));
            // The glow sits just above the horizon on the sun's side and fades out higher up.
            vec3 level = normalize(vec3(ray.x, 0.0, ray.z) + vec3(1e-5, 0.0, 0.0));
            vec3 sunFlat = normalize(vec3(uTowardSun.x, 0.0, uTowardSun.z) + vec3(1e-5, 0.0, 0.0));
            float side = pow(max(dot(level, sunFlat), 0.0), 3.0);
            float band = smoothstep(0.0, 0.05, up) * (1.0 - smoothstep(0.05, 0.45, up));
            sky += uGlow * (side * band * 0.55);
            finalColor = vec4(min(sky, vec3(1.0)), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int inverse, eye, horizon, zenith, glow, towardSun;

    public SkyDome()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("SkyDome: the sky shader did not compile");
        }
        inverse = Raylib.GetShaderLocation(shader, "uInverseViewProjection");
        eye = Raylib.GetShaderLocation(shader, "uEye");
        horizon = Raylib.GetShaderLocation(shader, "uHorizon");
        zenith = Raylib.GetShaderLocation(shader, "uZenith");
        glow = Raylib.GetShaderLocation(shader, "uGlow");
        towardSun = Raylib.GetShaderLocation(shader, "uTowardSun");
    }

    /// <summary>Fills what the solid world left of the bound frame buffer with the sky as seen through <paramref name="viewProjection"/> from <paramref name="at"/>.</summary>
    public void Draw(Matrix4x4 viewProjection, Vector3 at, in SkyColours colours)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inv))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(inverse, inv);
        Vec3(eye, at);
        Vec3(horizon, colours.Horizon);
        Vec3(zenith, colours.Zenith);
        Vec3(glow, colours.Glow);
        Vec3(towardSun, colours.TowardSun);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(3, -1, 0);
        Rlgl.Vertex3f(-1, 3, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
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
