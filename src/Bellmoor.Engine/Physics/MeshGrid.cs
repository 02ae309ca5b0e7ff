using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// A uniform grid over a mesh's bounds, in the mesh's own space: each cell lists the triangles whose
/// bounds touch it, so a ray walks only the cells it crosses and a capsule looks only at the cells
/// around it. Cell borders sit on the half-integers, where the faces of unit cubes centred on whole
/// numbers lie, so such a face fills one cell across. Rebuilt (reusing its arrays) when the mesh changes.
/// The grid holds only its cells: the corners are read from the mesh's own lists at each query, and
/// only while the mesh is still as the grid was built from it (the lists' arrays may be replaced or
/// given to another mesh by any change).
/// </summary>
internal sealed class MeshGrid
{
    private const int MaxCellsPerAxis = 128;

    private int[] cellStart = Array.Empty<int>();
    private int[] cellTris = Array.Empty<int>();

    // Scratch shared by every grid queried or built on a thread (queries run on the main thread;
    // each other thread that asks gets its own): the cell ranges of the triangles while a grid is
    // built, and one stamp per triangle that a query marks to meet each triangle once. A query
    // takes a stamp value no other query has used, so what earlier queries of any grid left in
    // the array never matches. A query calls nothing outside the grid while it uses the stamps,
    // so no other query can start in the middle of it (checked in debug builds).
    [ThreadStatic] private static int[]? buildCells;
    [ThreadStatic] private static int[]? stamps;
    [ThreadStatic] private static int stampValue;
#if DEBUG
    [ThreadStatic] private static bool querying;
#endif

    public int TriangleCount { get; private set; }

    /// <summary>The mesh and its version the grid was built from.</summary>
    public Mesh? Source { get; private set; }
    public int SourceVersion { get; private set; } = -1;

    // Whether the mesh still held its lists then (a mesh may let them go after an upload without a new version).
    private bool sourceReadable;

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    private Vector3 origin;
    private float cellSize = 1f, invCell = 1f;
    private int nx, ny, nz;

    public bool IsCurrent(Mesh? mesh) => mesh == Source && (mesh == null || (mesh.Version == SourceVersion && mesh.isReadable == sourceReadable));

    /// <summary>
    /// The source mesh's corners for a query. Throws when the mesh changed since the build (the
    /// caller rebuilds first, see <see cref="IsCurrent"/>): the grid's cells would name triangles
    /// of lists that are no longer there.
    /// </summary>
    public Corners Read()
    {
        var mesh = Source;
        if (mesh == null)
        {
            return default;
        }
        if (!IsCurrent(mesh))
        {
            throw new InvalidOperationException($"MeshGrid: the mesh {mesh.name} changed since its grid was built");
        }
        return new Corners(mesh.VertexSpan, mesh.TriangleSpan);
    }

    /// <summary>The corners of a mesh's triangles, read in place.</summary>
    public readonly ref struct Corners(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        private readonly ReadOnlySpan<Vector3> vertices = vertices;
        private readonly ReadOnlySpan<int> triangles = triangles;

        public void Get(int t, out Vector3 a, out Vector3 b, out Vector3 c)
        {
            a = vertices[triangles[3 * t]];
            b = vertices[triangles[3 * t + 1]];
            c = vertices[triangles[3 * t + 2]];
        }
    }

