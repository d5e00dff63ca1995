using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Replay;

/// <summary>
/// The digest of a game's simulation as it stands: every body in the physics world (the bird, people, seagulls, feed,
/// poo) with its place and velocities, the bird again, the rage score and the ammo bar in order. Only what the
/// simulation holds counts: overlay pages, hints and art, which may differ between a player's game and its replay
/// without changing the run, do not. Allocates nothing.
/// </summary>
public static class RunDigest
{
    public static ulong Of(GameEngine engine)
    {
        var digest = new StateDigest();
        engine.Physics.AddTo(ref digest);
        digest.Add(RageScore.CurrentRageScore);
        if (GameManager.Instance is { playerBird: { IsAlive: true } bird } && bird.Engine == engine)
        {
            digest.Add(bird.ActiveInHierarchy);
            digest.Add(bird.Transform.LocalPosition);
            if (bird.GetComponent<RigidBody2D>() is { } body) digest.Add(body.Velocity);
        }
        if (engine.FindComponent<AmmoBarManager>() is { } ammo) ammo.AddTo(ref digest);
        return digest.Value;
    }
}
