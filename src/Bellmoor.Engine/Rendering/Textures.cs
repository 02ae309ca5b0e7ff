namespace Bellmoor.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A picture made by code: RGBA bytes, rows from the top. Registered under its name so that
/// materials and interface images can name it ("Atlas").
/// </summary>
/// <summary>Ways a cell of a cell atlas can be drawn beyond its plain picture.</summary>
[Flags]
public enum CellLook : byte
{
    None = 0,

    /// <summary>Turned and mirrored cell by cell, chosen by the cell's place in the world, so a field of them reads as no grid.</summary>
    Varied = 1,

    /// <summary>Slowly flowing across the surface and glowing whatever the light.</summary>
    FlowingGlow = 2,

    /// <summary>With <see cref="Varied"/>: only mirrored, never turned a quarter, for pictures with a grain (waves).</summary>
    KeepsGrain = 4,
}

public sealed class Texture2D
{
    private static readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture2D: {name} has no pixels ({width} x {height})");
        }
        this.name = name;
        this.width = width;
        this.height = height;
        store = pixels ?? new byte[width * height * 4];
        CheckLength(store);
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    private byte[]? store;

    /// <summary>RGBA, 4 bytes a pixel, row 0 at the top. After <see cref="DropPixelsAfterUpload"/>
    /// the picture is painted again the first time it is read.</summary>
    public byte[] pixels => store ??= Repainted();

    /// <summary>
    /// Paints the same pixels again, for a picture made by code that never changes afterwards: the
    /// backend may then let go of the pixels once it holds its own copy. Null for a picture whose
    /// pixels are written after it is made.
    /// </summary>
    public Func<byte[]>? repaint { get; init; }

    /// <summary>False while the pixels have been let go (see <see cref="repaint"/>).</summary>
    public bool HoldsPixels => store != null;

    /// <summary>Lets go of the pixels once the backend has its copy, when the picture can be painted again.</summary>
    public void DropPixelsAfterUpload()
    {
        if (repaint != null)
        {
            store = null;
        }
    }

    private byte[] Repainted()
    {
        var painted = repaint!();
        CheckLength(painted);
        return painted;
    }

    private void CheckLength(byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture2D: {name} needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        }
    }

    public FilterMode filterMode { get; set; } = FilterMode.Point;

    /// <summary>Repeat the picture outside 0..1 instead of stretching its edge.</summary>
    public bool repeat { get; set; }

    /// <summary>
    /// For a picture made of equal square cells (a texture atlas): the number of cells along a side,
    /// so a backend can keep the cells apart when it filters the picture down. 0 for an ordinary picture.
    /// </summary>
    public int cellsPerSide { get; set; }

    /// <summary>
    /// One byte of looks per cell (rows from the top, <see cref="cellsPerSide"/> squared), read by
    /// the backend's shader: see <see cref="CellLook"/>. Null when no cell has a look of its own.
    /// </summary>
    public byte[]? cellLooks { get; set; }

    /// <summary>Rises when the pixels change, so a backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned data (the GPU texture).</summary>
    public object? BackendData { get; set; }

    public void Apply() => Version++;

    public static void Register(Texture2D texture) => byName[texture.name] = texture;

    public static Texture2D? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    public static IReadOnlyCollection<Texture2D> Registered => byName.Values;

    public static void ClearRegistry() => byName.Clear();
}

/// <summary>A picture that a camera draws into. The backend makes its GPU side on first use.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 16)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"RenderTexture: no pixels ({width} x {height})");
        }
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Bits of depth buffer (0, 16 or 24).</summary>
    public int depth { get; }

    /// <summary>True once <see cref="Create"/> has run.</summary>
    public bool IsCreated { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>Backend-owned data (frame buffer and its texture).</summary>
    public object? BackendData { get; set; }

    /// <summary>Number of times a camera has drawn into it.</summary>
    public int RenderCount { get; set; }

    /// <summary>Asks for the GPU side; the backend makes it when it next draws.</summary>
    public void Create() => IsCreated = true;

    public void Release()
    {
        IsReleased = true;
        IsCreated = false;
    }

    /// <summary>The drawn pixels (RGBA, rows from the top), or null where nothing is drawn (headless).</summary>
    public byte[]? ReadPixels() => Game.Current?.Platform.ReadPixels(this);
}
