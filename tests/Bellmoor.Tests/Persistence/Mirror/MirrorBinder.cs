using System.Runtime.Serialization;

namespace Bellmoor.Tests.Persistence.Mirror;

/// <summary>
/// Lets the binary formatter see only the mirror classes: the game's class names map to them
/// (with any library), the generic collections over them are built here, and every other name
/// is refused.
/// </summary>
public sealed class MirrorBinder : SerializationBinder
{
    private static readonly Dictionary<string, Type> byGameName = new(StringComparer.Ordinal)
    {
        ["Bellmoor.Save"] = typeof(MSave),
        ["Bellmoor.WorldPos"] = typeof(MWorldPos),
        ["Bellmoor.Block"] = typeof(MBlock),
        ["Bellmoor.BlockAir"] = typeof(MBlockAir),
        ["Bellmoor.BlockSand"] = typeof(MBlockSand),
        ["Bellmoor.BlockWood"] = typeof(MBlockWood),
        ["Bellmoor.BlockBase"] = typeof(MBlockBase),
        ["Bellmoor.BlockWater"] = typeof(MBlockWater),
        ["Bellmoor.BlockGem"] = typeof(MBlockGem),
        ["Bellmoor.BlockStoneBrick"] = typeof(MBlockStoneBrick),
        ["Bellmoor.BlockBark"] = typeof(MBlockBark),
        ["Bellmoor.BlockRose"] = typeof(MBlockRose),
        ["Bellmoor.BlockDaisy"] = typeof(MBlockDaisy),
        ["Bellmoor.BlockBluebell"] = typeof(MBlockBluebell),
        ["Bellmoor.BlockDaffodil"] = typeof(MBlockDaffodil),
        ["Bellmoor.Creature"] = typeof(MCreature),
        ["Bellmoor.Creature+CreatureType"] = typeof(MCreature.CreatureType),
    };

    private static readonly Dictionary<Type, string> byMirror = byGameName.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>Every generic system type the save format uses, over the mirror classes.</summary>
    private static readonly Type[] systemTypes =
    [
        typeof(Dictionary<MWorldPos, MBlock>),
        typeof(Dictionary<MWorldPos, MCreature>),
        typeof(KeyValuePair<MWorldPos, MBlock>),
        typeof(KeyValuePair<MWorldPos, MCreature>),
        typeof(KeyValuePair<MWorldPos, MBlock>[]),
        typeof(KeyValuePair<MWorldPos, MCreature>[]),
        EqualityComparer<MWorldPos>.Default.GetType(),
    ];

    private static readonly Dictionary<string, Type> systemByName = systemTypes.ToDictionary(t => WithoutVersions(GameName(t)), StringComparer.Ordinal);

    /// <summary>Names asked for, for tests that check what the formatter looked up.</summary>
    public List<string> Asked { get; } = new();

    /// <summary>With this set, every class of the block table reads as <see cref="MAnyBlock"/>.</summary>
    public bool AnyBlockKind { get; init; }

    public override Type BindToType(string assemblyName, string typeName)
    {
        Asked.Add(typeName);
        if (AnyBlockKind && BlockKinds.All.Any(k => k.ClrType.FullName == typeName))
        {
            return typeof(MAnyBlock);
        }
        if (byGameName.TryGetValue(typeName, out var mirror) || systemByName.TryGetValue(WithoutVersions(typeName), out mirror))
        {
            return mirror;
        }
        throw new SerializationException($"{typeName} ({assemblyName}) is not a mirrored class");
    }

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (byMirror.TryGetValue(serializedType, out var name))
        {
            assemblyName = SaveFormat.Library;
            typeName = name;
            return;
        }
        assemblyName = null;
        typeName = Array.IndexOf(systemTypes, serializedType) >= 0 ? GameName(serializedType) : null;
    }

    /// <summary>The name of a type as it would be over the game's classes.</summary>
    private static string GameName(Type t)
    {
        if (byMirror.TryGetValue(t, out var name))
        {
            return name;
        }
        if (t.IsArray)
        {
            return GameName(t.GetElementType()!) + "[]";
        }
        if (t.IsGenericType)
        {
            var args = t.GetGenericArguments().Select(a => "[" + GameName(a) + ", " + LibraryOf(a) + "]");
            return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", args) + "]";
        }
        return t.FullName!;
    }

    private static string LibraryOf(Type t) => byMirror.ContainsKey(t) ? SaveFormat.Library : t.Assembly.FullName!;

    /// <summary>Generic arguments compared by class and library name only.</summary>
    private static string WithoutVersions(string typeName)
        => System.Text.RegularExpressions.Regex.Replace(typeName, @", Version=[^,\]]*, Culture=[^,\]]*, PublicKeyToken=[^,\]]*", "");
}
