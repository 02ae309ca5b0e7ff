using System.Diagnostics.CodeAnalysis;

namespace Bellmoor;

/// <summary>
/// One row of the block catalogue: a kind the player can hold (or, with no kind, a class that
/// only the generator and older files make), the class its blocks are stored under, how to build
/// one, and the fields of its own that chunk files store after those of <see cref="Block"/>.
/// </summary>
public sealed class BlockRow
{
    private readonly Func<Block> create;
    private readonly Func<Block> load;

    internal BlockRow(BlockObj.BlockType? type, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type blockClass, Func<Block> create, Func<Block> load, string[]? savedFields)
    {
        Type = type;
        Class = blockClass;
        this.create = create;
        this.load = load;
        SavedFields = savedFields ?? [];
        DefinesClass = savedFields != null;
    }

    /// <summary>The kind, or null for a class no kind builds (generator-only, or named by older files).</summary>
    public BlockObj.BlockType? Type { get; }

    /// <summary>The class of the blocks this row builds (its public fields kept for the chunk-file table).</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
    public Type Class { get; }

    /// <summary>The name chunk files store the class under.</summary>
    public string StoredName => Class.Name;

    /// <summary>
    /// True on the one row of each class that the chunk-file table is made from: it names the
    /// class's stored fields, and its blocks are what a record of the class starts from when read.
    /// The colour variants of a shared class leave this to the class's own row.
    /// </summary>
    public bool DefinesClass { get; }

    /// <summary>The fields of the class's own that chunk files store, in their stored order (on the defining row).</summary>
    public IReadOnlyList<string> SavedFields { get; }

    /// <summary>A brand-new block of this row, as the player places it.</summary>
    public Block Create() => create();

    /// <summary>
    /// The block a stored record of the class starts from before its stored fields are laid over
    /// it (on the defining row). The same as <see cref="Create"/> unless the kind's constructor
    /// takes something from the moment of placing (the player's facing) that a file supplies.
    /// </summary>
    public Block CreateForLoading() => load();

    public override string ToString() => Type is { } t ? $"{t} → {StoredName}" : StoredName;
}
