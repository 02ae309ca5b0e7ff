using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Player;

/// <summary>
/// Base of player tests: a world of empty chunks (no generation, no streaming), the player built
/// as the game builds it, and frames stepped on the manual clock with the input driven directly.
/// </summary>
public abstract class PlayerTest : UITest
{
    protected readonly World World;
    protected readonly GameObject Body;
    protected readonly PlayerParts Player;
    protected readonly Camera Camera;

    protected PlayerTest(Vector3? start = null, params (int x, int z)[] chunks)
    {
        DetectFocus.focused = true;
        World = MakeWorld(chunks.Length > 0 ? chunks : [(0, 0), (-10, 0), (0, -10), (-10, -10)]);
        Body = new GameObject("Player");
        Camera = CameraRig.AddMainCamera(Body);
        Player = PlayerBuilder.Build(Body, World, Camera, SceneManager.ActiveScene);
        Player.Controller.startPosition = start ?? new Vector3(0.5f, 20, 0.5f);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.checkForUpdate = false;
        manager.world = World;
        manager.playerController = Player.Controller;
        Manager = manager;
        Frame();
    }

    protected GameManager Manager { get; }

    protected KyFirstPersonController Movement => Player.Movement;

    protected Vector3 Position
    {
        get => Body.transform.position;
        set => Body.transform.position = value;
    }

    /// <summary>One frame in which the named buttons go down (they are released again at the next frame).</summary>
    protected void Press(params string[] buttons)
    {
        Input.BeginFrame();
        foreach (var b in buttons)
        {
            Input.SetButton(b, true);
        }
        Frame();
        Input.BeginFrame();
        foreach (var b in buttons)
        {
            Input.SetButton(b, false);
        }
    }

    /// <summary>Writes one cell as the player's edits do (the column grows to reach it, the chunk is rebuilt).</summary>
    protected void Set(int x, int y, int z, Block block) => World.SetBlockFromUser(x, y, z, block);

    /// <summary>Fills the box of cells from <paramref name="min"/> to <paramref name="max"/> (inclusive) with new blocks.</summary>
    protected void Fill(WorldPos min, WorldPos max, Func<Block> make)
    {
        for (int x = min.x; x <= max.x; x++)
        {
            for (int y = min.y; y <= max.y; y++)
            {
                for (int z = min.z; z <= max.z; z++)
                {
                    World.SetBlockFromUser(x, y, z, make());
                }
            }
        }
    }
}
