using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// The floating number over a victim: a splat bursts under it while it holds still for a beat, then it rises, swells,
/// shrinks and fades out, and removes itself.
/// </summary>
public sealed class RagePopup : Behaviour
{
    /// <summary>Seconds before the fade starts.</summary>
    public const float DISAPPEAR_TIME_MAX = 1.0f;

    /// <summary>World units per second upward.</summary>
    public const float RiseSpeed = 2f;

    /// <summary>Scale change per second on each axis: growing in the first half of the timer, shrinking after.</summary>
    public const float ScaleSpeed = 0.3f;

    /// <summary>Timer value (seconds) at which swelling turns to shrinking.</summary>
    public const float SwellUntil = 0.5f;

    /// <summary>Alpha (0-255) lost per second while fading: a full fade takes a third of a second.</summary>
    public const float FadeSpeed = 3f * 255f;

    /// <summary>Seconds the number holds still where the hit was before it rises: the hit lands.</summary>
    public const float HoldSeconds = 0.15f;

    /// <summary>Seconds the splat under it takes to burst out and fade, and its scale at the start and the end.</summary>
    public const float SplatSeconds = 0.3f;
    public const float SplatStartScale = 0.3f;
    public const float SplatEndScale = 0.9f;

    public const float NormalFontSize = 48f;
    public const float BigFontSize = 64f;
    public static readonly (byte R, byte G, byte B, byte A) NormalColor = (255, 188, 0, 255);
    public static readonly (byte R, byte G, byte B, byte A) BigColor = (243, 177, 62, 255);

    // Never reset, so a newer popup always draws over the older ones.
    [ThreadStatic]
    private static int sortingOrder;

    private TextRenderer? textMesh;
    private SpriteRenderer? splat;
    private float disappearTimer;
    private float age;
    private (byte R, byte G, byte B, byte A) textColor;

    /// <summary>Shows <paramref name="rage"/> at a world position; null (and one log line) when the stored popup is missing.</summary>
    public static RagePopup? Create(GameEngine engine, Vector2 position, uint rage, bool isBig)
    {
        var template = GameAssets.instances(engine)?.ragePopup;
        if (template is null)
        {
            engine.Log.LogError($"No rage popup template in the stored asset \"{GameAssets.AssetName}\".");
            return null;
        }
        var popup = engine.Instantiate(template, new Vector3(position.X, position.Y, 0f)).GetComponent<RagePopup>();
        popup?.Setup(rage, isBig);
        return popup;
    }

    protected override void OnReuse()
    {
        textMesh = null;
        splat = null;
        disappearTimer = 0f;
        age = 0f;
        textColor = default;
    }

    protected override void OnCreate()
    {
        textMesh = GetComponent<TextRenderer>();
        splat = Transform.Children.Count > 0 ? Transform.Children[0].SceneObject.GetComponent<SpriteRenderer>() : null;
    }

    public void Setup(uint rage, bool isBig)
    {
        textColor = isBig ? BigColor : NormalColor;
        disappearTimer = DISAPPEAR_TIME_MAX;
        sortingOrder++;
        if (textMesh is null) return;
        textMesh.Text = NumberText.Of(rage);
        textMesh.FontSize = isBig ? BigFontSize : NormalFontSize;
        textMesh.Color = ToColor(textColor);
        textMesh.SortingOrder = sortingOrder;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        age += dt;
        ShowSplat();
        if (age < HoldSeconds) return;
        Transform.Position += new Vector3(0f, RiseSpeed * dt, 0f);

        var grow = disappearTimer > SwellUntil ? ScaleSpeed * dt : -ScaleSpeed * dt;
        Transform.LocalScale += new Vector3(grow);

        disappearTimer -= dt;
        if (disappearTimer >= 0f) return;

        var fade = FadeSpeed * dt;
        if (textColor.A - fade < 0f)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        textColor.A -= (byte)fade;
        if (textMesh is not null) textMesh.Color = ToColor(textColor);
    }

    private void ShowSplat()
    {
        if (splat is null) return;
        var u = Math.Clamp(age / SplatSeconds, 0f, 1f);
        var scale = SplatStartScale + (SplatEndScale - SplatStartScale) * MathF.Sqrt(u);
        splat.Transform.LocalScale = new Vector3(scale, scale, 1f);
        splat.Color = splat.Color.WithAlpha(1f - u);
    }

    private static Color ToColor((byte R, byte G, byte B, byte A) c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
