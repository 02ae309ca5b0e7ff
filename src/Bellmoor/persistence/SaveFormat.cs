using System.Formats.Nrbf;
using Bellmoor.Nrbf;

namespace Bellmoor;

/// <summary>
/// The chunk and creature file format: one <see cref="Save"/> graph in the binary object format,
/// with the class and member names of our classes and each dictionary in the form the .NET binary
/// formatter gives a generic Dictionary (Version, Comparer, HashSize, KeyValuePairs of key/value
/// pairs; an empty one without its pairs). Reading maps records onto our classes through
/// <see cref="BlockKinds"/> and the fixed record classes here, with limits on sizes and nesting.
/// </summary>
public static class SaveFormat
{
    /// <summary>What a file is for: chunk files hold blocks, creature files creatures.</summary>
    public enum Content { Chunk, Creatures }

    public const int MaxCreatures = 10_000;
    public const int MaxCreatureNameLength = 256;

    /// <summary>The library our classes are written under (the game assembly's full name).</summary>
    public static readonly string Library = typeof(Save).Assembly.FullName!;

    public static readonly ReadLimits Limits = new(MaxBytes: 8 * 1024 * 1024, MaxEntries: 100_000, MaxStringLength: 4096, MaxDepth: 16);

    private static readonly string WorldPosName = typeof(WorldPos).AssemblyQualifiedName!;

    public static readonly ClassLayout WorldPosLayout = new ClassLayout(typeof(WorldPos).FullName!, Library, isValueType: true)
        .WithMembers(new("x", MemberKind.Int32), new("y", MemberKind.Int32), new("z", MemberKind.Int32));

    public static readonly ClassLayout CreatureTypeLayout = EnumLayout(typeof(Creature.CreatureType));

    public static readonly ClassLayout CreatureLayout = new ClassLayout(typeof(Creature).FullName!, Library).WithMembers(
        new("Type", MemberKind.Inline, CreatureTypeLayout),
        new("CreatureName", MemberKind.String),
        new("HasBeenMaxHappiness", MemberKind.Boolean),
        new("worldPos", MemberKind.Inline, WorldPosLayout),
        new("happiness", MemberKind.Single));

    /// <summary>The declared class of block values ("Bellmoor.Block"); each block is written as its own class.</summary>
    public static readonly ClassLayout DeclaredBlock = new(typeof(Block).FullName!, Library);

    private static readonly DictionaryLayouts BlockDictionary = new(typeof(Block), DeclaredBlock);
    private static readonly DictionaryLayouts CreatureDictionary = new(typeof(Creature), CreatureLayout);

    public static readonly ClassLayout SaveLayout = new ClassLayout(typeof(Save).FullName!, Library).WithMembers(
        new("blocks", MemberKind.Reference, BlockDictionary.Full),
        new("creatures", MemberKind.Reference, CreatureDictionary.Full));

    // ---- writing ----

    public static byte[] Encode(Save save) => Capture(save, BlockNode)();

    /// <summary>
    /// Copies every field value out of the blocks and creatures of <paramref name="save"/> and
    /// returns the function that makes the file from that copy, so that the file can be made
    /// later (on the save writer) whatever happens to the blocks meanwhile.
    /// </summary>
    public static Func<byte[]> Capture(Save save) => Capture(save, BlockNode);

    /// <summary>The file of <paramref name="save"/> with each block written by <paramref name="blockNode"/> (tests write damaged files with it).</summary>
    internal static byte[] Encode(Save save, Func<Block, ClassNode> blockNode) => Capture(save, blockNode)();

    /// <summary>The file of <paramref name="save"/> with each creature written by <paramref name="creatureNode"/> (tests write damaged files with it).</summary>
    internal static byte[] Encode(Save save, Func<Creature, ClassNode> creatureNode) => Capture(save, BlockNode, creatureNode)();

    private static Func<byte[]> Capture(Save save, Func<Block, ClassNode> blockNode, Func<Creature, ClassNode>? creatureNode = null)
    {
        var blocks = Snapshot(save.blocks, blockNode);
        var creatures = Snapshot(save.creatures, creatureNode ?? CreatureNode);
        return () =>
        {
            byte[] bytes = NrbfWriter.ToBytes(new ClassNode(SaveLayout, BlockDictionary.ToNode(blocks), CreatureDictionary.ToNode(creatures)));
            // Reading refuses a larger file as a whole; better to keep the previous one.
            return bytes.Length <= Limits.MaxBytes
                ? bytes
                : throw new InvalidOperationException($"{bytes.Length} bytes is more than such a file can hold");
        };
    }

