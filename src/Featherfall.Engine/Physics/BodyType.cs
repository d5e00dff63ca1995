namespace Featherfall.Engine;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
