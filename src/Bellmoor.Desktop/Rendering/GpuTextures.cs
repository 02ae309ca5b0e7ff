using Raylib_cs;
using Image = Raylib_cs.Image;
using Bellmoor.Engine;
using EngineTexture = Bellmoor.Engine.Texture2D;
using EngineRenderTexture = Bellmoor.Engine.RenderTexture;

namespace Bellmoor.Desktop.Rendering;

/// <summary>GPU copies of the engine's pictures and render targets, made and refreshed on use.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class TextureCopy
    {
        public Raylib_cs.Texture2D texture;
        public int version = -1;
    }

    private sealed class TargetCopy
    {
        /// <summary>
        /// A live picture: the frame buffer of its size with this picture's own colour texture.
        /// A picture drawn once: frame buffer id 0 and a plain texture holding the drawn colour.
        /// </summary>
        public RenderTexture2D target;

        public bool Kept => target.Id == 0;
    }

    /// <summary>
    /// Render textures this large or larger are drawn and kept at half size the first time: menu
    /// icons are drawn once and shown at 90–150 pixels, and 140 of them at 256 × 256 would hold
    /// 36 MB. One drawn again (a live portrait) is drawn and kept at its full size from then on.
    /// </summary>
    public const int HalfKeptFrom = 256;

    /// <summary>Keeps every render texture at its full size (a menu icon written to a file is read back whole).</summary>
    public bool KeepWhole { get; set; }

    private readonly List<TextureCopy> textures = new();
    private readonly List<TargetCopy> targets = new();
    private readonly List<TargetCopy> kept = new();
    private readonly Dictionary<(int width, int height), RenderTexture2D> scratches = new();
    /// <summary>The render texture being drawn for the first time through a scratch target, until its colour is copied out.</summary>
    private (EngineRenderTexture rt, RenderTexture2D scratch)? drawingOnce;
    private readonly Dictionary<(int width, int height), (uint frameBuffer, Raylib_cs.Texture2D depth)> frames = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Raylib_cs.Texture2D white;
    private Raylib_cs.Texture2D placeholder;

    public GpuTextures()
    {
        white = Make(1, 1, [255, 255, 255, 255]);
        // Magenta and grey squares: obviously a stand-in, but every face still shows its shape.
        var px = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                bool on = ((x >> 2) + (y >> 2)) % 2 == 0;
                int i = (y * 8 + x) * 4;
                px[i] = on ? (byte)200 : (byte)120;
                px[i + 1] = on ? (byte)60 : (byte)120;
                px[i + 2] = on ? (byte)200 : (byte)120;
                px[i + 3] = 255;
            }
        }
        placeholder = Make(8, 8, px);
        Raylib.SetTextureWrap(placeholder, TextureWrap.Repeat);
    }

    /// <summary>The GPU texture id for a material's texture name: none gives plain white, an unknown name the checker.</summary>
    public uint ForName(string? name) => ForName(name, out _);

    /// <summary>As <see cref="ForName(string?)"/>, also giving the engine's picture behind the id (null for white or the checker).</summary>
    public uint ForName(string? name, out EngineTexture? source)
    {
        source = null;
        if (name == null)
        {
            return white.Id;
        }
        var tex = EngineTexture.Find(name);
        source = tex;
        if (tex == null)
        {
            if (reportedMissing.Add(name))
            {
                Log.Warning($"GpuTextures: no texture named {name}; drawing a checker instead");
            }
            return placeholder.Id;
        }
        return For(tex);
    }

    public uint For(EngineTexture tex)
    {
        if (tex.BackendData is not TextureCopy copy)
        {
            copy = new TextureCopy();
            tex.BackendData = copy;
            textures.Add(copy);
        }
        if (copy.version != tex.Version)
        {
            if (copy.texture.Id != 0)
            {
                Raylib.UnloadTexture(copy.texture);
            }
            copy.texture = Make(tex.width, tex.height, BottomUp(tex.pixels, tex.width, tex.height));
            Raylib.SetTextureFilter(copy.texture, tex.filterMode == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(copy.texture, tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            copy.version = tex.Version;
        }
        return copy.texture.Id;
    }

    /// <summary>Render targets with a frame buffer on the graphics side: the live pictures and the scratch targets.</summary>
    public int TargetCount => targets.Count + scratches.Count;

    /// <summary>Pictures drawn once and kept as plain textures (menu icons).</summary>
    public int KeptCount => kept.Count;

    /// <summary>
    /// The frame buffer to draw a render texture into. The first drawing goes through a scratch
    /// target of the drawn size (one per size, reused), and <see cref="Drawn"/> then copies its
    /// colour into a plain texture: that is all a menu icon keeps, no depth buffer and no frame
    /// buffer. A render texture drawn again is a live picture (a portrait filmed every frame):
    /// its own colour texture, at full size, in a frame buffer shared by every live picture of
    /// its size, with one depth buffer that each drawing clears.
    /// </summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        drawingOnce = null;
        var copy = rt.BackendData as TargetCopy;
        if (copy == null && rt.RenderCount == 0)
        {
            bool half = !KeepWhole && rt.width >= HalfKeptFrom && rt.height >= HalfKeptFrom;
            var scratch = Scratch(half ? rt.width / 2 : rt.width, half ? rt.height / 2 : rt.height);
            drawingOnce = (rt, scratch);
            return scratch;
        }
        if (copy != null && copy.Kept)
        {
            // Drawn again: a live picture, drawn whole from now on.
            Raylib.UnloadTexture(copy.target.Texture);
            kept.Remove(copy);
            rt.BackendData = copy = null;
        }
        if (copy == null)
        {
            var frame = SharedFrame(rt.width, rt.height);
            var colour = NewColour(null, rt.width, rt.height);
            copy = new TargetCopy { target = new RenderTexture2D { Id = frame.frameBuffer, Texture = colour, Depth = frame.depth } };
            rt.BackendData = copy;
            targets.Add(copy);
        }
        Rlgl.FramebufferAttach(copy.target.Id, copy.target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return copy.target;
    }

    /// <summary>
    /// Called when the drawing into <see cref="Target"/>'s frame buffer has ended. A first drawing
    /// made through the scratch target has its colour read back (which waits for the drawing to
    /// finish) and copied into a plain texture of its own, before the scratch can be drawn into
    /// again; one that failed (<paramref name="completed"/> false) keeps nothing.
    /// </summary>
    public void Drawn(EngineRenderTexture rt, bool completed)
    {
        if (drawingOnce is not var (drawing, scratch) || drawing != rt)
        {
            return;
        }
        drawingOnce = null;
        if (!completed)
        {
            return;
        }
        // Whatever is still batched belongs to the picture: it goes to the GPU before the read.
        Rlgl.DrawRenderBatchActive();
        int w = scratch.Texture.Width, h = scratch.Texture.Height;
        void* pixels = Rlgl.ReadTexturePixels(scratch.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
        {
            Log.Error($"GpuTextures: the drawn {w} x {h} picture could not be read back; it is not kept");
            return;
        }
        try
        {
            var copy = new TargetCopy { target = new RenderTexture2D { Id = 0, Texture = NewColour(pixels, w, h) } };
            rt.BackendData = copy;
            kept.Add(copy);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private static Raylib_cs.Texture2D NewColour(void* pixels, int w, int h)
    {
        uint id = Rlgl.LoadTexture(pixels, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var colour = new Raylib_cs.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(colour, TextureFilter.Bilinear);
        return colour;
    }

    private RenderTexture2D Scratch(int width, int height)
    {
        if (!scratches.TryGetValue((width, height), out var scratch))
        {
            scratch = Raylib.LoadRenderTexture(width, height);
            scratches[(width, height)] = scratch;
        }
        return scratch;
    }

    private (uint frameBuffer, Raylib_cs.Texture2D depth) SharedFrame(int width, int height)
    {
        if (!frames.TryGetValue((width, height), out var frame))
        {
            uint fb = Rlgl.LoadFramebuffer();
            uint depthId = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fb, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            frame = (fb, new Raylib_cs.Texture2D { Id = depthId, Width = width, Height = height, Mipmaps = 1, Format = 0 });
            frames[(width, height)] = frame;
        }
        return frame;
    }

    /// <summary>The colour texture of a render texture, if it has been drawn into.</summary>
    public Raylib_cs.Texture2D? TargetTexture(EngineRenderTexture rt)
        => rt.BackendData is TargetCopy copy ? copy.target.Texture : null;

    /// <summary>Frees the colour textures of released render textures.</summary>
    public void Release(EngineRenderTexture rt)
    {
        if (rt.BackendData is TargetCopy copy)
        {
            Raylib.UnloadTexture(copy.target.Texture);
            (copy.Kept ? kept : targets).Remove(copy);
            rt.BackendData = null;
        }
    }

    /// <summary>
    /// The engine keeps rows from the top; texture coordinates count v from the bottom (an atlas
    /// row y sits at v = (59 − y) / 60), so the GPU copy is stored bottom row first.
    /// </summary>
    private static byte[] BottomUp(byte[] rgba, int w, int h)
    {
        var flipped = new byte[rgba.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(rgba, y * row, flipped, (h - 1 - y) * row, row);
        }
        return flipped;
    }

    private static unsafe Raylib_cs.Texture2D Make(int w, int h, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            if (t.texture.Id != 0)
            {
                Raylib.UnloadTexture(t.texture);
            }
        }
        foreach (var t in targets.Concat(kept))
        {
            Raylib.UnloadTexture(t.target.Texture);
        }
        foreach (var scratch in scratches.Values)
        {
            Raylib.UnloadRenderTexture(scratch);
        }
        // Unloading a frame buffer frees its depth buffer too.
        foreach (var frame in frames.Values)
        {
            Rlgl.UnloadFramebuffer(frame.frameBuffer);
        }
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(placeholder);
    }
}