    /// <summary>The entries with one value node per distinct object, so an object in two places is written once.</summary>
    private static (WorldPos key, ClassNode? value)[] Snapshot<TValue>(Dictionary<WorldPos, TValue> dict, Func<TValue, ClassNode> valueNode)
        where TValue : class
    {
        var entries = new (WorldPos, ClassNode?)[dict.Count];
        Dictionary<TValue, ClassNode>? nodes = null;
        int i = 0;
        foreach (var (key, value) in dict)
        {
            ClassNode? node = null;
            if (value != null)
            {
                nodes ??= new Dictionary<TValue, ClassNode>(dict.Count, ReferenceEqualityComparer.Instance);
                if (!nodes.TryGetValue(value, out node))
                {
                    node = valueNode(value);
                    nodes.Add(value, node);
                }
            }
            entries[i++] = (key, node);
        }
        return entries;
    }

    private static ClassNode BlockNode(Block block)
        => (BlockKinds.Of(block) ?? throw new InvalidOperationException($"{block.GetType().Name} cannot be saved: it is not in the block table"))
            .ToNode(block);

    /// <summary>A creature as the file holds it: its name made valid and fitting, its happiness a number (see <see cref="SaveLimits"/>).</summary>
    private static ClassNode CreatureNode(Creature c)
        => RawCreatureNode(c, SaveLimits.CreatureName(c.CreatureName), SaveLimits.Happiness(c.happiness));

    /// <summary>A creature record with exactly the given name and happiness (tests write damaged files with it).</summary>
    internal static ClassNode RawCreatureNode(Creature c, string? name, float happiness)
        => new(CreatureLayout, EnumNode(CreatureTypeLayout, (int)c.Type), name, c.HasBeenMaxHappiness, PosNode(c.worldPos), happiness);

    public static ClassNode PosNode(WorldPos p) => new(WorldPosLayout, p.x, p.y, p.z);

    private static ClassNode EnumNode(ClassLayout layout, int value) => new(layout, value);

    /// <summary>An enumeration as the .NET binary formatter writes it: a value type with one member "value__".</summary>
    public static ClassLayout EnumLayout(Type enumType)
        => new ClassLayout(enumType.FullName!, Library, isValueType: true).WithMembers(new MemberLayout("value__", MemberKind.Int32));

    private static readonly Dictionary<Type, ClassLayout> enumLayouts = new();

