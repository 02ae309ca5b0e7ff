/*
 * Plants damaged or out-of-range data in a temporary world folder, or hands it to the save
 * writers, and checks what comes back through Chunk, LoadCreatures or TryDecode. The first two
 * tests write raw bytes to exercise the readers; the later ones go through SaveCreatures and
 * SaveChunk, to show that the writers hold to the limits the readers apply. Each test opens a
 * TempDataFolder before it makes a world or a file, because the world folder and the Logged list
 * it asserts on come from that object. Log lines are mostly counted exactly, so one additional
 * message on these paths fails a test.
 */
using Bellmoor.Engine;
using static Bellmoor.Tests.Persistence.WorldFixture;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Files with entries the game cannot use (a kind of another version, a value no block or
/// creature can have): only those entries are lost, each with one line, the rest is read, and
/// the original file is kept aside once.
/// </summary>
public class PartlyReadableFileTests
{
    [Theory]
    [MemberData(nameof(DamagedFiles.EntryCaseNames), MemberType = typeof(DamagedFiles))]
    public void An_unusable_block_is_left_out_alone_and_the_original_file_is_kept_once(string name)
    {
        // The theory passes only the case's name; the bytes and the text that the log line must
        // contain are looked up here.
        var (bytes, note) = DamagedFiles.EntryCases()[name];
        using var tmp = new TempDataFolder();
        // The expected terrain comes from a world of another name, and before the damaged file is
        // planted, so it is what generation alone gives.
        var generated = Chunk(NewWorld(generate: true, name: "fresh"), 0, 0);
        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        Directory.CreateDirectory(tmp.WorldFolder());
        File.WriteAllBytes(path, bytes);

        var chunk = Chunk(NewWorld(generate: true), 0, 0);

        // The wood block is a usable entry of the same file: finding it shows that the file was
        // still applied to the chunk and not dropped for generated terrain.
        Assert.IsType<BlockWood>(chunk.blocks[1, 3, 3]);
        // This cell must hold what generation gives it. Both sides use ?. so that an empty cell
        // matches an empty cell instead of throwing.
        Assert.Equal(generated.blocks[1, 2, 3]?.GetType(), chunk.blocks[1, 2, 3]?.GetType());
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // A file that is readable in part stays in place under its own name; only the .original
        // copy may appear, no .corrupt one.
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder(), "*.corrupt-*"));
        string kept = Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "0,0,0.bin.original-*"));
        Assert.Matches(@"^0,0,0\.bin\.original-\d{8}T\d{6}Z$", kept);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(tmp.WorldFolder(), kept)));
        string line = Assert.Single(tmp.Logged);
        Assert.StartsWith($"Serialization: {path}: ", line);
        Assert.Contains(note, line);
        Assert.EndsWith("the original is kept as " + kept, line);

        // Read again before any save: the same line, no second copy.
        tmp.Logged.Clear();
        Chunk(NewWorld(generate: true), 0, 0);
        Assert.Contains(note, Assert.Single(tmp.Logged));
        Assert.Single(tmp.FilesIn(tmp.WorldFolder(), "0,0,0.bin.original-*"));

        // The chunk's next save writes what was read, and that reads back whole.
        tmp.Logged.Clear();
        // This world does not generate terrain, so the chunk holds only what the file supplied,
        // and the saved file can be checked for exactly one block. DestroyChunk is what triggers
        // the save.
        var world = NewWorld();
        Chunk(world, 0, 0);
        world.DestroyChunk(0, 0, 0);
        Assert.True(Serialization.TryDecode(File.ReadAllBytes(path), SaveFormat.Content.Chunk, [], out var back, out string reason), reason);
        Assert.IsType<BlockWood>(Assert.Single(back.blocks).Value);
        // The one line comes from loading the damaged file again; saving the chunk and decoding
        // the result add none.
        Assert.Single(tmp.Logged);
    }

    [Fact]
    public void Unusable_creatures_are_left_out_or_mended_and_the_others_stay()
    {
        using var tmp = new TempDataFolder();
        var save = new Save();
        save.SaveCreatures([
            new Creature { Type = (Creature.CreatureType)999, worldPos = new WorldPos(0, 0, 0) },
            new Creature { Type = Creature.CreatureType.GreenDragon, CreatureName = "Nan", happiness = float.NaN, worldPos = new WorldPos(1, 0, 0) },
            new Creature { Type = Creature.CreatureType.RedDragon, CreatureName = "Inf", happiness = float.PositiveInfinity, worldPos = new WorldPos(2, 0, 0) },
            new Creature { Type = Creature.CreatureType.PinkDragon, CreatureName = "Low", happiness = -3f, worldPos = new WorldPos(3, 0, 0) },
            new Creature { Type = Creature.CreatureType.LimeDragon, CreatureName = "Fine", happiness = 1.5f, worldPos = new WorldPos(4, 0, 0) },
        ]);
        // The callback passes name and happiness on as they are. The usual creature writer would
        // replace NaN, infinity and negative values, and the reader would then have nothing to
        // mend.
        byte[] bytes = SaveFormat.Encode(save, c => SaveFormat.RawCreatureNode(c, c.CreatureName, c.happiness));
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        Directory.CreateDirectory(tmp.WorldFolder());
        File.WriteAllBytes(path, bytes);

        var creatures = Serialization.LoadCreatures(NewWorld())!;

        // The creature of kind 999 is gone and the others keep their order. NaN and -3 become 0
        // and positive infinity becomes 1, but a finite value above 1, such as 1.5, is not cut
        // down.
        Assert.Equal([("Nan", 0f), ("Inf", 1f), ("Low", 0f), ("Fine", 1.5f)], creatures.Select(c => (c.CreatureName, c.happiness)));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Single(tmp.FilesIn(tmp.WorldFolder(), Serialization.CreatureFileName + ".original-*"));
        // Five creatures give four lines: one for the creature left out and one for each of the
        // three mended values. "Fine" adds none.
        Assert.Equal(4, tmp.Logged.Count);
        Assert.All(tmp.Logged, l => Assert.StartsWith($"Serialization: {path}: ", l));
        Assert.Contains(tmp.Logged, l => l.Contains("left out a creature: kind 999 is not a dragon kind"));
        Assert.Contains(tmp.Logged, l => l.Contains("happiness NaN is read as 0"));
        Assert.DoesNotContain(tmp.Logged, l => l.StartsWith("LOAD DRAGON", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fix how values are made storable: NaN, negative infinity and negative numbers
    /// become 0, positive infinity becomes 1, and 2.5 stays. A lone half of a surrogate pair
    /// becomes U+FFFD, while a complete pair is kept. A null name comes back as an empty string.
    /// </summary>
    public static TheoryData<string?, float, string, float> CreatureValues() => new()
    {
        // name, happiness in memory → name, happiness in the file
        { "Ember", float.NaN, "Ember", 0f },
        { "Ember", float.PositiveInfinity, "Ember", 1f },
        { "Ember", float.NegativeInfinity, "Ember", 0f },
        { "Ember", -0.5f, "Ember", 0f },
        { "Ember", 2.5f, "Ember", 2.5f },
        { "Em\uD83Dber", 0.5f, "Em\uFFFDber", 0.5f },
        { "Ember\uDC09", 0.5f, "Ember\uFFFD", 0.5f },
        { "\uD83D\uDC09 Ember", 0.5f, "\uD83D\uDC09 Ember", 0.5f },
        { null, 0.5f, "", 0.5f },
        { "", 0.5f, "", 0.5f },
    };

    [Theory]
    [MemberData(nameof(CreatureValues))]
    public void What_the_creature_writer_writes_its_reader_reads_without_a_word(string? name, float happiness, string readName, float readHappiness)
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        // A second, ordinary creature follows the one under test, so a badly written first entry
        // would also show in the one after it.
        var other = new Creature { Type = Creature.CreatureType.AquaDragon, CreatureName = "Ripple", happiness = 0.25f, worldPos = new WorldPos(5, 6, 7) };
        Serialization.SaveCreatures([new Creature { CreatureName = name!, happiness = happiness, worldPos = new WorldPos(1, 2, 3) }, other], world);

        var back = Serialization.LoadCreatures(world)!;

        Assert.Equal([(readName, readHappiness), ("Ripple", 0.25f)], back.Select(c => (c.CreatureName, c.happiness)));
        Assert.Empty(tmp.Logged);
    }

    [Fact]
    public void The_creature_writer_keeps_to_the_kinds_and_the_count_a_file_may_hold()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        // Builds MaxCreatures + 6 creatures: one of kind 999 in front, then MaxCreatures + 5 whose
        // kinds stay within 0-20 through i % 21. Each worldPos.x carries the creature's index,
        // which later shows who was kept and in what order.
        var many = Enumerable.Range(0, SaveFormat.MaxCreatures + 5)
            .Select(i => new Creature { Type = (Creature.CreatureType)(i % 21), worldPos = new WorldPos(i, 0, 0) })
            .Prepend(new Creature { Type = (Creature.CreatureType)999, worldPos = new WorldPos(-1, 0, 0) })
            .ToList();
        Serialization.SaveCreatures(many, world);

        var back = Serialization.LoadCreatures(world)!;

        Assert.Equal(SaveFormat.MaxCreatures, back.Count);
        // The unusable creature at x = -1 takes no place in the file: indexes 0 to MaxCreatures -
        // 1 are all there, and only the last five are cut off.
        Assert.Equal(Enumerable.Range(0, SaveFormat.MaxCreatures), back.Select(c => c.worldPos.x));
        Assert.Equal(2, tmp.Logged.Count);
        Assert.Contains(tmp.Logged, l => l.StartsWith("Serialization: a creature of kind 999", StringComparison.Ordinal));
        // The number in the message is the length of the list as it was handed in, with the
        // creature of kind 999 included, hence + 6.
        Assert.Contains(tmp.Logged, l => l.StartsWith($"Serialization: {SaveFormat.MaxCreatures + 6} creatures are more than a file holds", StringComparison.Ordinal));
    }

    [Fact]
    public void The_chunk_writer_leaves_out_a_block_its_reader_would_leave_out()
    {
        using var tmp = new TempDataFolder();
        var chunk = Chunk(NewWorld(), 0, 0);
        // Three blocks go into a chunk without terrain: a startX just past the atlas range of
        // 0-59, a water height that is not a number, and 59, 59 as the highest cell allowed.
        chunk.blocks[0, 0, 0] = new BlockBase(60, 0);
        chunk.blocks[0, 1, 0] = new BlockWater { waterHeightMod = float.NaN };
        chunk.blocks[0, 2, 0] = new BlockBase(59, 59);
        Serialization.SaveChunk(chunk);

        string path = Path.Combine(tmp.WorldFolder(), "0,0,0.bin");
        Assert.True(Serialization.TryDecode(File.ReadAllBytes(path), SaveFormat.Content.Chunk, [], out var back, out string reason), reason);
        var kept = Assert.IsType<BlockBase>(Assert.Single(back.blocks).Value);
        // The survivor is the block on the upper bound, so the limit check must accept 59 and
        // refuse 60.
        Assert.Equal((59, 59), (kept.startX, kept.startY));
        Assert.Equal(2, tmp.Logged.Count);
        Assert.Contains(tmp.Logged, l => l == "Serialization: a BlockBase cannot be saved (startX 60 is not an atlas cell (0-59)); it is left out of its chunk's file");
        Assert.Contains(tmp.Logged, l => l.StartsWith("Serialization: a BlockWater cannot be saved (waterHeightMod is NaN)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creature_file_larger_than_its_reader_takes_is_not_written_and_the_old_one_stays()
    {
        using var tmp = new TempDataFolder();
        var world = NewWorld();
        Serialization.SaveCreatures([new Creature { CreatureName = "Old" }], world);
        string path = Path.Combine(tmp.WorldFolder(), Serialization.CreatureFileName);
        byte[] old = File.ReadAllBytes(path);
        // Ten thousand different names of 256 three-byte characters come to more than 8 MB.
        var many = Enumerable.Range(0, SaveFormat.MaxCreatures)
            .Select(i => new Creature { CreatureName = i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + new string('\u9F8D', 251), worldPos = new WorldPos(i, 0, 0) })
            .ToList();

        Serialization.SaveCreatures(many, world);

        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Contains("is more than such a file can hold", Assert.Single(tmp.Logged));
        // The refused save must leave a file that still loads, not merely one with the same bytes.
        Assert.Equal("Old", Assert.Single(Serialization.LoadCreatures(world)!).CreatureName);
    }
}
