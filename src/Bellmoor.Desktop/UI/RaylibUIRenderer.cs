using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop;

/// <summary>
/// Draws the interface of a scene over the 3D view: every canvas, through the engine's draw list,
/// as tinted and textured triangles and lines of text, clipped where scroll views clip. Call it
/// inside the frame's drawing, after the world. <see cref="Init"/> loads the fonts and makes them
/// the engine's text measure (so layout and drawing agree) once the window is open; drawing itself
/// changes no engine state.
/// Pointer input reaches the interface through the engine's input state, filled when the frame's
/// input is polled (see <see cref="RaylibPointerInput"/>).
/// </summary>
public static class RaylibUIRenderer
{
    private static UIFonts? fonts;
    private static UITextures? textures;

    // The commands are rebuilt every frame into the same objects: an unchanged interface costs no garbage.
    private static readonly UIDrawBuffer commands = new();

    /// <summary>Folder holding the bundled fonts (next to the program by default).</summary>
    public static string FontFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>
    /// Finds the GPU picture for an interface texture the built-in lookup does not know (for
    /// example a render texture whose GPU side the world renderer keeps in its own record); the
    /// flag tells that its rows are stored bottom-up. Null, or a null answer, falls back to the
    /// built-in lookup.
    /// </summary>
    public static Func<object, (Raylib_cs.Texture2D texture, bool flippedRows)?>? TextureSource { get; set; }

    /// <summary>Commands drawn by the last call (for the frame report and checks).</summary>
    public static int LastCommandCount { get; private set; }

    /// <summary>Loads the fonts and makes them the text measure. Needs an open window; call before the first draw.</summary>
    public static void Init()
    {
        if (fonts != null)
        {
            return;
        }
        fonts = new UIFonts(FontFolder);
        textures = new UITextures();
        TextMetrics.Current = fonts;
    }

    /// <summary>Frees the fonts and uploaded pictures (before the window closes).</summary>
    public static void Shutdown()
    {
        if (fonts != null && TextMetrics.Current == fonts)
        {
            TextMetrics.Reset();
        }
        fonts?.Dispose();
        textures?.Dispose();
        fonts = null;
        textures = null;
    }

    public static void Draw(Scene scene, int width, int height) => Draw(scene, width, height, 1f, null);

    /// <summary>
    /// Draws the interface at <paramref name="pixelScale"/> window pixels to a canvas pixel (into a
    /// picture smaller than the window, as the headset view does); labels over world objects are
    /// placed by a view of <paramref name="labelFieldOfView"/> degrees when given, else by the main camera's.
    /// </summary>
    public static void Draw(Scene scene, int width, int height, float pixelScale, float? labelFieldOfView)
    {
        if (fonts == null || textures == null)
        {
            Log.Error("RaylibUIRenderer: asked to draw before the fonts were loaded (Init); the interface is not drawn");
            return;
        }
        // World-space canvases and labels are placed by the view the frame was drawn from.
        var view = Camera.MainOf(scene);
        if (ScreenProjection.Projector == null && view != null)
        {
            ScreenProjection.SetView(view.transform.position, view.transform.rotation, labelFieldOfView ?? view.fieldOfView);
        }
        var list = UIDrawList.Build(scene, commands);
        LastCommandCount = list.Count;
        if (list.Count == 0)
        {
            return;
        }
        // Whatever the world queued is drawn first, with its own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? clip = null;
        bool clipping = false;
        try
        {
            foreach (var cmd in list)
            {
                if (cmd.clip != clip)
                {
                    if (clipping)
                    {
                        Raylib.EndScissorMode();
                        clipping = false;
                    }
                    clip = cmd.clip;
                    if (clip is Rect c)
                    {
                        int x0 = (int)MathF.Floor(c.xMin * pixelScale), y0 = (int)MathF.Floor(c.yMin * pixelScale);
                        int x1 = (int)MathF.Ceiling(c.xMax * pixelScale), y1 = (int)MathF.Ceiling(c.yMax * pixelScale);
                        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                        clipping = true;
                    }
                }
                if (cmd.kind == UIDrawKind.Text)
                {
                    fonts!.Draw(cmd.text, cmd.origin * pixelScale, cmd.fontSize * pixelScale, cmd.fontStyle, cmd.rotation, ToColor(cmd.color));
                }
                else
                {
                    DrawTriangles(cmd, pixelScale);
                }
            }
        }
        finally
        {
            if (clipping)
            {
                Raylib.EndScissorMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawTriangles(UIDrawCommand cmd, float pixelScale)
    {
        int n = cmd.positions.Length - cmd.positions.Length % 3;
        if (n == 0)
        {
            return;
        }
        UITexture? tex = textures!.Resolve(cmd.texture, TextureSource);
        if (cmd.texture != null && tex == null)
        {
            // A picture that is not there (yet): nothing rather than a white block.
            return;
        }
        Color color = ToColor(cmd.color);
        bool flip = tex?.FlippedRows ?? false;
        // Each triangle goes in as a quad with its last corner doubled: text is drawn as quads
        // too, so the batch keeps one drawing mode and switches only textures, as it expects.
        Rlgl.CheckRenderBatchLimit(n / 3 * 4);
        Rlgl.SetTexture(tex?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                int j = i + Math.Min(k, 2);
                Vector2 uv = j < cmd.uvs.Length ? cmd.uvs[j] : Vector2.Zero;
                Rlgl.TexCoord2f(uv.X, flip ? 1 - uv.Y : uv.Y);
                Vector2 p = cmd.positions[j] * pixelScale;
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Y * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.W * 255f + 0.5f, 0, 255));
}
