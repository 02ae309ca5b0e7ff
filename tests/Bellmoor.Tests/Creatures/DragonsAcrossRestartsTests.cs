using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Support;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

/// <summary>The whole game scene, built twice over one data folder: the dragons come back where they were, with their names.</summary>
public sealed class DragonsAcrossRestartsTests : UITest
{
    private readonly TempDataFolder data = new();

    public override void Dispose()
    {
        base.Dispose();
        data.Dispose();
    }

    private GameSceneParts Start()
    {
        var parts = GameApp.StartInGame(new Vector3(0, 14, 2));
        parts.Manager.checkForUpdate = false;
        Frames(3);
        return parts;
    }

    [Fact]
    public void A_restart_brings_the_dragons_back_where_they_were_with_their_names()
    {
        var first = Start();
        var live = first.Creatures!.Manager.ActiveAIControllers;
        Assert.Equal(3, live.Count);
        live[0].creature!.CreatureName = "Captain Toasty";
        live[1].transform.position = new Vector3(-6.8f, 13.2f, 15.5f);
        first.Manager.OnQuit();
        first.Scene.Unload();

        var second = Start();
        var back = second.Creatures!.Manager.ActiveAIControllers;
        Assert.Equal([Kind.SpyroDragon, Kind.AquaDragon, Kind.BananaDragon], back.Select(c => c.creature!.Type));
        Assert.Equal(["Captain Toasty", "Ripple", "Sunny"], back.Select(c => c.creature!.CreatureName));
        Assert.Equal(new WorldPos(-6, 13, 15), back[1].creature!.worldPos);
        Assert.Equal(new Vector3(-6, 13.5f, 15), back[1].transform.position);
    }
}
