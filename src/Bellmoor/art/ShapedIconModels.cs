using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The hand and menu-icon models of the kinds shown by an object, and of the fence (whose look
/// depends on the posts around it): the kind's object, scaled to sit in one cell, without the
/// parts that act on the world (a door's swing, a ladder's climbing collider, a fire's sound).
/// Kinds drawn from their own faces (stairs, half roofs) need nothing here.
/// </summary>
public static class ShapedIconModels
{
    /// <summary>The model of <paramref name="type"/>, or null for a kind drawn from its faces.</summary>
    public static GameObject? Build(BlockObj.BlockType type)
    {
        var door = DoorPaint(type);
        if (door != null)
        {
            return Holder(type, PlacedObjectModels.Door(door.Value, swings: false), 0.5f, 90f);
        }
        return type switch
        {
            BlockObj.BlockType.Fence => Holder(type, Fence(), 1f, 0f),
            BlockObj.BlockType.Ladder => Holder(type, PlacedObjectModels.Ladder(withCollider: false), 1f, 180f),
            BlockObj.BlockType.Trapdoor => Holder(type, Tilted(PlacedObjectModels.Trapdoor(), new Vector3(0, 0, 90), new Vector3(0, -0.5f, 0)), 1f, 0f),
            BlockObj.BlockType.Torch => Holder(type, Torch(), 1f, 0f),
            BlockObj.BlockType.WallTorch => Holder(type, PlacedObjectModels.WallTorch(), 1.6f, 180f),
            BlockObj.BlockType.Rainbow => Holder(type, PlacedObjectModels.Rainbow(), 1f, 90f),
            BlockObj.BlockType.Poop => Holder(type, Tilted(PlacedObjectModels.Poop(), Vector3.Zero, new Vector3(0, 0.25f, 0)), 1.6f, 0f),
            _ => null,
        };
    }

    private static Vector3? DoorPaint(BlockObj.BlockType type)
    {
        string? path = type switch
        {
            BlockObj.BlockType.Door => BlockDoor.Path,
            BlockObj.BlockType.DoorBlue => BlockDoorBlue.Path,
            BlockObj.BlockType.DoorGreen => BlockDoorGreen.Path,
            BlockObj.BlockType.DoorYellow => BlockDoorYellow.Path,
            BlockObj.BlockType.DoorPink => BlockDoorPink.Path,
            BlockObj.BlockType.DoorPurple => BlockDoorPurple.Path,
            _ => null,
        };
        foreach (var (p, paint) in PlacedObjectModels.Doors)
        {
            if (p == path)
            {
                return paint;
            }
        }
        return null;
    }

    private static GameObject Holder(BlockObj.BlockType type, GameObject model, float scale, float turn)
    {
        var go = new GameObject($"Icon {type}");
        model.transform.SetParent(go.transform, false);
        model.transform.localScale = new Vector3(scale, scale, scale);
        model.transform.localRotation = MathUtil.FromEuler(0, turn, 0);
        return go;
    }

    private static GameObject Tilted(GameObject model, Vector3 euler, Vector3 offset)
    {
        var go = new GameObject(model.name);
        model.transform.SetParent(go.transform, false);
        model.transform.localRotation = MathUtil.FromEuler(euler);
        model.transform.localPosition = offset;
        return go;
    }

    private static readonly Vector3 PostWood = PlacedObjectModels.Rgb(0xB08450), RailWood = PlacedObjectModels.Rgb(0x8E6438);

    /// <summary>Two posts and the two rails of a panel between them.</summary>
    private static GameObject Fence()
    {
        var m = new BoxModel();
        foreach (float x in new[] { -0.35f, 0.35f })
        {
            m.Box(new(x - 0.1f, -0.5f, -0.1f), new(x + 0.1f, 0.5f, 0.1f), PostWood);
        }
        foreach (float y in new[] { -0.2f, 0.25f })
        {
            m.Box(new(-0.3f, y - 0.07f, -0.04f), new(0.3f, y + 0.07f, 0.04f), RailWood);
        }
        return Part("Fence", m);
    }

    /// <summary>A torch post with its flame on top.</summary>
    private static GameObject Torch()
    {
        var m = new BoxModel();
        m.Box(new(-0.08f, -0.5f, -0.08f), new(0.08f, 0.3f, 0.08f), PlacedObjectModels.Rgb(0x7A5430));
        m.Box(new(-0.09f, 0.22f, -0.09f), new(0.09f, 0.32f, 0.09f), PlacedObjectModels.Rgb(0x2A1E14));
        var root = Part("Torch", m);
        var flame = PlacedObjectModels.Flame(0.2f, withSparks: false);
        flame.transform.SetParent(root.transform, false);
        flame.transform.localPosition = new Vector3(0, 0.32f, 0);
        return root;
    }

    private static GameObject Part(string name, BoxModel model)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = model.ToMesh(name);
        go.AddComponent<MeshRenderer>().material = DragonModels.DragonMaterial;
        go.AddComponent<MeshReleaser>();
        return go;
    }
}
