using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The first-person arm with the holder of the block in the hand, and the block outline, built from boxes.</summary>
public static class PlayerModels
{
    public static readonly Material ArmMaterial = new("Arm") { color = new Vector4(0.93f, 0.74f, 0.60f, 1f) };
    public static readonly Material SleeveMaterial = new("Sleeve") { color = new Vector4(0.22f, 0.42f, 0.72f, 1f) };
    public static readonly Material OutlineMaterial = new("Outline") { color = new Vector4(0.05f, 0.05f, 0.05f, 1f), unlit = true };

    /// <summary>How far the outline stands out from the block's faces, so it is not hidden by them.</summary>
    public const float OutlineMargin = 0.005f;

    public const float OutlineThickness = 0.02f;

    /// <summary>
    /// The arm, placed in the camera's space at the lower right of the view, pointing forward
    /// and up, with an empty holder at the hand for the equipped block's model.
    /// </summary>
    public static (GameObject arm, Transform blockHolder) BuildArm()
    {
        var arm = new GameObject("Arm");
        arm.transform.localPosition = new Vector3(0.2f, -0.2f, 0.26f);
        arm.transform.localRotation = MathUtil.FromEuler(-28f, -12f, 0f);

        var sleeve = BoxObject("Sleeve", SleeveMaterial, new Vector3(0.085f, 0.085f, 0.12f));
        sleeve.transform.SetParent(arm.transform, false);
        sleeve.transform.localPosition = new Vector3(0, 0, -0.02f);

        var hand = BoxObject("Hand", ArmMaterial, new Vector3(0.075f, 0.075f, 0.12f));
        hand.transform.SetParent(arm.transform, false);
        hand.transform.localPosition = new Vector3(0, 0, 0.1f);

        var holder = new GameObject("Block Holder");
        holder.transform.SetParent(arm.transform, false);
        holder.transform.localPosition = new Vector3(-0.01f, 0.06f, 0.15f);
        holder.transform.localRotation = MathUtil.FromEuler(-70f, 20f, 0f);
        holder.transform.localScale = new Vector3(0.07f, 0.07f, 0.07f);

        arm.AddComponent<ArmSwing>();
        return (arm, holder.transform);
    }

    /// <summary>The block outline: the twelve edges of a unit cube around its origin.</summary>
    public static ObjectTemplate OutlineTemplate() => new("Block Highlight", () =>
    {
        var go = new GameObject("Block Highlight");
        go.AddComponent<MeshFilter>().mesh = OutlineMesh();
        go.AddComponent<MeshRenderer>().material = OutlineMaterial;
        go.AddComponent<MeshReleaser>();
        return go;
    });

    public static Mesh OutlineMesh()
    {
        float e = 0.5f + OutlineMargin;
        float t = OutlineThickness;
        var boxes = new List<(Vector3 centre, Vector3 size)>();
        for (int a = 0; a < 3; a++)
        {
            foreach (float s1 in new[] { -e, e })
            {
                foreach (float s2 in new[] { -e, e })
                {
                    var c = a switch
                    {
                        0 => new Vector3(0, s1, s2),
                        1 => new Vector3(s1, 0, s2),
                        _ => new Vector3(s1, s2, 0),
                    };
                    var size = a switch
                    {
                        0 => new Vector3(2 * e + t, t, t),
                        1 => new Vector3(t, 2 * e + t, t),
                        _ => new Vector3(t, t, 2 * e + t),
                    };
                    boxes.Add((c, size));
                }
            }
        }
        return BoxesMesh("Outline", boxes);
    }

    private static GameObject BoxObject(string name, Material material, Vector3 size)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = BoxesMesh(name, [(Vector3.Zero, size)]);
        go.AddComponent<MeshRenderer>().material = material;
        go.AddComponent<MeshReleaser>();
        return go;
    }

    /// <summary>One mesh of axis-aligned boxes, each face its own four vertices.</summary>
    public static Mesh BoxesMesh(string name, IReadOnlyList<(Vector3 centre, Vector3 size)> boxes)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var uvs = new List<Vector2>();
        foreach (var (c, size) in boxes)
        {
            var h = size / 2;
            // Each face: normal axis, then two edge directions whose cross product faces outwards.
            AddFace(vertices, triangles, uvs, c + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
            AddFace(vertices, triangles, uvs, c - new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
            AddFace(vertices, triangles, uvs, c + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
            AddFace(vertices, triangles, uvs, c - new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
            AddFace(vertices, triangles, uvs, c + new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
            AddFace(vertices, triangles, uvs, c - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uvs);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void AddFace(List<Vector3> v, List<int> t, List<Vector2> uv, Vector3 centre, Vector3 u, Vector3 w)
    {
        int i = v.Count;
        v.Add(centre - u - w);
        v.Add(centre - u + w);
        v.Add(centre + u + w);
        v.Add(centre + u - w);
        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(0, 1));
        uv.Add(new Vector2(1, 1));
        uv.Add(new Vector2(1, 0));
        t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }
}

/// <summary>The arm's dig swing: a quick chop down and back, started by <see cref="Dig"/>.</summary>
public class ArmSwing : Component
{
    public const float SwingSeconds = 0.25f;
    public const float SwingDegrees = 40f;

    private Quaternion rest;
    private bool restKnown;
    private float swingTime = -1f;

    /// <summary>Times the swing was started (the "Dig" trigger).</summary>
    public int Swings { get; private set; }

    public bool Swinging => swingTime >= 0;

    public void Dig()
    {
        if (!restKnown)
        {
            rest = transform.localRotation;
            restKnown = true;
        }
        swingTime = 0;
        Swings++;
    }

    protected override void Update()
    {
        if (swingTime < 0)
        {
            return;
        }
        swingTime += Time.deltaTime;
        float phase = Math.Min(swingTime / SwingSeconds, 1f);
        float angle = MathF.Sin(phase * MathF.PI) * SwingDegrees;
        transform.localRotation = rest * MathUtil.FromEuler(angle, 0, 0);
        if (phase >= 1f)
        {
            transform.localRotation = rest;
            swingTime = -1f;
        }
    }
}
