using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Brings a crowd of dragons (every kind in turn) into view once the world has loaded: rows in
/// front of the player, for measuring how a screen full of dragons draws.
/// </summary>
public class DragonCrowd : Component
{
    public const int MaxCount = 200;

    public CreatureManager? creatures;
    public Transform? player;
    public int count;
    private bool done;

    protected override void Update()
    {
        if (done || Loading.Showing || creatures == null || player == null)
        {
            return;
        }
        done = true;
        int n = Math.Clamp(count, 0, MaxCount);
        var p = player.position;
        var forward = player.forward;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-4f));
        var right = new Vector3(flat.Z, 0, -flat.X);
        for (int i = 0; i < n; i++)
        {
            int row = i / 6, column = i % 6;
            var at = p + flat * (8 + row * 4) + right * ((column - 2.5f) * 3.5f);
            var live = creatures.SpawnCreature(at, new Creature { Type = (Creature.CreatureType)(i % 21), happiness = 0.5f });
            if (live is KyDragonController d)
            {
                // They stay standing where they landed, so all of them stay in view.
                d.isIdle = true;
                d.idle = true;
                d.timeBetweenIdleWalk = float.MaxValue;
                d.timeSinceIdleWalkSwitch = 0;
            }
        }
        Log.Info($"DragonCrowd: {n} dragons brought in front of the player");
    }
}
