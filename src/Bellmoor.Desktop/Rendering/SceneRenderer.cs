using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;
using Material = Bellmoor.Engine.Material;
using EngineMesh = Bellmoor.Engine.Mesh;
using EngineTexture = Bellmoor.Engine.Texture2D;

namespace Bellmoor.Desktop.Rendering;

/// <summary>Counts of the last drawn view, for the frame report and the read-out.</summary>
public struct ViewCounters
{
    public int meshesDrawn;
    public int meshesCulled;
    public int drawCalls;
    public int trianglesDrawn;
    public int verticesUploaded;
}

/// <summary>
/// Draws a scene through one camera: meshes outside the view (frustum and far plane) are skipped,
/// the rest drawn opaque and cut-out first (near to far), then the transparent parts and then
/// the water blended over everything (far to near), then the particle sprites.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Vertices uploaded in one frame before further changed meshes wait for the next frame
    /// (drawing their old copy, or nothing yet). The first upload of a frame always goes ahead.
    /// </summary>
    public const int UploadBudgetVertices = 40_000;

    /// <summary>
    /// How far the projection reaches: beyond the ground's fog, for the objects of the sky (the
    /// cloud field reaches 150 from the player), and so the ground below is never cut off in flight.
    /// </summary>
    public const float SkyReach = 200f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly WorldShader plainShader = new(withPointLights: false);
    private readonly WorldShader pointShader = new(withPointLights: true);
    private WorldShader shader;
    private readonly Vector4[] pointPositions = new Vector4[WorldShader.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[WorldShader.MaxPointLights];
    private readonly float[] pointDistances = new float[WorldShader.MaxPointLights];

    // The frame's point lights that can reach into the view; each mesh is lit by the few nearest it.
    private Vector4[] framePositions = new Vector4[64];
    private Vector3[] frameColours = new Vector3[64];
    private int frameLightCount;
    private readonly int[] chosen = new int[WorldShader.MaxPointLights];
    private readonly int[] uploadedChoice = new int[WorldShader.MaxPointLights];
    private int uploadedCount = -1;
    private readonly GpuTextures textures;
    private readonly GpuCellAtlas cellAtlas = new();
    private readonly SkyDome sky = new();
    private Vector3 horizonColour;
    private float fogReach;
    private readonly ParticleDrawer particles = new();
    private readonly DrawList opaque = new();
    private readonly DrawList transparent = new();
    private readonly DrawList water = new();
    private readonly List<(EngineMesh mesh, GpuMesh gpu)> uploaded = new();
    private readonly List<(EngineMesh mesh, bool sealJoins)> outOfView = new();
    private int uploadedThisFrame;
    private int frameOfBudget = -1;

    public SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        shader = plainShader;
    }

    public ViewCounters Last;

    /// <summary>Meshes with a GPU copy.</summary>
    public int GpuMeshCount => uploaded.Count;

    /// <summary>Bytes of vertices and indices handed to the graphics side.</summary>
    public long GpuBytes
    {
        get
        {
            long sum = 0;
            foreach (var (_, gpu) in uploaded)
            {
                sum += gpu.Bytes;
            }
            return sum;
        }
    }

    /// <summary>Clears to the camera's background and draws the scene into the bound frame buffer.</summary>
    public void Draw(Scene scene, Camera camera, int width, int height)
    {
        ReleaseFreed();
        if (frameOfBudget != Time.frameCount)
        {
            frameOfBudget = Time.frameCount;
            uploadedThisFrame = 0;
        }
        var bg = camera.backgroundColor;
        Raylib.ClearBackground(ToColor(bg));
        Rlgl.DrawRenderBatchActive();

        float aspect = height > 0 ? (float)width / height : 1f;
        float far = camera.farClipPlane;
        Matrix4x4 vp = CameraMath.ViewProjection(camera.worldToCameraMatrix, camera.fieldOfView, aspect, camera.nearClipPlane, Math.Max(far, SkyReach));
        var frustum = Frustum.FromViewProjection(vp);
        Vector3 eye = camera.transform.position;
        Last = default;
        // The ground fades out by the end of the fog: the camera's reach, or nearer where the
        // loaded world ends sooner.
        fogReach = RenderSettings.fog ? Math.Min(far, Math.Max(RenderSettings.fogEndDistance, 1f)) : far;
        var sun = RenderSettings.ActiveSun();
        var fc = RenderSettings.fogColor;
        var colours = SkyColours.For(new Vector3(fc.X, fc.Y, fc.Z), RenderSettings.ambientIntensity, sun != null ? sun.direction : -Vector3.UnitY);
        bool withSky = bg.W >= 0.999f && RenderSettings.fog;
        horizonColour = withSky ? colours.Horizon : new Vector3(fc.X, fc.Y, fc.Z);
        Collect(scene, camera, frustum, eye);

        SetFrameUniforms(scene, camera, eye, vp, far);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The game's front faces are clockwise on screen (see Camera.ViewProjection).
        Rlgl.SetCullFace(CullFront);
        Rlgl.ActiveTextureSlot(0);

        Rlgl.DisableColorBlend();
        DrawPass(opaque, eye, frustum);
        if (withSky)
        {
            // Behind the solid world and before anything blended over it.
            Rlgl.DisableVertexArray();
            WorldShader.End();
            sky.Draw(vp, eye, colours);
            shader.Begin();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawPass(transparent, eye, frustum);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawPass(water, eye, frustum);

        Rlgl.DisableVertexArray();
        WorldShader.End();
        Rlgl.DisableTexture();
        particles.Draw(scene, camera, vp, frustum);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        opaque.Clear();
        transparent.Clear();
        water.Clear();
    }

    private void Collect(Scene scene, Camera camera, Frustum frustum, Vector3 eye)
    {
        var all = scene.Renderers;
        int mask = camera.cullingMask;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var mat = r.material;
            var go = r.gameObject;
            if (mat == null || ((mask >> go.layer) & 1) == 0)
            {
                continue;
            }
            var mesh = r.meshFilter?.mesh;
            if (mesh == null || mesh.IsReleased)
            {
                continue;
            }
            var gpu = mesh.BackendData as GpuMesh;
            if (mesh.vertexCount == 0 && gpu == null)
            {
                continue;
            }
            Matrix4x4 model = go.transform.localToWorldMatrix;
            WorldBounds(mesh, model, out Vector3 min, out Vector3 max);
            // The ground is cut where the fog has hidden it, by the distance along the ground;
            // objects of the sky keep their own reach.
            float reach = r.drawDistance;
            bool outOfReach = reach > 0 ? DistanceToBox(eye, min, max) > reach : GroundDistanceToBox(eye, min, max) > fogReach;
            if (outOfReach || !frustum.Intersects(min, max))
            {
                Last.meshesCulled++;
                if (mesh.dropListsAfterUpload && (gpu == null || gpu.UploadedVersion != mesh.Version))
                {
                    outOfView.Add((mesh, mat.renderMode is RenderMode.Opaque or RenderMode.Cutout));
                }
                continue;
            }
            // Solid faces are sealed against cracks; blended ones must not overlap (they would show a double line).
            gpu = UploadIfChanged(mesh, gpu, sealJoins: mat.renderMode is RenderMode.Opaque or RenderMode.Cutout);
            if (gpu.Parts.Count == 0)
            {
                continue;
            }
            float d = Vector3.Distance(eye, (min + max) * 0.5f);
            bool aligned = model.M11 == 1 && model.M22 == 1 && model.M33 == 1
                && model.M12 == 0 && model.M13 == 0 && model.M21 == 0 && model.M23 == 0 && model.M31 == 0 && model.M32 == 0;
            var item = new DrawItem { gpu = gpu, material = mat, model = model, min = min, max = max, axisAligned = aligned, cullFacing = mat.renderMode != RenderMode.Water, fogged = reach <= 0 };
            switch (mat.renderMode)
            {
                case RenderMode.Transparent:
                    transparent.Add(item, -d);
                    break;
                case RenderMode.Water:
                    water.Add(item, -d);
                    break;
                default:
                    opaque.Add(item, d);
                    break;
            }
        }
        // What the budget leaves goes to changed meshes out of view, so that their lists on this
        // side can go (the copy on the graphics side is several times smaller) and turning round
        // finds them ready.
        foreach (var (mesh, sealJoins) in outOfView)
        {
            if (uploadedThisFrame >= UploadBudgetVertices)
            {
                break;
            }
            UploadIfChanged(mesh, mesh.BackendData as GpuMesh, sealJoins);
        }
        outOfView.Clear();
        opaque.Sort();
        transparent.Sort();
        water.Sort();
    }

    private GpuMesh UploadIfChanged(EngineMesh mesh, GpuMesh? gpu, bool sealJoins)
    {
        if (gpu == null)
        {
            gpu = new GpuMesh();
            mesh.BackendData = gpu;
            uploaded.Add((mesh, gpu));
        }
        if (gpu.UploadedVersion != mesh.Version && uploadedThisFrame < UploadBudgetVertices)
        {
            gpu.Upload(mesh, sealJoins);
            uploadedThisFrame += mesh.vertexCount;
            Last.verticesUploaded += mesh.vertexCount;
            mesh.DropListsAfterUpload();
        }
        return gpu;
    }

    private void DrawPass(DrawList list, Vector3 eye, in Frustum frustum)
    {
        uint boundTexture = uint.MaxValue;
        Material? lastMaterial = null;
        bool fogged = true;
        shader.SetFogged(true);
        for (int i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            var m = item.material;
            if (!ReferenceEquals(m, lastMaterial))
            {
                lastMaterial = m;
                // A cell atlas is drawn only through its padded copy: no plain copy of it is made.
                var source = m.mainTexture != null ? EngineTexture.Find(m.mainTexture) : null;
                bool padded = source != null && GpuCellAtlas.Handles(source);
                uint tex, looks = 0;
                int atlasPixels = 0;
                if (padded)
                {
                    (tex, looks, atlasPixels) = cellAtlas.For(source!);
                }
                else
                {
                    tex = textures.ForName(m.mainTexture);
                }
                if (tex != boundTexture)
                {
                    boundTexture = tex;
                    if (padded)
                    {
                        Rlgl.ActiveTextureSlot(1);
                        Rlgl.EnableTexture(looks);
                        Rlgl.ActiveTextureSlot(0);
                    }
                    Rlgl.EnableTexture(tex);
                    shader.SetCellAtlas(padded, atlasPixels);
                }
                float cut = m.renderMode switch
                {
                    RenderMode.Cutout => 0.5f,
                    RenderMode.Transparent => 0.02f,
                    RenderMode.Water => 0.01f,
                    _ => -1f,
                };
                shader.SetMaterial(m.color, m.mainTextureScale, m.mainTextureOffset, m.emission, !m.unlit, cut);
            }
            if (item.fogged != fogged)
            {
                fogged = item.fogged;
                shader.SetFogged(fogged);
            }
            shader.SetModel(item.model);
            if (frameLightCount > 0)
            {
                LightsFor(item.min, item.max);
            }
            Last.meshesDrawn++;
            if (item.axisAligned && item.cullFacing)
            {
                // Slabs are culled against the view only: the mesh as a whole is already within reach.
                var (calls, triangles) = item.gpu.DrawVisible(eye, item.model.Translation, item.min, item.max, frustum, float.MaxValue);
                Last.drawCalls += calls;
                Last.trianglesDrawn += triangles;
            }
            else
            {
                Last.drawCalls += item.gpu.Draw();
                Last.trianglesDrawn += item.gpu.TriangleCount;
            }
        }
    }

    /// <summary>Collects the point lights that can reach into the view (within the far plane of the eye plus their range).</summary>
    private void CollectPointLights(Scene scene, Vector3 eye, float far)
    {
        frameLightCount = 0;
        var all = scene.Lights;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.type != LightType.Point || l.range <= 0 || l.intensity <= 0)
            {
                continue;
            }
            Vector3 at = l.transform.position;
            if (Vector3.Distance(eye, at) - l.range > far)
            {
                continue;
            }
            if (frameLightCount == framePositions.Length)
            {
                Array.Resize(ref framePositions, frameLightCount * 2);
                Array.Resize(ref frameColours, frameLightCount * 2);
            }
            framePositions[frameLightCount] = new Vector4(at, l.range);
            // Scaled as the sun is (see SetFrameUniforms): a torch of intensity 2 is as bright as full sun beside it.
            frameColours[frameLightCount] = l.color * l.intensity * 0.5f;
            frameLightCount++;
        }
        uploadedCount = -1;
    }

    /// <summary>
    /// Gives the shader the lights nearest the box <paramref name="min"/>–<paramref name="max"/> that
    /// reach it (at most the shader's four), uploading only when the choice differs from the last.
    /// </summary>
    private void LightsFor(Vector3 min, Vector3 max)
    {
        int count = 0;
        for (int i = 0; i < frameLightCount; i++)
        {
            var p = framePositions[i];
            float d = DistanceToBox(new Vector3(p.X, p.Y, p.Z), min, max);
            if (d >= p.W)
            {
                continue;
            }
            int slot = count < chosen.Length ? count++ : chosen.Length;
            while (slot > 0 && pointDistances[slot - 1] > d)
            {
                if (slot < chosen.Length)
                {
                    pointDistances[slot] = pointDistances[slot - 1];
                    chosen[slot] = chosen[slot - 1];
                }
                slot--;
            }
            if (slot < chosen.Length)
            {
                pointDistances[slot] = d;
                chosen[slot] = i;
            }
        }
        if (count == uploadedCount && chosen.AsSpan(0, count).SequenceEqual(uploadedChoice.AsSpan(0, count)))
        {
            return;
        }
        for (int k = 0; k < count; k++)
        {
            pointPositions[k] = framePositions[chosen[k]];
            pointColours[k] = frameColours[chosen[k]];
            uploadedChoice[k] = chosen[k];
        }
        uploadedCount = count;
        shader.SetPointLights(pointPositions.AsSpan(0, count), pointColours.AsSpan(0, count));
    }

    private void SetFrameUniforms(Scene scene, Camera camera, Vector3 eye, Matrix4x4 vp, float far)
    {
        var light = camera.light ?? FrameLight.Of(scene);
        float fogEnd = fogReach;
        float fogStart = Math.Min(RenderSettings.fogStartDistance, fogEnd * 0.55f);
        if (!RenderSettings.fog)
        {
            fogStart = float.MaxValue / 4;
            fogEnd = float.MaxValue / 2;
        }
        CollectPointLights(scene, eye, far);
        shader = frameLightCount > 0 ? pointShader : plainShader;
        shader.Begin();
        shader.SetFrame(vp, light.Direction, light.Sun, light.Ambient, fogStart, fogEnd, horizonColour,
            eye, RenderSettings.fogAlongGround ? 1f : 0f, (float)Time.time);
    }

    /// <summary>
    /// Draws a small triangle once in every state the passes use, so that the GL driver builds
    /// its shader variants now instead of in the middle of the first frames of a scene
    /// (a software GL compiles each one on first use).
    /// </summary>
    public void Warmup(int width, int height)
    {
        using var scene = new WarmupScene();
        var cameraObject = new GameObject("Warm-up camera", scene.scene);
        var camera = cameraObject.AddComponent<Camera>();
        var mesh = new EngineMesh("Warm-up");
        mesh.SetVertices(new Vector3[] { new(-1, -1, 3), new(0, 1, 3), new(1, -1, 3) });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        mesh.SetUVs(new[] { Vector2.Zero, Vector2.One, Vector2.UnitX });
        mesh.RecalculateNormals();
        // Before the game has painted its atlas the passes warm up on plain white.
        string? texture = Bellmoor.Engine.Texture2D.Find("Atlas") != null ? "Atlas" : null;
        foreach (RenderMode mode in Enum.GetValues<RenderMode>())
        {
            var go = new GameObject($"Warm-up {mode}", scene.scene);
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>().material = new Material($"Warm-up {mode}", texture, mode);
        }
        new GameObject("Warm-up sprites", scene.scene).AddComponent<SpriteParticles>().transform.position = new Vector3(0, 0, 3);
        Draw(scene.scene, camera, width, height);
        // Once more with a point light, for the other form of the shader.
        var torch = new GameObject("Warm-up light", scene.scene).AddComponent<Light>();
        torch.type = LightType.Point;
        torch.transform.position = new Vector3(0, 0, 2);
        Draw(scene.scene, camera, width, height);
        mesh.Release();
        ReleaseFreed();
    }

    /// <summary>A scene of its own for the warm-up, so nothing of it reaches the game's scenes.</summary>
    private sealed class WarmupScene : IDisposable
    {
        public readonly Scene scene = new("Warm-up");

        public void Dispose() => scene.Unload();
    }

    /// <summary>Frees the GPU copies of meshes that have been released.</summary>
    private void ReleaseFreed()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var (mesh, gpu) = uploaded[i];
            if (mesh.IsReleased)
            {
                gpu.Free();
                mesh.BackendData = null;
                uploaded[i] = uploaded[^1];
                uploaded.RemoveAt(uploaded.Count - 1);
            }
        }
    }

    internal static void WorldBounds(EngineMesh mesh, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        Vector3 c = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        Vector3 e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        Vector3 wc = Vector3.Transform(c, m);
        var we = new Vector3(
            Math.Abs(m.M11) * e.X + Math.Abs(m.M21) * e.Y + Math.Abs(m.M31) * e.Z,
            Math.Abs(m.M12) * e.X + Math.Abs(m.M22) * e.Y + Math.Abs(m.M32) * e.Z,
            Math.Abs(m.M13) * e.X + Math.Abs(m.M23) * e.Y + Math.Abs(m.M33) * e.Z);
        min = wc - we;
        max = wc + we;
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
        => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private static float GroundDistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        float dx = Math.Max(Math.Max(min.X - p.X, p.X - max.X), 0f);
        float dz = Math.Max(Math.Max(min.Z - p.Z, p.Z - max.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255), 0, 255));

    public void Dispose()
    {
        foreach (var (mesh, gpu) in uploaded)
        {
            gpu.Free();
            mesh.BackendData = null;
        }
        uploaded.Clear();
        GpuMesh.UnloadShared();
        plainShader.Dispose();
        pointShader.Dispose();
        cellAtlas.Dispose();
        sky.Dispose();
    }
}
