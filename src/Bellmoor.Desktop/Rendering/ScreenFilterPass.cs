using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The full-screen pass after the world: while the main camera has enabled screen filters, the
/// world is drawn into an off-screen picture and copied to the window through one shader that
/// applies them — the underwater tint, moving light ripples with a gentle wobble, and drops
/// running down the lens that bend the picture less as their distortion amount rises.
/// </summary>
internal sealed class ScreenFilterPass : IDisposable
{
    /// <summary>
    /// The uniform names here must match the strings looked up in EnsureShader. A strength of 0
    /// skips its effect. A drop stays within its cell because its shift and radius add up to less
    /// than half a cell: across, at most 0.15 + 0.18 = 0.33; down, 0.2 + 0.18 / 0.8 = 0.425. Cells
    /// whose hash is below 0.35 hold no drop.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 uSize;
        uniform float uTime;
        uniform vec4 uTint;      // rgb, strength
        uniform float uRipples;  // 0 or strength
        uniform float uDrops;    // 0 … 1
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        // Drops on a grid of cells, each sliding down at its own pace; returns the bend and the drop's coverage.
        vec3 drops(vec2 uv, float t)
        {
            vec2 aspect = vec2(uSize.x / uSize.y, 1.0);
            vec2 grid = vec2(12.0, 6.0);
            vec2 p = uv * aspect * grid;
            p.y += t * 0.35;
            vec2 cell = floor(p);
            float r = hash(cell);
            vec2 f = fract(p) - 0.5;
            // Each drop keeps inside its own cell, so none is cut off at a cell's edge.
            f.y += (fract(t * (0.2 + r * 0.3) + r) - 0.5) * 0.4;
            f.x += (r - 0.5) * 0.3;
            float d = length(f * vec2(1.0, 0.8));
            float size = 0.09 + 0.09 * hash(cell + 7.0);
            float cover = smoothstep(size, size * 0.6, d) * step(0.35, r);
            return vec3(f * cover, cover);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            if (uRipples > 0.0)
            {
                uv.x += sin(uv.y * 28.0 + uTime * 2.1) * 0.0035 * uRipples;
                uv.y += cos(uv.x * 22.0 + uTime * 1.7) * 0.0035 * uRipples;
            }
            float dropCover = 0.0;
            if (uDrops > 0.0)
            {
                vec3 d = drops(vec2(uv.x, 1.0 - uv.y), uTime);
                uv -= d.xy * 0.12 * uDrops;
                dropCover = d.z * uDrops;
            }
            vec4 c = texture(texture0, clamp(uv, vec2(0.001), vec2(0.999)));
            if (uRipples > 0.0)
            {
                float bands = sin(uv.x * 40.0 + uTime * 1.3) * sin(uv.y * 33.0 - uTime * 1.1);
                c.rgb += vec3(0.10, 0.16, 0.18) * max(bands, 0.0) * uRipples;
            }
            if (uTint.a > 0.0)
            {
                vec3 tinted = c.rgb * uTint.rgb * 1.35 + uTint.rgb * 0.12;
                c.rgb = mix(c.rgb, tinted, uTint.a);
            }
            c.rgb += vec3(0.08) * dropCover;
            finalColor = vec4(c.rgb, 1.0) * colDiffuse * fragColor;
        }
        """;

    private Shader shader;
    private bool loaded;
    private RenderTexture2D target;
    private int targetWidth, targetHeight;
    private int sizeLoc, timeLoc, tintLoc, ripplesLoc, dropsLoc;
    private int framesIdle;

    /// <summary>
    /// Frames drawn without any filter before the off-screen picture (a window-sized colour and
    /// depth buffer) is let go; a second or so, so that bobbing at the water's surface does not
    /// make and drop it again and again.
    /// </summary>
    public const int IdleFramesBeforeRelease = 90;

    /// <summary>Whether the off-screen picture is held.</summary>
    public bool HoldsTarget => target.Id != 0;

    /// <summary>Frames drawn through the pass (for the frame report and tests).</summary>
    public int FramesFiltered { get; private set; }

    /// <summary>The filters to apply for <paramref name="camera"/>, or false when none is on.</summary>
    public static bool AnyOn(Camera camera) => ScreenFilter.AnyActiveOn(camera);

    /// <summary>Binds the off-screen picture that the world is drawn into.</summary>
    public void Begin(int width, int height)
    {
        framesIdle = 0;
        EnsureTarget(width, height);
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Copies the picture to the window through the filters.</summary>
    public void End(Camera camera, int width, int height)
    {
        // The target must be unbound first, so that the copy lands on the window and does not read
        // the texture it is writing to.
        Raylib.EndTextureMode();
        EnsureShader();
        // All strengths start at zero, so a kind with no active filter leaves its effect switched
        // off in the shader.
        Vector4 tint = Vector4.Zero;
        float ripples = 0, drops = 0;
        // Filters of the same kind do not add up: the last one enumerated replaces the earlier
        // values.
        foreach (var f in ScreenFilter.ActiveOn(camera))
        {
            switch (f.kind)
            {
                case ScreenFilterKind.Tint:
                    // The strength travels in the fourth component, limited to 0 to 1, so 1.7
                    // becomes 1; the colour passes through unclamped.
                    tint = new Vector4(f.color.X, f.color.Y, f.color.Z, Math.Clamp(f.strength, 0, 1));
                    break;
                case ScreenFilterKind.Ripples:
                    ripples = Math.Clamp(f.strength, 0, 1);
                    break;
                case ScreenFilterKind.Drops:
                    // Both factors scale the drops: a DropStrength of 0.5 at strength 0.8 sends
                    // 0.4, which weakens the bend and the brightening alike.
                    drops = ScreenFilter.DropStrength(f.distortion) * Math.Clamp(f.strength, 0, 1);
                    break;
            }
        }
        Raylib.SetShaderValue(shader, sizeLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        // Wrapping keeps the value small enough for a float to hold fine steps: 1003.5 seconds is
        // sent as 3.5.
        Raylib.SetShaderValue(shader, timeLoc, (float)(Time.time % 1000.0), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, tintLoc, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, ripplesLoc, ripples, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, dropsLoc, drops, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        // The off-screen picture keeps its rows from the bottom up: a negative height shows it upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        FramesFiltered++;
    }

    /// <summary>A frame drawn straight to the window; after a while without filters the off-screen picture goes.</summary>
    public void Idle()
    {
        if (target.Id == 0 || ++framesIdle < IdleFramesBeforeRelease)
        {
            return;
        }
        Raylib.UnloadRenderTexture(target);
        target = default;
        Log.Info($"ScreenFilterPass: no filter for {IdleFramesBeforeRelease} frames; the off-screen picture ({8.0 * targetWidth * targetHeight / (1024 * 1024):0.0} MB) let go");
        targetWidth = targetHeight = 0;
    }

    private void EnsureTarget(int width, int height)
    {
        // The id test covers the first call and a call after Dispose, when the stored size may
        // match but no texture exists.
        if (targetWidth == width && targetHeight == height && target.Id != 0)
        {
            return;
        }
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
        target = Raylib.LoadRenderTexture(width, height);
        // Ripples and drops sample between texels, so bilinear filtering keeps the bent picture
        // smooth.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetWidth = width;
        targetHeight = height;
    }

    private void EnsureShader()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        // With null for the vertex stage, raylib supplies its default one, which provides
        // fragTexCoord and fragColor.
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        sizeLoc = Raylib.GetShaderLocation(shader, "uSize");
        timeLoc = Raylib.GetShaderLocation(shader, "uTime");
        tintLoc = Raylib.GetShaderLocation(shader, "uTint");
        ripplesLoc = Raylib.GetShaderLocation(shader, "uRipples");
        dropsLoc = Raylib.GetShaderLocation(shader, "uDrops");
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            // Clearing the id makes a second Dispose skip the unload.
            target = default;
        }
        if (loaded)
        {
            Raylib.UnloadShader(shader);
            loaded = false;
        }
    }
}
