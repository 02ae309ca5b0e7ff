/*
 * Builds the bytes of damaged chunk files for the tests, starting from the small save made by
 * GoodSave. Damage is done in two ways: Replace, StringLength, PairCount and slicing alter bytes
 * that are already encoded, while the With... helpers hand SaveFormat.Encode or NrbfWriter an
 * object graph of the wrong shape. ChunkCases holds files that are refused as a whole, and
 * EntryCases holds files that lose one block and keep the other. An empty reason in ChunkCases
 * matches any logged line. Both tables are rebuilt on each call, and their keys serve as theory
 * data.
 */
using System.Text;
using Bellmoor.Nrbf;

namespace Bellmoor.Tests.Persistence;

/// <summary>Saved files broken in the ways a crash, a bad disk or a hostile hand can break them.</summary>
public static class DamagedFiles
{
    private static readonly string Library = SaveFormat.Library;

    /// <summary>A good chunk file: sand and wood in one column.</summary>
    public static Save GoodSave()
    {
        // The sand at (1, 2, 3) is the block that the entry cases spoil; the wood above it is the
        // one that must survive.
        var save = new Save();
        save.blocks[new WorldPos(1, 2, 3)] = new BlockSand();
        save.blocks[new WorldPos(1, 3, 3)] = new BlockWood();
        return save;
    }

    /// <summary>
    /// Encodes afresh on each call, so a caller may cut or change the array without touching
    /// another case.
    /// </summary>
    public static byte[] Good() => SaveFormat.Encode(GoodSave());

    /// <summary>The names of <see cref="ChunkCases"/>, for test data that stays small.</summary>
    public static TheoryData<string> ChunkCaseNames() => new(ChunkCases().Keys);

    /// <summary>Damaged chunk files by name, each with a word the logged reason must contain.</summary>
    public static Dictionary<string, (byte[] bytes, string reason)> ChunkCases() => new()
    {
        ["empty"] = ([], "empty"),
        ["truncated"] = (Good()[..(Good().Length / 2)], ""),
        ["cut before the end record"] = (Good()[..^1], ""),
        ["not an object graph"] = (Encoding.UTF8.GetBytes("{\"blocks\": []}"), "not a saved object graph"),
        ["a wrong member type"] = (SaveFormat.Encode(GoodSave(), b => WithChangedAsNumber(b)), "changed"),
        ["an absurd string length"] = (StringLength(Good(), "Bellmoor.BlockSand", int.MaxValue), ""),
        ["an absurd number of entries"] = (PairCount(Good(), 2, int.MaxValue), ""),
        ["a block outside the chunk"] = (SaveFormat.Encode(SaveWith(new WorldPos(10, 0, 0))), "outside the chunk"),
        ["a block below the chunk"] = (SaveFormat.Encode(SaveWith(new WorldPos(0, -1, 0))), "outside the chunk"),
        ["the root is not a Save"] = (NrbfWriter.ToBytes(SaveFormat.PosNode(new WorldPos(1, 2, 3))), "not a Save"),
        ["the blocks are the file itself"] = (SelfContainingSave(), "contains itself"),
        ["deep nesting inside a block"] = (SaveFormat.Encode(GoodSave(), b => WithNesting(b, 100_000)), "does not know"),
        ["a block holding itself"] = (SaveFormat.Encode(GoodSave(), WithLoop), "does not know"),
    };

    /// <summary>The names of <see cref="EntryCases"/>.</summary>
    public static TheoryData<string> EntryCaseNames() => new(EntryCases().Keys);

    /// <summary>
    /// Chunk files whose block at (1, 2, 3) cannot be used while the wood above it can, each with
    /// a word the logged line must contain.
    /// </summary>
    public static Dictionary<string, (byte[] bytes, string note)> EntryCases() => new()
    {
        ["a class outside the table"] = (Replace(Good(), "Bellmoor.BlockSand", "System.IO.FileInfo"), "left out a FileInfo: not a block kind"),
        ["a kind of a later version"] = (Replace(Good(), "Bellmoor.BlockSand", "Bellmoor.BlockMoon"), "left out a BlockMoon: not a block kind"),
        ["a NaN size"] = (GoodWith(new BlockSand { halfVoxSizeY = float.NaN }), "halfVoxSizeY is NaN"),
        ["an infinite size"] = (GoodWith(new BlockSand { halfVoxSizeX = float.NegativeInfinity }), "halfVoxSizeX is -Infinity"),
        ["an atlas column past the atlas"] = (GoodWith(new BlockBase(60, 2)), "startX 60 is not an atlas cell"),
        ["a negative atlas row"] = (GoodWith(new BlockGem(3, -1)), "startY -1 is not an atlas cell"),
        ["a huge water height"] = (GoodWith(new BlockWater { waterHeightMod = 3e38f }), "waterHeightMod is 3E+38"),
        ["a stair turned past a full turn"] = (GoodWith(new BlockStairs(400)), "yRot 400 is not a turn"),
        ["a door turned far backwards"] = (GoodWith(new BlockDoor(-450)), "yRot -450 is not a turn"),
        ["a NaN step size"] = (GoodWith(new BlockHalfRoof(90) { thirdVoxSize = float.NaN }), "thirdVoxSize is NaN"),
        ["a NaN fence panel"] = (GoodWith(new BlockFence { fencePanelHeight = float.NaN }), "fencePanelHeight is NaN"),
    };

    /// <summary>The good file with <paramref name="block"/> in place of its sand.</summary>
    private static byte[] GoodWith(Block block)
    {
        var save = GoodSave();
        // The indexer replaces the sand at this key, so the file still has two entries and the
        // wood is untouched.
        save.blocks[new WorldPos(1, 2, 3)] = block;
        return SaveFormat.Encode(save);
    }

