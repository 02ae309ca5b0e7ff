/*
 * Turns each emitter into quads in rlgl's immediate-mode batch, all emitters sharing one begin/end
 * pair and one time value. Draw flushes the batch, swaps in its own matrices, queues four corners
 * per particle, then flushes again and restores the matrices. Depth writes and face culling stay
 * off afterwards, so the caller must reset them.
 */
using System.Numerics;
using Bellmoor.Engine;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>Draws every <see cref="SpriteParticles"/> in view as small camera-facing squares.</summary>
internal sealed class ParticleDrawer
{
    public void Draw(Scene scene, Camera camera, Matrix4x4 vp, Frustum frustum)
    {
        var all = scene.Emitters;
        if (all.Count == 0)
        {
            return;
        }
        Vector3 eye = camera.transform.position;
        Vector3 right = camera.transform.right;
        Vector3 up = camera.transform.up;
        float far = camera.farClipPlane;
        // The cap leaves at least the last 5% of the range to fade over: with far 100 and a fog
        // start of 200, fading begins at 95 and is half done at 97.5.
        float fogStart = Math.Min(RenderSettings.fogStartDistance, far * 0.95f);
        float time = (float)Time.realtimeSinceStartup;

        // The immediate-mode batch applies its matrices to column vectors: hand it the transpose.
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            Vector3 centre = p.transform.position;
            float reach = p.radius + p.size;
            var box = new Vector3(reach);
            float dist = Vector3.Distance(eye, centre);
            // Distance is taken to the emitter's centre, as for the fade, so alpha has already
            // reached zero when this test drops it.
            if (dist > far || !frustum.Intersects(centre - box, centre + box))
            {
                continue;
            }
            // Sprites fade out with the fog instead of popping at the far plane.
            float fade = Math.Clamp((far - dist) / Math.Max(far - fogStart, 0.001f), 0, 1);
            var c = p.color;
            Rlgl.Color4ub(B(c.X), B(c.Y), B(c.Z), B(c.W * fade));
            Vector3 r = right * (p.size * 0.5f);
            Vector3 u = up * (p.size * 0.5f);
            for (int k = 0; k < p.count; k++)
            {
                Vector3 s = centre + p.Offset(k, time);
                Corner(s - r - u);
                Corner(s + r - u);
                Corner(s + r + u);
                Corner(s - r + u);
            }
        }
        Rlgl.End();
        // Queued vertices are drawn with the matrices current at the flush, so this must precede
        // the restore.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    private static void Corner(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Clamping before the cast keeps values above 1 from wrapping round to dark.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
}