    internal static MemberKind KindOf(Type t)
    {
        if (t == typeof(bool)) return MemberKind.Boolean;
        if (t == typeof(int)) return MemberKind.Int32;
        if (t == typeof(float)) return MemberKind.Single;
        if (t == typeof(double)) return MemberKind.Double;
        if (t == typeof(long)) return MemberKind.Int64;
        if (t == typeof(string)) return MemberKind.String;
        if (t == typeof(WorldPos) || (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))) return MemberKind.Inline;
        throw new InvalidOperationException($"fields of type {t.Name} cannot be saved");
    }

    internal static ClassLayout? InlineLayoutOf(Type t)
    {
        if (t == typeof(WorldPos))
        {
            return WorldPosLayout;
        }
        if (!t.IsEnum)
        {
            return null;
        }
        lock (enumLayouts)
        {
            if (!enumLayouts.TryGetValue(t, out var layout))
            {
                layout = EnumLayout(t);
                enumLayouts.Add(t, layout);
            }
            return layout;
        }
    }

    internal static object? ToValue(object? fieldValue, Type fieldType)
    {
        if (fieldType == typeof(WorldPos))
        {
            return PosNode((WorldPos)fieldValue!);
        }
        if (fieldType.IsEnum)
        {
            return EnumNode(InlineLayoutOf(fieldType)!, Convert.ToInt32(fieldValue, System.Globalization.CultureInfo.InvariantCulture));
        }
        return fieldValue;
    }

    // ---- reading ----

    /// <summary>
    /// Reads a whole file. Throws <see cref="SaveFormatException"/> (or a decoder error) when it
    /// cannot be read. An entry that can be read but not used (a block of a class the game does
    /// not know, a value no block or creature can have) is left out or mended, and
    /// <paramref name="notes"/>, when given, receives one line saying so per entry.
    /// </summary>
    public static Save Decode(ReadOnlySpan<byte> bytes, Content content, List<string>? notes = null)
    {
        var reader = new RecordReader(Limits);
        var root = RecordReader.ExpectClass(RecordReader.Decode(bytes, Limits), "Save", "the file's root");
        return reader.Enter(root, r => ReadSave(r, reader, content, notes ?? []));
    }

    private static readonly string[] SaveMembers = ["blocks", "creatures"];

    private static Save ReadSave(ClassRecord root, RecordReader reader, Content content, List<string> notes)
    {
        RecordReader.RefuseUnknownObjects(root, SaveMembers);
        var save = new Save();
        foreach (var (key, value) in Entries(root, "blocks", content == Content.Chunk ? KyVoxel.Chunk.chunkSizeX * KyVoxel.Chunk.chunkSizeY * KyVoxel.Chunk.chunkSizeZ : 0, reader))
        {
            var pos = ReadPos(key, reader);
            if (!KyVoxel.Chunk.InRangeX(pos.x) || !KyVoxel.Chunk.InRangeY(pos.y) || !KyVoxel.Chunk.InRangeZ(pos.z))
            {
                throw new SaveFormatException($"a block lies outside the chunk, at {pos}");
            }
            var record = RecordReader.ExpectClass(value, "a block");
            string name = RecordReader.SimpleName(record.TypeName);
            var kind = BlockKinds.Named(name);
            if (kind == null)
            {
                // A kind of another version of the game: only this cell keeps its generated content.
                notes.Add($"left out a {name}: not a block kind this version knows");
                continue;
            }
            Block block;
            try
            {
                block = reader.Enter(record, r => kind.FromRecord(r, reader, notes));
            }
            catch (UnusableValueException e)
            {
                notes.Add($"left out a {name}: {e.Message}");
                continue;
            }
            if (block is BlockFire)
            {
                // The game stores a burning cell as air; a file that holds a fire gets air too.
                notes.Add($"read a {name} as air: fires are not kept in files");
                block = new BlockAir();
            }
            if (!save.blocks.TryAdd(pos, block))
            {
                throw new SaveFormatException($"two blocks at {pos}");
            }
        }
        FenceLinks.Mend(save.blocks.Values, notes);
        foreach (var (key, value) in Entries(root, "creatures", content == Content.Creatures ? MaxCreatures : 0, reader))
        {
            var pos = ReadPos(key, reader);
            var record = RecordReader.ExpectClass(value, "Creature", "a creature");
            Creature creature;
            try
            {
                creature = reader.Enter(record, r => ReadCreature(r, reader, notes));
            }
            catch (UnusableValueException e)
            {
                notes.Add($"left out a creature: {e.Message}");
                continue;
            }
            if (!save.creatures.TryAdd(pos, creature))
            {
                throw new SaveFormatException($"two creatures under {pos}");
            }
        }
        return save;
    }

    private static List<(ClassRecord key, SerializationRecord? value)> Entries(ClassRecord root, string member, int maxEntries, RecordReader reader)
    {
        if (!root.HasMember(member) || root.GetRawValue(member) == null)
        {
            return [];
        }
        var dict = RecordReader.ExpectClass(root.GetRawValue(member) as SerializationRecord, $"Save.{member}");
        return reader.Enter(dict, d => reader.Dictionary(d, maxEntries, $"Save.{member}"));
    }

    private static readonly string[] PosMembers = ["x", "y", "z"];

    private static WorldPos ReadPos(ClassRecord key, RecordReader reader)
    {
        var pos = RecordReader.ExpectClass(key, "WorldPos", "a position");
        return reader.Enter(pos, p =>
        {
            RecordReader.RefuseUnknownObjects(p, PosMembers);
            if (!p.HasMember("x") || !p.HasMember("y") || !p.HasMember("z"))
            {
                throw new SaveFormatException("a position lacks x, y or z");
            }
            return new WorldPos(RecordReader.Primitive(p, "x", 0), RecordReader.Primitive(p, "y", 0), RecordReader.Primitive(p, "z", 0));
        });
    }

    private static readonly string[] CreatureMembers = ["Type", "CreatureName", "HasBeenMaxHappiness", "worldPos", "happiness"];

    private static Creature ReadCreature(ClassRecord r, RecordReader reader, List<string> notes)
    {
        RecordReader.RefuseUnknownObjects(r, CreatureMembers);
        var c = new Creature();
        int kind = RecordReader.Enum(r, "Type", "Creature+CreatureType") ?? 0;
        c.Type = (Creature.CreatureType)kind;
        if (!SaveLimits.IsCreatureKind(c.Type))
        {
            throw new UnusableValueException($"kind {kind} is not a dragon kind");
        }
        // A null name stays empty rather than turning into the name of a new record.
        string name = reader.String(r, "CreatureName", c.CreatureName) ?? "";
        string fitting = SaveLimits.CreatureName(name)!;
        if (!ReferenceEquals(fitting, name))
        {
            notes.Add($"a creature name of {name.Length} characters is read as {fitting.Length} valid ones");
        }
        c.CreatureName = fitting;
        c.HasBeenMaxHappiness = RecordReader.Primitive(r, "HasBeenMaxHappiness", false);
        if (r.HasMember("worldPos"))
        {
            c.worldPos = ReadPos(RecordReader.ExpectClass(r.GetRawValue("worldPos") as SerializationRecord, "Creature.worldPos"), reader);
        }
        float happiness = RecordReader.Primitive(r, "happiness", 0f);
        c.happiness = SaveLimits.Happiness(happiness);
        if (!c.happiness.Equals(happiness))
        {
            notes.Add($"a creature's happiness {happiness.ToString(System.Globalization.CultureInfo.InvariantCulture)} is read as {c.happiness.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        return c;
    }

    internal static object? ReadField(ClassRecord record, string member, Type type, RecordReader reader)
    {
        object? value = ReadFieldValue(record, member, type, reader);
        string? problem = SaveLimits.FieldProblem(member, value);
        return problem == null ? value : throw new UnusableValueException(problem);
    }

    private static object? ReadFieldValue(ClassRecord record, string member, Type type, RecordReader reader)
    {
        if (type == typeof(bool)) return RecordReader.Primitive(record, member, false);
        if (type == typeof(int)) return RecordReader.Primitive(record, member, 0);
        if (type == typeof(float)) return RecordReader.Primitive(record, member, 0f);
        if (type == typeof(double)) return RecordReader.Primitive(record, member, 0d);
        if (type == typeof(long)) return RecordReader.Primitive(record, member, 0L);
        if (type == typeof(string)) return reader.String(record, member, null);
        if (type == typeof(WorldPos))
        {
            return ReadPos(RecordReader.ExpectClass(record.GetRawValue(member) as SerializationRecord, member), reader);
        }
        if (type.IsEnum)
        {
            return Enum.ToObject(type, RecordReader.Enum(record, member, type.DeclaringType != null ? type.DeclaringType.Name + "+" + type.Name : type.Name) ?? 0);
        }
        throw new SaveFormatException($"fields of type {type.Name} cannot be read");
    }

    /// <summary>The records of one generic Dictionary with WorldPos keys.</summary>
    private sealed class DictionaryLayouts
    {
        private readonly ClassLayout comparer;
        private readonly ClassLayout pair;
        private readonly ClassLayout empty;

        public DictionaryLayouts(Type valueType, ClassLayout declaredValue)
        {
            string args = $"[[{WorldPosName}],[{valueType.AssemblyQualifiedName}]]";
            // The comparer a WorldPos key gets as a plain value type with its own Equals and
            // GetHashCode, which is what other writers of the format record; ours happens to be
            // IEquatable as well, but the file must not depend on that. Reading takes any comparer.
            comparer = new ClassLayout($"System.Collections.Generic.ObjectEqualityComparer`1[[{WorldPosName}]]", null);
            pair = new ClassLayout($"System.Collections.Generic.KeyValuePair`2{args}", null, isValueType: true).WithMembers(
                new("key", MemberKind.Inline, WorldPosLayout),
                new("value", MemberKind.Reference, declaredValue));
            var pairArray = new ClassLayout(pair.Name + "[]", null);
            string name = $"System.Collections.Generic.Dictionary`2{args}";
            Full = new ClassLayout(name, null).WithMembers(
                new("Version", MemberKind.Int32),
                new("Comparer", MemberKind.Reference, comparer),
                new("HashSize", MemberKind.Int32),
                new("KeyValuePairs", MemberKind.Reference, pairArray));
            empty = new ClassLayout(name, null).WithMembers(
                new("Version", MemberKind.Int32),
                new("Comparer", MemberKind.Reference, comparer),
                new("HashSize", MemberKind.Int32));
        }

        public ClassLayout Full { get; }

        public ClassNode ToNode((WorldPos key, ClassNode? value)[] entries)
        {
            var comparerNode = new ClassNode(comparer);
            if (entries.Length == 0)
            {
                return new ClassNode(empty, 0, comparerNode, 0);
            }
            var pairs = new ClassNode?[entries.Length];
            for (int i = 0; i < entries.Length; i++)
            {
                pairs[i] = new ClassNode(pair, PosNode(entries[i].key), entries[i].value);
            }
            return new ClassNode(Full, entries.Length, comparerNode, HashSizeFor(entries.Length), new StructArrayNode(pair, pairs));
        }
    }

    /// <summary>The bucket count a Dictionary of this many entries has: the smallest prime at least that big.</summary>
    internal static int HashSizeFor(int count)
    {
        for (int n = Math.Max(count, 3); ; n++)
        {
            if (IsPrime(n))
            {
                return n;
            }
        }
    }

    private static bool IsPrime(int n)
    {
        if (n % 2 == 0)
        {
            return n == 2;
        }
        for (int d = 3; d * d <= n; d += 2)
        {
            if (n % d == 0)
            {
                return false;
            }
        }
        return true;
    }
}
