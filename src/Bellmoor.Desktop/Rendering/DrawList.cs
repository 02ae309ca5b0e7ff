using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor.Desktop.Rendering;

/// <summary>One mesh to draw this frame.</summary>
internal struct DrawItem
{
    public GpuMesh gpu;
    public Material material;
    public Matrix4x4 model;
    public Vector3 min, max;

    /// <summary>Placed without rotation or scale: lit per facing group.</summary>
    public bool axisAligned;

    /// <summary>Groups facing away from the eye may be skipped (not for double-sided water).</summary>
    public bool cullFacing;

    /// <summary>Fades into the fog (the ground); objects of the sky with their own reach do not.</summary>
    public bool fogged;
}

/// <summary>A grow-only list of draw items with sort keys, sorted without allocating.</summary>
internal sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private float[] keys = new float[256];

    public int Count { get; private set; }

    public ref DrawItem this[int i] => ref items[i];

    public void Clear()
    {
        // Drop the references so released meshes and materials are not kept alive.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        items[Count] = item;
        keys[Count] = key;
        Count++;
    }

    /// <summary>Sorts by rising key (pass negated distances for back-to-front).</summary>
    public void Sort() => Array.Sort(keys, items, 0, Count);
}
