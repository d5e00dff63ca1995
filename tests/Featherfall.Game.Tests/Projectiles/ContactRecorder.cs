using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Tests.Projectiles;

/// <summary>Counts the trigger contacts its object is told about.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<Collider2D> Contacts { get; } = new();

    protected override void OnTriggerContact(Collider2D other) => Contacts.Add(other);
}
