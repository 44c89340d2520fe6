/*
 * Turns the engine's drawing calls into raylib quads, grouped into runs that share one texture,
 * one program and one set of uniform values. A frame goes from BeginFrame through the drawing
 * calls to EndFrame. Each quad first resolves its atlas region, then Begin either continues the
 * open run or draws it and opens another, and Vertex4 queues the corners. Sprites and glyphs are
 * packed into the atlas the first time they are needed and found through a cache afterwards.
 * Anything that changes state which queued quads depend on must call EndRun first, because raylib
 * applies that state when the batch is drawn, not when it is queued.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Rendering.Color;
using EShader = Engine.Rendering.Shader;
using Material = Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// The canvas over raylib. Every sprite, glyph and filled shape is a textured quad out of one atlas
/// (more pages only when it fills up), drawn through one program that holds every material's shader
/// (see <see cref="MergedShader"/>), so they share draw calls until the texture, the clip or a material's
/// uniform value changes; per-quad values ride in the vertices. A shader that cannot join draws through
/// its own program, breaking the run, as every material did before. Callers speak in pixels with y up;
/// y is flipped here, once, for raylib.
/// </summary>
public sealed unsafe class RaylibCanvas : ICanvas, IDisposable
{
    private const int PageSize = 2048;
    /// <summary>
    /// Must stay ascending, since BucketFor takes the first that fits, and below 256, since
    /// GlyphFor packs the bucket into eight bits of its key.
    /// </summary>
    private static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];

    private readonly List<AtlasPage> pages = [];
    /// <summary>
    /// Keyed by codepoint and bucket; glyphs with nothing to draw are kept too, so they are not
    /// rasterized again.
    /// </summary>
    private readonly Dictionary<long, Glyph> glyphs = [];
    /// <summary>
    /// A null value records a shader that failed to compile, so it is neither retried nor logged
    /// again.
    /// </summary>
    private readonly Dictionary<EShader, CompiledShader?> shaders = [];
    // Shaders met that stay out of the shared program.
    private readonly HashSet<EShader> separate = [];
    /// <summary>
    /// The innermost clip is last, and each entry is already cut to the one below it.
    /// </summary>
    private readonly List<RectF> clips = [];
    /// <summary>
    /// A copy of the block's values taken when a separate run opened, so a caller that reuses and
    /// edits its block is still noticed.
    /// </summary>
    private readonly MaterialPropertyBlock currentBlock = new();
    private readonly AtlasRegion white;

    /// <summary>
    /// The fields from here to runOpen describe what the open run was started with; Begin and
    /// BeginSeparate compare each new quad against them.
    /// </summary>
    private uint currentTexture;
    private CompiledShader? currentShader;
    private Material? currentMaterial;
    private int currentMaterialVersion;
    /// <summary>
    /// True while quads may be queued that raylib has not drawn yet.
    /// </summary>
    private bool runOpen;
    /// <summary>
    /// X is world units per pixel, Y and Z the world position of the screen's bottom left corner.
    /// </summary>
    private Vector4 screenToWorld;
    private float height;

    // The shared program; null when it did not compile, and then every material draws in its own calls.
    private MergedShader? merged;
    /// <summary>
    /// Compiled from the source that merged holds, so EffectOf replaces the two together.
    /// </summary>
    private CompiledShader? mergedProgram;
    private bool screenToWorldSet;
    // What the next quad carries to the shared program: its effect and two values.
    private float quadEffect, quadFirst, quadSecond;
    /// <summary>
    /// Tells Vertex4 which vertex layout the open run needs: with the effect values for the shared
    /// program, or plain.
    /// </summary>
    private bool taggedRun;
    // The last material quad's inputs; the same again needs neither lookups nor a uniform check.
    private Material? lastMaterial;
    private EShader? lastShader;
    private int lastMaterialVersion;
    private MaterialPropertyBlock? lastBlock;
    private int lastBlockVersion;
    private QuadEffect? lastEffect;
    private float lastFirst, lastSecond;

    /// <summary>
    /// Needs a window already open, since it creates textures and programs on the graphics device.
    /// </summary>
    public RaylibCanvas()
    {
        // The white rectangle serves every filled shape; sample its middle so filtering never reaches its edge.
        var w = AddRegion(4, 4, WhitePixels(4, 4), 4, extrude: false);
        var texel = 1f / PageSize;
        // Moving each side in by 1.5 texels leaves one texel in the middle of the four: with the
        // pixels at 4 to 8 on the page, U runs from 5.5 to 6.5 texels.
        white = w with { U0 = w.U0 + 1.5f * texel, V0 = w.V0 + 1.5f * texel, U1 = w.U1 - 1.5f * texel, V1 = w.V1 - 1.5f * texel };
        // raylib's own shape calls, should anything use them, then batch with the atlas too.
        Raylib_cs.Raylib.SetShapesTexture(w.Page.Texture, new Rectangle(w.U0 * PageSize + 1, w.V0 * PageSize + 1, 2, 2));
        var shared = new MergedShader();
        mergedProgram = Load(MergedShader.VertexSource, shared.FragmentSource);
        if (mergedProgram is null) Log.Warning("the shared quad program did not compile; every material draws in calls of its own");
        else merged = shared;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// Quads and Batches count up during the frame; the Last pair holds the totals of the last
    /// finished one. A batch is counted when a run opens and again when raylib's buffer fills in
    /// the middle of a run.
    /// </summary>
    public int Quads { get; private set; }
    public int Batches { get; private set; }
    public int LastQuads { get; private set; }
    public int LastBatches { get; private set; }
    public int AtlasPages => pages.Count;

    /// <summary>
    /// Screen and Camera.Main must be up to date before this call, because the size and the view
    /// read here serve the whole frame.
    /// </summary>
    public void BeginFrame()
    {
        Width = Screen.Width;
        Height = Screen.Height;
        height = Height;
        Quads = 0;
        Batches = 0;
        runOpen = false;
        // No texture, program or material carries over, so the first quad opens a run and sets its
        // state afresh.
        currentTexture = 0;
        currentShader = null;
        currentMaterial = null;
        // The camera may have moved since the last frame, so the shared program must be sent the
        // new value.
        screenToWorldSet = false;
        lastMaterial = null;
        clips.Clear();
        var camera = Camera.Main;
        if (camera is not null)
        {
            var view = camera.View;
            var inv = 1f / view.PixelsPerUnit;
            // With 100 pixels per unit, an 800 by 600 view and the centre at (0, 0), this is
            // (0.01, -4, -3, 0): pixel 400 across maps to 400 * 0.01 - 4 = 0.
            screenToWorld = new Vector4(inv, view.Center.X - view.Width * 0.5f * inv, view.Center.Y - view.Height * 0.5f * inv, 0);
        }
        else screenToWorld = new Vector4(1, 0, 0, 0);
        // Corners can arrive in either winding, for instance from a mirrored quad, and culling
        // would drop those that face away.
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        // Queued quads must be drawn while their program and clip are still in force, so this
        // comes before both are ended.
        EndRun();
        if (currentShader is not null) Raylib_cs.Raylib.EndShaderMode();
        currentShader = null;
        // Covers clips that were pushed and not popped, which would otherwise cut into the next
        // frame.
        if (clips.Count > 0) Raylib_cs.Raylib.EndScissorMode();
        clips.Clear();
        Rlgl.SetTexture(0);
        LastQuads = Quads;
        LastBatches = Batches;
    }

    // Shapes and sprites ---------------------------------------------------------------------

    public void FillRect(RectF rect, EColor color) =>
        Emit(white, new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax), color, null, null);

    /// <summary>
    /// Builds the corners from two half-axes turned about the centre; with y up, positive angles
    /// turn counter-clockwise. A 40 by 20 sprite at 90 degrees gets right = (0, 20) and up = (-10,
    /// 0).
    /// </summary>
    public void DrawSprite(Sprite sprite, RectF destination, float rotationDegrees, EColor tint)
    {
        var c = destination.Center;
        var (sin, cos) = MathF.SinCos(rotationDegrees * MathUtil.Deg2Rad);
        var right = new Vector2(cos, sin) * (destination.Width * 0.5f);
        var up = new Vector2(-sin, cos) * (destination.Height * 0.5f);
        Emit(RegionOf(sprite), c - right - up, c + right - up, c + right + up, c - right + up, tint, null, null);
    }

    public void DrawQuad(Sprite? sprite, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, EColor tint,
        Material? material = null, MaterialPropertyBlock? properties = null) =>
        Emit(sprite is null ? white : RegionOf(sprite), bottomLeft, bottomRight, topRight, topLeft, tint, material, properties);

    public void DrawSpritePart(Sprite sprite, RectF destination, RectF uv, EColor tint)
    {
        // The region is resolved before Begin, because packing a new sprite may add a page, and
        // that closes the open run.
        var r = RegionOf(sprite);
        if (tint.A == 0) return;
        Begin(r.Page.Texture.Id, null, null);
        Vertex4(r, new Vector2(destination.X, destination.Y), new Vector2(destination.XMax, destination.Y),
            new Vector2(destination.XMax, destination.YMax), new Vector2(destination.X, destination.YMax),
            Uv(r, new Vector2(uv.X, uv.Y)), Uv(r, new Vector2(uv.XMax, uv.Y)), Uv(r, new Vector2(uv.XMax, uv.YMax)), Uv(r, new Vector2(uv.X, uv.YMax)), tint);
    }

    public void DrawTriangle(Sprite? sprite, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, EColor tint)
    {
        var region = sprite is null ? white : RegionOf(sprite);
        if (tint.A == 0) return;
        Begin(region.Page.Texture.Id, null, null);
        // A quad whose last two corners coincide is the triangle; it keeps the run in quad mode.
        Vertex4(region, a, b, c, c, Uv(region, uvA), Uv(region, uvB), Uv(region, uvC), Uv(region, uvC), tint);
    }

    public void PushClip(RectF rect)
    {
        // Cutting to the enclosing clip means a nested clip can only shrink the visible area.
        if (clips.Count > 0) rect = RecordingCanvas.Intersect(clips[^1], rect);
        // The queued quads belong to the previous clip and would be cut by the new one if they
        // were drawn after it.
        EndRun();
        clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push does nothing.
        if (clips.Count == 0) return;
        EndRun();
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) ApplyClip(clips[^1]);
        else Raylib_cs.Raylib.EndScissorMode();
    }

    private void ApplyClip(RectF r)
    {
        var x = (int)MathF.Floor(r.X);
        // raylib wants the top edge measured from the top of the window: at height 600, a
        // rectangle from y 100 to 150 starts at 450.
        var top = (int)MathF.Floor(height - r.YMax);
        Raylib_cs.Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // Text -----------------------------------------------------------------------------------

    public Vector2 MeasureText(string text, float size) => TextLayout.Measure(text, size);

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A == 0) return;
        var face = TextLayout.Face;
        var bucket = BucketFor(size);
        var x = topLeft.X;
        // Whole-pixel baselines, like the rounded left edge of each glyph below, keep filtering
        // from blurring the text.
        var baseline = MathF.Round(topLeft.Y - TextLayout.Baseline * size);
        for (var i = 0; i < text.Length;)
        {
            // Moves i past the codepoint it reads, which is why the loop has no increment of its
            // own.
            var cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = topLeft.X;
                baseline = MathF.Round(baseline - TextLayout.LineHeight * size);
                continue;
            }
            if (cp == '\r') continue;
            // Spaces and control characters only advance x, and without a face so does every other
            // character, so the layout still moves on.
            if (face is not null && cp > ' ')
            {
                var g = GlyphFor(face, cp, bucket);
                if (g.Region is not null)
                {
                    // Scales from the em size really rasterized, not from the bucket, since
                    // Rasterize rounds the pixel height.
                    var s = size / g.EmPixels;
                    // Only the drawn position is rounded; x keeps its fraction, so rounding errors
                    // do not add up along a line.
                    var left = MathF.Round(x + g.OffsetX * s);
                    var top = baseline + g.Top * s;
                    var w = g.Width * s;
                    var h = g.Height * s;
                    Emit(g.Region, new Vector2(left, top - h), new Vector2(left + w, top - h), new Vector2(left + w, top), new Vector2(left, top), color, null, null);
                }
            }
            x += TextLayout.Advance(cp, size);
        }
    }

    /// <summary>
    /// Picks the smallest bucket that needs at most 5% enlargement: size 25 uses 24 (limit 25.2),
    /// size 26 uses 32. Sizes above the last limit use 128 and are stretched.
    /// </summary>
    private static int BucketFor(float size)
    {
        foreach (var b in Buckets)
            if (size <= b * 1.05f) return b;
        return Buckets[^1];
    }

    private Glyph GlyphFor(FontFace face, int cp, int bucket)
    {
        // The bucket fills the low eight bits and the codepoint the bits above: 'A' (65) at bucket
        // 24 gives 65 * 256 + 24 = 16664.
        var key = ((long)cp << 8) | (uint)bucket;
        if (glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterize(face, cp, bucket);
        glyphs[key] = glyph;
        return glyph;
    }

    private Glyph Rasterize(FontFace face, int cp, int bucket)
    {
        // raylib sizes glyphs by ascent minus descent; ask for the height whose em is the bucket.
        var fontHeight = face.Ascender - face.Descender;
        // With ascender 950, descender -250, 1000 units per em and bucket 32, the height is 38.4,
        // rounded to 38, and the em comes out at 31.67 pixels. That is why the glyph carries its
        // own em size.
        var pixelHeight = Math.Max(1, (int)MathF.Round(bucket * fontHeight / (float)face.UnitsPerEm));
        var scale = pixelHeight / (float)fontHeight;
        var emPixels = face.UnitsPerEm * scale;
        var codepoint = cp;
        GlyphInfo* info;
        fixed (byte* data = face.Data)
            info = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, pixelHeight, &codepoint, 1, FontType.Default);
        if (info is null) return new Glyph(null, 0, 0, 0, 0, emPixels);
        try
        {
            var image = info->Image;
            var w = image.Width;
            var h = image.Height;
            // Nothing to draw, so no atlas space is spent; the null region makes DrawText skip it.
            if (w <= 0 || h <= 0 || image.Data is null) return new Glyph(null, 0, 0, 0, 0, emPixels);
            var rgba = new byte[w * h * 4];
            var src = (byte*)image.Data;
            for (var p = 0; p < w * h; p++)
            {
                // raylib delivers one byte of coverage per pixel. It becomes the alpha of a white
                // pixel, so the vertex colour alone decides the colour of the text.
                rgba[4 * p] = 255;
                rgba[4 * p + 1] = 255;
                rgba[4 * p + 2] = 255;
                rgba[4 * p + 3] = src[p];
            }
            var region = AddRegion(w, h, rgba, 1, extrude: false);
            // raylib measures OffsetY down from the ascent line, so subtracting it from the scaled
            // ascent gives the height of the glyph's top above the baseline.
            var top = (int)(face.Ascender * scale) - info->OffsetY;
            return new Glyph(region, info->OffsetX, top, w, h, emPixels);
        }
        finally
        {
            // The native glyph memory is freed on early returns and exceptions too; by now the
            // pixels have been copied.
            Raylib_cs.Raylib.UnloadFontData(info, 1);
        }
    }

    // Atlas ----------------------------------------------------------------------------------

    private AtlasRegion RegionOf(Sprite sprite)
    {
        // Once a handle is set the sprite's pixels are not read again, so later edits to them do
        // not show while it stays.
        if (sprite.Handle is AtlasRegion region) return region;
        // Missing or short pixel data, or a side over 2044 (2048 less two padding pixels at each
        // end), falls back to the white rectangle. Storing that as the handle skips these checks
        // next time.
        if (sprite.Pixels is not { } pixels || pixels.Length < sprite.Width * sprite.Height * 4
            || sprite.Width + 4 > PageSize || sprite.Height + 4 > PageSize)
        {
            sprite.Handle = white;
            return white;
        }
        region = AddRegion(sprite.Width, sprite.Height, pixels, 2, extrude: true);
        sprite.Handle = region;
        return region;
    }

    /// <summary>
    /// Packs RGBA pixels with a border of pad pixels and returns the texture coordinates of the
    /// inner part. With extrude the border repeats the nearest edge pixel, so filtering at the rim
    /// meets the image's own colour; otherwise it stays transparent.
    /// </summary>
    private AtlasRegion AddRegion(int w, int h, byte[] rgba, int pad, bool extrude)
    {
        var pw = w + 2 * pad;
        var ph = h + 2 * pad;
        AtlasPage? page = null;
        int x = 0, y = 0;
        foreach (var p in pages)
            if (p.TryAllocate(pw, ph, out x, out y)) { page = p; break; }
        if (page is null)
        {
            EndRun();
            page = new AtlasPage(PageSize);
            pages.Add(page);
            if (!page.TryAllocate(pw, ph, out x, out y)) throw new InvalidOperationException("atlas region larger than a page");
        }
        var padded = new byte[pw * ph * 4];
        for (var row = 0; row < ph; row++)
            for (var col = 0; col < pw; col++)
            {
                var sx = col - pad;
                var sy = row - pad;
                var inside = sx >= 0 && sy >= 0 && sx < w && sy < h;
                if (!inside && !extrude) continue;
                // Clamping finds the nearest edge pixel: for a width of 10 and pad 2, column 13
                // gives sx 11, which becomes 9.
                sx = Math.Clamp(sx, 0, w - 1);
                sy = Math.Clamp(sy, 0, h - 1);
                Buffer.BlockCopy(rgba, (sy * w + sx) * 4, padded, (row * pw + col) * 4, 4);
            }
        // The upload leaves queued quads as they were, since TryAllocate hands out only space that
        // no earlier region holds.
        fixed (byte* data = padded)
            Raylib_cs.Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, pw, ph), data);
        var size = (float)page.Size;
        // The border is left out: x 100, pad 2 and width 32 give 102/2048 to 134/2048.
        var u0 = (x + pad) / size;
        var v0 = (y + pad) / size;
        var u1 = (x + pad + w) / size;
        var v1 = (y + pad + h) / size;
        return new AtlasRegion(page, u0, v0, u1, v1);
    }

    private static byte[] WhitePixels(int w, int h)
    {
        var p = new byte[w * h * 4];
        Array.Fill(p, (byte)255);
        return p;
    }

    // Batching -------------------------------------------------------------------------------

    private void Emit(AtlasRegion region, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EColor color, Material? material, MaterialPropertyBlock? block)
    {
        // Leaving before Begin means an invisible quad neither breaks a run nor counts.
        if (color.A == 0) return;
        Begin(region.Page.Texture.Id, material, block);
        Vertex4(region, bl, br, tr, tl, new Vector2(region.U0, region.V1), new Vector2(region.U1, region.V1),
            new Vector2(region.U1, region.V0), new Vector2(region.U0, region.V0), color);
    }

    /// <summary>
    /// Maps 0 to 1 within a sprite onto its region, with v up while image rows run down: for V0
    /// 0.25 and V1 0.5, v 0 gives 0.5 and v 1 gives 0.25. Nothing clamps here, so values outside 0
    /// to 1 reach past the region.
    /// </summary>
    private static Vector2 Uv(AtlasRegion r, Vector2 uv) =>
        new(r.U0 + (r.U1 - r.U0) * uv.X, r.V1 + (r.V0 - r.V1) * uv.Y);

    /// <summary>
    /// Call Begin first: it sets taggedRun and the quad values read here. Corners come as bottom
    /// left, bottom right, top right, top left, with y up.
    /// </summary>
    private void Vertex4(AtlasRegion region, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, EColor color)
    {
        // A full batch (8191 quads) is drawn here and the run goes on in the next one.
        if (Rlgl.CheckRenderBatchLimit(4)) Batches++;
        Rlgl.SetTexture(region.Page.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // raylib's own order for a quad: top left, bottom left, bottom right, top right (y down).
        if (taggedRun)
        {
            // The shared program reads the effect and the values back (see MergedShader.VertexSource).
            Rlgl.Normal3f(1f, quadEffect, quadSecond);
            Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex3f(d.X, height - d.Y, quadFirst);
            Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex3f(a.X, height - a.Y, quadFirst);
            Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex3f(b.X, height - b.Y, quadFirst);
            Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex3f(c.X, height - c.Y, quadFirst);
        }
        else
        {
            Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(d.X, height - d.Y);
            Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, height - a.Y);
            Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, height - b.Y);
            Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(c.X, height - c.Y);
        }
        Rlgl.End();
        Quads++;
    }

    /// <summary>
    /// Makes the open run fit the next quad. A change of material alone does not end a run; only
    /// another texture, another program or uniform values that are out of step do.
    /// </summary>
    private void Begin(uint texture, Material? material, MaterialPropertyBlock? block)
    {
        if (merged is null || mergedProgram is null)
        {
            BeginSeparate(texture, material, block);
            return;
        }
        var mustApply = false;
        QuadEffect? effect = null;
        if (material?.Shader is { } s)
        {
            // The versions matter as much as the objects: a material or block whose Version has
            // moved on is looked up again.
            if (material == lastMaterial && s == lastShader && material.Version == lastMaterialVersion
                && block == lastBlock && (block?.Version ?? 0) == lastBlockVersion)
            {
                effect = lastEffect;
            }
            else
            {
                effect = EffectOf(s);
                // A shader outside the shared program uses its own if that compiles. If neither
                // works, effect stays null and the quad is drawn plainly by the shared program.
                if (effect is null && Compile(s) is not null)
                {
                    BeginSeparate(texture, material, block);
                    return;
                }
                lastMaterial = material;
                lastShader = s;
                lastMaterialVersion = material.Version;
                lastBlock = block;
                lastBlockVersion = block?.Version ?? 0;
                lastEffect = effect;
                if (effect is not null)
                {
                    lastFirst = effect.QuadValue(0, material, block);
                    lastSecond = effect.QuadValue(1, material, block);
                    mustApply = !merged!.InSync(effect, material, block);
                }
            }
        }
        if (effect is null)
        {
            // Effect 0 with zero values marks a plain quad.
            quadEffect = 0;
            quadFirst = quadSecond = 0;
        }
        else
        {
            quadEffect = effect.Index;
            quadFirst = lastFirst;
            quadSecond = lastSecond;
        }

        if (runOpen && texture == currentTexture && currentShader == mergedProgram && !mustApply) return;
        // Must come before Apply, or the quads already queued would be drawn with the new uniform
        // values.
        EndRun();
        var program = mergedProgram!;
        if (currentShader != program)
        {
            Raylib_cs.Raylib.BeginShaderMode(program.Shader);
            currentShader = program;
        }
        if (!screenToWorldSet)
        {
            program.Set(EShader.ScreenToWorldUniform, screenToWorld, true);
            screenToWorldSet = true;
        }
        if (mustApply) merged!.Apply(effect!, material, block, program);
        currentMaterial = null;
        currentTexture = texture;
        taggedRun = true;
        runOpen = true;
        Batches++;
    }

    /// <summary>The shader's effect in the shared program, folding it in on first sight; null when it stays out.</summary>
    private QuadEffect? EffectOf(EShader shader)
    {
        if (merged!.EffectOf(shader) is { } effect) return effect;
        if (separate.Contains(shader)) return null;
        // Marked before the attempt, so a shader that fails is not tried again for every quad; the
        // mark is removed once it joins.
        separate.Add(shader);
        var next = merged.With(shader, out var why);
        if (next is null)
        {
            Log.Info($"shader '{shader.Name}' draws in calls of its own: {why}");
            return null;
        }
        var program = Load(MergedShader.VertexSource, next.FragmentSource);
        if (program is null)
        {
            Log.Warning($"shader '{shader.Name}' did not compile into the shared program; it draws in calls of its own");
            return null;
        }
        separate.Remove(shader);
        // Quads still queued need the old program, so they are drawn before it is unloaded.
        EndRun();
        if (currentShader == mergedProgram)
        {
            Raylib_cs.Raylib.EndShaderMode();
            currentShader = null;
        }
        Raylib_cs.Raylib.UnloadShader(mergedProgram!.Shader);
        merged = next;
        mergedProgram = program;
        // The new program has not received this uniform, and the remembered effect came from the
        // old one, so both are set up again.
        screenToWorldSet = false;
        lastMaterial = null;
        return merged.EffectOf(shader);
    }

    /// <summary>A material through its own program (or plainly): what every material did before the shared program.</summary>
    private void BeginSeparate(uint texture, Material? material, MaterialPropertyBlock? block)
    {
        var shader = material?.Shader is { } s ? Compile(s) : null;
        // Without a usable shader the material has no influence, so dropping it lets plain quads
        // with different materials share a run.
        if (shader is null)
        {
            material = null;
            block = null;
        }
        // Uniforms are set only when a run opens, so every value the shader would read must match
        // for the run to go on.
        var same = runOpen && texture == currentTexture && shader == currentShader
            && (shader is null || (material == currentMaterial && material!.Version == currentMaterialVersion
                && ShaderProperties.SameValues(block, currentBlock)));
        if (same) return;
        EndRun();
        if (shader != currentShader)
        {
            if (shader is null) Raylib_cs.Raylib.EndShaderMode();
            else Raylib_cs.Raylib.BeginShaderMode(shader.Shader);
            currentShader = shader;
        }
        if (shader is not null)
        {
            // The order decides who wins: the block overrides the material, and the canvas's own
            // screen-to-world value goes last.
            SetUniforms(shader, material!);
            if (block is not null) SetUniforms(shader, block);
            shader.Set(EShader.ScreenToWorldUniform, screenToWorld, true);
        }
        currentMaterial = material;
        currentMaterialVersion = material?.Version ?? 0;
        if (block is null) currentBlock.Clear();
        else currentBlock.CopyFrom(block);
        currentTexture = texture;
        taggedRun = false;
        runOpen = true;
        Batches++;
    }

    private static void SetUniforms(CompiledShader shader, ShaderProperties values)
    {
        for (var i = 0; i < values.Count; i++) shader.Set(values.NameAt(i), values.ValueAt(i), values.IsVectorAt(i));
    }

    /// <summary>
    /// Draws what is queued and closes the run; with none open it does nothing, so callers need not
    /// check.
    /// </summary>
    private void EndRun()
    {
        if (!runOpen) return;
        Rlgl.DrawRenderBatchActive();
        runOpen = false;
    }

    /// <summary>
    /// Builds a shader's own program on first use, with raylib's default vertex stage, and
    /// remembers failures as null.
    /// </summary>
    private CompiledShader? Compile(EShader shader)
    {
        if (shaders.TryGetValue(shader, out var compiled)) return compiled;
        compiled = Load(null, shader.FragmentSource);
        if (compiled is null) Log.Warning($"shader '{shader.Name}' did not compile; drawing plainly instead");
        shaders[shader] = compiled;
        shader.Handle = compiled;
        return compiled;
    }

    /// <summary>A program from sources (raylib's default vertex stage when null), or null when it does not build.</summary>
    private static CompiledShader? Load(string? vertexSource, string fragmentSource)
    {
        // raylib reads C strings, so the terminating zero has to be added by hand.
        var fsBytes = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        var vsBytes = vertexSource is null ? null : Encoding.UTF8.GetBytes(vertexSource + "\0");
        RlShader rl;
        fixed (byte* fs = fsBytes)
        fixed (byte* vs = vsBytes)
            rl = Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        // After a failed build raylib can hand back its default shader, so an id equal to that one
        // counts as failure too.
        if (rl.Id == 0 || rl.Id == Rlgl.GetShaderIdDefault() || !Raylib_cs.Raylib.IsShaderValid(rl)) return null;
        return new CompiledShader(rl);
    }

    /// <summary>
    /// Must run before the window closes, while the graphics context that owns these textures and
    /// programs still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        foreach (var s in shaders.Values)
            if (s is not null) Raylib_cs.Raylib.UnloadShader(s.Shader);
        shaders.Clear();
        if (mergedProgram is not null) Raylib_cs.Raylib.UnloadShader(mergedProgram.Shader);
        mergedProgram = null;
        merged = null;
    }

    private sealed class AtlasPage
    {
        /// <summary>
        /// X is the next free column of a shelf, and its height is fixed by the region that opened
        /// it.
        /// </summary>
        private readonly List<(int Y, int Height, int X)> shelves = [];
        private int nextShelfY;

        public AtlasPage(int size)
        {
            Size = size;
            var image = Raylib_cs.Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            // The pixels are on the graphics device by now, so the copy in main memory can go.
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        }

        public int Size { get; }
        public Texture2D Texture { get; }

        /// <summary>Shelf packing: the lowest shelf that fits the height without wasting more than half of it.</summary>
        public bool TryAllocate(int w, int h, out int x, out int y)
        {
            // Shelves are tried in the order they were opened. One of height 32 takes heights 16
            // to 32; a region 15 high (15 * 2 < 32) goes elsewhere.
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (h <= s.Height && h * 2 >= s.Height && s.X + w <= Size)
                {
                    x = s.X;
                    y = s.Y;
                    shelves[i] = s with { X = s.X + w };
                    return true;
                }
            }
            // Opens a shelf exactly as high as this region. Space is not given back, so a page
            // only fills up.
            if (nextShelfY + h <= Size && w <= Size)
            {
                shelves.Add((nextShelfY, h, w));
                x = 0;
                y = nextShelfY;
                nextShelfY += h;
                return true;
            }
            x = y = 0;
            return false;
        }
    }

    /// <summary>
    /// V0 is the image's top row and V1 its bottom, because rows are stored from the top down.
    /// </summary>
    private sealed record AtlasRegion(AtlasPage Page, float U0, float V0, float U1, float V1);

    /// <summary>
    /// Measures are in pixels at the rasterized size, and Top is the height above the baseline;
    /// DrawText scales them by size / EmPixels.
    /// </summary>
    private readonly record struct Glyph(AtlasRegion? Region, int OffsetX, int Top, int Width, int Height, float EmPixels);

    private sealed class CompiledShader(RlShader shader) : IUniformSink
    {
        private readonly Dictionary<string, int> locations = [];

        public RlShader Shader { get; } = shader;

        public void Set(string name, Vector4 value, bool vector)
        {
            // A missing uniform is remembered as a negative location, so raylib is asked for each
            // name once per program.
            if (!locations.TryGetValue(name, out var loc))
            {
                loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
                locations[name] = loc;
            }
            if (loc < 0) return;
            // value is a parameter on the stack, so its address can be passed without pinning; a
            // scalar sends only X.
            if (vector) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec4);
            else Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value.X, ShaderUniformDataType.Float);
        }

        public void SetUniform(string name, Vector4 value, bool vector) => Set(name, value, vector);
    }
}
