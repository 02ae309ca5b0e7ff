using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;
using Transform = Bellmoor.Engine.Transform;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The headset view: the main camera drawn once per eye (each shifted half the eye separation to
/// its side) into a picture of its own, each then laid on its half of the screen through a barrel
/// lens distortion, as a phone in a simple headset needs. The interface is drawn once a frame into
/// a picture of its own and laid over each eye's picture in the same pass, so the lens bends it
/// with the world and both eyes see it at one place (see <see cref="HeadsetInterfaceLayout"/>).
/// The lens values come from the windowing library's stereo set-up for a phone-sized screen.
/// </summary>
internal sealed class StereoView : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 leftLensCenter;
        uniform vec2 rightLensCenter;
        uniform vec2 leftScreenCenter;
        uniform vec2 rightScreenCenter;
        uniform vec2 scale;
        uniform vec2 scaleIn;
        uniform vec4 warp;
        uniform float eyeOffset;
        uniform sampler2D interfaceTexture;
        // The interface's rectangle in this eye's picture: corner (x, y from the bottom), size.
        uniform vec4 interfaceRect;
        out vec4 finalColor;
        // The lens values are in whole-screen units (each eye half the width); the texture is one eye's.
        vec4 eyeTexel(vec2 screen) { return texture(texture0, vec2((screen.x - eyeOffset) * 2.0, screen.y)); }
        void main()
        {
            vec2 st = vec2(fragTexCoord.x * 0.5 + eyeOffset, fragTexCoord.y);
            bool left = eyeOffset < 0.25;
            vec2 lens = left ? leftLensCenter : rightLensCenter;
            vec2 centre = left ? leftScreenCenter : rightScreenCenter;
            vec2 theta = (st - lens) * scaleIn;
            float r2 = dot(theta, theta);
            vec2 bent = theta * (warp.x + warp.y * r2 + warp.z * r2 * r2 + warp.w * r2 * r2 * r2);
            // One look-up a pixel: a software rasteriser pays for every texture fetch, and the lenses'
            // colour fringes (a percent or so) are not worth three.
            vec2 tc = lens + scale * bent;
            vec2 lo = centre - vec2(0.25, 0.5);
            vec2 hi = centre + vec2(0.25, 0.5);
            if (any(lessThan(tc, lo)) || any(greaterThan(tc, hi)))
            {
                finalColor = vec4(0.0, 0.0, 0.0, 1.0);
                return;
            }
            vec3 world = eyeTexel(tc).rgb;
            // The interface, drawn over the eye's picture before the lens bends both alike.
            vec2 ui = (vec2((tc.x - eyeOffset) * 2.0, tc.y) - interfaceRect.xy) / interfaceRect.zw;
            if (all(greaterThanEqual(ui, vec2(0.0))) && all(lessThanEqual(ui, vec2(1.0))))
            {
                // Stored with its colours already weighted by their cover.
                vec4 over = texture(interfaceTexture, ui);
                world = world * (1.0 - over.a) + over.rgb;
            }
            finalColor = vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Each eye is drawn at this share of its half of the screen in each direction and filtered up
    /// through the lens: the lens spreads the picture's centre anyway, and the world costs about as
    /// much to draw as there are pixels on a software rasteriser.
    /// </summary>
    public const float EyeScale = 0.75f;

    private readonly Shader shader;
    private readonly VrStereoConfig config;
    private readonly Vector4 warp = new(1.0f, 0.22f, 0.24f, 0.0f);
    private readonly Vector4 chroma = new(0.996f, -0.004f, 1.014f, 0.0f);
    private RenderTexture2D left, right, overlay;
    private readonly int eyeOffsetLoc, interfaceLoc, interfaceRectLoc;
    private int width, height;
    private HeadsetInterfaceLayout layout;

    public unsafe StereoView()
    {
        var device = new VrDeviceInfo
        {
            HResolution = 1280,
            VResolution = 720,
            HScreenSize = 0.133793f,
            VScreenSize = 0.0669f,
            EyeToScreenDistance = 0.041f,
            LensSeparationDistance = 0.07f,
            InterpupillaryDistance = 0.07f,
        };
        device.LensDistortionValues[0] = warp.X;
        device.LensDistortionValues[1] = warp.Y;
        device.LensDistortionValues[2] = warp.Z;
        device.LensDistortionValues[3] = warp.W;
        device.ChromaAbCorrection[0] = chroma.X;
        device.ChromaAbCorrection[1] = chroma.Y;
        device.ChromaAbCorrection[2] = chroma.Z;
        device.ChromaAbCorrection[3] = chroma.W;
        config = Raylib.LoadVrStereoConfig(device);
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("StereoView: the lens shader did not compile");
        }
        Set("leftLensCenter", config.LeftLensCenter);
        Set("rightLensCenter", config.RightLensCenter);
        Set("leftScreenCenter", config.LeftScreenCenter);
        Set("rightScreenCenter", config.RightScreenCenter);
        Set("scale", config.Scale);
        Set("scaleIn", config.ScaleIn);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "warp"), warp, ShaderUniformDataType.Vec4);
        eyeOffsetLoc = Raylib.GetShaderLocation(shader, "eyeOffset");
        interfaceLoc = Raylib.GetShaderLocation(shader, "interfaceTexture");
        interfaceRectLoc = Raylib.GetShaderLocation(shader, "interfaceRect");
    }

    private void Set(string name, Vector2 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec2);

    /// <summary>
    /// Window pixels the lens shows for one pixel of an eye's picture at its middle: the interface's
    /// picture is drawn at about that size, so it is neither blurred up nor thrown away.
    /// </summary>
    private float CentreMagnification => 1f / (config.Scale.X * config.ScaleIn.X * warp.X);

    /// <summary>The interface's place in each eye for the last size drawn.</summary>
    public HeadsetInterfaceLayout Layout => layout;

    /// <summary>What the last frame drew, for the log: the eyes' pictures and the interface's place in them.</summary>
    public string Describe(int interfacePieces) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"StereoView: each eye drawn at {left.Texture.Width}×{left.Texture.Height}, the interface ({interfacePieces} pieces) " +
        $"at {overlay.Texture.Width}×{overlay.Texture.Height} laid over each eye at {layout.Width * 100:0}% of its width, " +
        $"{HeadsetInterfaceLayout.Depth:0.0} units ahead");

    /// <summary>Draws both eyes into off-screen pictures; call before the frame's drawing begins.</summary>
    public void DrawEyes(SceneRenderer renderer, Scene scene, Camera camera, int w, int h)
    {
        Ensure(w, h, camera.fieldOfView);
        var t = camera.transform;
        Vector3 centre = t.position;
        Vector3 rightDir = Vector3.Transform(Vector3.UnitX, t.rotation);
        int eyeW = left.Texture.Width, eyeH = left.Texture.Height;
        try
        {
            DrawEye(renderer, scene, camera, t, centre - rightDir * (XRSettings.EyeSeparation * 0.5f), left, eyeW, eyeH);
            DrawEye(renderer, scene, camera, t, centre + rightDir * (XRSettings.EyeSeparation * 0.5f), right, eyeW, eyeH);
        }
        finally
        {
            t.position = centre;
        }
    }

    private static void DrawEye(SceneRenderer renderer, Scene scene, Camera camera, Transform t, Vector3 eye, RenderTexture2D target, int w, int h)
    {
        t.position = eye;
        Raylib.BeginTextureMode(target);
        renderer.Draw(scene, camera, w, h);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the interface (laid out for the whole window, <paramref name="w"/> × <paramref name="h"/>)
    /// into its own picture, with the pointer when it is free (<paramref name="pointer"/>, window pixels):
    /// the window's own pointer would show in one eye only. Clicks then land where the player sees
    /// the pointer over the interface, as the interface keeps its window layout. <paramref name="draw"/> gets the pixel
    /// scale and the field of view for labels over world objects.
    /// </summary>
    public void DrawInterface(OverlayDrawer? draw, Scene scene, int w, int h, Vector2? pointer)
    {
        float scale = InterfaceScale();
        Raylib.BeginTextureMode(overlay);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours weighted by their cover, cover added up: the picture can then be laid over the
        // world as it is, and half-covered edges (text) keep their weight.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            draw?.Invoke(scene, w, h, scale, layout.LabelFieldOfView);
            if (pointer is Vector2 p)
            {
                DrawPointer(p * scale, scale);
            }
        }
        finally
        {
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private float InterfaceScale() => Math.Min(1f, layout.Width * 0.5f * CentreMagnification);

    /// <summary>An arrow pointer with a dark rim, its tip at <paramref name="tip"/>.</summary>
    private static void DrawPointer(Vector2 tip, float scale)
    {
        float s = 22f * scale;
        Rlgl.DisableBackfaceCulling();
        Vector2 a = tip, b = tip + new Vector2(0, s), c = tip + new Vector2(s * 0.72f, s * 0.72f);
        float rim = MathF.Max(1f, 2.5f * scale);
        Raylib.DrawTriangle(a + new Vector2(-rim, -rim * 2f), b + new Vector2(-rim, rim), c + new Vector2(rim * 2f, rim * 0.5f), new Color(20, 20, 20, 230));
        Raylib.DrawTriangle(a, b, c, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lays each eye's picture on its half of the screen through its lens, in one pass per eye.</summary>
    public void Present(int w, int h)
    {
        Raylib.ClearBackground(Color.Black);
        int eyeW = w / 2;
        var src = new Rectangle(0, 0, left.Texture.Width, -left.Texture.Height);
        Raylib.BeginShaderMode(shader);
        DrawEyeThroughLens(left, 0f, true, new Rectangle(0, 0, eyeW, h), src);
        DrawEyeThroughLens(right, 0.5f, false, new Rectangle(eyeW, 0, eyeW, h), src);
        Raylib.EndShaderMode();
    }

    private void DrawEyeThroughLens(RenderTexture2D eye, float offset, bool leftEye, Rectangle dest, Rectangle src)
    {
        // Each eye is its own draw, so its uniforms take effect before the next ones are set; the
        // interface's picture is bound again each time, as a drawn batch lets go of extra textures.
        Raylib.SetShaderValue(shader, eyeOffsetLoc, offset, ShaderUniformDataType.Float);
        var (min, size) = layout.InEye(leftEye);
        // The shader counts up from the bottom of the picture.
        var rect = new Vector4(min.X, 1f - min.Y - size.Y, size.X, size.Y);
        Raylib.SetShaderValue(shader, interfaceRectLoc, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueTexture(shader, interfaceLoc, overlay.Texture);
        Raylib.DrawTexturePro(eye.Texture, src, dest, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void Ensure(int w, int h, float fieldOfView)
    {
        int eyeW = Math.Max(1, (int)(w / 2 * EyeScale));
        int eyeH = Math.Max(1, (int)(h * EyeScale));
        layout = HeadsetInterfaceLayout.For(eyeW, eyeH, w, h, fieldOfView, XRSettings.EyeSeparation);
        if (w == width && h == height && left.Id != 0)
        {
            return;
        }
        Release();
        width = w;
        height = h;
        left = Raylib.LoadRenderTexture(eyeW, eyeH);
        right = Raylib.LoadRenderTexture(eyeW, eyeH);
        float scale = InterfaceScale();
        overlay = Raylib.LoadRenderTexture(Math.Max(1, (int)MathF.Ceiling(w * scale)), Math.Max(1, (int)MathF.Ceiling(h * scale)));
        Raylib.SetTextureFilter(left.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(right.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(overlay.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Lets go of the eyes' and the interface's pictures (made again on the next headset frame).</summary>
    public void ReleaseTargets()
    {
        if (left.Id == 0)
        {
            return;
        }
        long bytes = TargetBytes(left) + TargetBytes(right) + TargetBytes(overlay);
        Release();
        width = height = 0;
        Log.Info($"StereoView: out of the headset view; its pictures ({bytes / (1024.0 * 1024.0):0.0} MB) let go");
    }

    /// <summary>Colour and depth of a picture target, four bytes a pixel each.</summary>
    private static long TargetBytes(RenderTexture2D t) => 8L * t.Texture.Width * t.Texture.Height;

    /// <summary>Whether the eyes' pictures are held.</summary>
    public bool HoldsTargets => left.Id != 0;

    private void Release()
    {
        if (left.Id != 0)
        {
            Raylib.UnloadRenderTexture(left);
            Raylib.UnloadRenderTexture(right);
            Raylib.UnloadRenderTexture(overlay);
            left = default;
            right = default;
            overlay = default;
        }
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(shader);
        Raylib.UnloadVrStereoConfig(config);
    }
}
