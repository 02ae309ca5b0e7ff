/*
 * Pins down what happens to a creature record whose values the world cannot hold.
 * CreatureRecordCheck.Mend changes the record in place and returns whether it may be kept: true
 * for a sound or mended one, false for a kind outside the table. The tests call it directly, and
 * once through a whole file, where LoadCreatures has to bring up living dragons from bad data.
 */
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class CreatureRecordCheckTests : CreatureTest
{
    /// <summary>
    /// Each row breaks one field. X and Z are held to a million either way, Y to 0..100 and
    /// happiness to 0..1. NaN becomes 0 and needs its own case, because a plain clamp lets it
    /// through. Control characters are taken out of the name, not replaced.
    /// </summary>
    public static TheoryData<Creature, WorldPos, float, string> Mended => new()
    {
        { new Creature { worldPos = new WorldPos(int.MaxValue, 5, int.MinValue), happiness = 0.5f, CreatureName = "A" }, new WorldPos(1_000_000, 5, -1_000_000), 0.5f, "A" },
        { new Creature { worldPos = new WorldPos(1, -40, 1), happiness = 0.5f, CreatureName = "A" }, new WorldPos(1, 0, 1), 0.5f, "A" },
        { new Creature { worldPos = new WorldPos(1, 5000, 1), happiness = 0.5f, CreatureName = "A" }, new WorldPos(1, 100, 1), 0.5f, "A" },
        { new Creature { worldPos = new WorldPos(1, 12, 1), happiness = 3e38f, CreatureName = "A" }, new WorldPos(1, 12, 1), 1f, "A" },
        { new Creature { worldPos = new WorldPos(1, 12, 1), happiness = float.NaN, CreatureName = "A" }, new WorldPos(1, 12, 1), 0f, "A" },
        { new Creature { worldPos = new WorldPos(1, 12, 1), happiness = 0.2f, CreatureName = "Sp\u0007ar\nky\u001b" }, new WorldPos(1, 12, 1), 0.2f, "Sparky" },
    };

    [Theory]
    [MemberData(nameof(Mended))]
    public void A_record_the_world_cannot_hold_is_mended_with_one_log_line(Creature c, WorldPos pos, float happiness, string name)
    {
        Assert.True(CreatureRecordCheck.Mend(c));
        Assert.Equal(pos, c.worldPos);
        Assert.Equal(happiness, c.happiness);
        Assert.Equal(name, c.CreatureName);
        // One line for the record, even in the first row where two coordinates are mended.
        Assert.Single(Warnings, w => w.StartsWith("CreatureManager: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_record_is_left_alone_and_says_nothing()
    {
        // Happiness sits right on its upper limit and X is negative, so neither may count as
        // damage.
        var c = new Creature { worldPos = new WorldPos(-4, 12, 9), happiness = 1f, CreatureName = "Ember" };
        Assert.True(CreatureRecordCheck.Mend(c));
        Assert.Equal(new WorldPos(-4, 12, 9), c.worldPos);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_file_of_bad_records_loads_the_good_ones_and_mends_or_drops_the_rest()
    {
        var records = new List<Creature>
        {
            new() { Type = Kind.BlueDragon, worldPos = new WorldPos(1, 12, 1), happiness = 0.3f, CreatureName = "Good" },
            new() { Type = Kind.RedDragon, worldPos = new WorldPos(2, 9_999_999, 2), happiness = float.PositiveInfinity, CreatureName = new string('x', 10_000) },
            new() { Type = Kind.PinkDragon, worldPos = new WorldPos(3, 12, 3), happiness = float.NaN, CreatureName = "Tab\tby" },
        };
        // Written straight through Serialization, since these records never belonged to live
        // dragons of the manager.
        Serialization.SaveCreatures(records, World);
        // The file must be complete before the manager reads it.
        Engine.SaveQueue.Flush();
        Creatures.LoadCreatures();
        var live = Creatures.ActiveAIControllers.Select(c => c.creature!).ToList();
        // Each of the three stays, in file order, and the indexes below rely on that.
        Assert.Equal([Kind.BlueDragon, Kind.RedDragon, Kind.PinkDragon], live.Select(c => c.Type));
        Assert.Equal(SaveFormat.MaxCreatureNameLength, live[1].CreatureName.Length);
        Assert.Equal(CreatureRecordCheck.MaxY, live[1].worldPos.y);
        Assert.Equal(1f, live[1].happiness);
        Assert.Equal(0f, live[2].happiness);
        Assert.Equal("Tabby", live[2].CreatureName);
    }

    [Fact]
    public void A_kind_outside_the_table_is_left_out()
    {
        // There is no sensible kind to mend this to, so false tells the caller to leave the record
        // out.
        Assert.False(CreatureRecordCheck.Mend(new Creature { Type = (Kind)99 }));
        Assert.Single(Warnings, w => w.Contains("kind 99 is not a dragon kind"));
    }
}
