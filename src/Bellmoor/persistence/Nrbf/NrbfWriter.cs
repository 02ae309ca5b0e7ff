/*
 * Turns a web of GraphNode objects into bytes, driven by a work queue instead of recursion from
 * object to object. Write makes a fresh writer, and WriteGraph drains the queue: each node has its
 * missing libraries written first, then its own record, and writing a Reference member calls
 * IdFor, which queues a node not met before. Inline values and new strings go straight into the
 * open record instead. The dictionaries remember the ids given out in this one file, and all of
 * these ids come from the one counter, nextId.
 */
using System.Text;

namespace Bellmoor.Nrbf;

/// <summary>
/// Writes an object graph in the binary object format [MS-NRBF], laid out as the .NET binary
/// formatter lays it out: a header naming the root, then one record per object in the order the
/// objects are first met (breadth first), value types nested in place, every other object
/// referenced by id, so shared and cyclic objects are written once. Each class's metadata is
/// written with its first object; later objects of the class refer to it. Library records come
/// just before the first record that needs them. Strings are written once per value.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// These codes are bytes so that w.Write picks its one-byte overload; an int constant would put
    /// four bytes into the file.
    /// </summary>
    private const byte RecordClassWithId = 1;
    private const byte RecordSystemClassWithMembersAndTypes = 4;
    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordBinaryObjectString = 6;
    private const byte RecordBinaryArray = 7;
    private const byte RecordMemberReference = 9;
    private const byte RecordObjectNull = 10;
    private const byte RecordMessageEnd = 11;
    private const byte RecordBinaryLibrary = 12;

    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveDouble = 6;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveInt64 = 9;
    private const byte PrimitiveSingle = 11;

    private readonly BinaryWriter w;
    /// <summary>
    /// Identity decides, not content: two nodes with equal values get two ids and two records.
    /// </summary>
    private readonly Dictionary<GraphNode, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a layout to the id of the first object written with it. Two layouts of one name but
    /// different members, like the full and empty dictionaries of SaveFormat, each get metadata of
    /// their own.
    /// </summary>
    private readonly Dictionary<ClassLayout, int> metadata = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<ClassLayout, string[]> librariesOfLayout = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<GraphNode> queue = new();
    /// <summary>
    /// The last id given out, so the first is 1. In a SaveFormat file the root takes 1, its library
    /// 2 and the two dictionaries 3 and 4.
    /// </summary>
    private int nextId;

    private NrbfWriter(Stream stream)
    {
        // Text that is not valid UTF-16 (a lone surrogate) is written with U+FFFD in its place rather than failing the file.
        w = new BinaryWriter(stream, new UTF8Encoding(false, false), leaveOpen: true);
    }

    /// <summary>Writes the whole graph under <paramref name="root"/> to <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, GraphNode root)
    {
        var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
    }

    /// <summary>
    /// The file is built in memory, so a node that cannot be written raises an exception and the
    /// caller gets no partial bytes.
    /// </summary>
    public static byte[] ToBytes(GraphNode root)
    {
        using var buffer = new MemoryStream(4096);
        Write(buffer, root);
        return buffer.ToArray();
    }

    private void WriteGraph(GraphNode root)
    {
        // Besides giving the id that the header needs, this puts the root in the queue, which
        // starts the loop below.
        int rootId = IdFor(root);
        w.Write((byte)0); // serialization header
        w.Write(rootId);
        // After the root id come the header id, -1, and the format version, major 1 and minor 0.
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            int id = ids[node];
            switch (node)
            {
                case ClassNode c:
                    // This must come first: the class record looks up library ids while it is
                    // being written, and a library record cannot stand in the middle of it.
                    WriteLibrariesFor(c.Layout);
                    WriteClass(c, id);
                    break;
                case StructArrayNode a:
                    WriteLibrariesFor(a.ElementLayout);
                    WriteArray(a, id);
                    break;
                default:
                    throw new ArgumentException("unknown node " + node.GetType().Name);
            }
        }
        w.Write(RecordMessageEnd);
        // The writer is not disposed, because the stream belongs to the caller, so it is flushed
        // here.
        w.Flush();
    }

    /// <summary>
    /// A node is queued only when it gets its id, so it is written once. References may point
    /// forward to records not yet written, and in a cycle the second meeting just returns the known
    /// id, which ends the loop.
    /// </summary>
    private int IdFor(GraphNode node)
    {
        if (!ids.TryGetValue(node, out int id))
        {
            id = ++nextId;
            ids.Add(node, id);
            queue.Enqueue(node);
        }
        return id;
    }

    private void WriteLibrariesFor(ClassLayout layout)
    {
        foreach (string library in LibrariesOf(layout))
        {
            if (!libraries.ContainsKey(library))
            {
                int id = ++nextId;
                libraries.Add(library, id);
                w.Write(RecordBinaryLibrary);
                w.Write(id);
                w.Write(library);
            }
        }
    }

    /// <summary>Libraries a record of this layout names: its own, its members' classes and those of nested values.</summary>
    private string[] LibrariesOf(ClassLayout layout)
    {
        // The list is kept for the life of this writer, so a layout must have its final members
        // before writing starts.
        if (librariesOfLayout.TryGetValue(layout, out var known))
        {
            return known;
        }
        var found = new List<string>();
        var seen = new HashSet<ClassLayout>(ReferenceEqualityComparer.Instance);
        Collect(layout);
        var result = found.ToArray();
        librariesOfLayout[layout] = result;
        return result;

        void Collect(ClassLayout l)
        {
            // Stops the recursion when layouts name each other through Inline members.
            if (!seen.Add(l))
            {
                return;
            }
            if (l.Library != null && !found.Contains(l.Library))
            {
                found.Add(l.Library);
            }
            foreach (var m in l.Members)
            {
                if (m.Declared == null)
                {
                    continue;
                }
                // An inline value's whole record sits inside this one, so its members' libraries
                // are needed too. A Reference member only has its declared class named here; the
                // object's own libraries are written when it leaves the queue.
                if (m.Kind == MemberKind.Inline)
                {
                    Collect(m.Declared);
                }
                else if (m.Declared.Library != null && !found.Contains(m.Declared.Library))
                {
                    found.Add(m.Declared.Library);
                }
            }
        }
    }

    private void WriteClass(ClassNode node, int id)
    {
        var layout = node.Layout;
        // A repeat costs 9 bytes before its values: the code, its own id and the id of the object
        // that carried the metadata.
        if (metadata.TryGetValue(layout, out int metadataId))
        {
            w.Write(RecordClassWithId);
            w.Write(id);
            w.Write(metadataId);
        }
        else
        {
            metadata.Add(layout, id);
            w.Write(layout.IsSystem ? RecordSystemClassWithMembersAndTypes : RecordClassWithMembersAndTypes);
            w.Write(id);
            w.Write(layout.Name);
            w.Write(layout.Members.Count);
            foreach (var m in layout.Members)
            {
                w.Write(m.Name);
            }
            // Names, type codes and additional info are three separate runs over the members, all
            // in the same order, because a reader matches them by position.
            foreach (var m in layout.Members)
            {
                w.Write(BinaryTypeOf(m));
            }
            foreach (var m in layout.Members)
            {
                WriteAdditionalInfo(m);
            }
            if (!layout.IsSystem)
            {
                w.Write(libraries[layout.Library!]);
            }
        }

        var members = layout.Members;
        for (int i = 0; i < members.Count; i++)
        {
            WriteValue(members[i], node.Values[i], layout);
        }
    }

    private void WriteArray(StructArrayNode node, int id)
    {
        w.Write(RecordBinaryArray);
        w.Write(id);
        w.Write((byte)0); // single-dimensional
        w.Write(1);
        w.Write(node.Elements.Length);
        WriteClassTypeInfo(node.ElementLayout);
        foreach (var element in node.Elements)
        {
            // A null still fills its slot, so the records that follow match the length written
            // above.
            if (element == null)
            {
                w.Write(RecordObjectNull);
            }
            else
            {
                WriteNested(element, node.ElementLayout);
            }
        }
    }

    private void WriteNested(ClassNode node, ClassLayout declared)
    {
        // The declared layout decided which libraries were written beforehand and which type the
        // metadata names, so another layout here would break both.
        if (!ReferenceEquals(node.Layout, declared))
        {
            throw new ArgumentException($"a {node.Layout.Name} cannot stand in place of a {declared.Name}");
        }
        // The id is fresh and not entered in ids, so a node used inline in two places is written
        // out twice.
        int id = ++nextId;
        WriteClass(node, id);
    }

    private void WriteValue(MemberLayout member, object? value, ClassLayout owner)
    {
        // The boxed type must match exactly, with no widening: an int 5 in an Int64 member throws.
        // The overload of w.Write that is chosen sets the width, which has to agree with the code
        // from WriteAdditionalInfo.
        switch (member.Kind)
        {
            case MemberKind.Boolean:
                w.Write(value is bool b ? b : throw Mismatch(member, owner, value));
                break;
            case MemberKind.Int32:
                w.Write(value is int i ? i : throw Mismatch(member, owner, value));
                break;
            case MemberKind.Single:
                w.Write(value is float f ? f : throw Mismatch(member, owner, value));
                break;
            case MemberKind.Double:
                w.Write(value is double d ? d : throw Mismatch(member, owner, value));
                break;
            case MemberKind.Int64:
                w.Write(value is long l ? l : throw Mismatch(member, owner, value));
                break;
            case MemberKind.String:
                WriteString(value as string ?? (value == null ? null : throw Mismatch(member, owner, value)));
                break;
            case MemberKind.Inline:
                WriteNested(value as ClassNode ?? throw Mismatch(member, owner, value), member.Declared!);
                break;
            case MemberKind.Reference:
                if (value == null)
                {
                    w.Write(RecordObjectNull);
                }
                else
                {
                    w.Write(RecordMemberReference);
                    // The node's layout is not compared with the declared class, which lets a
                    // particular block stand in a member declared as Block.
                    w.Write(IdFor(value as GraphNode ?? throw Mismatch(member, owner, value)));
                }
                break;
        }
    }

    private void WriteString(string? value)
    {
        if (value == null)
        {
            w.Write(RecordObjectNull);
            return;
        }
        if (strings.TryGetValue(value, out int id))
        {
            w.Write(RecordMemberReference);
            w.Write(id);
            return;
        }
        // Unlike a queued object, a new string is written on the spot, so its id is drawn and used
        // at once; an equal string later becomes a reference to it.
        id = ++nextId;
        strings.Add(value, id);
        w.Write(RecordBinaryObjectString);
        w.Write(id);
        w.Write(value);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions.
    /// </summary>
    private static ArgumentException Mismatch(MemberLayout member, ClassLayout owner, object? value)
        => new($"{owner.Name}.{member.Name} is {member.Kind}, not {value?.GetType().Name ?? "null"}");

    private static byte BinaryTypeOf(MemberLayout m) => m.Kind switch
    {
        MemberKind.String => TypeString,
        MemberKind.Inline or MemberKind.Reference => m.Declared!.IsSystem ? TypeSystemClass : TypeClass,
        _ => TypePrimitive,
    };

    /// <summary>
    /// Must agree with BinaryTypeOf: primitives add their code, classes their name and, outside the
    /// system classes, a library id. A string adds nothing, as its type code says it all.
    /// </summary>
    private void WriteAdditionalInfo(MemberLayout m)
    {
        switch (m.Kind)
        {
            case MemberKind.Boolean: w.Write(PrimitiveBoolean); break;
            case MemberKind.Int32: w.Write(PrimitiveInt32); break;
            case MemberKind.Single: w.Write(PrimitiveSingle); break;
            case MemberKind.Double: w.Write(PrimitiveDouble); break;
            case MemberKind.Int64: w.Write(PrimitiveInt64); break;
            case MemberKind.String: break;
            case MemberKind.Inline:
            case MemberKind.Reference:
                w.Write(m.Declared!.Name);
                if (!m.Declared.IsSystem)
                {
                    w.Write(libraries[m.Declared.Library!]);
                }
                break;
        }
    }

    /// <summary>
    /// Writes the type code and its additional info together, since an array has just one element
    /// type.
    /// </summary>
    private void WriteClassTypeInfo(ClassLayout layout)
    {
        w.Write(layout.IsSystem ? TypeSystemClass : TypeClass);
        w.Write(layout.Name);
        if (!layout.IsSystem)
        {
            w.Write(libraries[layout.Library!]);
        }
    }
}
