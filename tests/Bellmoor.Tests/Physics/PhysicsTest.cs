using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

/// <summary>
/// Base of the physics tests (the engine test base fails a test on any logged error): builds real
/// chunks and the player's capsule, and keeps the warnings a test may look for.
/// </summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>The player's capsule: 1.8 tall, radius 0.4, centre 0.2 above the body (feet 0.7 below it).</summary>
    public const float FeetBelowBody = 0.7f;

    protected const float Dt = Time.fixedDeltaTime;

    /// <summary>Warnings logged during the test.</summary>
    protected readonly List<string> Warnings = new();

    protected PhysicsTest()
    {
        Log.Logged += OnLogged;
    }

    private void OnLogged(Log.Level level, string message)
    {
        if (level == Log.Level.Warning)
        {
            Warnings.Add(message);
        }
    }

    public override void Dispose()
    {
        Log.Logged -= OnLogged;
        base.Dispose();
    }

    /// <summary>A world of empty chunks at the corners, then solid ground of stone up to <paramref name="groundTop"/> (the top face at groundTop + 0.5).</summary>
    protected static World FlatWorld(int groundTop, params (int x, int z)[] corners)
    {
        var world = MakeWorld(corners);
        foreach (var chunk in world.chunks.Values)
        {
            for (int x = 0; x < 10; x++)
            {
                for (int z = 0; z < 10; z++)
                {
                    for (int y = 0; y <= groundTop; y++)
                    {
                        Put(chunk, x, y, z, new BlockSnow());
                    }
                }
            }
        }
        return world;
    }

    /// <summary>Four chunks around the corner (10, 10) with stone ground whose top face is at 10.5.</summary>
    protected World Ground(Action<World>? build = null)
    {
        var world = FlatWorld(10, (0, 0), (10, 0), (0, 10), (10, 10));
        build?.Invoke(world);
        Rebuild(world);
        return world;
    }

    /// <summary>Puts a stone block at a world cell (its chunk must exist).</summary>
    protected static void Stone(World world, int x, int y, int z)
    {
        var corner = new WorldPos((int)MathF.Floor(x / 10f) * 10, 0, (int)MathF.Floor(z / 10f) * 10);
        var chunk = world.chunks[corner];
        Put(chunk, x - corner.x, y, z - corner.z, new BlockSnow());
    }

    /// <summary>Rebuilds every chunk's meshes and colliders now.</summary>
    protected void Rebuild(World world)
    {
        foreach (var c in world.chunks.Values)
        {
            c.updateFromUser = true;
        }
        Frame();
        foreach (var c in world.chunks.Values)
        {
            Assert.False(c.updateFromUser);
        }
    }

    /// <summary>A body carrying the player's capsule with its feet at <paramref name="feet"/>.</summary>
    protected static CharacterMover PlayerBody(Vector3 feet)
    {
        var go = new GameObject("Body") { layer = Layers.Player };
        go.transform.position = feet + new Vector3(0, FeetBelowBody, 0);
        var mover = go.AddComponent<CharacterMover>();
        mover.center = new Vector3(0, 0.2f, 0);
        mover.radius = 0.4f;
        mover.height = 1.8f;
        mover.collisionMask = Layers.PlayerCollisionMask;
        return mover;
    }

    protected static Vector3 Feet(CharacterMover m) => m.transform.position - new Vector3(0, FeetBelowBody, 0);

    protected static BoxCollider Box(Vector3 centre, Vector3 size, int layer = 0, string name = "Box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
