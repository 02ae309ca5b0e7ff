using System.Formats.Nrbf;
using System.Linq.Expressions;
using System.Reflection;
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
    private readonly Func<Block, object?>[] getters;
    private readonly Action<Block, object?>[] setters;
    private readonly bool[] plain;
    private readonly HashSet<string> fieldNames;

    internal BlockKind(Type type, Func<Block> create, string[] fieldNames)
    {
        ClrType = type;
        SimpleName = type.Name;
        this.create = create;
        this.fieldNames = new HashSet<string>(fieldNames, StringComparer.Ordinal);
        fields = new FieldInfo[fieldNames.Length];
        var members = new MemberLayout[fieldNames.Length];
        for (int i = 0; i < fieldNames.Length; i++)
        {
            var field = type.GetField(fieldNames[i], BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"{type.Name} has no public field {fieldNames[i]}");
            fields[i] = field;
            members[i] = new MemberLayout(field.Name, SaveFormat.KindOf(field.FieldType), SaveFormat.InlineLayoutOf(field.FieldType));
        }
        Layout = new ClassLayout(type.FullName!, SaveFormat.Library).WithMembers(members);
        getters = [.. fields.Select(Getter)];
        setters = [.. fields.Select(Setter)];
        plain = [.. fields.Select(f => SaveFormat.InlineLayoutOf(f.FieldType) == null)];
    }

    // Compiled field access: saving runs for every changed block of every loaded chunk each autosave.
    private static Func<Block, object?> Getter(FieldInfo field)
    {
        var block = Expression.Parameter(typeof(Block), "block");
        var read = Expression.Field(Expression.Convert(block, field.DeclaringType!), field);
        return Expression.Lambda<Func<Block, object?>>(Expression.Convert(read, typeof(object)), block).Compile();
    }

    private static Action<Block, object?> Setter(FieldInfo field)
    {
        var block = Expression.Parameter(typeof(Block), "block");
        var value = Expression.Parameter(typeof(object), "value");
        var target = Expression.Field(Expression.Convert(block, field.DeclaringType!), field);
        return Expression.Lambda<Action<Block, object?>>(Expression.Assign(target, Expression.Convert(value, field.FieldType)), block, value).Compile();
    }

    public Type ClrType { get; }

    /// <summary>The class name without namespace, as matched when reading.</summary>
    public string SimpleName { get; }

    public ClassLayout Layout { get; }

    public ClassNode ToNode(Block block)
    {
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = getters[i](block);
            values[i] = plain[i] ? value : SaveFormat.ToValue(value, fields[i].FieldType);
        }
        return new ClassNode(Layout, values);
    }

    /// <summary>A new block of this kind with the record's fields; absent fields keep the constructor's values.</summary>
    public Block FromRecord(ClassRecord record, RecordReader reader)
    {
        RecordReader.RefuseUnknownObjects(record, fieldNames);
        var block = create();
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (record.HasMember(field.Name))
            {
                setters[i](block, SaveFormat.ReadField(record, field.Name, field.FieldType, reader));
            }
        }
        return block;
    }
}
