using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>
/// Draws the world as the main camera sees it (its world position includes the shake's local offset), over the
/// camera's background that the host cleared to (<see cref="Sky"/>): every live renderer sorted by sorting layer, order, depth (farther first) and first appearance.
/// </summary>
public sealed class SceneDrawer
{
    private const float DegreesToRadians = MathF.PI / 180f;
    // Below this an opaque band saves less than the batch of its own costs (a street tile, a button).
    private const int MinSolidPixels = 1 << 16;

    private readonly SpriteBatch m_batch;
    private readonly SpriteTextures m_textures;
    private readonly Primitives m_primitives;
    private readonly ITextFace m_face;
    private readonly FirstSeenOrder<Renderer> m_seen = new();
    // Sorting through a stored delegate: Array.Sort with an IComparer makes a new delegate on every call.
    private static readonly Comparison<Item> s_byDrawingOrder = Compare;
    private Item[] m_items = new Item[256];
    // Where the banded sprites are in m_items, in drawing order: their bands hide what was drawn under them.
    private int[] m_covers = new int[16];
    private int m_coverCount;

    private Camera m_camera = null!;
    private Letterbox m_view;
    private float m_pixelsPerUnit;

    public SceneDrawer(SpriteBatch batch, SpriteTextures textures, Primitives primitives, ITextFace face)
    {
        m_batch = batch;
        m_textures = textures;
        m_primitives = primitives;
        m_face = face;
    }

