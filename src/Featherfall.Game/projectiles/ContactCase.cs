namespace Featherfall.Game.Projectiles;

/// <summary>What a projectile's trigger contact turned out to be, by the victim rule.</summary>
internal enum ContactCase
{
    /// <summary>A person or seagull not hit before: it is the victim.</summary>
    ScoringHit,

    /// <summary>A person or seagull that was hit before.</summary>
    AlreadyHit,

    Ground,

    /// <summary>Anything with another tag.</summary>
    Other,
}
