using Featherfall.Engine;

namespace Featherfall.Game.Projectiles;

/// <summary>The holder of assets the projectiles create at run time, copied into the scene from the stored asset on first use.</summary>
public sealed class GameAssets : Behaviour
{
    public const string AssetName = "GameAssets";

    [ThreadStatic]
    private static GameAssets? _instances;

    /// <summary>The rage popup template.</summary>
    public Template? ragePopup;

    /// <summary>The live holder in <paramref name="engine"/>'s scene, copied from the stored asset when there is none; null when the asset is missing.</summary>
    public static GameAssets? instances(GameEngine engine)
    {
        if (_instances is { SceneObject: { IsAlive: true } live } && live.Engine == engine) return _instances;
        var asset = engine.Resources.Load<Template>(AssetName);
        _instances = asset is null ? null : engine.Instantiate(asset, default).GetComponent<GameAssets>();
        return _instances;
    }
}
