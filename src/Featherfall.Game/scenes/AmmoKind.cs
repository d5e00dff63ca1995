using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Game.Content;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Scenes;

/// <summary>One poo kind: what the scenes need of it. <paramref name="Projectile"/> is the drop of a stream kind.</summary>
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
}
