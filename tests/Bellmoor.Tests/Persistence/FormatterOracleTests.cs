/*
 * Checks the save format in both directions against BinaryFormatter, which sees mirror classes in
 * place of the game's own. FormatterRead takes bytes from SaveFormat.Encode and returns an MSave
 * graph; FormatterWrite turns an MSave into bytes that go to Serialization.TryDecode. MirrorBinder
 * translates the names both ways, so each test fills one side and compares it with literals on the
 * other. The last tests compare or edit names inside the encoded bytes, with ReplaceString and
 * ReplaceAll doing the editing.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Bellmoor.Tests.Persistence.Mirror;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// The .NET binary formatter, limited to mirror classes, as an independent judge of the format:
/// it reads the files we write, and we read the files it writes.
/// </summary>
public class FormatterOracleTests
{
    /// <summary>
    /// Callers pass their own binder when they need AnyBlockKind or want to inspect Asked
    /// afterwards; otherwise a fresh one is used, so no names carry over between reads.
    /// </summary>
    private static MSave FormatterRead(byte[] bytes, MirrorBinder? binder = null)
    {
        var formatter = new BinaryFormatter { Binder = binder ?? new MirrorBinder() };
        using var stream = new MemoryStream(bytes);
        var graph = formatter.Deserialize(stream);
        // The formatter stops at the end record, so a position short of the length would mean that
        // Encode left extra bytes after it.
        Assert.Equal(stream.Length, stream.Position);
        return Assert.IsType<MSave>(graph);
    }

    /// <summary>
    /// The binder is needed for writing too: its BindToName puts the game's class and library names
    /// in the file instead of the mirror names, which the game's reader would not know.
    /// </summary>
    private static byte[] FormatterWrite(MSave save)
    {
        var formatter = new BinaryFormatter { Binder = new MirrorBinder() };
        using var stream = new MemoryStream();
        formatter.Serialize(stream, save);
        return stream.ToArray();
    }

    /// <summary>
    /// The five cells cover a plain block, one object held in two cells, a subclass with a field of
    /// its own, and base fields changed from their defaults.
    /// </summary>
    [Fact]
    public void The_formatter_reads_our_chunk_file_with_every_field_and_shared_objects_once()
    {
        var save = new Save();
        // Only halfVoxSizeY is changed, so a reader or writer that swapped the X and Y halves
        // would show up as 0.25 and 0.5 in the wrong places.
        var shared = new BlockBase(12, 2) { halfVoxSizeY = 0.25f };
        save.blocks[new WorldPos(0, 0, 0)] = new BlockAir();
        save.blocks[new WorldPos(-1, 2, 3)] = shared;
        save.blocks[new WorldPos(9, 69, 9)] = shared;
        save.blocks[new WorldPos(4, 10, 4)] = new BlockWater { waterHeightMod = -0.4f, changed = false };
        save.blocks[new WorldPos(4, 11, 4)] = new BlockSand { isFire = true };

        var binder = new MirrorBinder();
        var mirror = FormatterRead(SaveFormat.Encode(save), binder);

        Assert.Empty(mirror.creatures);
        Assert.Equal(5, mirror.blocks.Count);
        Assert.IsType<MBlockAir>(mirror.blocks[new MWorldPos(0, 0, 0)]);
        var b = Assert.IsType<MBlockBase>(mirror.blocks[new MWorldPos(-1, 2, 3)]);
        // BinaryFormatter creates objects without running constructors or field initialisers, so
        // 0.5 and true must come from the file and not from the defaults in MBlock.
        Assert.Equal((12, 2, 0.25f, 0.5f, true), (b.startX, b.startY, b.halfVoxSizeY, b.halfVoxSizeX, b.changed));
        // Reference equality proves that the block was written once and referred to from the
        // second cell; two equal copies would fail here.
        Assert.Same(b, mirror.blocks[new MWorldPos(9, 69, 9)]);
        var w = Assert.IsType<MBlockWater>(mirror.blocks[new MWorldPos(4, 10, 4)]);
        Assert.Equal((-0.4f, false), (w.waterHeightMod, w.changed));
        Assert.True(mirror.blocks[new MWorldPos(4, 11, 4)].isFire);
        Assert.Contains("Bellmoor.Save", binder.Asked);
    }

    /// <summary>
    /// Creatures are looked up by position, so this also checks that SaveCreatures files each one
    /// under its own worldPos.
    /// </summary>
    [Fact]
    public void The_formatter_reads_our_creature_file_and_our_empty_file()
    {
        var save = new Save();
        // The name has a letter outside ASCII because string lengths in the format count UTF-8
        // bytes: "Ämber-1" is 7 characters but 8 bytes, and a character count would shift all that
        // follows.
        save.SaveCreatures([
            new Creature { Type = Creature.CreatureType.RainbowDragon, CreatureName = "Ämber-1", worldPos = new WorldPos(-5, 12, 8), happiness = 0.75f, HasBeenMaxHappiness = true },
            new Creature { Type = Creature.CreatureType.YellowDragon, CreatureName = "Sol", worldPos = new WorldPos(3, 4, 5) },
        ]);
        var mirror = FormatterRead(SaveFormat.Encode(save));

        Assert.Empty(mirror.blocks);
        var first = mirror.creatures[new MWorldPos(-5, 12, 8)];
        Assert.Equal((MCreature.CreatureType.RainbowDragon, "Ämber-1", true, 0.75f, new MWorldPos(-5, 12, 8)),
            (first.Type, first.CreatureName, first.HasBeenMaxHappiness, first.happiness, first.worldPos));
        Assert.Equal(MCreature.CreatureType.YellowDragon, mirror.creatures[new MWorldPos(3, 4, 5)].Type);

        // A save with nothing in it must still carry both dictionaries as objects, since the
        // mirror's own initialisers do not run and a missing one would be null here.
        var empty = FormatterRead(SaveFormat.Encode(new Save()));
        Assert.Empty(empty.blocks);
        Assert.Empty(empty.creatures);
    }

    /// <summary>
    /// The opposite direction: the mirror graph is written by the formatter and must come back as
    /// the game's own classes with the same values.
    /// </summary>
    [Fact]
    public void We_read_what_the_formatter_writes()
    {
        var mirror = new MSave();
        var shared = new MBlockBase { startX = 30, startY = 4, halfVoxSizeY = 0.3f };
        mirror.blocks[new MWorldPos(1, 2, 3)] = shared;
        mirror.blocks[new MWorldPos(1, 3, 3)] = shared;
        mirror.blocks[new MWorldPos(0, 0, 0)] = new MBlockAir { changed = false };
        mirror.blocks[new MWorldPos(5, 5, 5)] = new MBlockWater { waterHeightMod = 0.2f };
        mirror.blocks[new MWorldPos(6, 6, 6)] = new MBlockWood { isFire = true };
        byte[] chunkFile = FormatterWrite(mirror);

        // The reader's reason is passed as the assertion message, so a refusal explains itself in
        // the test output.
        Assert.True(Serialization.TryDecode(chunkFile, SaveFormat.Content.Chunk, out var save, out string reason), reason);
        var b = Assert.IsType<BlockBase>(save.blocks[new WorldPos(1, 2, 3)]);
        Assert.Equal((30, 4, 0.3f), (b.startX, b.startY, b.halfVoxSizeY));
        // One object in two cells comes back as two equal blocks: each cell owns its own block.
        var twin = Assert.IsType<BlockBase>(save.blocks[new WorldPos(1, 3, 3)]);
        Assert.NotSame(b, twin);
        Assert.Equal((30, 4, 0.3f), (twin.startX, twin.startY, twin.halfVoxSizeY));
        Assert.False(Assert.IsType<BlockAir>(save.blocks[new WorldPos(0, 0, 0)]).changed);
        Assert.Equal(0.2f, Assert.IsType<BlockWater>(save.blocks[new WorldPos(5, 5, 5)]).waterHeightMod);
        Assert.True(Assert.IsType<BlockWood>(save.blocks[new WorldPos(6, 6, 6)]).isFire);

        // Creatures go in a separate graph because TryDecode is told which content to expect,
        // Chunk above and Creatures here.
        var creatures = new MSave();
        creatures.creatures[new MWorldPos(-1, 20, 7)] = new MCreature
        {
            Type = MCreature.CreatureType.AquaDragon, CreatureName = "Wave", HasBeenMaxHappiness = true, worldPos = new MWorldPos(-1, 20, 7), happiness = 0.5f,
        };
        Assert.True(Serialization.TryDecode(FormatterWrite(creatures), SaveFormat.Content.Creatures, out save, out reason), reason);
        var c = save.creatures[new WorldPos(-1, 20, 7)];
        Assert.Equal((Creature.CreatureType.AquaDragon, "Wave", true, 0.5f, new WorldPos(-1, 20, 7)),
            (c.Type, c.CreatureName, c.HasBeenMaxHappiness, c.happiness, c.worldPos));
    }

    /// <summary>
    /// Writes one block of each entry in BlockKinds.All, so a kind added to the table is covered
    /// without a change here, provided BlockOf can build it.
    /// </summary>
    [Fact]
    public void The_formatter_reads_a_chunk_file_holding_every_kind_of_the_block_table()
    {
        var save = new Save();
        var expected = new Dictionary<MWorldPos, (string name, int startX, int startY)>();
        int i = 0;
        foreach (var kind in BlockKinds.All)
        {
            var block = BlockOf(kind);
            // Spreads the running number over x, z and then y so that each block has its own cell:
            // i = 123 gives x = 3, y = 1, z = 2.
            var p = new WorldPos(i % 10, i / 100, i / 10 % 10);
            save.blocks[p] = block;
            var atlas = kind.ToNode(block);
            // Layout.Members and atlas.Values run in parallel, so the index of a name in one finds
            // its value in the other. A kind without the member gives 0, which is also what the
            // mirror's optional field holds when the record lacks it.
            int Field(string name) => kind.Layout.Members.Select(m => m.Name).ToList().IndexOf(name) is int at and >= 0 ? (int)atlas.Values[at]! : 0;
            expected[new MWorldPos(p.x, p.y, p.z)] = (kind.Layout.Name, Field("startX"), Field("startY"));
            i++;
        }
        // The mirrors cover only some kinds by name; this switch sends each class in the table to
        // MAnyBlock, whose extra fields are optional.
        var binder = new MirrorBinder { AnyBlockKind = true };

        var mirror = FormatterRead(SaveFormat.Encode(save), binder);

        Assert.Equal(expected.Count, mirror.blocks.Count);
        foreach (var (p, (name, startX, startY)) in expected)
        {
            var b = Assert.IsType<MAnyBlock>(mirror.blocks[p]);
            Assert.Equal((startX, startY, true), (b.startX, b.startY, b.changed));
            // All kinds land in the same mirror class, so the type says nothing about the name in
            // the file; the names the binder was asked for do.
            Assert.Contains(name, binder.Asked);
        }
    }

    /// <summary>
    /// Covers fields that the atlas test does not compare: rotation, sizes set by the game's
    /// classes, and a reference from one block to another.
    /// </summary>
    [Fact]
    public void The_formatter_reads_turned_blocks_and_linked_fence_posts()
    {
        var save = new Save();
        var target = new BlockFence { pos = new WorldPos(1, 20, 1) };
        save.blocks[new WorldPos(1, 20, 1)] = target;
        // The target is reachable both from its own cell and through this link, so the writer
        // meets the same object twice.
        save.blocks[new WorldPos(3, 20, 1)] = new BlockFence { pos = new WorldPos(3, 20, 1), targetFence = target };
        save.blocks[new WorldPos(5, 20, 1)] = new BlockStairs(270);
        // A negative turn must come back as -90, not as the equal angle 270.
        save.blocks[new WorldPos(6, 20, 1)] = new BlockDoorPurple(-90);

        var mirror = FormatterRead(SaveFormat.Encode(save), new MirrorBinder { AnyBlockKind = true });

        var linked = Assert.IsType<MAnyBlock>(mirror.blocks[new MWorldPos(3, 20, 1)]);
        Assert.Equal(new MWorldPos(1, 20, 1), linked.targetFence!.pos);
        // The link goes one way: the post at x = 3 points to the one at x = 1, which points to
        // nothing.
        Assert.Null(linked.targetFence.targetFence);
        Assert.Equal(0.1f, linked.fencePanelHeight);
        var stairs = Assert.IsType<MAnyBlock>(mirror.blocks[new MWorldPos(5, 20, 1)]);
        // Exact comparison works because the float is stored bit for bit; a value that had passed
        // through rounded text could differ from 1f / 3f.
        Assert.Equal((270, 1f / 3f), (stairs.yRot, stairs.thirdVoxSize));
        Assert.Equal(-90, Assert.IsType<MAnyBlock>(mirror.blocks[new MWorldPos(6, 20, 1)]).yRot);
    }

    /// <summary>A block of the kind's class: as the inventory builds it, or with zero atlas arguments.</summary>
    private static Block BlockOf(BlockKind kind)
        => Enum.GetValues<BlockObj.BlockType>().Select(BlockObj.Build).FirstOrDefault(b => b.GetType() == kind.ClrType)
            ?? (kind.ClrType.GetConstructor(Type.EmptyTypes) is { } plain
                ? (Block)plain.Invoke(null)
                : (Block)Activator.CreateInstance(kind.ClrType, kind.ClrType.GetConstructors()[0].GetParameters().Select(_ => (object)0).ToArray())!);

    /// <summary>
    /// Uses the default binder, so a packaged file with a class that has no named mirror makes
    /// BindToType throw and fails the test.
    /// </summary>
    [Fact]
    public void The_packaged_files_are_read_by_the_formatter_too()
    {
        foreach (string path in BuiltInData.SaveDataPaths)
        {
            var mirror = FormatterRead(BuiltInData.Get(path)!);
            // A file may hold blocks or creatures, so the sum is tested; the path is the message,
            // to tell which file came back empty.
            Assert.True(mirror.blocks.Count + mirror.creatures.Count > 0, path);
        }
    }

    /// <summary>
    /// The comparer's type name is part of each stored dictionary. Both sides are decoded with
    /// NrbfDecoder, which yields records with the names as written and builds none of the named
    /// classes.
    /// </summary>
    [Fact]
    public void Our_dictionaries_name_the_comparer_the_formatter_gives_a_plain_value_type_key()
    {
        // The mirror's key is a plain value type; were it IEquatable, the formatter would expect
        // another comparer and this test could not see the difference.
        Assert.DoesNotContain(typeof(IEquatable<MWorldPos>), typeof(MWorldPos).GetInterfaces());
        var mirror = new MSave();
        mirror.blocks[new MWorldPos(1, 2, 3)] = new MBlockAir();
        mirror.creatures[new MWorldPos(1, 2, 3)] = new MCreature();
        var theirs = NrbfDecoder.Decode(new MemoryStream(FormatterWrite(mirror))) as ClassRecord;

        var save = new Save();
        save.blocks[new WorldPos(1, 2, 3)] = new BlockAir();
        save.SaveCreatures([new Creature()]);
        var ours = NrbfDecoder.Decode(new MemoryStream(SaveFormat.Encode(save))) as ClassRecord;

        foreach (string member in new[] { "blocks", "creatures" })
        {
            // Walks from the root to the dictionary's record and on to its Comparer member; a
            // missing step is null and fails the test with an exception.
            string Comparer(ClassRecord? root) => root!.GetClassRecord(member)!.GetClassRecord("Comparer")!.TypeName.FullName;
            // Pins the formatter's answer first, so the equality below cannot pass with both sides
            // agreeing on some other comparer.
            Assert.StartsWith("System.Collections.Generic.ObjectEqualityComparer`1[[Bellmoor.WorldPos, Bellmoor", Comparer(theirs));
            Assert.Equal(Comparer(theirs), Comparer(ours));
        }
    }

    [Fact]
    public void Files_that_name_the_other_comparer_still_load()
    {
        // Earlier builds wrote GenericEqualityComparer`1.
        string pos = "[[" + typeof(WorldPos).AssemblyQualifiedName + "]]";
        // "Generic" is one letter longer than "Object", so the length in front of the string
        // changes too; ReplaceAll, which leaves lengths alone, would break the file.
        byte[] old = ReplaceString(SaveFormat.Encode(DamagedFiles.GoodSave()),
            "System.Collections.Generic.ObjectEqualityComparer`1" + pos, "System.Collections.Generic.GenericEqualityComparer`1" + pos);
        Assert.True(Serialization.TryDecode(old, SaveFormat.Content.Chunk, out var back, out string reason), reason);
        Assert.Equal(2, back.blocks.Count);
    }

    /// <summary>
    /// Renames the library and the namespace inside a good file and expects the same block back, so
    /// the reader must not depend on either.
    /// </summary>
    [Fact]
    public void Any_library_and_namespace_of_a_known_class_is_read()
    {
        var save = new Save();
        save.blocks[new WorldPos(1, 2, 3)] = new BlockBase(6, 2);
        byte[] bytes = SaveFormat.Encode(save);
        string library = SaveFormat.Library;
        string other = "Kellmoor, Version=7.3.0.0, Culture=neutral, PublicKeyToken=null";
        // The names are overwritten in place and their length prefixes stay, so both must have the
        // same length. "Bellmoor." and "KyVoxels." match as well, at 9 characters each.
        Assert.Equal(library.Length, other.Length);
        bytes = ReplaceAll(ReplaceAll(bytes, library, other), "Bellmoor.", "KyVoxels.");

        Assert.True(Serialization.TryDecode(bytes, SaveFormat.Content.Chunk, out var back, out string reason), reason);
        var block = Assert.IsType<BlockBase>(back.blocks[new WorldPos(1, 2, 3)]);
        Assert.Equal((6, 2), (block.startX, block.startY));
    }

    /// <summary>Replaces every length-prefixed string <paramref name="from"/> with <paramref name="to"/>, prefix included.</summary>
    private static byte[] ReplaceString(byte[] bytes, string from, string to)
    {
        // BinaryWriter puts the UTF-8 byte count first, 7 bits to a byte, as the format does: a
        // string of 200 bytes starts with C8 01.
        static byte[] Prefixed(string text)
        {
            using var buffer = new MemoryStream();
            // The inner block disposes the writer, and so flushes it, before the bytes are taken;
            // ToArray still works on the closed stream.
            using (var w = new BinaryWriter(buffer))
            {
                w.Write(text);
            }
            return buffer.ToArray();
        }
        byte[] a = Prefixed(from), b = Prefixed(to);
        var result = new List<byte>();
        int found = 0;
        // Has no step of its own: a match moves on by the whole old string and any other byte by
        // one, so replaced text is not searched again.
        for (int i = 0; i < bytes.Length;)
        {
            if (bytes.AsSpan(i).StartsWith(a))
            {
                result.AddRange(b);
                i += a.Length;
                found++;
            }
            else
            {
                result.Add(bytes[i++]);
            }
        }
        // Without a match the bytes would be unchanged and the calling test would pass without
        // testing anything.
        Assert.True(found > 0);
        return [.. result];
    }

    /// <summary>
    /// Overwrites raw text wherever it occurs, also inside longer strings, and leaves length
    /// prefixes alone. Both texts must have the same UTF-8 length, or the copy would run over the
    /// following bytes or leave old ones behind.
    /// </summary>
    private static byte[] ReplaceAll(byte[] bytes, string from, string to)
    {
        byte[] a = System.Text.Encoding.UTF8.GetBytes(from), b = System.Text.Encoding.UTF8.GetBytes(to);
        var copy = (byte[])bytes.Clone();
        int found = 0;
        // Each search starts again from the beginning, so the loop ends only if the new text does
        // not contain the old one.
        for (int at = copy.AsSpan().IndexOf(a); at >= 0; at = copy.AsSpan().IndexOf(a))
        {
            b.CopyTo(copy, at);
            found++;
        }
        Assert.True(found > 0);
        return copy;
    }
}
