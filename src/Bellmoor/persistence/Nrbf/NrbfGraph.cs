namespace Bellmoor.Nrbf;

/// <summary>How one member of a class is written.</summary>
public enum MemberKind
{
    Boolean,
    Int32,
    Single,
    Double,
    Int64,

    /// <summary>A string (its own record, shared by value).</summary>
    String,

    /// <summary>A value type written in place as a nested class record (structs, and enums as a class with "value__").</summary>
    Inline,

    /// <summary>An object written as a record of its own and referenced by id (null allowed).</summary>
    Reference,
}

/// <summary>One member: its name, how it is written and, for class-typed members, the declared class.</summary>
public sealed class MemberLayout
{
    public MemberLayout(string name, MemberKind kind, ClassLayout? declared = null)
    {
        if (kind is MemberKind.Inline or MemberKind.Reference && declared == null)
        {
            throw new ArgumentException($"member {name} needs its declared class", nameof(declared));
        }
        Name = name;
        Kind = kind;
        Declared = declared;
    }

    public string Name { get; }
    public MemberKind Kind { get; }

    /// <summary>The class named in the member's type information (for Inline: also the layout written).</summary>
    public ClassLayout? Declared { get; }
}

/// <summary>
/// The metadata of one class as it appears in the file: its full name, its library (null for the
/// runtime's own classes, which the format calls system classes) and its members in order.
/// Objects of one layout share one metadata record; later objects refer to it by id.
/// </summary>
public sealed class ClassLayout
{
    private MemberLayout[] members = [];

    public ClassLayout(string name, string? library, bool isValueType = false)
    {
        Name = name;
        Library = library;
        IsValueType = isValueType;
    }

    public string Name { get; }
    public string? Library { get; }
    public bool IsValueType { get; }
    public bool IsSystem => Library == null;

    public IReadOnlyList<MemberLayout> Members => members;

    /// <summary>Sets the members (separately from the constructor so that layouts may name each other).</summary>
    public ClassLayout WithMembers(params MemberLayout[] list)
    {
        members = list;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>An object of the graph: written once, referenced by id wherever else it appears.</summary>
public abstract class GraphNode
{
}

/// <summary>
/// A class instance: its layout and one value per member, in the layout's order. Values are
/// bool, int, float, double, long, string, null or another node (an inline node for Inline
/// members, any node for Reference members).
/// </summary>
public sealed class ClassNode : GraphNode
{
    public ClassNode(ClassLayout layout, params object?[] values)
    {
        if (values.Length != layout.Members.Count)
        {
            throw new ArgumentException($"{layout.Name} has {layout.Members.Count} members, got {values.Length} values");
        }
        Layout = layout;
        Values = values;
    }

    public ClassLayout Layout { get; }
    public object?[] Values { get; }
}

/// <summary>A one-dimensional array whose elements are written in place as class records of one declared class.</summary>
public sealed class StructArrayNode : GraphNode
{
    public StructArrayNode(ClassLayout elementLayout, ClassNode?[] elements)
    {
        ElementLayout = elementLayout;
        Elements = elements;
    }

    public ClassLayout ElementLayout { get; }
    public ClassNode?[] Elements { get; }
}
