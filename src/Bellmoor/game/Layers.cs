using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The game's collision layers, named in one place, and the masks the player and the queries use.
/// The numbers are what objects carry in <see cref="GameObject.layer"/>; <see cref="Register"/>
/// gives them their names when the game scene is built.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The chunks' main colliders: solid blocks and the transparent blocks one bumps into.</summary>
    public const int Voxel = 8;

    /// <summary>The chunks' walk-through part (plants): rays see it, the player's capsule passes through.</summary>
    public const int NoWalk = 9;

    /// <summary>Ladder colliders.</summary>
    public const int Ladder = 10;

    /// <summary>The player's body.</summary>
    public const int Player = 11;

    /// <summary>Creatures (dragons, eggs).</summary>
    public const int Creature = 12;

    /// <summary>Ground for the nothing-below test: the chunk colliders.</summary>
    public const int VoxelMask = 1 << Voxel;

    /// <summary>What the auto-jump probes see: solid blocks only (a plant or a ladder ahead is no step).</summary>
    public const int JumpMask = 1 << Voxel;

    public const int LadderMask = 1 << Ladder;

    /// <summary>What the targeting ray can hit: blocks, plants, ladders, creatures, and the player's own body (dropped by the caller).</summary>
    public const int TargetMask = (1 << Default) | (1 << Voxel) | (1 << NoWalk) | (1 << Ladder) | (1 << Player) | (1 << Creature);

    /// <summary>What the player's capsule bumps into: everything but plants and itself.</summary>
    public const int PlayerCollisionMask = ~((1 << NoWalk) | (1 << Player));

    private static readonly (int layer, string name)[] names =
    [
        (Default, "Default"),
        (Voxel, "Voxel"),
        (NoWalk, "NoWalk"),
        (Ladder, "Ladder"),
        (Player, "Player"),
        (Creature, "Creature"),
    ];

    /// <summary>Names the layers (the engine forgets them with every new game).</summary>
    public static void Register()
    {
        foreach (var (layer, name) in names)
        {
            LayerMask.SetLayerName(layer, name);
        }
    }
}
