using System.Formats.Nrbf;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Reflection.Emit;
using Bellmoor.Nrbf;

namespace Bellmoor;

/// <summary>
/// The block classes a chunk file may hold, and how each is written and read: one entry for each
/// class row of <see cref="BlockCatalogue"/>. This table is the only way a block comes out of a
/// file: a record whose class is not listed here is left out (the rest of the file is read), and a
/// listed class is made by its own constructor, never by looking up its name. Every kind has the
/// fields of <see cref="Block"/>, written after the fields of its own that its catalogue row names.
/// </summary>
public static class BlockKinds
{
    private static readonly string[] BaseFields = ["changed", "isFire", "halfVoxSizeX", "halfVoxSizeY"];

    private static readonly BlockKind[] table =
        [.. BlockCatalogue.StoredClasses.Select(r => new BlockKind(r.Class, r.CreateForLoading, [.. r.SavedFields, .. BaseFields]))];

    private static readonly Dictionary<string, BlockKind> byName = table.ToDictionary(k => k.SimpleName, StringComparer.Ordinal);
    private static readonly Dictionary<Type, BlockKind> byType = table.ToDictionary(k => k.ClrType);

    public static IReadOnlyList<BlockKind> All => table;

    /// <summary>The kind of a block object, or null for a class that is not in the table.</summary>
    public static BlockKind? Of(Block block) => byType.GetValueOrDefault(block.GetType());

    /// <summary>The kind named by a record's class ("BlockAir", with any namespace), or null.</summary>
    public static BlockKind? Named(string simpleName) => byName.GetValueOrDefault(simpleName);
}

/// <summary>One block class of the chunk-file table: its name in files, its fields and its constructor.</summary>
public sealed class BlockKind
{
    private readonly Func<Block> create;
    private readonly FieldInfo[] fields;
    private Func<Block, object?>[]? getters;
    private Action<Block, object?>[]? setters;
    private readonly bool[] plain;
    private readonly HashSet<string> fieldNames;

