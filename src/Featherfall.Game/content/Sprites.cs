using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Content;

/// <summary>
/// Every picture the scenes use, by name, with its size in world units (overlay pictures: in logical pixels).
/// The art for each name is drawn by the art's <c>SpriteArt</c>.
/// </summary>
public static class Sprites
{
    // Bird: wing up and wing down frames.
    public static readonly Sprite BirdWingUp = new("BirdWingUp", 1.8f, 1.3f);
    public static readonly Sprite BirdWingDown = new("BirdWingDown", 1.8f, 1.3f);
    public static readonly Sprite BirdHurt = new("BirdHurt", 1.8f, 1.3f);

    // The puff where the seagull caught the bird.
    public static readonly Sprite Puff = new("Puff", 2.2f, 2.2f);

    // Five pedestrians, each with a pooped-on look. Pivot at the feet.
    public static readonly Sprite[] People =
    [
        new("PersonOne", 1.1f, 2.2f, 0.5f, 0f),
        new("PersonTwo", 1.2f, 2.0f, 0.5f, 0f),
        new("PersonThree", 1.0f, 2.4f, 0.5f, 0f),
        new("PersonFour", 1.3f, 1.9f, 0.5f, 0f),
        new("PersonFive", 1.0f, 1.7f, 0.5f, 0f),
    ];

    public static readonly Sprite[] PeoplePoopedOn =
    [
        new("PersonOnePoopedOn", 1.1f, 2.2f, 0.5f, 0f),
        new("PersonTwoPoopedOn", 1.2f, 2.0f, 0.5f, 0f),
        new("PersonThreePoopedOn", 1.0f, 2.4f, 0.5f, 0f),
        new("PersonFourPoopedOn", 1.3f, 1.9f, 0.5f, 0f),
        new("PersonFivePoopedOn", 1.0f, 1.7f, 0.5f, 0f),
    ];

    // Seagull: two flying frames, two hit frames.
    public static readonly Sprite SeagullFlyOne = new("SeagullFlyOne", 2.0f, 1.2f);
    public static readonly Sprite SeagullFlyTwo = new("SeagullFlyTwo", 2.0f, 1.2f);
    public static readonly Sprite SeagullHitOne = new("SeagullHitOne", 2.0f, 1.2f);
    public static readonly Sprite SeagullHitTwo = new("SeagullHitTwo", 2.0f, 1.2f);

    // Feed pickups, ammo bar icons and projectiles: each kind's are in its PooArt.

    // Projectiles and drops.
    public static readonly Sprite DropSplatter = new("DropSplatter", 0.35f, 0.35f);
    public static readonly Sprite Particle = new("Particle", 0.2f, 0.2f);

    // Sky and street.
    public static readonly Sprite CloudSmall = new("CloudSmall", 3f, 1.5f);
    public static readonly Sprite CloudBig = new("CloudBig", 5f, 2.5f);
    // One view wide, so the parallaxer scales the panels by 1 and their feet meet the bottom of the view.
    public static readonly Sprite BackgroundPanel = new("BackgroundPanel", 28f, 18f);
    public static readonly Sprite BackgroundPanelFirst = new("BackgroundPanelFirst", 28f, 18f);
    public static readonly Sprite Street = new("Street", 1f, 1f);
    public static readonly Sprite NotifyingTile = new("NotifyingTile", 1f, 1f);

    // Overlay (pixels).
    public static readonly Sprite Title = new("Title", 1100f, 300f);
    public static readonly Sprite Button = new("Button", 420f, 110f);
    public static readonly Sprite ButtonSmall = new("ButtonSmall", 110f, 110f);
    public static readonly Sprite SoundOn = new("SoundOn", 110f, 110f);
    public static readonly Sprite SoundOff = new("SoundOff", 110f, 110f);
    public static readonly Sprite Panel = new("Panel", 900f, 600f);
    public static readonly Sprite PanelTall = new("PanelTall", 600f, 760f);
    public static readonly Sprite PanelWide = new("PanelWide", 1200f, 900f);
    public static readonly Sprite ButtonMedium = new("ButtonMedium", 300f, 96f);
    public static readonly Sprite ButtonTiny = new("ButtonTiny", 96f, 96f);
    public static readonly Sprite Pixel = new("Pixel", 1f, 1f);
    public static readonly Sprite SeagullWarning = new("SeagullWarning", 120f, 90f);

    /// <summary>Every sprite above and every kind's pair, for the content to draw and the tests to check.</summary>
    public static IEnumerable<Sprite> All()
    {
        foreach (var art in PooArt.All)
        {
            yield return art.Feed;
            yield return art.Icon;
            yield return art.Projectile;
        }
        foreach (var f in typeof(Sprites).GetFields())
        {
            if (f.GetValue(null) is Sprite s) yield return s;
            else if (f.GetValue(null) is Sprite[] many) foreach (var m in many) yield return m;
        }
    }
}
