/*
 * Pins down what the Physics queries report: rays, sphere casts and overlap checks against boxes,
 * capsules, chunk meshes and meshes built by hand. A test sets up its scene with helpers inherited
 * from PhysicsTest, queries it, and compares hit point, normal, distance and collider with values
 * worked out from the geometry. Several tests then edit a block, mesh or transform and ask again,
 * so the order of edit, Frame or Rebuild, and query is part of what they check. Exact equality is
 * used where a face coordinate must come out without rounding; a tolerance or a number of decimals
 * is used elsewhere.
 */
using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Collision;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// The box spans -1 to 1 on each axis, so a ray from y = 10 meets the top after 9. The third
    /// direction is 7 long yet its distance is still 2: distances are in world units, not multiples
    /// of the direction. The last ray covers 2 along x and 2 along y, which makes 2√2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> BoxRays => new()
    {
        // origin, direction, point, normal, distance — box of size 2 at (0, 0, 0)
        { new Vector3(-5, 0, 0), Vector3.UnitX, new Vector3(-1, 0, 0), -Vector3.UnitX, 4f },
        { new Vector3(0, 10, 0.5f), -Vector3.UnitY, new Vector3(0, 1, 0.5f), Vector3.UnitY, 9f },
        { new Vector3(0.5f, 0.5f, 3), -Vector3.UnitZ * 7, new Vector3(0.5f, 0.5f, 1), Vector3.UnitZ, 2f },
        { new Vector3(-3, -3, 0), new Vector3(1, 1, 0), new Vector3(-1, -1, 0), -Vector3.UnitX, 2f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void RayHitsBoxWithPointNormalAndDistance(Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        var box = Box(Vector3.Zero, new Vector3(2));

        Assert.True(Physics.Raycast(origin, dir, out var hit, 100f));

        Assert.Same(box, hit.collider);
        AssertNear(point, hit.point);
        Assert.Equal(distance, hit.distance, 4);
        // The diagonal ray arrives at the edge where the -X and -Y faces meet, both at the same
        // distance, so either normal would be a fair answer. For it the unit length below is the
        // check that remains.
        if (MathF.Abs(dir.X) != MathF.Abs(dir.Y))
        {
            AssertNear(normal, hit.normal);
        }
        Assert.Equal(1f, hit.normal.Length(), 4);
        // A box has no triangles, so its hits carry -1; hits on chunk meshes carry a real index.
        Assert.Equal(-1, hit.triangleIndex);
    }

    [Fact]
    public void RayFallsShortOfABoxBeyondItsReach()
    {
        Box(Vector3.Zero, new Vector3(2));
        // The near face is 4 away: a reach of 3.9 misses it and 4.1 finds it. A zero direction
        // counts as no hit instead of producing NaN distances.
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 3.9f));
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 4.1f));
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, 100f));
    }

    /// <summary>
    /// Cells are centred on whole coordinates, so cell (13, 5, 7) spans 12.5 to 13.5, 4.5 to 5.5
    /// and 6.5 to 7.5. The sloped ray falls 3.5 of its 4 units to reach y = 5.5, a fraction of
    /// 0.875, which moves x from 12.6 to 13.3 and z from 6.6 to 7.3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> ChunkRays => new()
    {
        // A stone cube at world cell (13, 5, 7), in the chunk at x = 10.
        { new Vector3(13, 20, 7), -Vector3.UnitY, new Vector3(13, 5.5f, 7), Vector3.UnitY },
        { new Vector3(0, 5.2f, 7.1f), Vector3.UnitX, new Vector3(12.5f, 5.2f, 7.1f), -Vector3.UnitX },
        { new Vector3(13.3f, 5, 0), Vector3.UnitZ, new Vector3(13.3f, 5, 6.5f), -Vector3.UnitZ },
        { new Vector3(13, 1, 7), Vector3.UnitY, new Vector3(13, 4.5f, 7), -Vector3.UnitY },
        // Exactly along the shared edge of the cube's two top triangles, and through a corner.
        { new Vector3(13.2f, 9, 6.8f), -Vector3.UnitY, new Vector3(13.2f, 5.5f, 6.8f), Vector3.UnitY },
        { new Vector3(12.6f, 9, 6.6f), new Vector3(0.8f, -4, 0.8f), new Vector3(13.3f, 5.5f, 7.3f), Vector3.UnitY },
        { new Vector3(12.5f, 9, 6.5f), -Vector3.UnitY, new Vector3(12.5f, 5.5f, 6.5f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ChunkRays))]
    public void RayHitsAChunkFaceExactlyOnItsPlane(Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal)
    {
        // The stone sits in the second chunk, so the hit has to carry that chunk's offset of 10
        // along x and name that chunk's collider.
        var world = MakeWorld((0, 0), (10, 0));
        Stone(world, 13, 5, 7);
        Rebuild(world);

        Assert.True(Physics.Raycast(origin, dir, out var hit, 50f));

        Assert.Same(world.chunks[new WorldPos(10, 0, 0)].col, hit.collider);
        AssertNear(point, hit.point);
        // Compared without tolerance: chunk faces are axis-aligned, so their normals must be exact
        // unit axes. The last assertion uses the same normal to pick one coordinate out of the
        // points, for example Y for a top face.
        Assert.Equal(normal, hit.normal);
        // Measured from the origin to the hit, because the sloped ray's direction is not of unit
        // length.
        Assert.Equal(Vector3.Distance(origin, hit.point), hit.distance, 3);
        // A lone cube shows six faces of two triangles each, which gives indices 0 to 11.
        Assert.InRange(hit.triangleIndex, 0, 11);
        // The cell code relies on the face coordinate being exactly k + 0.5, not a float's width off.
        Assert.Equal(Vector3.Dot(point, Vector3.Abs(normal)), Vector3.Dot(hit.point, Vector3.Abs(normal)));
    }

    [Fact]
    public void RaysNeverSlipBetweenTheBlocksOfAFloor()
    {
        // The top layer is at y = 4, so its surface is at 4.5. The four chunks cover -0.5 to 19.5
        // on x and z, and the samples from 0.5 to 18.5 stay inside that. Halves are exact in a
        // float, so the repeated += 0.5 lands precisely on cell edges (2.5) and cell centres (3).
        var world = FlatWorld(4, (0, 0), (10, 0), (0, 10), (10, 10));
        Rebuild(world);
        // Down through every cell edge and corner of the floor, including the chunk borders.
        for (float x = 0.5f; x < 19; x += 0.5f)
        {
            for (float z = 0.5f; z < 19; z += 0.5f)
            {
                Assert.True(Physics.Raycast(new Vector3(x, 30, z), -Vector3.UnitY, out var hit, 100f), $"at {x}, {z}");
                Assert.Equal(4.5f, hit.point.Y);
            }
        }
    }

    [Fact]
    public void RayGoesFurtherOnceTheBlockIsDugAndTheChunkRebuilt()
    {
        var world = FlatWorld(4, (0, 0));
        Stone(world, 5, 5, 5);
        Rebuild(world);
        Assert.True(Physics.Raycast(new Vector3(5, 20, 5), -Vector3.UnitY, out var hit));
        Assert.Equal(5.5f, hit.point.Y);

        world.SetBlockFromUser(5, 5, 5, new BlockAir());
        // One ordinary frame, with no call to Rebuild: a user's edit must reach the collider by
        // itself within that frame. The ray then drops from the stone's top at 5.5 to the floor at
        // 4.5.
        Frame();

        Assert.True(Physics.Raycast(new Vector3(5, 20, 5), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.point.Y);
    }

    [Fact]
    public void AMeshEditedInPlaceIsQueriedAsItIsNow()
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        var collider = new GameObject("Mesh").AddComponent<MeshCollider>();
        // The collider is given the mesh this once. The later SetVertices keeps the count at four,
        // so the triangle indices set above stay valid for the moved quad.
        collider.sharedMesh = mesh;
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(0f, hit.point.Y);

        // Moved far away and up, without handing the mesh to the collider again.
        mesh.SetVertices(new[] { new Vector3(40, 2, 40), new Vector3(41, 2, 40), new Vector3(41, 2, 41), new Vector3(40, 2, 41) });
        Frame();
        Assert.True(Physics.Raycast(new Vector3(40.5f, 5, 40.5f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(2f, hit.point.Y);
        // The old place has to be empty as well; triangles or bounds left over from before the
        // move would still give a hit here.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f));
    }

    /// <summary>A mesh of <paramref name="count"/> unit quads in a row along x at height <paramref name="y"/>, on a collider of its own.</summary>
    private static Mesh QuadRow(string name, float x, float y, int count, out MeshCollider collider)
    {
        var mesh = new Mesh(name);
        SetQuadRow(mesh, x, y, count);
        collider = new GameObject(name).AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        return mesh;
    }

    /// <summary>
    /// Replaces the mesh's whole content with a row of quads, where quad i spans x + i to x + i + 1
    /// and z from 0 to 1. Collider assignments are untouched, so callers use it to edit a mesh that
    /// is already in use.
    /// </summary>
    private static void SetQuadRow(Mesh mesh, float x, float y, int count)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Quads share no vertices, so each one's indices start at the current vertex count.
            // The second quad has n = 4 and adds 4, 5, 6 and 4, 6, 7.
            int n = vertices.Count;
            vertices.AddRange([new(x + i, y, 0), new(x + i + 1, y, 0), new(x + i + 1, y, 1), new(x + i, y, 1)]);
            triangles.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
        }
        // Old triangles must go before the vertices change: when a row shrinks, they would
        // otherwise name vertices that are no longer there.
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
    }

    [Fact]
    public void MeshesQueriedAndRebuiltInTurnEachMeetAllTheirTriangles()
    {
        // Two meshes with the same triangle numbers, each changed (so its grid is built again)
        // just before it is asked: what one query marked must not hide the other's triangles.
        var left = QuadRow("Left", 0, 0, 1, out var leftCollider);
        var right = QuadRow("Right", 20, 0, 1, out var rightCollider);
        for (int round = 1; round <= 3; round++)
        {
            // No Frame runs between this edit and the ray, so the query has to notice the changed
            // mesh itself. In round 2 the left quad moves to height 2, the right one to -2, and
            // the left one then to 2.5.
            SetQuadRow(left, 0, round, 1);
            Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, out var hit, 20f));
            Assert.Same(leftCollider, hit.collider);
            Assert.Equal(round, hit.point.Y);

            SetQuadRow(right, 20, -round, 1);
            Assert.True(Physics.Raycast(new Vector3(20.5f, 10, 0.5f), -Vector3.UnitY, out hit, 20f));
            Assert.Same(rightCollider, hit.collider);
            Assert.Equal(-round, hit.point.Y);
            // Asks the right mesh again with nothing changed since the ray, so marks left by the
            // first query must not hide the triangle from the second. The sphere of radius 0.3
            // comes down in the middle of a unit quad and so touches its face, not an edge.
            Assert.True(Physics.SphereCast(new Vector3(20.5f, 10, 0.5f), 0.3f, -Vector3.UnitY, out hit, 20f));
            Assert.Equal(-round, hit.point.Y, 4);

            SetQuadRow(left, 0, round + 0.5f, 1);
            Assert.True(Physics.SphereCast(new Vector3(0.5f, 10, 0.5f), 0.3f, -Vector3.UnitY, out hit, 20f));
            Assert.Same(leftCollider, hit.collider);
            Assert.Equal(round + 0.5f, hit.point.Y, 4);
        }
    }

    [Fact]
    public void AMeshGrownOrShrunkInPlaceIsQueriedAsItIsNow()
    {
        var mesh = QuadRow("Row", 0, 0, 1, out _);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f));

        // Grown well past the room its lists had: they are new arrays now.
        SetQuadRow(mesh, 0, 1, 40);
        Frame();
        // x = 39.5 lies on the last of the 40 quads, so it is hit only if the collider's extent
        // has grown along with the mesh.
        Assert.True(Physics.Raycast(new Vector3(39.5f, 5, 0.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1f, hit.point.Y);
        Assert.True(Physics.SphereCast(new Vector3(30.5f, 5, 0.5f), 0.3f, -Vector3.UnitY, out hit, 10f));
        Assert.Equal(1f, hit.point.Y, 4);

        SetQuadRow(mesh, 0, 2, 2);
        Frame();
        // Two quads now end at x = 2: the far ray must find nothing, and the one at 1.5 meets the
        // last quad at its new height.
        Assert.False(Physics.Raycast(new Vector3(39.5f, 5, 0.5f), -Vector3.UnitY, 10f));
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5, 0.5f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(2f, hit.point.Y);
    }

    [Theory]
    [InlineData("lists let go", "let go of its lists")]
    [InlineData("positions cut short", "outside the 2 vertices")]
    public void AMeshWithoutTheCornersItNamesCollidesWithNothingAndSaysSo(string fault, string message)
    {
        var mesh = QuadRow("Quad", 0, 0, 1, out _);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f));

        // Registered before the mesh is broken, so that the error is already expected by whichever
        // later step logs it.
        ExpectLoggedError(message);
        if (fault == "lists let go")
        {
            // As the window does with a drawn mesh once it is on the graphics card.
            mesh.dropListsAfterUpload = true;
            mesh.DropListsAfterUpload();
        }
        else
        {
            // The triangles still name corners 0 to 3 while vertices 0 and 1 are all that is left,
            // hence the message about being outside the 2 vertices.
            mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 1) });
        }
        Frame();
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f));
        Assert.False(Physics.CheckSphere(new Vector3(0.5f, 0, 0.5f), 0.3f));

        // Set whole again, it collides again.
        SetQuadRow(mesh, 0, 0, 1);
        // Asked straight after the mesh is refilled, without a Frame, so recovery may not depend
        // on one.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void RaycastAllListsEachColliderOnceNearestFirst()
    {
        // Created in the order far, near, mid, so a result sorted by distance cannot be mistaken
        // for creation order.
        var far = Box(new Vector3(9, 0, 0), Vector3.One, name: "far");
        var near = Box(new Vector3(3, 0, 0), Vector3.One, name: "near");
        var mid = Box(new Vector3(6, 0, 0), Vector3.One, name: "mid");
        Box(new Vector3(6, 5, 0), Vector3.One, name: "off the ray");

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f);

        Assert.Equal(new[] { near, mid, far }, hits.Select(h => (Collider)h.collider).ToArray());
        // Each unit box is met half a unit before its centre: 3, 6 and 9 become 2.5, 5.5 and 8.5.
        // A reach of 6 therefore covers just the first two.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => h.distance).ToArray());
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, -Vector3.UnitX, 20f));
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 6f).Length);

        // The form that fills a kept list gives the same hits, and clears what the list held.
        var kept = new List<RaycastHit>(hits);
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, kept, 6f);
        Assert.Equal(new[] { near, mid }, kept.Select(h => (Collider)h.collider).ToArray());
        Physics.RaycastAll(Vector3.Zero, -Vector3.UnitX, kept, 20f);
        Assert.Empty(kept);
    }

    [Fact]
    public void LayerMasksChooseWhatARaySees()
    {
        LayerMask.SetLayerName(5, "Near");
        LayerMask.SetLayerName(6, "Far");
        Box(new Vector3(3, 0, 0), Vector3.One, layer: 5);
        var far = Box(new Vector3(6, 0, 0), Vector3.One, layer: 6);

        Assert.Equal(5, LayerMask.NameToLayer("Near"));
        Assert.Equal("Far", LayerMask.LayerToName(6));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit, so the mask is 32 + 64 = 96.
        Assert.Equal((1 << 5) | (1 << 6), LayerMask.GetMask("Near", "Far", "Nowhere"));
        // A layer mask has 32 bits, for layers 0 to 31. Naming layer 32 gives a warning and stores
        // nothing, so looking the name up afterwards yields -1.
        LayerMask.SetLayerName(32, "Beyond");
        Assert.Contains(Warnings, w => w.StartsWith("LayerMask: layer 32 is outside"));
        Assert.Equal(-1, LayerMask.NameToLayer("Beyond"));

        // The box on layer 5 stands in front but is not in the mask, so the ray passes it and
        // reports the one behind.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, LayerMask.GetMask("Far")));
        Assert.Same(far, hit.collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, LayerMask.GetMask("Default")));
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, 1 << 5));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, "solid")]
    [InlineData(QueryTriggerInteraction.Collide, false, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "solid")]
    public void TriggersAreSeenOnlyWhenAsked(QueryTriggerInteraction mode, bool global, string expected)
    {
        // The first two cases set the global switch against the explicit mode, which must win; the
        // UseGlobal cases follow the switch. The trigger stands in front of the solid box, so the
        // name of the first hit tells whether triggers were seen.
        Physics.queriesHitTriggers = global;
        Box(new Vector3(3, 0, 0), Vector3.One, name: "trigger").isTrigger = true;
        Box(new Vector3(6, 0, 0), Vector3.One, name: "solid");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, Physics.DefaultRaycastLayers, mode));
        Assert.Equal(expected, hit.collider.name);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out hit, 20f, Physics.DefaultRaycastLayers, mode));
        Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void RaysFromInsideABoxOrCapsuleDoNotHitItButMeshesAreHitFromBothSides()
    {
        var box = Box(Vector3.Zero, new Vector3(2));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));

        // The box encloses the origin and would be in the way of the capsule rays, so it is
        // switched off first.
        box.enabled = false;
        var body = PlayerBody(new Vector3(0, 0, 0));
        // From the eye, inside the capsule: nothing; from outside: the capsule's side.
        Assert.False(Physics.Raycast(body.transform.position + new Vector3(0, 0.8f, 0), Vector3.UnitX, 10f));
        Assert.True(Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(body, hit.collider);
        Assert.Equal(-0.4f, hit.point.X, 4);
        AssertNear(-Vector3.UnitX, hit.normal);

        var world = MakeWorld((0, 0));
        Stone(world, 5, 5, 5);
        Rebuild(world);
        // Starts at the centre of the stone cell and meets the top face from below.
        Assert.True(Physics.Raycast(new Vector3(5, 5, 5), Vector3.UnitY, out hit, 10f));
        Assert.Equal(5.5f, hit.point.Y);
        // The normal is turned against the ray: the same kind of face reports +Y when it is hit
        // from above.
        Assert.Equal(-Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void CollidersThatAreDisabledDestroyedOrMovedAreSeenWhereTheyAreNow()
    {
        var box = Box(new Vector3(3, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));

        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        box.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));

        // Moved far across the broad phase's columns, and through a parent.
        var parent = new GameObject("Parent");
        // Passing false keeps the local position (3, 0, 0), so moving the parent to (100, 0, -40)
        // puts the box at (103, 0, -40). The queries below follow with no Frame between, so the
        // new place must be known at once.
        box.transform.SetParent(parent.transform, false);
        parent.transform.position = new Vector3(100, 0, -40);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        Assert.True(Physics.Raycast(new Vector3(103, 10, -40), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(0.5f, hit.point.Y, 5);

        // Destroying the parent takes the child box and its collider along.
        GameObject.DestroyImmediate(parent);
        Assert.False(Physics.Raycast(new Vector3(103, 10, -40), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void RotatedAndScaledBoxesAndMeshesAreHitInWorldSpace()
    {
        var box = Box(new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        box.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 10f));
        // The box's corner points at the ray: half diagonal of a 2 × 2 square.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.distance, 4);
        // The ray meets a vertical edge between two faces, so the normal's length is checked and
        // not its direction.
        Assert.Equal(1f, hit.normal.Length(), 4);
    }

    [Fact]
    public void QueriesLookAtTheActiveSceneOnly()
    {
        Box(new Vector3(3, 0, 0), Vector3.One);
        var other = new Scene("Other");
        var previous = SceneManager.ActiveScene;
        // The box stays in the scene where it was made; switching to an empty scene hides it, and
        // switching back shows that it was left intact.
        SceneManager.ActiveScene = other;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        SceneManager.ActiveScene = previous;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
    }

    [Fact]
    public void SphereCastFindsTheGroundBelowAndItsNormal()
    {
        var world = FlatWorld(10, (0, 0), (10, 0));
        Rebuild(world);

        // The player's ground probe: a sphere of the capsule's radius from the body, half the height down.
        Vector3 body = new(9.5f, 10.5f + FeetBelowBody, 5);
        // x = 9.5 is the border between the two chunks, where their meshes meet, and the normal
        // must still point straight up. The centre starts 0.7 above the floor and the sphere
        // touches when it is 0.4 above, which leaves 0.3 to travel.
        Assert.True(Physics.SphereCast(body, 0.4f, -Vector3.UnitY, out var hit, 0.9f));
        Assert.Equal(0.3f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(10.5f, hit.point.Y, 4);

        // Too short to reach, and a sphere that starts in the floor does not report it.
        Assert.False(Physics.SphereCast(body, 0.4f, -Vector3.UnitY, out _, 0.25f));
        // The centre is 0.1 above the surface with a radius of 0.4, so the sphere already overlaps
        // the floor; even a reach of 5 reports nothing.
        Assert.False(Physics.SphereCast(new Vector3(5, 10.6f, 5), 0.4f, -Vector3.UnitY, out _, 5f));
    }

    [Fact]
    public void SphereCastMeetsEdgesAndCapsules()
    {
        // A box edge: the sphere passes 0.3 beside the box's top edge at x = 1 → it touches the rounded edge.
        Box(Vector3.Zero, new Vector3(2));
        Assert.True(Physics.SphereCast(new Vector3(1.3f, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        // Contact comes when the centre is 0.5 from the edge. With 0.3 of that sideways, the
        // height left is √(0.25 - 0.09) = 0.4, so the sphere travels 4 - 0.4 = 3.6.
        float drop = MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(4f - drop, hit.distance, 3);
        AssertNear(new Vector3(1, 1, 0), hit.point);

        var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.transform.position = new Vector3(10, 0, 0);
        capsule.radius = 0.5f;
        capsule.height = 2f;
        Assert.True(Physics.SphereCast(new Vector3(10, 0, -5), 0.25f, Vector3.UnitZ, out hit, 10f));
        Assert.Same(capsule, hit.collider);
        // The surfaces touch when the centres are 0.5 + 0.25 = 0.75 apart, so from z = -5 the
        // sphere moves 4.25. The reported point lies on the capsule, not at the sphere's centre.
        Assert.Equal(4.25f, hit.distance, 3);
        AssertNear(new Vector3(10, 0, -0.5f), hit.point);
    }

    [Theory]
    [InlineData(5f, 10.9f, 5f, 0.3f, false)]
    [InlineData(5f, 10.9f, 5f, 0.41f, true)]
    [InlineData(9.5f, 10.7f, 5f, 0.25f, true)]
    [InlineData(5f, 30f, 5f, 5f, false)]
    public void CheckSphereTellsOverlaps(float x, float y, float z, float radius, bool expected)
    {
        // The floor's surface is at 10.5. A centre at 10.9 is 0.4 above it, so radius 0.3 stays
        // clear and 0.41 overlaps; the third case does the same on the chunk border.
        var world = FlatWorld(10, (0, 0), (10, 0));
        Rebuild(world);
        Assert.Equal(expected, Physics.CheckSphere(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers all three components
    /// together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
