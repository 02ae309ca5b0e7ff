using System.Numerics;
using Bellmoor;
using Bellmoor.Engine;
using KyVoxel;

// Bellmoor.SaveStress DATA-FOLDER
// Saves chunks, creatures and preferences round after round through the game's own save path
// (the background writer included) until it is killed. Every file of round r carries r, so a
// reader can tell that a file holds one whole round. Prints "saving" once the first round is handed in.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Bellmoor.SaveStress DATA-FOLDER");
    return 2;
}
DataFolder.Path = args[0];
Log.ToConsole = false;
SaveQueue.Background = true;
SceneManager.ActiveScene = new Scene("stress");
var world = new GameObject("World").AddComponent<World>();
world.generate = false;
var positions = new[] { (0, 0), (-10, 0), (0, -10), (10, 20) };
foreach (var (x, z) in positions)
{
    world.CreateChunk(x, 0, z);
}

int round = PlayerPrefs.GetInt("round", 0);
var random = new Random(Environment.ProcessId);
for (bool first = true; ; first = false)
{
    round++;
    foreach (var chunk in world.chunks.Values)
    {
        // A different number of blocks each round, so files change size as well as content.
        int count = 1 + random.Next(600);
        chunk.blocks.Clear();
        for (int i = 0; i < count; i++)
        {
            chunk.blocks[i % 10, i / 100, i / 10 % 10] = new BlockBase(round % 60, round / 60 % 60) { halfVoxSizeY = round };
        }
        Serialization.SaveChunk(chunk);
    }
    var creatures = Enumerable.Range(0, 1 + random.Next(20))
        .Select(i => new Creature { CreatureName = "round " + round, worldPos = new WorldPos(i, round % 70, 0), happiness = 0.5f })
        .ToList();
    Serialization.SaveCreatures(creatures, world);
    PlayerPrefs.SetInt("round", round);
    PlayerPrefs.SetString("filler", new string('x', random.Next(5000)));
    Serialization.SavePlayerPos(new Vector3(round, 1, 2), world);
    Serialization.SavePrefs();
    if (first)
    {
        Console.WriteLine("saving");
    }
    // Let the writer catch up now and then so that rounds land on the disk, not only in the queue.
    if (round % 3 == 0)
    {
        SaveQueue.Flush();
    }
}
