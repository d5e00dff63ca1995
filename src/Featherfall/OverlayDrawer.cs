using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>
/// Draws the screen overlay over the world: every live rectangle's image and text, back to front in the order the
/// overlay's input also uses to find the topmost button (draw order, then the hierarchy). The keyboard or pad focus is
/// plain to see: a bright outline round the button and a small bounce as the focus arrives. Buttons look lighter and a little larger when hovered or
/// focused, darker when pressed, and faded when they cannot be used.
/// </summary>
public sealed class OverlayDrawer
{
    private const float HoverLighten = 0.18f;
    private const float HoverGrow = 1.04f;

    // Focus: the outline's width and gap in logical pixels, and the bounce as focus arrives (its height, its seconds).
    private const float FocusOutline = 6f;
    private const float FocusGap = 6f;
    private const float FocusBounce = 0.08f;
    private const float FocusBounceSeconds = 0.25f;
    private const float FocusEdge = 3f;
    private static readonly Microsoft.Xna.Framework.Color s_focusGlow = new(255, 236, 130);
    private static readonly Microsoft.Xna.Framework.Color s_focusEdge = new(40, 30, 60);

    private UiButton? m_focused;
    private double m_focusedSince;
    private double m_now;
    private const float PressedDarken = 0.75f;
    private const float DisabledFade = 0.5f;

    private readonly SpriteBatch m_batch;
    private readonly SpriteTextures m_textures;
    private readonly Primitives m_primitives;
    private readonly ITextFace m_face;
    // Sorting through a stored delegate: Array.Sort with an IComparer makes a new delegate on every call.
    private static readonly Comparison<UiRect> s_backToFront = UiRect.CompareDrawOrder;
    private UiRect[] m_rects = new UiRect[128];

    public OverlayDrawer(SpriteBatch batch, SpriteTextures textures, Primitives primitives, ITextFace face)
    {
        m_batch = batch;
        m_textures = textures;
        m_primitives = primitives;
        m_face = face;
    }

