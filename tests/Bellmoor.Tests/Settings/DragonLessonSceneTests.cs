using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Settings;

/// <summary>The dragon lesson in the real game scene: it calls the player's first dragon, and the bar it fills is that dragon's.</summary>
public class DragonLessonSceneTests : EngineTest
{
    [Fact]
    public void The_lesson_calls_the_first_dragon_and_fills_its_happiness()
    {
        var parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        Frames(3);
        var tutorial = parts.Tutorial!;
        Assert.NotNull(tutorial.placeCreature);

        var setHappiness = tutorial.placeCreature!(parts.Player.transform.position);
        Assert.NotNull(setHappiness);
        var dragon = parts.Creatures!.Manager.ActiveAIControllers.First(c => c.creature?.Type == Creature.CreatureType.SpyroDragon);
        Assert.True(Vector3.Distance(dragon.transform.position, parts.Player.transform.position) < 16f);

        setHappiness!(0.4f);
        Assert.Equal(0.5f, dragon.creature!.Happiness, 3); // a happier dragon is never made sadder
        setHappiness(1f);
        Assert.True(dragon.creature.CanMount());
    }
}
