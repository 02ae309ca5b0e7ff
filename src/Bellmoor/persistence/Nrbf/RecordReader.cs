using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Bellmoor.Nrbf;

/// <summary>A saved file that does not hold what it should; the message says what is wrong.</summary>
public class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message)
    {
    }
}

/// <summary>Limits that keep a hostile or damaged file from costing more than a real one.</summary>
public sealed record ReadLimits(int MaxBytes, int MaxEntries, int MaxStringLength, int MaxDepth)
{
    public static readonly ReadLimits Default = new(MaxBytes: 16 * 1024 * 1024, MaxEntries: 100_000, MaxStringLength: 4096, MaxDepth: 32);
}

/// <summary>
/// Walks decoded [MS-NRBF] records (System.Formats.Nrbf, which only parses and never creates
/// types) and checks every step: class names are compared with what is expected, members must
/// have the expected type, arrays and strings have upper bounds, and nesting is limited in depth
/// and may not loop back on itself. Nothing is created from a name found in the file: callers
/// map known names to their own constructors.
/// </summary>
public sealed class RecordReader
{
    private readonly HashSet<SerializationRecordId> path = new();
    private int depth;

    public RecordReader(ReadLimits limits) => Limits = limits;

    public ReadLimits Limits { get; }

    /// <summary>Decodes the whole payload and returns its root record.</summary>
    public static SerializationRecord Decode(ReadOnlySpan<byte> bytes, ReadLimits limits)
    {
        if (bytes.Length > limits.MaxBytes)
        {
            throw new SaveFormatException($"{bytes.Length} bytes is more than such a file can hold");
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            throw new SaveFormatException(bytes.Length == 0 ? "the file is empty" : "not a saved object graph");
        }
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        var options = new PayloadOptions
        {
            UndoTruncatedTypeNames = false,
            TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
        };
        try
        {
            return NrbfDecoder.Decode(stream, out _, options, leaveOpen: false);
        }
        catch (IOException e) when (e is not EndOfStreamException)
        {
            // The decoder's reader says no to some damage (a string of negative length) this way.
            throw new SaveFormatException($"the file is damaged: {e.Message}");
        }
    }

    /// <summary>
    /// The class name without namespace or library ("BlockAir", "Creature+CreatureType",
    /// "Dictionary`2"), so that any namespace and library spelling of a known class is accepted.
    /// </summary>
    public static string SimpleName(TypeName name)
    {
        if (name.IsConstructedGenericType)
        {
            name = name.GetGenericTypeDefinition();
        }
        if (name.IsNested)
        {
            return SimpleName(name.DeclaringType) + "+" + name.Name;
        }
        return name.Name;
    }

    /// <summary>Runs <paramref name="map"/> on a record one level deeper, refusing loops and excessive depth.</summary>
    public T Enter<T>(ClassRecord record, Func<ClassRecord, T> map)
    {
        if (depth >= Limits.MaxDepth)
        {
            throw new SaveFormatException($"objects nested more than {Limits.MaxDepth} deep");
        }
        if (!path.Add(record.Id))
        {
            throw new SaveFormatException($"a {SimpleName(record.TypeName)} contains itself");
        }
        depth++;
        try
        {
            return map(record);
        }
        finally
        {
            depth--;
            path.Remove(record.Id);
        }
    }

    /// <summary>
    /// Refuses members outside <paramref name="known"/> that hold objects: nothing the game reads
    /// hides objects in fields of its own, so such a member can only smuggle in deep or looping
    /// graphs. Unknown plain values (numbers, flags, strings) are ignored.
    /// </summary>
    public static void RefuseUnknownObjects(ClassRecord record, IReadOnlyCollection<string> known)
    {
        foreach (string member in record.MemberNames)
        {
            if (!known.Contains(member) && record.GetRawValue(member) is SerializationRecord inner)
            {
                throw new SaveFormatException($"{SimpleName(record.TypeName)}.{member} holds {Describe(inner)} the game does not know");
            }
        }
    }

    public static ClassRecord ExpectClass(SerializationRecord? record, string what)
        => record as ClassRecord ?? throw new SaveFormatException($"{what} is {Describe(record)}, not an object");