    public void Draw(GameEngine engine, Letterbox view)
    {
        m_now = engine.Time.UnscaledTime;
        var rects = engine.UiRects;
        var count = rects.Count;
        if (count == 0) return;
        if (m_rects.Length < count) Array.Resize(ref m_rects, Math.Max(count, m_rects.Length * 2));
        for (var i = 0; i < count; i++) m_rects[i] = rects[i];
        m_rects.AsSpan(0, count).Sort(s_backToFront);

        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, m_primitives.ClipToView);
        for (var i = 0; i < count; i++)
        {
            DrawOne(m_rects[i], view);
            m_rects[i] = null!;
        }
        m_batch.End();
    }

    /// <summary>Draws the art of every overlay image in the scene, shown or not yet, at its size in this view.</summary>
    public void Warm(GameEngine engine, Letterbox view)
    {
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.GetComponent<UiImage>() is not { Sprite: { } sprite } image || obj.GetComponent<UiRect>() is not { } rect) continue;
            WarmOne(sprite, rect.ScreenRect, image.PreserveAspect, view);
        }
    }

    /// <summary>Asks for the overlay images of a scene not yet open (what a warm-up saw), at their sizes in this view.</summary>
    public void Warm(SceneArt art, Letterbox view)
    {
        foreach (var (sprite, rect, preserveAspect) in art.Overlay) WarmOne(sprite, rect, preserveAspect, view);
    }

    private void WarmOne(Sprite sprite, ScreenRect rect, bool preserveAspect, Letterbox view)
    {
        var area = ToWindow(rect, view);
        if (preserveAspect && sprite.Width > 0f && sprite.Height > 0f) area = Fit(area, sprite.Width / sprite.Height);
        if (area.Width >= 0.5f && area.Height >= 0.5f) m_textures.Ahead(sprite, area.Width, area.Height);
    }

    /// <summary>A logical rectangle (origin bottom left) in window pixels.</summary>
    public static RectangleF ToWindow(ScreenRect r, Letterbox view) =>
        new(view.OffsetX + r.X * view.Scale, view.OffsetY + (Input.LogicalHeight - r.Top) * view.Scale, r.Width * view.Scale, r.Height * view.Scale);

    private void DrawOne(UiRect rect, Letterbox view)
    {
        var obj = rect.SceneObject;
        var area = ToWindow(rect.ScreenRect, view);
        var button = obj.GetComponent<UiButton>();
        if (button is not null && !button.Enabled) button = null;
        var lit = button is not null && button.Interactable && (button.Hovered || button.Focused);
        if (lit && !button!.Pressed) area = Grow(area, button.Focused ? Bounce(button) : HoverGrow);
        if (button is { Focused: true, Interactable: true }) DrawFocus(area, view);

        var image = obj.GetComponent<UiImage>();
        if (image is not null && image.Enabled) DrawImage(image, area, Look(image.Color, button));

        var text = obj.GetComponent<UiText>();
        if (text is not null && text.Enabled && text.Text.Length > 0) DrawText(text, area, view);
    }

    /// <summary>The focused button's size: one small hop up and back as the focus arrives, then still.</summary>
    private float Bounce(UiButton button)
    {
        if (button != m_focused)
        {
            m_focused = button;
            m_focusedSince = m_now;
        }
        var u = (float)((m_now - m_focusedSince) / FocusBounceSeconds);
        return u is >= 0f and < 1f ? 1f + FocusBounce * MathF.Sin(u * MathF.PI) : 1f;
    }

    private void DrawFocus(RectangleF area, Letterbox view)
    {
        var pad = (FocusGap + FocusOutline) * view.Scale;
        var ring = new RectangleF(area.X - pad, area.Y - pad, area.Width + 2f * pad, area.Height + 2f * pad);
        // A dark rim round the bright ring, so it shows on the pale panels as on the sky.
        var edge = MathF.Max(1f, FocusEdge * view.Scale);
        var width = MathF.Max(2f, FocusOutline * view.Scale);
        m_primitives.Frame(m_batch, new RectangleF(ring.X - edge, ring.Y - edge, ring.Width + 2f * edge, ring.Height + 2f * edge), width + 2f * edge, s_focusEdge);
        m_primitives.Frame(m_batch, ring, width, s_focusGlow);
    }

    private static Color Look(Color color, UiButton? button)
    {
        if (button is null) return color;
        if (!button.Interactable) return Colors.Scaled(color, DisabledFade) with { A = color.A * DisabledFade };
        if (button.Pressed) return Colors.Scaled(color, PressedDarken);
        return button.Hovered || button.Focused ? Colors.Lighter(color, HoverLighten) : color;
    }

    private void DrawImage(UiImage image, RectangleF area, Color color)
    {
        if (area.Width < 0.5f || area.Height < 0.5f) return;
        var tint = Colors.Premultiplied(color);
        if (image.Sprite is not { } sprite)
        {
            m_primitives.Fill(m_batch, area, tint);
            return;
        }
        if (image.PreserveAspect && sprite.Width > 0f && sprite.Height > 0f) area = Fit(area, sprite.Width / sprite.Height);
        var st = m_textures.Get(sprite, area.Width, area.Height);
        var scale = new Vector2(area.Width / st.Width, area.Height / st.Height);
        m_batch.Draw(st.Region.Texture, new Vector2(area.X + st.CropX * scale.X, area.Y + st.CropY * scale.Y), st.Region.Drawn, tint, 0f, Vector2.Zero,
            scale, SpriteEffects.None, 0f);
    }

    private void DrawText(UiText text, RectangleF area, Letterbox view)
    {
        var size = text.FontSize * view.Scale;
        if (text.FitWidth) size = TextLayout.FitSize(m_face, text.Text, size, area.Width);
        if (size < 1f) return;
        var y = area.Y + area.Height / 2f;
        var anchor = text.Alignment switch
        {
            TextAlignment.Left => new Vector2(area.X, y),
            TextAlignment.Right => new Vector2(area.X + area.Width, y),
            _ => new Vector2(area.X + area.Width / 2f, y),
        };
        TextLayout.DrawLine(m_batch, m_face, text.Text, anchor, size, text.Alignment, text.Color, text.OutlineColor, text.OutlineWidth * view.Scale);
    }

    private static RectangleF Grow(RectangleF r, float factor)
    {
        var w = r.Width * factor;
        var h = r.Height * factor;
        return new RectangleF(r.X - (w - r.Width) / 2f, r.Y - (h - r.Height) / 2f, w, h);
    }

    private static RectangleF Fit(RectangleF r, float aspect)
    {
        var w = MathF.Min(r.Width, r.Height * aspect);
        var h = w / aspect;
        return new RectangleF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }
}