    internal BlockKind([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, Func<Block> create, string[] fieldNames)
    {
        ClrType = type;
        SimpleName = type.Name;
        this.create = create;
        this.fieldNames = new HashSet<string>(fieldNames, StringComparer.Ordinal);
        fields = new FieldInfo[fieldNames.Length];
        var members = new MemberLayout[fieldNames.Length];
        Layout = new ClassLayout(type.FullName!, SaveFormat.Library);
        links = new bool[fieldNames.Length];
        for (int i = 0; i < fieldNames.Length; i++)
        {
            var field = type.GetField(fieldNames[i], BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"{type.Name} has no public field {fieldNames[i]}");
            fields[i] = field;
            if (field.FieldType == type)
            {
                // A link to another block of the same class (a fence post's neighbour), written as a reference.
                links[i] = true;
                members[i] = new MemberLayout(field.Name, MemberKind.Reference, Layout);
                continue;
            }
            members[i] = new MemberLayout(field.Name, SaveFormat.KindOf(field.FieldType), SaveFormat.InlineLayoutOf(field.FieldType));
        }
        Layout.WithMembers(members);
        plain = [.. fields.Select((f, i) => !links[i] && SaveFormat.InlineLayoutOf(f.FieldType) == null)];
    }

    /// <summary>A block of the kind as a record read from a file starts from.</summary>
    internal Block NewBlock() => create();

    /// <summary>The fields files store for the kind, in their stored order.</summary>
    internal IReadOnlyList<FieldInfo> StoredFields => fields;

    // Fields that link to another block of the class: stored as a copy of that block without its own links.
    private readonly bool[] links;

    // Compiled field access: saving runs for every changed block of every loaded chunk each autosave.
    // Each kind compiles its own the first time one of its blocks is written or read: most kinds
    // never are in a session, and their compiled code would be kept for nothing.
    private Func<Block, object?>[] Getters => getters ??= [.. fields.Select(Getter)];

    private Action<Block, object?>[] Setters => setters ??= [.. fields.Select(Setter)];

    // Where code cannot be made at run time (the game compiled ahead of time), the fields are read
    // and written through reflection, with the same casts and the same exceptions.
    internal static Func<Block, object?> Getter(FieldInfo field)
        => RuntimeFeature.IsDynamicCodeSupported ? CompiledGetter(field) : ReflectedGetter(field);

    internal static Action<Block, object?> Setter(FieldInfo field)
        => RuntimeFeature.IsDynamicCodeSupported ? CompiledSetter(field) : ReflectedSetter(field);

    [RequiresDynamicCode("Compiles field access")]
    private static Func<Block, object?> CompiledGetter(FieldInfo field)
    {
        var method = new DynamicMethod($"Get{field.DeclaringType!.Name}.{field.Name}", typeof(object), [typeof(Block)], typeof(BlockKind).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType)
        {
            il.Emit(OpCodes.Box, field.FieldType);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Block, object?>>();
    }

    [RequiresDynamicCode("Compiles field access")]
    private static Action<Block, object?> CompiledSetter(FieldInfo field)
    {
        var method = new DynamicMethod($"Set{field.DeclaringType!.Name}.{field.Name}", null, [typeof(Block), typeof(object)], typeof(BlockKind).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        // A value type is unboxed (a null throws, as a cast of null to it would); a reference is cast.
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Block, object?>>();
    }

    internal static Func<Block, object?> ReflectedGetter(FieldInfo field)
    {
        Type owner = field.DeclaringType!;
        return block =>
        {
            CastTo(owner, block);
            return field.GetValue(block);
        };
    }

    internal static Action<Block, object?> ReflectedSetter(FieldInfo field)
    {
        Type owner = field.DeclaringType!, type = field.FieldType;
        return (block, value) =>
        {
            CastTo(owner, block);
            if (value == null ? type.IsValueType : !type.IsInstanceOfType(value))
            {
                // What the compiled form's unbox or cast throws.
                throw value == null ? new NullReferenceException($"{field.Name} cannot be null") : new InvalidCastException($"{field.Name} is a {type.Name}, not a {value.GetType().Name}");
            }
            field.SetValue(block, value);
        };
    }

    private static void CastTo(Type owner, Block block)
    {
        if (block == null)
        {
            throw new NullReferenceException("no block");
        }
        if (!owner.IsInstanceOfType(block))
        {
            throw new InvalidCastException($"a {block.GetType().Name} is not a {owner.Name}");
        }
    }

    public Type ClrType { get; }

    /// <summary>The class name without namespace, as matched when reading.</summary>
    public string SimpleName { get; }

    public ClassLayout Layout { get; }

    public ClassNode ToNode(Block block) => ToNode(block, shallow: false);

    private ClassNode ToNode(Block block, bool shallow)
    {
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = Getters[i](block);
            if (links[i])
            {
                // The linked block goes in as a copy without links of its own, so the file never nests deeper.
                values[i] = shallow || value is not Block linked ? null : ToNode(linked, shallow: true);
                continue;
            }
            values[i] = plain[i] ? value : SaveFormat.ToValue(value, fields[i].FieldType);
        }
        return new ClassNode(Layout, values);
    }

    /// <summary>A new block of this kind with the record's fields; absent fields keep the constructor's values.</summary>
    public Block FromRecord(ClassRecord record, RecordReader reader, List<string>? notes = null)
        => FromRecord(record, reader, notes, shallow: false);

    private Block FromRecord(ClassRecord record, RecordReader reader, List<string>? notes, bool shallow)
    {
        RecordReader.RefuseUnknownObjects(record, fieldNames);
        var block = create();
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (!record.HasMember(field.Name))
            {
                continue;
            }
            if (links[i])
            {
                if (!shallow)
                {
                    Setters[i](block, ReadLink(record, field.Name, reader, notes));
                }
                continue;
            }
            Setters[i](block, SaveFormat.ReadField(record, field.Name, field.FieldType, reader));
        }
        return block;
    }

    /// <summary>
    /// A linked block: read as a copy without links of its own (so no chain or loop is followed).
    /// A link to the block itself, or to something that is not a block of the class, reads as none.
    /// </summary>
    private Block? ReadLink(ClassRecord record, string member, RecordReader reader, List<string>? notes)
    {
        if (record.GetRawValue(member) is not SerializationRecord raw)
        {
            return null;
        }
        if (raw is not ClassRecord linked || RecordReader.SimpleName(linked.TypeName) != SimpleName)
        {
            notes?.Add($"a {SimpleName}'s {member} is not a {SimpleName}; read as none");
            return null;
        }
        if (linked.Id.Equals(record.Id))
        {
            notes?.Add($"a {SimpleName}'s {member} points at itself; read as none");
            return null;
        }
        return reader.Enter(linked, r => FromRecord(r, reader, notes, shallow: true));
    }
}
