using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Services;

namespace Bellmoor.Tests.Creatures;

/// <summary>
/// Base of the dragon tests: a temporary data folder, a world without generated ground, the game
/// driver with a player body, the creature side of the scene (manager, menu, chat, egg screen),
/// the message box and an advert network the test drives. Fails on logged errors.
/// </summary>
public abstract class CreatureTest : ServicesTest
{
    protected readonly World World;
    protected readonly GameManager Manager;
    protected readonly GameObject Player;
    protected readonly CreatureParts Parts;
    protected readonly FakeAdNetwork Network = new();
    protected readonly AdManager Ads;

    protected CreatureManager Creatures => Parts.Manager;

    protected CreatureTest()
    {
        GameRandom.SeedShared(12345);
        World = WorldFixture.NewWorld();
        World.chunkTemplate = GameSceneBuilder.ChunkTemplate();
        Player = new GameObject("Player");
        Player.transform.position = new Vector3(0, 40, 0);
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.world = World;
        var hub = Player.AddComponent<PlayerController>();
        hub.firstPersonController = Player.AddComponent<KyFirstPersonController>();
        Manager.playerController = hub;
        Manager.checkForUpdate = false;
        Parts = CreatureRig.Build(SceneManager.ActiveScene, Manager, World);
        MessageBoxView.Build(SceneManager.ActiveScene);
        var services = new GameObject("Services");
        Ads = services.AddComponent<AdManager>();
        Ads.network = Network;
    }

    /// <summary>A live dragon of <paramref name="kind"/> at <paramref name="at"/>.</summary>
    protected KyDragonController Spawn(Creature.CreatureType kind, Vector3 at, float happiness = 0f, string name = CreatureManager.DefaultName)
        => (KyDragonController)Creatures.SpawnCreature(at, new Creature { Type = kind, happiness = happiness, CreatureName = name })!;

    protected void Press(Button button) => button.onClick.Invoke();
}
