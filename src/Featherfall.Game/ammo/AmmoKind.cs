using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Game.Content;
using Featherfall.Game.Shared;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Ammo;

/// <summary>
/// One poo kind: its templates, sound and pictures, and how its shot behaves. <paramref name="Projectile"/> is the
/// drop of a stream kind. The bar, the firing component and the rage score look a kind up here instead of naming it.
/// </summary>
public sealed record AmmoKind(
    AmmoType Type,
    Template Feed,
    Template Icon,
    Template Projectile,
    string Sound,
    AudioClip Clip,
    PooArt Art,
    bool SoundLoops = false)
{
    /// <summary>The kind's name and what its poo does, for the how-to-play page.</summary>
    public string Name { get; init; } = "";
    public string Does { get; init; } = "";

    /// <summary>A shot releases a stream of drops instead of one projectile.</summary>
    public bool Stream { get; init; }

    /// <summary>The projectile's rotation in degrees whatever the bird's tilt; null: the fire point's.</summary>
    public float? Rotation { get; init; }

    /// <summary>A shot pushes the bird back.</summary>
    public bool Recoil { get; init; }

    /// <summary>The shot steers toward the current target, which is lit while this kind is next.</summary>
    public bool Homing { get; init; }

    /// <summary>The event of this kind's feed being picked up.</summary>
    public required EventHook<Action> PickedUp { get; init; }

    /// <summary>The events of this kind's hits (a splatter's drops hit too), each with its rage.</summary>
    public required IReadOnlyList<EventHook<Action<uint>>> Hits { get; init; }

    /// <summary>The row of <paramref name="type"/> in <paramref name="kinds"/>, or null.</summary>
    public static AmmoKind? Of(IReadOnlyList<AmmoKind> kinds, AmmoType type)
    {
        for (var i = 0; i < kinds.Count; i++)
            if (kinds[i].Type == type) return kinds[i];
        return null;
    }
}
