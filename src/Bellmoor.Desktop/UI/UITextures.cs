using System.Runtime.CompilerServices;
using Bellmoor.Engine;
using Raylib_cs;
using EngineTexture = Bellmoor.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Bellmoor.Desktop;

/// <summary>A texture ready to draw, and whether its rows are stored bottom-up (a camera's picture).</summary>
internal readonly record struct UITexture(GpuTexture Texture, bool FlippedRows);

/// <summary>
/// Finds the GPU picture behind an interface image: a texture name, a code-painted texture
/// (uploaded here once and again whenever its pixels change), a camera's render texture, or a
/// GPU texture itself.
/// </summary>
internal sealed class UITextures : IDisposable
{
    private sealed class Upload
    {
        public GpuTexture texture;
        public int version;
    }

    private readonly ConditionalWeakTable<EngineTexture, Upload> uploads = new();
    private readonly List<GpuTexture> owned = new();

    public UITexture? Resolve(object? source, Func<object, (GpuTexture texture, bool flippedRows)?>? external = null)
    {
        if (source != null && external?.Invoke(source) is var (texture, flipped))
        {
            return new UITexture(texture, flipped);
        }
        switch (source)
        {
            case null:
                return null;
            case string name:
                var found = EngineTexture.Find(name);
                return found == null ? null : Resolve(found);
            case EngineTexture t:
                return FromEngine(t);
            case RenderTexture rt:
                return rt.BackendData switch
                {
                    RenderTexture2D target => new UITexture(target.Texture, true),
                    GpuTexture tex => new UITexture(tex, true),
                    _ => null,
                };
            case RenderTexture2D target:
                return new UITexture(target.Texture, true);
            case GpuTexture tex:
                return new UITexture(tex, false);
            default:
                return null;
        }
    }

    private UITexture FromEngine(EngineTexture t)
    {
        // A texture the world renderer already put on the GPU is used as it is.
        if (t.BackendData is GpuTexture shared)
        {
            return new UITexture(shared, false);
        }
        if (!uploads.TryGetValue(t, out var up))
        {
            var image = Raylib.GenImageColor(t.width, t.height, new Color(0, 0, 0, 0));
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            up = new Upload { texture = gpu, version = -1 };
            uploads.Add(t, up);
            owned.Add(gpu);
            Raylib.SetTextureFilter(gpu, t.filterMode == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        if (up.version != t.Version)
        {
            Raylib.UpdateTexture(up.texture, t.pixels);
            up.version = t.Version;
        }
        return new UITexture(up.texture, false);
    }

    public void Dispose()
    {
        foreach (var t in owned)
        {
            Raylib.UnloadTexture(t);
        }
        owned.Clear();
        uploads.Clear();
    }
}
