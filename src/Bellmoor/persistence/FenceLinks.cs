using System.Numerics;

namespace Bellmoor;

/// <summary>
/// Checks the links of the fence posts read from one chunk file. A post links to a post on its
/// own level closer than the link reach, never to its own cell, and links never go round in a
/// circle; a link that breaks these rules is dropped (the post finds a neighbour again when it
/// is meshed), with one note each.
/// </summary>
public static class FenceLinks
{
    public static void Mend(IEnumerable<Block> blocks, List<string> notes)
    {
        var posts = blocks.OfType<BlockFence>().ToList();
        if (posts.Count == 0)
        {
            return;
        }
        foreach (var post in posts)
        {
            var target = post.targetFence;
            if (target == null)
            {
                continue;
            }
            if (target.pos == post.pos || target.pos.y != post.pos.y || Distance(target.pos, post.pos) >= BlockFence.LinkReach)
            {
                notes.Add($"a fence post at {post.pos} links to {target.pos}, which no post can reach; the link is dropped");
                post.targetFence = null;
            }
        }
        // Follow each chain through the posts of this file; one that comes back to where it started is cut there.
        var byPos = new Dictionary<WorldPos, BlockFence>();
        foreach (var post in posts)
        {
            byPos.TryAdd(post.pos, post);
        }
        foreach (var post in posts)
        {
            var seen = new HashSet<WorldPos> { post.pos };
            var at = post.targetFence;
            while (at != null && byPos.TryGetValue(at.pos, out var next))
            {
                if (!seen.Add(next.pos))
                {
                    if (next.pos == post.pos)
                    {
                        notes.Add($"fence posts from {post.pos} link round in a circle; the link is dropped");
                        post.targetFence = null;
                    }
                    break;
                }
                at = next.targetFence;
            }
        }
    }

    private static float Distance(WorldPos a, WorldPos b) => Vector3.Distance(new Vector3(a.x, a.y, a.z), new Vector3(b.x, b.y, b.z));
}
