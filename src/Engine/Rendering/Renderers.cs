using System.Numerics;

namespace Engine.Rendering;

/// <summary>Something whose colour a feedback can flash (sprite renderers, interface images and labels).</summary>
public interface ITintable
{
    Color Tint { get; set; }
}

/// <summary>
/// Base of what the world pass draws through the main camera: lower sorting orders first; within one
/// order, renderers of one shader next to each other, then in the order they were enabled.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder;

    internal int registryIndex = -1;
    internal int sequence;

    /// <summary>Groups renderers that can share a draw call within a sorting order.</summary>
    protected internal virtual int BatchKey => 0;

    protected override void OnEnable() => RenderWorld.Of(GameObject.world).AddRenderer(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.world).RemoveRenderer(this);

    /// <summary>Draw into the canvas, in screen pixels, through the view.</summary>
    protected internal abstract void Render(ICanvas canvas, in CameraView view);
}

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size times the transform's scale.</summary>
    Simple,
    /// <summary>The sprite repeated a whole number of times (the nearest, at least one) over <see cref="SpriteRenderer.Size"/>.</summary>
    Tiled,
}

/// <summary>Draws a sprite at its transform: colour with alpha, flips, sorting order, material and per-renderer values.</summary>
public sealed class SpriteRenderer : Renderer, ITintable
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    /// <summary>The material renderers share; null draws plainly.</summary>
    public Material? SharedMaterial;
    public SpriteDrawMode DrawMode;
    /// <summary>World size covered in tiled mode.</summary>
    public Vector2 Size = Vector2.One;

    private Material? ownMaterial;
    private MaterialPropertyBlock? block;

    Color ITintable.Tint { get => Color; set => Color = value; }

    /// <summary>This renderer's own material: a copy of the shared one made on first use; changing it affects only this renderer.</summary>
    public Material? Material
    {
        get
        {
            if (ownMaterial is null && SharedMaterial is not null) ownMaterial = new Material(SharedMaterial);
            return ownMaterial;
        }
        set => ownMaterial = value;
    }

    /// <summary>The material drawn with: the own instance if one was made, else the shared one.</summary>
    public Material? ActiveMaterial => ownMaterial ?? SharedMaterial;

    /// <summary>Copies the block's values into this renderer (null removes them); the block can be reused.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty)
        {
            block?.Clear();
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Copies this renderer's values into the block.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (block is null) properties.Clear();
        else properties.CopyFrom(block);
    }

    public bool HasPropertyBlock => block is { IsEmpty: false };

    protected internal override int BatchKey => ActiveMaterial?.Shader?.Id ?? 0;

    protected internal override void Render(ICanvas canvas, in CameraView view)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A == 0) return;
        var t = Transform;
        var scale = t.LossyScale;
        var spriteSize = sprite.WorldSize;
        var size = DrawMode == SpriteDrawMode.Tiled ? Size : spriteSize;
        var extent = new Vector2(size.X * scale.X, size.Y * scale.Y);
        var position = t.Position;
        var centerWorld = new Vector2(position.X, position.Y);
        var radius = MathF.Max(MathF.Abs(extent.X), MathF.Abs(extent.Y));
        if (!view.Overlaps(centerWorld, radius)) return;

        var rotation = t.Rotation;
        var (sin, cos) = MathF.SinCos(rotation * MathUtil.Deg2Rad);
        var right = new Vector2(cos, sin) * (extent.X * view.PixelsPerUnit);
        var up = new Vector2(-sin, cos) * (extent.Y * view.PixelsPerUnit);
        var pivot = sprite.Pivot;
        var origin = view.WorldToScreen(centerWorld) - right * pivot.X - up * pivot.Y;
        var material = ActiveMaterial;
        var properties = HasPropertyBlock ? block : null;

        var tilesX = 1;
        var tilesY = 1;
        if (DrawMode == SpriteDrawMode.Tiled)
        {
            tilesX = Math.Max(1, (int)MathF.Round(Size.X / spriteSize.X));
            tilesY = Math.Max(1, (int)MathF.Round(Size.Y / spriteSize.Y));
        }
        var stepX = right / tilesX;
        var stepY = up / tilesY;
        for (var y = 0; y < tilesY; y++)
            for (var x = 0; x < tilesX; x++)
            {
                var bl = origin + stepX * x + stepY * y;
                var br = bl + stepX;
                var tl = bl + stepY;
                var tr = br + stepY;
                if (FlipX) { (bl, br) = (br, bl); (tl, tr) = (tr, tl); }
                if (FlipY) { (bl, tl) = (tl, bl); (br, tr) = (tr, br); }
                canvas.DrawQuad(sprite, bl, br, tr, tl, Color, material, properties);
            }
    }
}

/// <summary>Text in the world, centred on its transform; the size is the em height in world units.</summary>
public sealed class TextRenderer : Renderer, ITintable
{
    public string Text = "";
    public Color Color = Color.White;
    public float Size = 0.5f;
    /// <summary>Drawn first in the same colour's darker shade, offset down-right, so it reads on any background.</summary>
    public bool Shadow = true;

    Color ITintable.Tint { get => Color; set => Color = value; }

    protected internal override void Render(ICanvas canvas, in CameraView view)
    {
        if (string.IsNullOrEmpty(Text) || Color.A == 0) return;
        var t = Transform;
        var position = t.Position;
        var px = Size * MathF.Abs(t.LossyScale.Y) * view.PixelsPerUnit;
        if (px < 1f) return;
        var center = view.WorldToScreen(new Vector2(position.X, position.Y));
        var measured = canvas.MeasureText(Text, px);
        var topLeft = new Vector2(center.X - measured.X / 2, center.Y + measured.Y / 2);
        if (topLeft.X > view.Width || topLeft.X + measured.X < 0 || topLeft.Y < 0 || topLeft.Y - measured.Y > view.Height) return;
        if (Shadow)
        {
            var shade = new Color((byte)(Color.R / 5), (byte)(Color.G / 5), (byte)(Color.B / 5), (byte)(Color.A * 3 / 4));
            var d = MathF.Max(1f, px * 0.06f);
            canvas.DrawText(Text, topLeft + new Vector2(d, -d), px, shade);
        }
        canvas.DrawText(Text, topLeft, px, Color);
    }
}
