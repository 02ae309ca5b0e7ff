/*
 * Tests the creature record by itself, without scene or manager: how happiness decays, when it
 * allows riding, when it is announced, and what is stored. Only the last test touches the disk,
 * inside a temporary data folder.
 */
using Bellmoor.Tests.Persistence;
using KyVoxel;

namespace Bellmoor.Tests.Creatures;

public class CreatureRecordTests
{
    /// <summary>
    /// The time is split into 60 updates. For 3600 s each takes 0.01, so 0.5 is used up after 50 of
    /// them and the other ten must leave it at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60f, 0.49f)] // 0.01 a minute
    [InlineData(0.5f, 3600f, 0f)] // never below zero
    [InlineData(1.2f, 600f, 1.1f)] // no upper clamp
    public void Happiness_decays_by_a_hundredth_a_minute(float start, float seconds, float expected)
    {
        var c = new Creature { happiness = start };
        for (int i = 0; i < 60; i++)
        {
            c.OnUpdate(seconds / 60f);
        }
        Assert.Equal(expected, c.Happiness, 4);
    }

    [Theory]
    [InlineData(0.6f, false, false)]
    [InlineData(0.6f, true, true)]
    [InlineData(0.49f, true, false)]
    [InlineData(1f, false, true)]
    public void Only_a_creature_that_once_was_fully_happy_can_be_ridden_below_full(float happiness, bool reachedMax, bool canMount)
    {
        var c = new Creature();
        if (reachedMax)
        {
            // Goes through the setter instead of the flag, which proves that the setter remembers
            // it.
            c.Happiness = 1f;
        }
        c.Happiness = happiness;
        Assert.Equal(canMount, c.CanMount());
    }

    [Fact]
    public void Reaching_full_happiness_is_announced_each_time_it_is_set_or_found()
    {
        var c = new Creature();
        int raised = 0;
        c.MaxHappiness += () => raised++;
        c.Happiness = 0.9f;
        c.Happiness = 1f;
        // An update of zero length decays nothing, so happiness is still 1 and is announced again:
        // one for the set, one for the update.
        c.OnUpdate(0f);
        Assert.Equal(2, raised);
        Assert.True(c.HasBeenMaxHappiness);
    }

    [Fact]
    public void A_dragon_record_is_saved_as_a_plain_creature()
    {
        using var tmp = new TempDataFolder();
        var world = WorldFixture.NewWorld();
        var dragon = new Dragon { Type = Creature.CreatureType.GreenDragon, CreatureName = "Moss", worldPos = new WorldPos(1, 2, 3), happiness = 0.25f };
        Serialization.SaveCreatures([dragon], world);

        var back = Assert.Single(Serialization.LoadCreatures(world)!);
        // IsType wants the exact class, so a Dragon coming back would fail.
        Assert.IsType<Creature>(back);
        Assert.Equal(dragon.ToString(), back.ToString());
    }
}
