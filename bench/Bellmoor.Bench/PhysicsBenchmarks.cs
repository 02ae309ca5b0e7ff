/*
 * Times rays, capsule moves, a ground probe and collider building on generated land. Setup works
 * in a fixed order: chunks, their meshes, a body settled on the ground, a wall beside it, then the
 * chunk mesh with the most triangles. The move benchmarks share that body and put it back at a
 * recorded start before each step, so that steps don't add up and carry it away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Bench;

/// <summary>Queries and capsule moves against real land chunks (five by five loaded), on one thread.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private GameSceneParts parts = null!;
    private Chunk landChunk = null!;
    private CharacterMover body = null!;
    private Vector3 eye;
    private Vector3 standAt;
    private Vector3 againstWall;
    private Vector3[] lookDirections = null!;
    private int next;
    private Mesh colliderMesh = null!;
    private MeshCollider spare = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        parts = GameSceneBuilder.Build();
        var corner = WorldBenchmarks.FindLandCorner(parts.World);
        for (int dx = -20; dx <= 20; dx += 10)
        {
            for (int dz = -20; dz <= 20; dz += 10)
            {
                parts.World.CreateChunk(corner.x + dx, 0, corner.z + dz);
            }
        }
        // Meshing waits until the whole square of chunks exists, so that shared borders cull
        // against the neighbours' cells.
        foreach (var c in parts.World.chunks.Values)
        {
            c.UpdateChunkFromUser();
        }
        landChunk = parts.World.chunks[corner];

        // FindLandCorner accepts only chunks whose tops stay below 30, so a ray from 69.5 starts
        // above the ground and reaches it within 100 units.
        Vector3 above = new(corner.x + 4.6f, 69.5f, corner.z + 5.3f);
        if (!Physics.Raycast(above, -Vector3.UnitY, out var ground, 100f, Layers.VoxelMask))
        {
            throw new InvalidOperationException("no ground under the land chunk");
        }
        var go = new GameObject("Body") { layer = Layers.Player };
        // The capsule's lowest point is 0.2 - 1.8 / 2 = -0.7 from its position, so this puts it on
        // the ground point. The short move down then settles it, and standAt is read back from
        // there.
        standAt = ground.point + new Vector3(0, 0.7f, 0);
        go.transform.position = standAt;
        body = go.AddComponent<CharacterMover>();
        body.center = new Vector3(0, 0.2f, 0);
        body.radius = 0.4f;
        body.height = 1.8f;
        body.collisionMask = Layers.PlayerCollisionMask;
        body.Move(new Vector3(0, -0.2f, 0));
        standAt = go.transform.position;
        eye = standAt + new Vector3(0, 0.8f, 0);

        // Looking around and down at the ground, as a player aims at blocks.
        lookDirections = new Vector3[64];
        // 64 yaws, 5.625 degrees apart, go once round while the pitch cycles through -0.35,
        // -0.475, -0.6 and -0.725 radians.
        for (int i = 0; i < lookDirections.Length; i++)
        {
            float yaw = i * (MathF.Tau / lookDirections.Length);
            float pitch = -0.35f - 0.5f * (i % 4) / 4f;
            lookDirections[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
        }

        // A two-block wall beside the standing place, for the walking-into-a-wall case.
        int wx = (int)MathF.Round(standAt.X) + 2, wz = (int)MathF.Round(standAt.Z), wy = (int)MathF.Round(standAt.Y - 0.7f + 0.5f);
        // Blocks are centred on whole coordinates: with the feet at 20.5, wy is 21, the cell
        // resting on the ground.
        parts.World.SetBlockFromUser(wx, wy, wz, new BlockSnow());
        parts.World.SetBlockFromUser(wx, wy + 1, wz, new BlockSnow());
        // No engine frame runs here to pick up the edit, so the flagged chunks are rebuilt by
        // hand; otherwise the wall would be missing from the colliders.
        foreach (var c in parts.World.chunks.Values)
        {
            if (c.updateFromUser)
            {
                c.updateFromUser = false;
                c.UpdateChunkFromUser();
            }
        }
        // The wall's near face is at wx - 0.5. Standing 0.45 before it leaves a gap of 0.05 beyond
        // the capsule's 0.4 radius, so the move starts clear of the wall.
        againstWall = new Vector3(wx - 0.5f - 0.45f, standAt.Y, standAt.Z);

        // The busiest collider of the 25 loaded chunks (cliffs, trees, caves open to the side).
        colliderMesh = landChunk.col!.sharedMesh!;
        foreach (var c in parts.World.chunks.Values)
        {
            if (c.col?.sharedMesh is { } m && m.triangles.Length > colliderMesh.triangles.Length)
            {
                colliderMesh = m;
            }
        }
        Console.WriteLine($"PhysicsBenchmarks: busiest chunk collider has {colliderMesh.triangles.Length / 3} triangles, the land chunk's {landChunk.col!.sharedMesh!.triangles.Length / 3}");
        spare = new GameObject("Spare").AddComponent<MeshCollider>();
    }

    /// <summary>
    /// The mask keeps the index within the 64 entries, even once next overflows to negative. A
    /// table of another length needs another mask.
    /// </summary>
    private Vector3 NextLook() => lookDirections[next++ & 63];

    [Benchmark(Description = "Targeting ray, 8 units, nearest hit")]
    public bool TargetingRay() => Physics.Raycast(eye, NextLook(), out _, 8f, Layers.TargetMask);

    [Benchmark(Description = "Targeting ray, 8 units, every hit sorted")]
    public int TargetingRayAll() => Physics.RaycastAll(eye, NextLook(), 8f, Layers.TargetMask).Length;

    [Benchmark(Description = "Capsule move step: walking 5 u/s on the ground")]
    public CollisionFlags MoveWalking()
    {
        body.transform.position = standAt;
        Vector3 d = NextLook();
        return body.Move(new Vector3(d.X * 5f, -10f, d.Z * 5f) * Time.fixedDeltaTime);
    }

    [Benchmark(Description = "Capsule move step: riding 15 u/s on the ground")]
    public CollisionFlags MoveRiding()
    {
        body.transform.position = standAt;
        Vector3 d = NextLook();
        return body.Move(new Vector3(d.X * 15f, -10f, d.Z * 15f) * Time.fixedDeltaTime);
    }

    [Benchmark(Description = "Capsule move step: walking 5 u/s into a two-block wall")]
    public CollisionFlags MoveIntoWall()
    {
        body.transform.position = againstWall;
        return body.Move(new Vector3(5f, -10f, 1f) * Time.fixedDeltaTime);
    }

    [Benchmark(Description = "Capsule move step: falling 60 u/s onto the ground")]
    public CollisionFlags MoveFalling()
    {
        // From one unit up, a fixed step must be longer than 1/60 s for the fall to reach the
        // ground; 0.02 s would cover 1.2 units.
        body.transform.position = standAt + new Vector3(0, 1f, 0);
        return body.Move(new Vector3(0, -60f, 0) * Time.fixedDeltaTime);
    }

    /// <summary>
    /// The ground is about 0.7 below standAt and the sphere's bottom starts 0.4 below it, so
    /// contact comes after roughly 0.3 units.
    /// </summary>
    [Benchmark(Description = "Ground probe: sphere cast of the capsule radius, half its height down")]
    public bool GroundProbe() => Physics.SphereCast(standAt, 0.4f, -Vector3.UnitY, out _, 0.9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);

    [Benchmark(Description = "Collider data of the busiest chunk: mesh from the lists and its triangle grid")]
    public MeshCollider BuildColliderData()
    {
        var mesh = new Mesh("ChunkCollider");
        mesh.SetVertices(colliderMesh.vertices);
        mesh.SetTriangles(colliderMesh.triangles);
        spare.sharedMesh = mesh;
        spare.Prepare();
        return spare;
    }

    [Benchmark(Description = "Triangle grid of the busiest chunk's collider mesh")]
    public MeshCollider BuildGridOnly()
    {
        // The mesh is reused as it is, so the difference from BuildColliderData is the cost of
        // filling a new one.
        spare.sharedMesh = colliderMesh;
        spare.Prepare();
        return spare;
    }
}
