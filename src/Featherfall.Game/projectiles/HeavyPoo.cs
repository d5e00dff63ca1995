using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Engine.Physics;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Projectiles;

/// <summary>The big poo: double rage, shakes the camera on every contact and falls on through victims hit before.</summary>
public sealed class HeavyPoo : Behaviour
{
    public const uint PersonRage = 20;

    /// <summary>Seconds every shake lasts.</summary>
    public const float ShakeLength = 0.4f;


    /// <summary>Strength handed to the camera shake, in world units per step.</summary>
    public float shakeAmount = 5.0f;

    private CameraShake? cameraShake;

    public delegate void HeavyPooHit(uint rage);

    [field: ThreadStatic]
    public static event HeavyPooHit? OnHeavyPooHit;

    protected override void OnReuse() => cameraShake = null;

    protected override void Start() => cameraShake = Engine.FindWithTag(Tags.MainCamera)?.GetComponent<CameraShake>();

    protected override void OnTriggerContact(Collider2D other)
    {
        if (SceneObject.IsDestroyPending) return;
        switch (VictimRule.Classify(other, PersonRage, out var rage, out var popupPosition))
        {
            case ContactCase.ScoringHit:
                VictimRule.MarkHit(other);
                Engine.Destroy(SceneObject);
                Rumble();
                OnHeavyPooHit?.Invoke(rage);
                RagePopup.Create(Engine, popupPosition, rage, isBig: true);
                break;
            case ContactCase.Ground:
                Rumble();
                Engine.Destroy(SceneObject);
                break;
        }
        cameraShake?.Shake(shakeAmount, ShakeLength);
    }

    private void Rumble()
    {
        if (PlayerSettings.Rumble(Engine.Settings)) Engine.Vibration.Vibrate();
    }
}
