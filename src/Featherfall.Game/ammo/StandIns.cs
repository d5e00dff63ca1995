using Featherfall.Engine;

// Placeholders for the world's events until the world lands; replaced by the real ones on rebase.
namespace Featherfall.Game.Ammo.StandIns;

internal sealed class PersonMovement : Behaviour
{
    public delegate void IsPotentialHomingTarget(SceneObject person);

    public delegate void IsNoLongerPotentialHomingTarget(SceneObject person);

#pragma warning disable CS0067
    public static event IsPotentialHomingTarget? OnIsPotentialHomingTarget;

    public static event IsNoLongerPotentialHomingTarget? OnIsNoLongerPotentialHomingTarget;
#pragma warning restore CS0067
}

internal sealed class GroundSpawner : Behaviour
{
    public delegate void InitialGroundSpawned();

#pragma warning disable CS0067
    public static event InitialGroundSpawned? OnInitialScreenBuilt;
#pragma warning restore CS0067
}