    private static Save SaveWith(WorldPos p, Block? block = null)
    {
        var save = new Save();
        // The dictionary takes any position, so (10, 0, 0) or (0, -1, 0) gets into the file and it
        // is left to the reader to refuse it.
        save.blocks[p] = block ?? new BlockSand();
        return save;
    }

    private static ClassNode WithChangedAsNumber(Block b)
    {
        // Keeps the block's real class name and the usual member names, so the class is recognised
        // and the Int32 type of "changed" is the thing that is wrong.
        var layout = new ClassLayout(b.GetType().FullName!, Library).WithMembers(
            new MemberLayout("changed", MemberKind.Int32), new MemberLayout("isFire", MemberKind.Boolean),
            new MemberLayout("halfVoxSizeX", MemberKind.Single), new MemberLayout("halfVoxSizeY", MemberKind.Single));
        // The values follow the order of the members above: 1 for changed, false for isFire, then
        // the two sizes.
        return new ClassNode(layout, 1, false, 0.5f, 0.5f);
    }

    /// <summary>
    /// The inner member is typed by a second layout with the same name and no members, because Nest
    /// is still null while its own initializer runs.
    /// </summary>
    private static readonly ClassLayout Nest = new ClassLayout("Bellmoor.Nest", Library).WithMembers(
        new MemberLayout("inner", MemberKind.Reference, new ClassLayout("Bellmoor.Nest", Library)));

    private static ClassNode WithExtra(Block b, Func<ClassNode, object?> extra)
    {
        var kind = BlockKinds.Of(b)!;
        var normal = kind.ToNode(b);
        // Copies the members into a new layout and adds one that the block class does not have, so
        // the table's own layout is left as it is.
        var layout = new ClassLayout(kind.Layout.Name, Library).WithMembers(
            [.. kind.Layout.Members, new MemberLayout("extra", MemberKind.Reference, Nest)]);
        // The extra slot starts as null and is filled in the next step, because the callback may
        // need the finished node itself, as WithLoop does.
        var node = new ClassNode(layout, [.. normal.Values, null]);
        node.Values[^1] = extra(node);
        return node;
    }

    private static ClassNode WithNesting(Block b, int depth) => WithExtra(b, _ =>
    {
        // Builds the chain from the innermost node outwards in a loop, so 100,000 levels need no
        // recursion here. A depth of 3 gives three nodes, the innermost holding null.
        ClassNode? inner = null;
        for (int i = 0; i < depth; i++)
        {
            inner = new ClassNode(Nest, inner);
        }
        return inner;
    });

    /// <summary>
    /// Returns the node it is given, so the block's extra member points back at the block.
    /// </summary>
    private static ClassNode WithLoop(Block b) => WithExtra(b, self => self);

    private static byte[] SelfContainingSave()
    {
        // Slot 0 is the "blocks" member, which is made to point at the root once the root exists.
        // NrbfWriter is called directly because a Save object cannot hold itself as its
        // dictionary.
        var root = new ClassNode(SaveFormat.SaveLayout, null, null);
        root.Values[0] = root;
        return NrbfWriter.ToBytes(root);
    }

    /// <summary>Replaces a length-prefixed string with another of the same length.</summary>
    public static byte[] Replace(byte[] bytes, string from, string to)
    {
        // With equal lengths the prefix in front of the string stays right: "Bellmoor.BlockSand"
        // and "System.IO.FileInfo" both have 18 characters. The first occurrence is the one
        // replaced.
        Assert.Equal(from.Length, to.Length);
        int at = IndexOf(bytes, Encoding.UTF8.GetBytes(from));
        var copy = (byte[])bytes.Clone();
        Encoding.UTF8.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    /// <summary>Makes the length prefix of a string claim <paramref name="length"/> characters.</summary>
    private static byte[] StringLength(byte[] bytes, string text, int length)
    {
        // Steps back over the length prefix, which is a single byte for a text shorter than 128
        // bytes.
        int at = IndexOf(bytes, Encoding.UTF8.GetBytes(text)) - 1;
        var prefix = new List<byte>();
        // Writes the length seven bits at a time, lowest first, with the top bit set while more
        // bytes follow. int.MaxValue becomes FF FF FF FF 07.
        for (uint v = (uint)length; ; v >>= 7)
        {
            prefix.Add((byte)(v >= 0x80 ? (v & 0x7F) | 0x80 : v));
            if (v < 0x80)
            {
                break;
            }
        }
        // Drops the one old prefix byte and puts the new ones in its place; with a five-byte
        // prefix the file grows by four bytes.
        return [.. bytes[..at], .. prefix, .. bytes[(at + 1)..]];
    }

    /// <summary>Makes the array of dictionary pairs (a one-dimensional array record) claim another length.</summary>
    private static byte[] PairCount(byte[] bytes, int count, int claimed)
    {
        // The pattern is a zero byte, the rank 1 as four bytes and then the current length, so
        // count must be the real number of pairs or nothing is found. The length itself begins
        // five bytes in.
        byte[] shape = [0, 1, 0, 0, 0, .. BitConverter.GetBytes(count)];
        int at = IndexOf(bytes, shape) + 5;
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(claimed).CopyTo(copy, at);
        return copy;
    }

    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        int at = bytes.AsSpan().IndexOf(pattern);
        // Stops the test when the text is missing, so a case cannot go on with undamaged bytes.
        // Position 0 is refused too, as StringLength needs a byte in front of the match.
        Assert.True(at > 0, "pattern not found");
        return at;
    }
}
