/*
 * Checks the data shipped with the game and how it combines with a player's own saves. The
 * packaged files are compared with a fresh build of their text description, and a new world is
 * inspected for the platform and dragons they hold. The creature tests save a list and load it
 * again, with odd names, shared cells, an empty list and a damaged file. Loading prefers the
 * world's own creature file and turns to the packaged list when that file is absent or unreadable.
 */
using Bellmoor.Engine;
using KyVoxel;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

public class BuiltInDataTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the one holding the solution file, then reads
    /// the description from the source tree. It therefore works from any build output folder below
    /// the solution, and fails if there is none above.
    /// </summary>
    private static string Description()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return File.ReadAllText(Path.Combine(dir.FullName, "src", "Bellmoor", "SaveData", "builtin.txt"));
    }

    [Fact]
    public void The_packaged_files_are_exactly_what_the_description_builds()
    {
        var built = BuiltInDataBuilder.Build(Description());
        // The keys are compared as a sequence, so their order matters as well as their names. A
        // changed description without rebuilt packaged files fails here or on the next line.
        Assert.Equal(built.Keys, BuiltInData.SaveDataPaths);
        Assert.All(built, f => Assert.Equal(f.Value, BuiltInData.Get(f.Key)));
    }

    [Fact]
    public void A_new_world_has_the_welcome_platform_at_the_spawn()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld(generate: true, packaged: true);
        // The chunk is picked by its x and z corner, while the block indexes below count from that
        // corner.
        var spawn = Chunk(world, 0, 10);
        Assert.IsType<BlockGem>(spawn.blocks[0, 11, 0]);
        Assert.IsType<BlockStoneBrick>(spawn.blocks[2, 11, 2]);
        Assert.IsType<BlockWood>(spawn.blocks[4, 12, 4]);
        Assert.IsType<BlockBark>(spawn.blocks[4, 5, 4]);
        // The height map must agree with the blocks: the wood at y = 12 is the top of this column.
        Assert.Equal(12, spawn.BlockHeights[4, 4]);
        Assert.IsType<BlockWater>(spawn.blocks[5, 10, 5]); // generated cells outside the platform stay
        // Cell 9, 9 of this chunk is world x = -1, z = 9, so the platform crosses into the
        // neighbouring chunk.
        Assert.IsType<BlockStoneBrick>(Chunk(world, -10, 0).blocks[9, 11, 9]);

        // The first save of the chunk keeps the platform as well as the player's own change.
        world.SetBlockFromUser(7, 11, 17, BlockObj.Build(BlockObj.BlockType.Glass));
        // Removing the chunk is what writes its file, so this must come before the save is read.
        world.DestroyChunk(0, 0, 10);
        var save = ReadBack(Path.Combine(tmp.WorldFolder(), "0,0,10.bin"));
        Assert.IsType<BlockGlass>(save.blocks[new WorldPos(7, 11, 7)]);
        Assert.IsType<BlockGem>(save.blocks[new WorldPos(0, 11, 0)]);
    }

    [Fact]
    public void A_new_world_starts_with_three_dragons_of_the_always_unlocked_kinds_near_the_spawn()
    {
        using var tmp = new TempDataFolder();
        // The new world has no creature file yet, so the packaged list is used.
        var dragons = Serialization.LoadCreatures(NewWorld());

        Assert.NotNull(dragons);
        Assert.Equal([Creature.CreatureType.SpyroDragon, Creature.CreatureType.AquaDragon, Creature.CreatureType.BananaDragon],
            dragons.Select(d => d.Type));
        Assert.All(dragons, d => Assert.True(Serialization.GetCreatureUnlocked(d.Type)));
        // The distance is counted along x and z from the spawn at (0, 10). The dragon at -2, 8 is
        // 2 + 2 = 4 away.
        Assert.All(dragons, d => Assert.InRange(Math.Abs(d.worldPos.x) + Math.Abs(d.worldPos.z - 10), 0, 8));
        Assert.Equal(3, dragons.Select(d => d.CreatureName).Distinct().Count());
        string line = Assert.Single(tmp.Logged, l => l.Contains("LOAD DRAGON "));
        Assert.Contains("{-2,12,8: SpyroDragon \"Ember\"", line);
    }

    [Fact]
    public void Saved_creatures_come_back_in_order_with_every_field()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        var list = new List<Creature>
        {
            new() { Type = Creature.CreatureType.RainbowDragon, CreatureName = "Zoë-7 \"spark\"", worldPos = new WorldPos(-3, 20, 4), happiness = 0.75f, HasBeenMaxHappiness = true },
            new() { Type = Creature.CreatureType.YellowDragon, CreatureName = "", worldPos = new WorldPos(int.MinValue, 0, int.MaxValue), happiness = 0f },
            new() { Type = Creature.CreatureType.AquaDragon, CreatureName = "龙", worldPos = new WorldPos(5, 69, 5), happiness = 1f },
        };
        Serialization.SaveCreatures(list, world);

        var back = Serialization.LoadCreatures(world)!;
        Assert.Equal(list.Select(c => c.ToString()), back.Select(c => c.ToString()));
        // This flag is compared on its own, so the test does not rely on ToString showing it.
        Assert.Equal(list.Select(c => c.HasBeenMaxHappiness), back.Select(c => c.HasBeenMaxHappiness));
        // That line goes with loading the packaged dragons, so its absence shows that the saved
        // file was used.
        Assert.DoesNotContain(tmp.Logged, l => l.Contains("LOAD DRAGON"));
    }

    [Fact]
    public void Two_creatures_in_one_cell_are_both_kept()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        // Storing creatures by position alone would lose one of the two that share this cell.
        var cell = new WorldPos(1, 12, 1);
        var list = new List<Creature>
        {
            new() { Type = Creature.CreatureType.RedDragon, CreatureName = "first", worldPos = cell },
            new() { Type = Creature.CreatureType.PinkDragon, CreatureName = "second", worldPos = cell },
            new() { Type = Creature.CreatureType.LimeDragon, CreatureName = "above", worldPos = new WorldPos(1, 13, 1) },
        };
        Serialization.SaveCreatures(list, world);

        var back = Serialization.LoadCreatures(world)!;
        // The names are sorted first, because this test asks only that none is lost, not in which
        // order they return.
        Assert.Equal(["above", "first", "second"], back.Select(c => c.CreatureName).Order());
        Assert.All(back.Where(c => c.CreatureName != "above"), c => Assert.Equal(cell, c.worldPos));
    }

    [Fact]
    public void A_name_too_long_for_the_file_is_cut_rather_than_making_the_file_unreadable()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        // The dragon character takes two UTF-16 units and begins on the last one allowed. A cut at
        // the exact limit would keep only half of it, so the name must end one unit earlier.
        string longName = new string('a', SaveFormat.MaxCreatureNameLength - 1) + "\U0001F409" + new string('b', 500);
        Serialization.SaveCreatures(
        [
            new Creature { Type = Creature.CreatureType.RedDragon, CreatureName = longName, worldPos = new WorldPos(1, 12, 1) },
            new Creature { Type = Creature.CreatureType.PinkDragon, CreatureName = "short", worldPos = new WorldPos(2, 12, 1) },
        ], world);

        var back = Serialization.LoadCreatures(world)!;
        Assert.Equal([Creature.CreatureType.RedDragon, Creature.CreatureType.PinkDragon], back.Select(c => c.Type));
        Assert.Equal(longName[..(SaveFormat.MaxCreatureNameLength - 1)], back[0].CreatureName); // a character is never split
        // Reading the second creature correctly shows that the cut name did not shift the data
        // after it.
        Assert.Equal("short", back[1].CreatureName);
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder(), "*.corrupt-*"));
    }

    [Fact]
    public void An_empty_list_writes_nothing_and_keeps_the_earlier_file()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        Serialization.SaveCreatures([], world);
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder()));
        Serialization.SaveCreatures([new Creature { CreatureName = "kept" }], world);
        // Saving an empty list leaves the file alone, so the creature saved before it must still
        // load.
        Serialization.SaveCreatures([], world);
        Assert.Equal("kept", Assert.Single(Serialization.LoadCreatures(world)!).CreatureName);
    }

    [Fact]
    public void Without_a_file_or_the_packaged_list_no_creatures_are_loaded()
    {
        using var tmp = new TempDataFolder();
        // Overriding the packaged list with null takes it away, leaving nothing to load from. The
        // result is then null, not an empty list, so callers must allow for it.
        BuiltInData.Override(Serialization.BuiltInFolder + Serialization.BuiltInDragons, null);
        Assert.Null(Serialization.LoadCreatures(NewWorld()));
    }

    [Fact]
    public void An_unreadable_creature_file_is_moved_aside_and_the_packaged_dragons_come_instead()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        Serialization.SaveCreatures([new Creature { CreatureName = "mine" }], world);
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        byte[] bytes = File.ReadAllBytes(path);
        // Half of the file is kept, so it starts correctly but ends too early.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        var dragons = Serialization.LoadCreatures(world)!;

        Assert.Equal(3, dragons.Count);
        Assert.False(File.Exists(path));
        string aside = Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "creature.bin.corrupt-*"));
        // The file set aside still has the shortened length, so the damaged bytes were kept as
        // they were.
        Assert.Equal(bytes.Length / 2, new FileInfo(Path.Combine(tmp.WorldFolder(), aside)).Length);
        Assert.Single(tmp.Logged, l => l.StartsWith("Serialization: cannot read", StringComparison.Ordinal) && l.Contains(path));
    }

    [Theory]
    [InlineData("chunk 5,0,0", "line 1: 5,0,0 is not a chunk corner")]
    [InlineData("box 0,0,0 1,1,1 Stone", "line 1: cells come after a \"chunk\" line")]
    [InlineData("chunk 0,0,0\nblock 0,70,0 Stone", "line 2: 0,70,0 lies outside the chunk")]
    [InlineData("chunk 0,0,0\n\n# note\nblock 0,1,0 Marble", "line 4: \"Marble\" is not a BlockType")]
    [InlineData("dragon GoldDragon 0,0,0 0.5 Max", "line 1: \"GoldDragon\" is not a CreatureType")]
    [InlineData("dragon SpyroDragon 0,0 0.5 Max", "line 1: \"0,0\" is not x,y,z")]
    [InlineData("paint 0,0,0", "line 1: unknown word \"paint\"")]
    public void A_wrong_description_names_its_line(string description, string message)
        => Assert.Equal(message, Assert.Throws<FormatException>(() => BuiltInDataBuilder.Build(description)).Message);
}
