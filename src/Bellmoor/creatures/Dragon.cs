using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A creature record with a heart effect of its own. The game keeps plain <see cref="Creature"/>
/// records; the effect is a scene object and is never saved (a file holds it as a Creature).
/// </summary>
public class Dragon : Creature
{
    public GameObject? heartParticles;
}
