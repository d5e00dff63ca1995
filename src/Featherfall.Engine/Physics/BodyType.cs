/*
 * Chooses how PhysicsBody simulates an object; only Dynamic receives gravity and forces.
 */
namespace Featherfall.Engine.Physics;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