    private struct Item
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Depth;
        public long Seen;
        public SpritePlacement Sprite;
        public bool Placed;
    }

    private static int Compare(Item a, Item b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Seen.CompareTo(b.Seen);
    }

    public static int LayerIndex(string name)
    {
        var layers = Renderer.SortingLayers;
        for (var i = 0; i < layers.Length; i++)
            if (string.Equals(layers[i], name, StringComparison.Ordinal)) return i;
        return Array.IndexOf(layers, "Default");
    }

    public void Draw(GameEngine engine, Letterbox view)
    {
        if (!Aim(engine, view)) return;

        var count = Collect(engine.Renderers);
        m_items.AsSpan(0, count).Sort(s_byDrawingOrder);
        PlaceSprites(count);

        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, m_primitives.ClipToView);
        for (var i = 0; i < count; i++)
        {
            DrawOne(i);
            m_items[i] = default;
        }
        m_batch.End();
    }

    private void PlaceSprites(int count)
    {
        m_coverCount = 0;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref m_items[i];
            item.Placed = item.Renderer is SpriteRenderer r && Place(r, out item.Sprite);
            if (!item.Placed || !item.Sprite.Banded) continue;
            if (m_coverCount == m_covers.Length) Array.Resize(ref m_covers, m_covers.Length * 2);
            m_covers[m_coverCount++] = i;
        }
    }

    /// <summary>
    /// The main camera's background as it shows over black, opaque: the host clears to it, which gives the same
    /// picture as filling the view with it and costs no blended pass. Black without a camera.
    /// </summary>
    public static Microsoft.Xna.Framework.Color Sky(GameEngine engine)
    {
        var camera = engine.MainCamera ?? (engine.Cameras.Count > 0 ? engine.Cameras[0] : null);
        if (camera is null) return Microsoft.Xna.Framework.Color.Black;
        var c = Colors.Premultiplied(camera.Background);
        c.A = 255;
        return c;
    }

    private bool Aim(GameEngine engine, Letterbox view)
    {
        var camera = engine.MainCamera ?? (engine.Cameras.Count > 0 ? engine.Cameras[0] : null);
        if (camera is null) return false;
        m_camera = camera;
        m_view = view;
        m_pixelsPerUnit = PixelsPerUnitOf(camera.OrthographicSize, view);
        return true;
    }

    private static float PixelsPerUnitOf(float orthographicSize, Letterbox view) =>
        view.Scale * Input.LogicalHeight / (2f * MathF.Max(orthographicSize, 1e-3f));

    /// <summary>Asks for the world pictures of a scene not yet open (what a warm-up saw), at their sizes in this view.</summary>
    public void Warm(SceneArt art, Letterbox view)
    {
        var pixelsPerUnit = PixelsPerUnitOf(art.OrthographicSize, view);
        foreach (var (sprite, scaleX, scaleY) in art.World) WarmOne(sprite, scaleX, scaleY, pixelsPerUnit);
    }

    private void WarmOne(Sprite sprite, float scaleX, float scaleY, float pixelsPerUnit)
    {
        var width = sprite.Width * scaleX * pixelsPerUnit;
        var height = sprite.Height * scaleY * pixelsPerUnit;
        if (width >= 0.5f && height >= 0.5f) m_textures.Ahead(sprite, width, height);
    }

    /// <summary>Draws the art of every sprite renderer in the scene, shown or not yet, at its size in this view, so it is ready before it appears.</summary>
    public void Warm(GameEngine engine, Letterbox view)
    {
        if (!Aim(engine, view)) return;
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } r || r.Invisible) continue;
            var scale = obj.Transform.LossyScale;
            WarmOne(sprite, MathF.Abs(scale.X), MathF.Abs(scale.Y), m_pixelsPerUnit);
        }
    }

    private int Collect(LiveSet<Renderer> renderers)
    {
        var count = renderers.Count;
        if (m_items.Length < count) Array.Resize(ref m_items, Math.Max(count, m_items.Length * 2));
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            m_items[i] = new Item
            {
                Renderer = r,
                Layer = LayerIndex(r.SortingLayer),
                Order = r.SortingOrder,
                Depth = r.Transform.Position.Z,
                Seen = m_seen.Of(r),
            };
        }
        m_seen.Prune(count);
        return count;
    }

    private void DrawOne(int index)
    {
        var renderer = m_items[index].Renderer;
        var halo = renderer.SceneObject.GetComponent<Halo>();
        if (halo is not null && halo.Enabled) DrawHalo(halo);
        switch (renderer)
        {
            case SpriteRenderer when m_items[index].Placed: DrawSprite(index); break;
            case TextRenderer text: DrawText(text); break;
            case TrailRenderer trail: TrailDrawing.Draw(trail, m_batch, m_primitives, this); break;
            case ParticleEmitter particles: ParticleDrawing.Draw(particles, m_batch, m_primitives, this); break;
        }
    }

    /// <summary>A world point in window pixels.</summary>
    public Vector2 ToWindow(System.Numerics.Vector3 world)
    {
        var screen = m_camera.WorldToScreen(world - m_camera.DrawOffset);
        var w = m_view.ToWindow(new System.Numerics.Vector2(screen.X, screen.Y));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => m_pixelsPerUnit;

    private bool Place(SpriteRenderer r, out SpritePlacement placed)
    {
        placed = default;
        if (r.Invisible || r.Sprite is not { } sprite) return false;
        var t = r.Transform;
        var scale = t.LossyScale;
        var width = sprite.Width * MathF.Abs(scale.X) * m_pixelsPerUnit;
        var height = sprite.Height * MathF.Abs(scale.Y) * m_pixelsPerUnit;
        if (width < 0.5f || height < 0.5f) return false;
        var st = m_textures.Get(sprite, width, height);
        var flipX = r.FlipX ^ (scale.X < 0f);
        var flipY = scale.Y < 0f;
        // The pivot in the whole picture, less where the stored crop starts in it (mirrored when flipped).
        var origin = new Vector2(
            (flipX ? 1f - sprite.PivotX : sprite.PivotX) * st.Width - (flipX ? st.Width - st.CropX - st.CropWidth : st.CropX),
            (flipY ? sprite.PivotY : 1f - sprite.PivotY) * st.Height - (flipY ? st.Height - st.CropY - st.CropHeight : st.CropY));
        var effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        var tint = Colors.Premultiplied(r.Color);
        var banded = (st.SolidBottom - st.SolidTop) * st.CropWidth >= MinSolidPixels && tint.A == 255 && t.Rotation == 0f && effects == SpriteEffects.None;
        placed = new SpritePlacement(st, ToWindow(t.Position), origin, new Vector2(width / st.Width, height / st.Height), effects, tint,
            -t.Rotation * DegreesToRadians, banded);
        return true;
    }

    private void DrawSprite(int index)
    {
        ref readonly var p = ref m_items[index].Sprite;
        if (p.Banded)
        {
            DrawSplit(p, RowsShown(index));
            return;
        }
        if (p.Texture.Ends.Length > 0 && p.Radians == 0f && p.Effects == SpriteEffects.None)
        {
            DrawColumns(p);
            return;
        }
        m_batch.Draw(p.Texture.Region.Texture, p.At, p.Texture.Region.Drawn, p.Tint, p.Radians, p.Origin, p.Scale, p.Effects, 0f);
    }

    /// <summary>The rows of a banded sprite, from its top, that no band drawn after it hides.</summary>
    private int RowsShown(int index)
    {
        ref readonly var p = ref m_items[index].Sprite;
        var rows = p.Texture.CropHeight;
        for (var c = 0; c < m_coverCount; c++)
            if (m_covers[c] > index) rows = Math.Min(rows, p.RowsShownOver(m_items[m_covers[c]].Sprite, m_view.Bounds));
        return rows;
    }

    /// <summary>
    /// A picture with an opaque band (a street panel): the rows around it blended as usual, the band without blending,
    /// which gives the same pixels for less work. The band costs a batch of its own. Rows from <paramref name="rows"/>
    /// down are left out: a later band covers them. So is the clear sky above the band.
    /// </summary>
    private void DrawSplit(in SpritePlacement p, int rows)
    {
        var st = p.Texture;
        if (p.RowTop(0) >= m_view.Bounds.Bottom || p.RowTop(rows) <= m_view.Bounds.Top || !p.Across(m_view.Bounds)) return;
        DrawColumns(p, Math.Min(Math.Min(st.SolidTop, rows) + 1, st.CropHeight));
        DrawRows(st.Region, p.At, p.Origin, p.Scale, p.Tint, st.SolidBottom, rows);
        if (rows <= st.SolidTop) return;
        m_batch.End();
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, null, m_primitives.ClipToView);
        DrawRows(st.Region, p.At, p.Origin, p.Scale, p.Tint, st.SolidTop, Math.Min(st.SolidBottom, rows));
        m_batch.End();
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, m_primitives.ClipToView);
    }

    /// <summary>
    /// The picture as columns of blocks, each from its first row worth drawing to its last, or to <paramref name="bottom"/>
    /// when given (the rows above a band: a row further down, under the opaque band or the later band that covers the
    /// rest, so no rounding at that edge leaves a gap). Side by side, each column starts exactly where the batch ends the last one.
    /// </summary>
    private void DrawColumns(in SpritePlacement p, int bottom = -1)
    {
        var st = p.Texture;
        var (tops, ends) = (st.Tops, st.Ends);
        var source = st.Region.Source;
        var x = p.At.X - p.Origin.X * p.Scale.X;
        for (var b = 0; b < tops.Length;)
        {
            var top = tops[b];
            var end = bottom >= 0 ? bottom : ends[b];
            var next = b + 1;
            while (next < tops.Length && tops[next] == top && (bottom >= 0 || ends[next] == end)) next++;
            var from = b * ClearColumns.Block;
            var width = Math.Min(next * ClearColumns.Block, source.Width) - from;
            if (top < end)
            {
                m_batch.Draw(st.Region.Texture, new Vector2(x, p.At.Y), new Microsoft.Xna.Framework.Rectangle(source.X + from, source.Y + top, width, end - top),
                    p.Tint, 0f, new Vector2(0f, p.Origin.Y - top), p.Scale, SpriteEffects.None, 0f);
            }
            x += width * p.Scale.X;
            b = next;
        }
    }

    private void DrawRows(AtlasRegion region, Vector2 at, Vector2 origin, Vector2 scale, Microsoft.Xna.Framework.Color tint, int from, int to)
    {
        if (to <= from) return;
        m_batch.Draw(region.Texture, at, region.Rows(from, to), tint, 0f, origin - new Vector2(0f, from), scale, SpriteEffects.None, 0f);
    }

    private void DrawText(TextRenderer r)
    {
        if (r.Text.Length == 0) return;
        var size = r.LineHeight * MathF.Abs(r.Transform.LossyScale.Y) * m_pixelsPerUnit;
        if (size < 1f) return;
        var at = ToWindow(r.Transform.Position);
        TextLayout.DrawLine(m_batch, m_face, r.Text, at, size, r.Alignment, r.Color, r.OutlineColor);
    }

    private void DrawHalo(Halo halo)
    {
        var radius = halo.Size * MathF.Abs(halo.Transform.LossyScale.X) * m_pixelsPerUnit;
        if (radius >= 0.5f) m_primitives.Glow(m_batch, ToWindow(halo.Transform.Position), radius, Colors.Premultiplied(halo.Color));
    }
}
