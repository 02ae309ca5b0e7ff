/*
 * Builds one GLSL program and sends it the values it draws with. Each instance owns a program of
 * its own, with or without point lights, so frame values given to one do not reach the other. The
 * setters write to whichever program is enabled, so they belong between Begin and End. SetFrame
 * comes before SetModel, which multiplies by the view-projection matrix stored there. Material,
 * atlas, fog and light values stay in the program until set again, so each draw inherits whatever
 * the last one left.
 */
using System.Numerics;
using Raylib_cs;

namespace Bellmoor.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: atlas texture × tint, sun (direction, intensity) plus ambient
/// light per vertex with a gentle shade per side, linear fog into the sky's horizon colour by the
/// distance along the ground, the padded cell atlas with its per-cell looks, and an alpha cut for
/// the cut-out parts; a second form of the same source adds up to four point
/// lights per pixel, used only in frames that have one. The vertex work is kept small, since a
/// software rasteriser shades vertices on one thread.
/// Matrices are passed as System.Numerics lays them out and applied to row vectors (v * M), so
/// no transposes are needed.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>
    /// There is no version line here, as the constructor puts it in front. The squares of a unit
    /// normal add up to 1, so they serve as weights for the shade per side. With the sun straight
    /// down (0, -1, 0), a top face gets ambient + sun at shade 1.0, while a face along x gets no
    /// sun and 0.8 of the ambient. With uLit at 0 the light becomes white and only the vertex
    /// colour is left. The tangent slot carries the tile of a joined face, and is passed flat
    /// because it must not blend across the face.
    /// </summary>
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform float uLit;
        out vec3 fragWorld;
        flat out vec3 fragNormal;
        out vec3 fragTint;
        out vec2 fragSt;
        flat out vec4 fragTile;
        out vec4 fragLight;
        void main()
        {
            gl_Position = vec4(vertexPosition, 1.0) * uMvp;
            fragSt = vertexTexCoord;
            fragTile = vertexTangent;
            // Models are placed by rotation and uniform scale: the normal keeps its direction but takes
            // the scale, so it is renormalised (a block held small in the hand would otherwise go dark).
            vec3 n = normalize(vertexNormal * mat3(uModel));
            fragNormal = n;
            // A gentle fixed shade per side (tops brightest, then the z sides, the x sides, the
            // undersides), so the shape of the ground reads in any light.
            vec3 n2 = n * n;
            float shape = n2.x * 0.8 + n2.z * 0.9 + n2.y * (n.y > 0.0 ? 1.0 : 0.66);
            vec3 light = (uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0)) * shape;
            fragLight = vec4(mix(vec3(1.0), light, uLit), 1.0) * vertexColor;
            fragWorld = (vec4(vertexPosition, 1.0) * uModel).xyz;
            // A coloured model takes torch light in its own colour, as it takes the sun's.
            fragTint = vertexColor.rgb;
        }
        """;

    /// <summary>
    /// The red byte of a cell's looks holds flags: 2 is lava, any other non-zero value turns and
    /// mirrors the cell, and 4 among those clears the axis swap, leaving only mirroring. Green and
    /// blue give the slot: slot (3, 1) starts at pixel (3 * 32 + 8, 1 * 32 + 8) = (104, 40). A
    /// footprint of 0.5 by 0.1 cells takes two reads 0.125 to either side at level log2(0.25 * 16)
    /// = 2, where one read would need level 3. At level 4 a slot is two texels wide, centred at 8
    /// and 24, so filtering inside the cell stays within the slot.
    /// </summary>
    private const string FragmentSource = """
        in vec3 fragWorld;
        flat in vec3 fragNormal;
        in vec3 fragTint;
        in vec2 fragSt;
        #ifdef POINT_LIGHTS
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec3 uPointColor[4];
        #endif
        flat in vec4 fragTile;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D uLooks;
        uniform float uCellAtlas;
        uniform float uTime;
        uniform vec4 uUvTransform;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        uniform vec3 uEye;
        uniform float uFogged;
        uniform float uFogVertical;
        uniform float uLit;
        uniform float uAlphaCut;
        out vec4 finalColor;

        // The cell atlas as the world sees it: 60 cells a side, each 16 pixels; its padded copy
        // holds each different picture once, in a slot of 32 (the looks say which slot), and is
        // uAtlasPixels wide.
        const float Cells = 60.0;
        const float Slot = 32.0;
        const float Pad = 8.0;
        const float CellPixels = 16.0;
        uniform float uAtlasPixels;

        float hash(vec2 c)
        {
            return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453);
        }

        // One face of a cell atlas: the cell, the place in it, the rate of change of that place
        // (for the mip level, taken before any repeat so no seam shows where a joined face repeats
        // its cell), and the cell's own look.
        vec4 cellColour(out float glow)
        {
            glow = 0.0;
            // Rates of change first, where every pixel takes the same path.
            vec3 n = fragNormal;
            vec3 w = fragWorld + 0.5 - n * 0.25;
            vec2 p = abs(n.y) > 0.5 ? w.xz : (abs(n.x) > 0.5 ? w.zy : w.xy);
            vec2 pdx = dFdx(p), pdy = dFdy(p);
            vec2 sdx = dFdx(fragSt), sdy = dFdy(fragSt);
            vec2 cell, f, dx, dy;
            if (fragTile.z > 0.0)
            {
                cell = floor(fragTile.xy * Cells + 0.5);
                f = fract(fragSt);
                dx = sdx;
                dy = sdy;
            }
            else
            {
                vec2 a = fragSt * Cells;
                cell = floor(a);
                f = a - cell;
                dx = sdx * Cells;
                dy = sdy * Cells;
            }
            vec4 cellLooks = texelFetch(uLooks, ivec2(cell), 0);
            int look = int(cellLooks.r * 255.0 + 0.5);
            vec2 slot = floor(cellLooks.gb * 255.0 + 0.5);
            if ((look & 2) != 0)
            {
                // Lava creeps along and wells up; it glows whatever the light.
                vec2 q = p + vec2(uTime * 0.09, uTime * 0.035);
                q += 0.14 * sin(q.yx * 1.9 + vec2(uTime * 0.6, uTime * 0.45));
                f = fract(q);
                dx = pdx;
                dy = pdy;
                glow = 0.75 + 0.2 * sin(uTime * 1.3 + q.x * 2.7 + q.y * 1.3);
            }
            else if (look != 0)
            {
                // Each cell turned and mirrored by its place in the world.
                vec2 c = floor(p);
                f = p - c;
                dx = pdx;
                dy = pdy;
                int k = int(hash(c) * 8.0);
                if ((look & 4) != 0)
                {
                    k &= 5;
                }
                if ((k & 1) != 0) { f.x = 1.0 - f.x; dx.x = -dx.x; dy.x = -dy.x; }
                if ((k & 2) != 0) { f = f.yx; dx = dx.yx; dy = dy.yx; }
                if ((k & 4) != 0) { f.y = 1.0 - f.y; dx.y = -dx.y; dy.y = -dy.y; }
            }
            // The mip level is worked out here, per pixel, and the picture read with explicit
            // levels: where the footprint is long and thin (ground seen at a low angle) two reads
            // along its length at a finer level keep the detail that one coarse read would blur.
            // No coarser than one texel a cell, the last level that is still the cell alone.
            float lx = length(dx), ly = length(dy);
            float major = max(lx, ly), minor = min(lx, ly);
            vec2 along = (lx > ly ? dx : dy) * 0.25;
            bool twoTaps = major > 2.0 * minor;
            float lod = clamp(log2(max(twoTaps ? major * 0.5 : major, 1e-6) * CellPixels), 0.0, 4.0);
            vec2 base = slot * Slot + Pad;
            if (twoTaps)
            {
                vec4 a = textureLod(texture0, (base + fract(f + along) * CellPixels) / uAtlasPixels, lod);
                vec4 b = textureLod(texture0, (base + fract(f - along) * CellPixels) / uAtlasPixels, lod);
                return (a + b) * 0.5;
            }
            return textureLod(texture0, (base + clamp(f, 0.0, 1.0) * CellPixels) / uAtlasPixels, lod);
        }

        void main()
        {
            float glow = 0.0;
            vec4 c;
            if (uCellAtlas > 0.5)
            {
                c = cellColour(glow) * uColor;
            }
            else
            {
                // Joined faces repeat their cell; other vertices carry their texture coordinate as it is.
                vec2 uv = fragTile.z > 0.0 ? fragTile.xy + fract(fragSt) * fragTile.zw : fragSt;
                c = texture(texture0, uv * uUvTransform.xy + uUvTransform.zw) * uColor;
            }
            if (c.a < uAlphaCut) discard;
            vec3 light = max(fragLight.rgb, vec3(glow));
            #ifdef POINT_LIGHTS
            // Point lights (torches, fire): a glow on everything near, fading to nothing at their range.
            for (int i = 0; i < uPointCount; i++)
            {
                float fade = clamp(1.0 - length(uPointPos[i].xyz - fragWorld) / uPointPos[i].w, 0.0, 1.0);
                // Unlit surfaces (flames) glow by themselves and take no light.
                light += uPointColor[i] * fragTint * (fade * fade * uLit);
            }
            #endif
            vec3 lit = c.rgb * light;
            #ifdef POINT_LIGHTS
            // Several torches together push a surface past white; scaled back by its brightest
            // channel, it keeps its own colour (a dragon or an arm by a fire stays itself, warmer)
            // instead of each channel clipping on its own to a flat white.
            lit /= max(max(max(lit.r, lit.g), lit.b), 1.0);
            #endif
            vec3 rgb = min(lit, vec3(1.0)) + uEmission + c.rgb * (glow * 0.3);
            // Fog by distance along the ground (so the ring of the world fades out the same from
            // any height), or straight-line distance under water.
            vec3 d = fragWorld - uEye;
            float dist = mix(length(d.xz), length(d), uFogVertical);
            float fog = uLit * uFogged * clamp((dist - uFog.x) * uFog.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, uFogColor, fog), c.a * fragLight.a);
        }
        """;

    private readonly Shader shader;
    /// <summary>
    /// Must equal the length of uPointPos and uPointColor in the fragment source: the shader loops
    /// up to the count it is sent, so a larger limit here would read past those arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Without POINT_LIGHTS these names are not in the program and their locations are -1.
    /// </summary>
    private readonly int pointCount, pointPos, pointColor;
    private readonly int mvp, model, uvTransform, sunDir, sunColor, ambient, fog, lit, color, emission, fogColor, alphaCut, sampler;
    private readonly int looksSampler, cellAtlas, atlasPixels, time, eyeAt, fogged, fogVertical;
    /// <summary>
    /// Kept on this side because the shader receives only the finished product per model. It is all
    /// zeros until SetFrame runs, which would collapse every vertex onto one point.
    /// </summary>
    private Matrix4x4 viewProjection;

    /// <summary>The shader; <paramref name="withPointLights"/> builds the form that also adds point lights.</summary>
    public WorldShader(bool withPointLights)
    {
        // GLSL wants the version before anything but comments and blank space, so the define
        // follows it. Both sources get the same header, though only the fragment source tests
        // POINT_LIGHTS.
        string header = withPointLights ? "#version 330\n#define POINT_LIGHTS\n" : "#version 330\n";
        shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        // Raylib can hand back its default shader in place of one that failed to build, so a zero
        // id alone would not reveal the failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("WorldShader: the world shader did not compile");
        }
        mvp = Loc("uMvp");
        model = Loc("uModel");
        uvTransform = Loc("uUvTransform");
        sunDir = Loc("uSunDir");
        sunColor = Loc("uSunColor");
        ambient = Loc("uAmbient");
        fog = Loc("uFog");
        lit = Loc("uLit");
        pointCount = Loc("uPointCount");
        pointPos = Loc("uPointPos");
        pointColor = Loc("uPointColor");
        color = Loc("uColor");
        emission = Loc("uEmission");
        fogColor = Loc("uFogColor");
        alphaCut = Loc("uAlphaCut");
        sampler = Loc("texture0");
        looksSampler = Loc("uLooks");
        cellAtlas = Loc("uCellAtlas");
        atlasPixels = Loc("uAtlasPixels");
        time = Loc("uTime");
        eyeAt = Loc("uEye");
        fogged = Loc("uFogged");
        fogVertical = Loc("uFogVertical");
    }

    /// <summary>
    /// Gives -1 for a name the program does not have, including a uniform the GLSL compiler dropped
    /// because nothing uses it. OpenGL ignores a write to location -1.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public static void End() => Rlgl.DisableShader();

    /// <summary>
    /// The sun direction is the way the light travels, since the shader negates it before comparing
    /// it with the normal. It should have unit length, as the shader does not normalise it and a
    /// longer vector would brighten the sun.
    /// </summary>
    public unsafe void SetFrame(Matrix4x4 vp, Vector3 sunDirection, Vector3 sun, Vector3 ambientLight, float fogStart, float fogEnd, Vector3 fogRgb,
        Vector3 eye, float fogAlongGround, float seconds)
    {
        Vec3(eyeAt, eye);
        // Turned round for the shader's mix: 1 along the ground gives 0, which picks the
        // horizontal distance, and 0 gives 1, which picks the straight line. A value of 0.25 gives
        // three quarters of the straight-line distance.
        float vertical = 1f - Math.Clamp(fogAlongGround, 0f, 1f);
        Rlgl.SetUniform(fogVertical, &vertical, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(time, &seconds, (int)ShaderUniformDataType.Float, 1);
        // Only the unit numbers are set here, the picture on 0 and the looks on 1; binding the
        // textures to those units is left to the caller.
        int looksUnit = 1;
        Rlgl.SetUniform(looksSampler, &looksUnit, (int)ShaderUniformDataType.Int, 1);
        // The program keeps its uniforms between frames, so a frame that ended with fog off would
        // otherwise start the next one without it.
        SetFogged(true);
        viewProjection = vp;
        Vec3(sunDir, sunDirection);
        Vec3(sunColor, sun);
        Vec3(ambient, ambientLight);
        // The shader needs a start and a slope, which spares it a division per pixel. Fog from 40
        // to 80 becomes (40, 0.025), so at distance 60 it is (60 - 40) * 0.025 = 0.5. The lower
        // limit of 0.001 guards against an end at or before the start, and fog then turns full
        // almost at once.
        var f = new Vector2(fogStart, 1f / Math.Max(fogEnd - fogStart, 0.001f));
        Rlgl.SetUniform(fog, &f, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(fogColor, fogRgb);
        int unit = 0;
        Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// An unlit material also loses fog and point lights, because the shader multiplies both by
    /// uLit. The cut is compared with the alpha after the tint, so a fainter tint can make a whole
    /// surface vanish.
    /// </summary>
    public unsafe void SetMaterial(Vector4 tint, Vector2 uvScale, Vector2 uvOffset, Vector3 glow, bool isLit, float cut)
    {
        Rlgl.SetUniform(color, &tint, (int)ShaderUniformDataType.Vec4, 1);
        // Scale goes in xy and offset in zw. The cell atlas path does not read this, so only
        // plainly textured draws are moved by it.
        var uvt = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        Rlgl.SetUniform(uvTransform, &uvt, (int)ShaderUniformDataType.Vec4, 1);
        Vec3(emission, glow);
        float l = isLit ? 1f : 0f;
        Rlgl.SetUniform(lit, &l, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(alphaCut, &cut, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Whether the texture bound is a padded cell atlas (with its looks on unit 1), and its width in pixels.</summary>
    public unsafe void SetCellAtlas(bool on, int pixels = 0)
    {
        float v = on ? 1f : 0f;
        Rlgl.SetUniform(cellAtlas, &v, (int)ShaderUniformDataType.Float, 1);
        // The width is read only on the cell atlas path, so turning that off leaves the old one in
        // place. When turning it on, pass the real width: the default of 0 would have the shader
        // divide by zero.
        if (on)
        {
            float p = pixels;
            Rlgl.SetUniform(atlasPixels, &p, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>Whether what is drawn next fades into the fog (objects of the sky do not).</summary>
    public unsafe void SetFogged(bool on)
    {
        // Holds until the next call or the next SetFrame, so whoever turns fog off for a sky
        // object must turn it on again before drawing the world.
        float v = on ? 1f : 0f;
        Rlgl.SetUniform(fogged, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>The point lights of the frame: position and range, and colour times intensity.</summary>
    public unsafe void SetPointLights(ReadOnlySpan<Vector4> positionAndRange, ReadOnlySpan<Vector3> colours)
    {
        // Spans of unequal length are cut to the shorter, and lights past the limit are dropped
        // from the end: 6 positions with 5 colours send the first 4. A caller with more should put
        // the most important first.
        int count = Math.Min(Math.Min(positionAndRange.Length, colours.Length), MaxPointLights);
        if (pointCount < 0)
        {
            return;
        }
        // Sent even when it is zero, or the program would go on adding the lights of an earlier
        // frame.
        Rlgl.SetUniform(pointCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0)
        {
            return;
        }
        // Fills the array from element 0. Elements past the count keep old values, which the
        // shader's loop never reaches. The range in w divides the distance: at range 8, a light 4
        // away fades to 0.5, squared to 0.25.
        fixed (Vector4* p = positionAndRange)
        {
            Rlgl.SetUniform(pointPos, p, (int)ShaderUniformDataType.Vec4, count);
        }
        fixed (Vector3* c = colours)
        {
            Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
    }

    /// <summary>
    /// Call after SetFrame, once for each change of placement. The model matrix is sent by itself
    /// as well, since normals, fog and point lights work in world space.
    /// </summary>
    public void SetModel(in Matrix4x4 m)
    {
        Rlgl.SetUniformMatrix(model, m);
        // With row vectors the left matrix applies first, so the model is placed in the world and
        // then projected; swapping the two would break the picture.
        Rlgl.SetUniformMatrix(mvp, m * viewProjection);
    }

    private static unsafe void Vec3(int loc, Vector3 v)
    {
        // A uniform missing from the program is skipped here.
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    /// <summary>
    /// Deletes the program on the graphics side, so it needs the drawing context to be still open.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shader);
}
