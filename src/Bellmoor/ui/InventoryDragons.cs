using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// What the inventory asks of the dragons: the kinds the egg screen can still hatch, the egg
/// screen itself, and summoning. The scene connects these to the creature manager and the egg
/// controller; without an egg screen a watched egg video hatches a kind straight away.
/// </summary>
public sealed class InventoryDragons
{
    /// <summary>The kinds not yet hatched (the egg controller's <c>availableCreatureTypes</c>).</summary>
    public Func<IReadOnlyList<Creature.CreatureType>> AvailableCreatureTypes = NotYetHatched;

    /// <summary>Opens the hatching screen; the flag says whether its video came from that screen.</summary>
    public Action<bool>? StartHatching;

    /// <summary>Stops the egg screen's running routines before it opens again.</summary>
    public Action? StopEggRoutines;

    /// <summary>Brings a hatched dragon of the kind beside the player.</summary>
    public Action<Transform?, Creature.CreatureType>? PlaceCreature;

    /// <summary>The free dragon of the pop-up (the egg controller's <c>Spawner</c>).</summary>
    public Action<Creature.CreatureType>? Spawner;

    /// <summary>Every kind the stored flags do not count as hatched, in kind order.</summary>
    public static IReadOnlyList<Creature.CreatureType> NotYetHatched()
        => Enum.GetValues<Creature.CreatureType>().Where(t => !Serialization.GetCreatureUnlocked(t)).ToList();
}
