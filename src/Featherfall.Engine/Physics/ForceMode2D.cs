namespace Featherfall.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>Applied over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum at once.</summary>
    Impulse,
}
