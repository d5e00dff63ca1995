using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Projectiles;

/// <summary>How every poo kind sorts its contacts and marks its victims; the kinds differ only in what they do with each case.</summary>
internal static class VictimRule
{
    /// <summary>World units between a victim's origin and its rage popup.</summary>
    public const float PopupHeight = 1f;

    /// <summary>A seagull is worth this many people.</summary>
    public const uint SeagullRageFactor = 3;

    /// <summary>
    /// Sorts a contact with <paramref name="other"/>; for a scoring hit, <paramref name="rage"/> is the kind's value for
    /// the victim. <paramref name="popupPosition"/> is always the point one unit above the other object's origin.
    /// </summary>
    public static ContactCase Classify(Collider2D other, uint personRage, out uint rage, out Vector2 popupPosition)
    {
        var obj = other.SceneObject;
        var p = obj.Transform.Position;
        popupPosition = new Vector2(p.X, p.Y + PopupHeight);
        rage = 0;
        var tag = obj.Tag;
        if (tag == Tags.Person)
        {
            if (obj.GetComponent<PersonMovement>() is not { hitAccessor: false }) return ContactCase.AlreadyHit;
            rage = personRage;
            return ContactCase.ScoringHit;
        }
        if (tag == Tags.Seagull)
        {
            if (obj.GetComponent<Seagull>() is not { hitAccessor: false }) return ContactCase.AlreadyHit;
            rage = personRage * SeagullRageFactor;
            return ContactCase.ScoringHit;
        }
        return tag == Tags.Ground ? ContactCase.Ground : ContactCase.Other;
    }

    /// <summary>The first two steps of a scoring hit: the victim's hit flag, then the layer that no projectile or bird meets.</summary>
    public static void MarkHit(Collider2D other)
    {
        var victim = other.SceneObject;
        var person = victim.Tag == Tags.Person;
        if (person) victim.GetComponent<PersonMovement>()!.hitAccessor = true;
        else victim.GetComponent<Seagull>()!.hitAccessor = true;
        victim.Layer = ProjectSettings.Ignore;
        AudioManager.instance?.ReplayIfSoundOn(person ? AudioManager.PersonHitSound : AudioManager.SeagullHitSound);
    }

    /// <summary>
    /// The contact of an impact poo that is removed by it: a scoring hit marks the victim and removes the poo, then
    /// returns true so the kind raises its event and shows its popup; the ground, and a victim hit before when
    /// <paramref name="endsOnHitVictim"/>, only remove the poo.
    /// </summary>
    public static bool Strike(Behaviour poo, Collider2D other, uint personRage, bool endsOnHitVictim, out uint rage, out Vector2 popupPosition)
    {
        switch (Classify(other, personRage, out rage, out popupPosition))
        {
            case ContactCase.ScoringHit:
                MarkHit(other);
                poo.Engine.Destroy(poo.SceneObject);
                return true;
            case ContactCase.AlreadyHit when endsOnHitVictim:
            case ContactCase.Ground:
                poo.Engine.Destroy(poo.SceneObject);
                return false;
            default:
                return false;
        }
    }
}