    public void Build(Mesh? mesh)
    {
        Source = mesh;
        SourceVersion = mesh?.Version ?? -1;
        sourceReadable = mesh?.isReadable ?? false;
        var vertices = mesh != null ? mesh.VertexSpan : default;
        var triangles = mesh != null ? mesh.TriangleSpan : default;
        if (mesh != null && !mesh.isReadable && mesh.indexCount > 0)
        {
            // The corners are read from the mesh at each query; a mesh that is only drawn may let
            // them go once they are on the graphics card, and then there is nothing to collide with.
            Log.Error($"MeshGrid: the mesh {mesh.name} let go of its lists after its upload (dropListsAfterUpload); it collides with nothing");
        }
        int indexCount = triangles.Length;
        TriangleCount = indexCount / 3;
        if (TriangleCount == 0 || vertices.Length == 0)
        {
            TriangleCount = 0;
            nx = ny = nz = 0;
            Min = Max = Vector3.Zero;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < indexCount; k++)
        {
            int i = triangles[k];
            if ((uint)i >= (uint)vertices.Length)
            {
                // The positions were set again, shorter, without the triangles: the grid stays
                // empty (until the mesh changes again) rather than name corners that are not there.
                Log.Error($"MeshGrid: triangle index {i} outside the {vertices.Length} vertices of the mesh {mesh!.name}; it collides with nothing until it is set again");
                TriangleCount = 0;
                nx = ny = nz = 0;
                Min = Max = Vector3.Zero;
                return;
            }
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Min = min;
        Max = max;

        // Whole-number cells of a power-of-two size, about two triangles per cell of the box.
        Vector3 ext = max - min;
        float volume = MathF.Max(ext.X, 1f) * MathF.Max(ext.Y, 1f) * MathF.Max(ext.Z, 1f);
        float want = MathF.Cbrt(2f * volume / TriangleCount);
        cellSize = 1f;
        while (cellSize < want || MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)) / cellSize > MaxCellsPerAxis - 2)
        {
            cellSize *= 2f;
        }
        invCell = 1f / cellSize;
        // Cell borders on the half-integers, where unit cube faces lie: such a face then fills exactly
        // one cell across (its box is shrunk a hair) and is listed on both sides of its own plane.
        origin = new Vector3(MathF.Floor((min.X - 0.5f) * invCell), MathF.Floor((min.Y - 0.5f) * invCell), MathF.Floor((min.Z - 0.5f) * invCell)) * cellSize + new Vector3(0.5f);
        nx = (int)MathF.Floor((max.X - origin.X) * invCell) + 1;
        ny = (int)MathF.Floor((max.Y - origin.Y) * invCell) + 1;
        nz = (int)MathF.Floor((max.Z - origin.Z) * invCell) + 1;
        int cells = nx * ny * nz;

        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
        }
        else
        {
            Array.Clear(cellStart, 0, cells + 1);
        }
        var triCells = Scratch(ref buildCells, TriangleCount * 6);

        // First pass: each triangle's cell range, and how many triangles each cell gets.
        int total = 0;
        for (int t = 0; t < TriangleCount; t++)
        {
            Vector3 a = vertices[triangles[3 * t]], b = vertices[triangles[3 * t + 1]], c = vertices[triangles[3 * t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f)
            {
                // An empty range: degenerate triangles collide with nothing.
                triCells[6 * t] = triCells[6 * t + 1] = triCells[6 * t + 2] = 1;
                triCells[6 * t + 3] = triCells[6 * t + 4] = triCells[6 * t + 5] = 0;
                continue;
            }
            TriangleCells(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)),
                out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            triCells[6 * t] = x0;
            triCells[6 * t + 1] = y0;
            triCells[6 * t + 2] = z0;
            triCells[6 * t + 3] = x1;
            triCells[6 * t + 4] = y1;
            triCells[6 * t + 5] = z1;
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = (z * ny + y) * nx;
                    for (int x = x0; x <= x1; x++)
                    {
                        cellStart[row + x + 1]++;
                        total++;
                    }
                }
            }
        }
        for (int i = 0; i < cells; i++)
        {
            cellStart[i + 1] += cellStart[i];
        }
        if (cellTris.Length < total)
        {
            cellTris = new int[total];
        }
        // Second pass: fill, using a moving cursor per cell (the start array shifted by one).
        var cursor = System.Buffers.ArrayPool<int>.Shared.Rent(cells);
        Array.Copy(cellStart, cursor, cells);
        for (int t = 0; t < TriangleCount; t++)
        {
            int x0 = triCells[6 * t], y0 = triCells[6 * t + 1], z0 = triCells[6 * t + 2];
            int x1 = triCells[6 * t + 3], y1 = triCells[6 * t + 4], z1 = triCells[6 * t + 5];
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = (z * ny + y) * nx;
                    for (int x = x0; x <= x1; x++)
                    {
                        cellTris[cursor[row + x]++] = t;
                    }
                }
            }
        }
        System.Buffers.ArrayPool<int>.Shared.Return(cursor);
    }

    /// <summary>
    /// The cells a triangle's box touches: along an axis where the box has extent it is shrunk by a
    /// hair (a face ending on a cell border does not spill into the next cell); where it is flat it
    /// is widened by a hair (a face lying on a border goes into the cells on both sides).
    /// </summary>
    private void TriangleCells(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        const float Hair = 1e-4f;
        float px = max.X - min.X > 4 * Hair ? -Hair : Hair;
        float py = max.Y - min.Y > 4 * Hair ? -Hair : Hair;
        float pz = max.Z - min.Z > 4 * Hair ? -Hair : Hair;
        Vector3 pad = new(px, py, pz);
        CellRange(min - pad, max + pad, 0f, out x0, out y0, out z0, out x1, out y1, out z1);
    }

    private void CellRange(Vector3 min, Vector3 max, float pad, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - pad - origin.X) * invCell), 0, nx - 1);
        y0 = Math.Clamp((int)MathF.Floor((min.Y - pad - origin.Y) * invCell), 0, ny - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - pad - origin.Z) * invCell), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X + pad - origin.X) * invCell), 0, nx - 1);
        y1 = Math.Clamp((int)MathF.Floor((max.Y + pad - origin.Y) * invCell), 0, ny - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z + pad - origin.Z) * invCell), 0, nz - 1);
    }

    /// <summary>Adds to <paramref name="into"/> each triangle whose cells touch the box (local space), once.</summary>
    public void Overlap(Vector3 min, Vector3 max, List<int> into)
    {
        if (TriangleCount == 0 || max.X < Min.X || max.Y < Min.Y || max.Z < Min.Z || min.X > Max.X || min.Y > Max.Y || min.Z > Max.Z)
        {
            return;
        }
        var stamp = BeginQuery(out int s);
        CellRange(min, max, 0f, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int row = (z * ny + y) * nx;
                for (int x = x0; x <= x1; x++)
                {
                    int cell = row + x;
                    for (int k = cellStart[cell], e = cellStart[cell + 1]; k < e; k++)
                    {
                        int t = cellTris[k];
                        if (stamp[t] != s)
                        {
                            stamp[t] = s;
                            into.Add(t);
                        }
                    }
                }
            }
        }
        EndQuery();
    }

    /// <summary>The thread's stamps, room for this grid's triangles, and a stamp value not used before.</summary>
    private int[] BeginQuery(out int value)
    {
#if DEBUG
        System.Diagnostics.Debug.Assert(!querying, "MeshGrid: a query started inside another one");
        querying = true;
#endif
        var stamp = stamps;
        if (stamp == null || stamp.Length < TriangleCount)
        {
            // A new array holds zeros, which no stamp value is.
            stamp = Scratch(ref stamps, TriangleCount);
        }
        if (++stampValue == int.MaxValue)
        {
            Array.Clear(stamp);
            stampValue = 1;
        }
        value = stampValue;
        return stamp;
    }

    private static void EndQuery()
    {
#if DEBUG
        querying = false;
#endif
    }

    /// <summary>A thread's scratch array, grown (to a power of two) when it is shorter than <paramref name="length"/>.</summary>
    private static int[] Scratch(ref int[]? array, int length)
    {
        if (array == null || array.Length < length)
        {
            array = new int[System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, 256))];
        }
        return array;
    }

    /// <summary>
    /// The nearest triangle the ray (local space; <paramref name="d"/> any length, t in its units)
    /// crosses within [0, <paramref name="maxT"/>], walking the grid cell by cell.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out int bestTri)
    {
        bestT = float.PositiveInfinity;
        bestTri = -1;
        if (TriangleCount == 0)
        {
            return false;
        }
        Vector3 gmin = origin, gmax = origin + new Vector3(nx, ny, nz) * cellSize;
        if (!Geometry.RayBox(o, d, gmin, gmax, out float tEnter, out float tExit, out _))
        {
            return false;
        }
        float t0 = MathF.Max(tEnter, 0f), t1 = MathF.Min(tExit, maxT);
        if (t0 > t1)
        {
            return false;
        }
        var corners = Read();
        var stamp = BeginQuery(out int s);
        Vector3 start = o + d * t0;
        int ix = Math.Clamp((int)MathF.Floor((start.X - origin.X) * invCell), 0, nx - 1);
        int iy = Math.Clamp((int)MathF.Floor((start.Y - origin.Y) * invCell), 0, ny - 1);
        int iz = Math.Clamp((int)MathF.Floor((start.Z - origin.Z) * invCell), 0, nz - 1);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = Boundary(o.X, d.X, origin.X, ix, stepX), nextY = Boundary(o.Y, d.Y, origin.Y, iy, stepY), nextZ = Boundary(o.Z, d.Z, origin.Z, iz, stepZ);
        float dtX = stepX != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float dtY = stepY != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dtZ = stepZ != 0 ? cellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        while (true)
        {
            int cell = (iz * ny + iy) * nx + ix;
            for (int k = cellStart[cell], e = cellStart[cell + 1]; k < e; k++)
            {
                int t = cellTris[k];
                if (stamp[t] == s)
                {
                    continue;
                }
                stamp[t] = s;
                corners.Get(t, out var a, out var b, out var c);
                if (Geometry.RayTriangle(o, d, a, b, c, out float th) && th <= t1 && th < bestT)
                {
                    bestT = th;
                    bestTri = t;
                }
            }
            float cellExit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (bestT <= cellExit + 1e-6f || cellExit > t1)
            {
                break;
            }
            if (nextX <= nextY && nextX <= nextZ)
            {
                ix += stepX;
                nextX += dtX;
                if ((uint)ix >= (uint)nx)
                {
                    break;
                }
            }
            else if (nextY <= nextZ)
            {
                iy += stepY;
                nextY += dtY;
                if ((uint)iy >= (uint)ny)
                {
                    break;
                }
            }
            else
            {
                iz += stepZ;
                nextZ += dtZ;
                if ((uint)iz >= (uint)nz)
                {
                    break;
                }
            }
        }
        EndQuery();
        return bestTri >= 0;
    }

    private float Boundary(float o, float d, float gridOrigin, int i, int step)
    {
        if (step == 0)
        {
            return float.PositiveInfinity;
        }
        float edge = gridOrigin + (step > 0 ? i + 1 : i) * cellSize;
        return (edge - o) / d;
    }
}