    public static ClassRecord ExpectClass(SerializationRecord? record, string simpleName, string what)
    {
        var c = ExpectClass(record, what);
        string name = SimpleName(c.TypeName);
        if (name != simpleName)
        {
            throw new SaveFormatException($"{what} is a {name}, not a {simpleName}");
        }
        return c;
    }

    /// <summary>The member's value when present and of type <typeparamref name="T"/>; <paramref name="fallback"/> when absent.</summary>
    public static T Primitive<T>(ClassRecord record, string member, T fallback) where T : struct
    {
        if (!record.HasMember(member))
        {
            return fallback;
        }
        object? raw = record.GetRawValue(member);
        return raw is T value
            ? value
            : throw new SaveFormatException($"{SimpleName(record.TypeName)}.{member} is {Describe(raw)}, not {typeof(T).Name}");
    }

    /// <summary>A string member (null allowed), bounded in length; <paramref name="fallback"/> when absent.</summary>
    public string? String(ClassRecord record, string member, string? fallback)
    {
        if (!record.HasMember(member))
        {
            return fallback;
        }
        object? raw = record.GetRawValue(member);
        if (raw == null)
        {
            return null;
        }
        if (raw is not string s)
        {
            throw new SaveFormatException($"{SimpleName(record.TypeName)}.{member} is {Describe(raw)}, not a string");
        }
        if (s.Length > Limits.MaxStringLength)
        {
            throw new SaveFormatException($"{SimpleName(record.TypeName)}.{member} is {s.Length} characters long");
        }
        return s;
    }

    /// <summary>
    /// An enumeration member as the .NET binary formatter writes it (a nested object whose one
    /// member "value__" holds the number), or as a plain int32.
    /// </summary>
    public static int? Enum(ClassRecord record, string member, string enumSimpleName)
    {
        if (!record.HasMember(member))
        {
            return null;
        }
        object? raw = record.GetRawValue(member);
        if (raw is int plain)
        {
            return plain;
        }
        if (raw is ClassRecord boxed && SimpleName(boxed.TypeName) == enumSimpleName && boxed.HasMember("value__")
            && boxed.GetRawValue("value__") is int value)
        {
            return value;
        }
        throw new SaveFormatException($"{SimpleName(record.TypeName)}.{member} is {Describe(raw)}, not a {enumSimpleName}");
    }

    private static readonly string[] DictionaryMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] PairMembers = ["key", "value"];

    /// <summary>The entries of a generic Dictionary written in its standard form (Version, Comparer, HashSize, KeyValuePairs).</summary>
    public List<(ClassRecord key, SerializationRecord? value)> Dictionary(ClassRecord dict, int maxEntries, string what)
    {
        if (SimpleName(dict.TypeName) != "Dictionary`2")
        {
            throw new SaveFormatException($"{what} is a {SimpleName(dict.TypeName)}, not a dictionary");
        }
        RefuseUnknownObjects(dict, DictionaryMembers);
        var entries = new List<(ClassRecord, SerializationRecord?)>();
        if (!dict.HasMember("KeyValuePairs"))
        {
            return entries; // an empty dictionary is written without its pairs
        }
        object? raw = dict.GetRawValue("KeyValuePairs");
        if (raw == null)
        {
            return entries;
        }
        if (raw is not SZArrayRecord<SerializationRecord> pairs)
        {
            throw new SaveFormatException($"the pairs of {what} are {Describe(raw)}, not an array of pairs");
        }
        int count = pairs.Length;
        if (count > maxEntries || count > Limits.MaxEntries)
        {
            throw new SaveFormatException($"{what} claims {count} entries, more than {Math.Min(maxEntries, Limits.MaxEntries)}");
        }
        foreach (var element in pairs.GetArray())
        {
            var pair = ExpectClass(element, "KeyValuePair`2", $"an entry of {what}");
            if (!pair.HasMember("key") || !pair.HasMember("value"))
            {
                throw new SaveFormatException($"an entry of {what} has no key or no value");
            }
            RefuseUnknownObjects(pair, PairMembers);
            var key = ExpectClass(pair.GetRawValue("key") as SerializationRecord, $"a key of {what}");
            entries.Add((key, pair.GetRawValue("value") as SerializationRecord));
        }
        return entries;
    }

    public static string Describe(object? value) => value switch
    {
        null => "empty",
        ClassRecord c => "a " + SimpleName(c.TypeName),
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + value.GetType().Name,
    };
}
