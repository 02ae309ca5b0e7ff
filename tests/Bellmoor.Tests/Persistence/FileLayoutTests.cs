/*
 * Pins down the names, member order and record types that SaveFormat.Encode writes, since existing
 * save files depend on them. Root encodes a Save in memory and decodes it with the platform's
 * NrbfDecoder, so a mistake shared by the game's own writer and reader would still show. The tests
 * then walk from the root through a dictionary and its pair array down to a single key or value,
 * without touching the disk.
 */
using System.Formats.Nrbf;

namespace Bellmoor.Tests.Persistence;

/// <summary>The class and member names a saved file carries, as any reader of the binary object format sees them.</summary>
public class FileLayoutTests
{
    private static ClassRecord Root(Save save)
        => Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(SaveFormat.Encode(save))));

    [Fact]
    public void A_chunk_file_is_a_Save_with_a_generic_dictionary_of_positions_to_blocks()
    {
        var save = new Save();
        save.blocks[new WorldPos(-1, 2, 3)] = new BlockWater { waterHeightMod = 0.5f };
        var root = Root(save);

        Assert.Equal("Bellmoor.Save", root.TypeName.FullName);
        Assert.Equal(SaveFormat.Library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["blocks", "creatures"], root.MemberNames);

        var blocks = root.GetClassRecord("blocks")!;
        // The prefix ends after the assembly's simple name, so the rest of the generic type name
        // is left open.
        Assert.StartsWith("System.Collections.Generic.Dictionary`2[[Bellmoor.WorldPos, Bellmoor, ", blocks.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], blocks.MemberNames);
        // One entry gives 3, the smallest prime that Dictionary uses for its bucket count.
        Assert.Equal(3, blocks.GetInt32("HashSize"));
        Assert.StartsWith("System.Collections.Generic.ObjectEqualityComparer`1[[Bellmoor.WorldPos", blocks.GetClassRecord("Comparer")!.TypeName.FullName);

        // The pairs are an array of class records, and Single also checks that one block gives one
        // pair.
        var pair = Assert.IsAssignableFrom<ClassRecord>(((SZArrayRecord<SerializationRecord>)blocks.GetArrayRecord("KeyValuePairs")!).GetArray().Single());
        Assert.Equal(["key", "value"], pair.MemberNames);
        var key = pair.GetClassRecord("key")!;
        Assert.Equal(("Bellmoor.WorldPos", -1, 2, 3), (key.TypeName.FullName, key.GetInt32("x"), key.GetInt32("y"), key.GetInt32("z")));
        var water = pair.GetClassRecord("value")!;
        Assert.Equal("Bellmoor.BlockWater", water.TypeName.FullName);
        // The order counts as well as the names: the member that BlockWater adds comes before the
        // four that it shares with other blocks.
        Assert.Equal(["waterHeightMod", "changed", "isFire", "halfVoxSizeX", "halfVoxSizeY"], water.MemberNames);
        Assert.Equal(0.5f, water.GetSingle("waterHeightMod"));

        // An empty dictionary is written without its pairs, as the formatter writes one.
        Assert.Equal(["Version", "Comparer", "HashSize"], root.GetClassRecord("creatures")!.MemberNames);
    }

    [Fact]
    public void A_creature_keeps_its_member_names_and_its_kind_as_an_enumeration_record()
    {
        var save = new Save();
        save.SaveCreatures([new Creature { Type = Creature.CreatureType.GreenDragon, CreatureName = "Moss", worldPos = new WorldPos(1, 2, 3) }]);
        var creatures = Root(save).GetClassRecord("creatures")!;
        // Follows the same path as for blocks, from the dictionary to its pair array and then to
        // the value of the one pair.
        var pair = (ClassRecord)((SZArrayRecord<SerializationRecord>)creatures.GetArrayRecord("KeyValuePairs")!).GetArray().Single()!;
        var creature = pair.GetClassRecord("value")!;

        Assert.Equal("Bellmoor.Creature", creature.TypeName.FullName);
        Assert.Equal(["Type", "CreatureName", "HasBeenMaxHappiness", "worldPos", "happiness"], creature.MemberNames);
        var kind = creature.GetClassRecord("Type")!;
        // The file holds the number, not the name, so renumbering CreatureType would turn saved
        // creatures into other kinds. The plus sign marks a nested type.
        Assert.Equal(("Bellmoor.Creature+CreatureType", 7), (kind.TypeName.FullName, kind.GetInt32("value__")));
        Assert.Equal("Moss", creature.GetString("CreatureName"));
    }
}
